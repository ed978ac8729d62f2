/*
 * Shows a message passed in as a parameter, with a close button and, when a callback came along,
 * an action button. Start wires both buttons; their handlers read the callback fields at click
 * time, so a later OnSetup takes effect without rewiring.
 */
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.UI;

/// <summary>A title, a body, a close button and an optional action button.</summary>
public sealed class Dialog_Message : BaseDialog
{
    public Button? btn_Close;
    public Button? btn_Action;
    public Text? _txt_Title;
    public Text? _txt_Body;

    [NotSceneValue] public Action? actionClose;
    [NotSceneValue] public Action? actionCallBack;

    protected override void Start()
    {
        btn_Close?.onClick.AddListener(() =>
        {
            DialogManager.Instance?.HideDialog(DialogIndex.DialogMessage, null);
            actionClose?.Invoke();
        });
        btn_Action?.onClick.AddListener(() =>
        {
            DialogManager.Instance?.HideDialog(DialogIndex.DialogMessage, null);
            actionCallBack?.Invoke();
        });
    }

    public override void OnSetup(DialogParam? param)
    {
        // A missing parameter or one of another type falls back to a default DialogMessageParam.
        var p = param as DialogMessageParam ?? new DialogMessageParam();
        // Cleared by each setup, so a close handler must be assigned after OnSetup has run.
        actionClose = null;
        if (p.callBack is not null)
        {
            btn_Action?.gameObject.SetActive(true);
            actionCallBack = p.callBack;
        }
        else
        {
            btn_Action?.gameObject.SetActive(false);
            actionCallBack = null;
        }
        if (_txt_Title is not null) _txt_Title.text = p._title;
        if (_txt_Body is not null) _txt_Body.text = p._bodyText;
    }
}
