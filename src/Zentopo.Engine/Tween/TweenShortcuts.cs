using System.Numerics;
using Zentopo.Engine.UI;

namespace Zentopo.Engine.Tweening;

/// <summary>
/// Shortcuts that start a tween owned by the component they are called on: killing that component's
/// tweens (<c>Kill(component)</c>) or destroying it stops them.
/// </summary>
public static class TweenShortcuts
{
    static TweenSystem Sys(Component c) => TweenSystem.Get(c.engine);

    /// <summary>Animates a number; the component owns the tween.</summary>
    public static Tweener<float> TweenFloat(this Component owner, float from, float to, float duration, Action<float> onValue) =>
        Sys(owner).Float(owner, from, to, duration, onValue);

    /// <summary>Animates any supported value through a getter and a setter; the component owns the tween.</summary>
    public static Tweener<T> TweenValue<T>(this Component owner, Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct =>
        Sys(owner).To(owner, getter, setter, endValue, duration);

    /// <summary>An empty sequence owned by the component.</summary>
    public static Sequence TweenSequence(this Component owner) => Sys(owner).Sequence(owner);

    /// <summary>Waits on the tween clock (useful with OnComplete and SetUnscaled).</summary>
    public static Tweener<float> TweenDelay(this Component owner, float seconds) => Sys(owner).Delay(owner, seconds);

    /// <summary>Stops the tweens this component owns.</summary>
    public static int KillTweens(this Component owner, bool complete = false) => Sys(owner).Kill(owner, complete);

    // ------------------------------------------------------------ transform

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Sys(t).To(t, () => t.position, v => t.position = v, to, duration);

    public static Tweener<float> TweenMoveX(this Transform t, float to, float duration) =>
        Sys(t).To(t, () => t.position.X, v => t.position = t.position with { X = v }, to, duration);

    public static Tweener<float> TweenMoveY(this Transform t, float to, float duration) =>
        Sys(t).To(t, () => t.position.Y, v => t.position = t.position with { Y = v }, to, duration);

    public static Tweener<float> TweenMoveZ(this Transform t, float to, float duration) =>
        Sys(t).To(t, () => t.position.Z, v => t.position = t.position with { Z = v }, to, duration);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Sys(t).To(t, () => t.localPosition, v => t.localPosition = v, to, duration);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Sys(t).To(t, () => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, to, duration);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Sys(t).To(t, () => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, to, duration);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Sys(t).To(t, () => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, to, duration);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Sys(t).To(t, () => t.localScale, v => t.localScale = v, to, duration);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to world Euler angles; <see cref="RotateMode.Fast"/> takes each axis the shortest way.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Sys(t).To(t, () => t.eulerAngles, v => t.eulerAngles = v, euler, duration);
        if (mode == RotateMode.Fast) tw.AdjustEnd(TweenSystem.ShortestEuler);
        return tw;
    }

    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Sys(t).To(t, () => t.localEulerAngles, v => t.localEulerAngles = v, euler, duration);
        if (mode == RotateMode.Fast) tw.AdjustEnd(TweenSystem.ShortestEuler);
        return tw;
    }

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        Sys(t).To(t, () => t.rotation, v => t.rotation = v, to, duration);

    public static Tweener<Quaternion> TweenLocalRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        Sys(t).To(t, () => t.localRotation, v => t.localRotation = v, to, duration);

    // ------------------------------------------------------------ interface

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Sys(t).To(t, () => t.anchoredPosition, v => t.anchoredPosition = v, to, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Sys(t).To(t, () => t.sizeDelta, v => t.sizeDelta = v, to, duration);

    /// <summary>Animates the opacity of a canvas group.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Sys(g).To(g, () => g.alpha, v => g.alpha = v, alpha, duration);

    /// <summary>Animates the alpha of an image's or text's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Sys(g).To(g, () => g.color.a, v => g.color = g.color.WithAlpha(v), alpha, duration);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Sys(g).To(g, () => g.color, v => g.color = v, to, duration);

    // ------------------------------------------------------------ sprites

    /// <summary>Animates a sprite renderer's tint.</summary>
    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color to, float duration) =>
        Sys(r).To(r, () => r.color, v => r.color = v, to, duration);

    /// <summary>Animates a sprite renderer's opacity.</summary>
    public static Tweener<float> TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        Sys(r).To(r, () => r.color.a, v => r.color = r.color.WithAlpha(v), alpha, duration);

    // ------------------------------------------------------------ materials

    /// <summary>Animates a colour of the renderer's own material (copied from the shared one on first use).</summary>
    public static Tweener<Color> TweenColor(this Renderer r, Color to, float duration, string property = Material.ColorProperty) =>
        Sys(r).To(r,
            () => r.material?.GetColor(property) ?? Color.clear,
            v => r.material?.SetColor(property, v),
            to, duration);

    /// <summary>Animates the alpha of a colour of the renderer's own material.</summary>
    public static Tweener<float> TweenFade(this Renderer r, float alpha, float duration, string property = Material.ColorProperty) =>
        Sys(r).To(r,
            () => r.material?.GetColor(property).a ?? 0f,
            v =>
            {
                if (r.material is { } m) m.SetColor(property, m.GetColor(property).WithAlpha(v));
            },
            alpha, duration);

    /// <summary>Animates a colour of a material; <paramref name="owner"/> owns the tween.</summary>
    public static Tweener<Color> TweenColor(this Material m, Component owner, Color to, float duration, string property = Material.ColorProperty) =>
        Sys(owner).To(owner, () => m.GetColor(property), v => m.SetColor(property, v), to, duration);
}
