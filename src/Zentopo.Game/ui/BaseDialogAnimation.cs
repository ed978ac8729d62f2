using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;

namespace Zentopo.Game.UI;

/// <summary>
/// Grows a dialog's panel to full size (0.35 s) and shrinks it away (0.15 s), in unscaled time.
/// Each starts by stopping the panel's own running scale animation (never anyone else's), so a
/// shrink that interrupts a grow, or the other way round, ends where the last one asked.
/// </summary>
public class BaseDialogAnimation : Component
{
    public const float ShowSeconds = 0.35f;
    public const float HideSeconds = 0.15f;

    /// <summary>The panel that grows and shrinks (set on the template; the dialog's own rectangle when unset).</summary>
    public RectTransform? panel;

    [NotSceneValue] public RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform = panel ?? transform as RectTransform;

    Transform Target => (Transform?)(_rectTransform ??= panel ?? transform as RectTransform) ?? transform;

    public virtual void OnShowView(Action<object?>? callBack)
    {
        var target = Target;
        target.KillTweens();
        target.TweenScale(Vector3.One, ShowSeconds).SetUnscaled().OnComplete(() => callBack?.Invoke(null));
    }

    public virtual void OnHideView(Action? callBack)
    {
        var target = Target;
        target.KillTweens();
        target.TweenScale(Vector3.Zero, HideSeconds).SetUnscaled().OnComplete(() => callBack?.Invoke());
    }
}
