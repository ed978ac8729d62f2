using Zentopo.Engine;

namespace Zentopo.Game.UI;

/// <summary>A pop-up dialog shown by <see cref="DialogManager"/>; grows in and shrinks out through its <see cref="BaseDialogAnimation"/>.</summary>
public class BaseDialog : Component
{
    /// <summary>The dialog's own index (set on the template).</summary>
    public DialogIndex index;

    /// <summary>The component that grows and shrinks the panel (set on the template).</summary>
    public BaseDialogAnimation? baseDialogAnimation;

    public virtual void OnSetup(DialogParam? param)
    {
    }

    public virtual void OnShowComplete()
    {
    }

    public virtual void OnHideComplete()
    {
    }

    public void On_Show(Action<object?>? callBack)
    {
        var animation = Animation;
        void Done(object? data)
        {
            callBack?.Invoke(data);
            OnShowComplete();
        }
        if (animation is null) Done(null);
        else animation.OnShowView(Done);
    }

    public void On_Hide(Action? callBack)
    {
        var animation = Animation;
        void Done()
        {
            callBack?.Invoke();
            OnHideComplete();
        }
        if (animation is null) Done();
        else animation.OnHideView(Done);
    }

    BaseDialogAnimation? Animation => baseDialogAnimation ??= GetComponent<BaseDialogAnimation>();
}
