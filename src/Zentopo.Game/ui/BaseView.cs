using Zentopo.Engine;

namespace Zentopo.Game.UI;

/// <summary>A full-screen view switched by <see cref="ViewMgr"/>; fades in and out through its <see cref="BaseViewAnimation"/>.</summary>
public class BaseView : Component
{
    /// <summary>The view's own index (set on the template).</summary>
    public ViewIndex viewIndex;

    /// <summary>The component that fades the view (set on the template).</summary>
    public BaseViewAnimation? baseViewAnimation;

    public virtual void On_Setup(ParamView? param)
    {
    }

    public virtual void On_Show(object? data)
    {
    }

    public virtual void On_Hide()
    {
    }

    /// <summary>Fades the view in; when done, calls <paramref name="callBack"/> and then <see cref="On_Show"/>.</summary>
    public void OnShow(Action<object?>? callBack)
    {
        var animation = Animation;
        if (animation is null)
        {
            callBack?.Invoke(null);
            On_Show(null);
            return;
        }
        animation.On_ShowView(data =>
        {
            callBack?.Invoke(data);
            On_Show(data);
        });
    }

    /// <summary>Fades the view out; when done, calls <paramref name="callBack"/> and then <see cref="On_Hide"/>.</summary>
    public void OnHide(Action? callBack)
    {
        var animation = Animation;
        if (animation is null)
        {
            callBack?.Invoke();
            On_Hide();
            return;
        }
        animation.On_HideView(() =>
        {
            callBack?.Invoke();
            On_Hide();
        });
    }

    BaseViewAnimation? Animation => baseViewAnimation ??= GetComponent<BaseViewAnimation>();
}

/// <summary>The view shown before anything else: nothing of its own.</summary>
public sealed class EmptyView : BaseView
{
}
