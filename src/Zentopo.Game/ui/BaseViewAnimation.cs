using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;

namespace Zentopo.Game.UI;

/// <summary>
/// Fades a view's canvas group in and out over half a second of unscaled time. While a fade runs
/// the view takes no presses (the group stays in front of the pointer, so presses do not fall
/// through to the scene below).
/// </summary>
public class BaseViewAnimation : Component
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The canvas group whose opacity is animated (set on the template).</summary>
    public CanvasGroup? canvasGroup;

    CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public virtual void On_ShowView(Action<object?>? callBack)
    {
        var group = Group;
        group.interactable = false;
        group.TweenFade(1f, FadeSeconds).SetUnscaled().OnComplete(() =>
        {
            group.interactable = true;
            callBack?.Invoke(null);
        });
    }

    public virtual void On_HideView(Action? callBack)
    {
        var group = Group;
        group.interactable = false;
        group.TweenFade(0f, FadeSeconds).SetUnscaled().OnComplete(() => callBack?.Invoke());
    }
}
