/*
 * Builds the dialogs up front, inactive, and keeps them in a dictionary by index, so showing and
 * hiding only reuse those instances. ShowDialog makes its dialog current and starts the grow; if
 * another is current, that one's shrink must finish first. HideDialog shrinks a dialog, then
 * deactivates it. Both rely on BaseDialog to run the callback when the animation ends.
 */
using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.UI;

/// <summary>
/// Creates each dialog once from its template under "Dialog/" and shows one at a time: asking for a
/// dialog while another is up first shrinks the open one away.
/// </summary>
public sealed class DialogManager : SingletonComponent<DialogManager>
{
    public const string TemplateFolder = "Dialog/";

    /// <summary>Parent of all dialog instances (set on the scene object).</summary>
    public Transform? anchorView;

    [NotSceneValue] public Dictionary<DialogIndex, BaseDialog> dicDialog = new();
    [NotSceneValue] public List<BaseDialog> dialogShows = new();
    [NotSceneValue] public BaseDialog? currentDialog;

    protected override void Awake()
    {
        var parent = anchorView ?? transform;
        foreach (var index in DialogConfig.indices)
        {
            var template = Resources.Load(TemplateFolder + index);
            // A missing template is skipped without a log here; ShowDialog and HideDialog report
            // the index when it is asked for.
            if (template is null) continue;
            var dialog = Instantiate(template, parent, false);
            dialog.SetActive(false);
            var baseDialog = dialog.GetComponent<BaseDialog>();
            if (baseDialog is null)
            {
                Debug.LogError($"DialogManager: the template {TemplateFolder}{index} has no dialog component.");
                continue;
            }
            dicDialog[index] = baseDialog;
        }
    }

    public T? GetDialog<T>() where T : BaseDialog => dicDialog.Values.OfType<T>().FirstOrDefault();

    public void ShowDialog(DialogIndex index, DialogParam? param, Action<object?>? callBack)
    {
        if (!dicDialog.TryGetValue(index, out var d))
        {
            Debug.LogError($"DialogManager: there is no dialog {index}.");
            return;
        }
        void Open()
        {
            currentDialog = d;
            d.transform.SetAsLastSibling();
            d.gameObject.SetActive(true);
            // Setup runs before the grow starts, so the panel already holds its parameters as it
            // appears.
            d.OnSetup(param);
            d.On_Show(callBack);
            if (!dialogShows.Contains(d)) dialogShows.Add(d);
        }
        var open = currentDialog;
        if (open is null)
        {
            Open();
            return;
        }
        // The open dialog stays current until its shrink ends and Open replaces it. Asking for the
        // dialog already up also shrinks it, then sets it up again with the new parameters.
        open.On_Hide(() =>
        {
            dialogShows.Remove(open);
            open.gameObject.SetActive(false);
            Open();
        });
    }

    public void HideDialog(DialogIndex index, Action? callBack)
    {
        if (!dicDialog.TryGetValue(index, out var d))
        {
            Debug.LogError($"DialogManager: there is no dialog {index}.");
            // The callback still runs for an unknown index, so a caller's next step is not lost.
            callBack?.Invoke();
            return;
        }
        // Cleared before the shrink ends, so a ShowDialog made meanwhile opens at once; hiding a
        // dialog that isn't current leaves the current one alone.
        if (currentDialog == d) currentDialog = null;
        d.On_Hide(() =>
        {
            dialogShows.Remove(d);
            d.gameObject.SetActive(false);
            callBack?.Invoke();
        });
    }
}
