/*
 * Turns a tween's linear progress into eased progress, using stateless functions only.
 * Tween.ApplyAt calls Evaluate and hands the result to Apply, where a Tweener interpolates with it
 * and a Sequence multiplies it by its duration to get a timeline position. Evaluate settles both
 * ends first, then picks a formula by enum value; the private helpers rely on that and do no
 * clamping. A custom curve set on the tween bypasses all of this.
 */
namespace Zentopo.Engine.Tweening;

/// <summary>Easing curves. <see cref="Unset"/> means the shared default of the tween system.</summary>
public enum Ease
{
    /// <summary>
    /// Stays first so that a field never assigned holds it; Tween.ApplyAt swaps it for the system's
    /// default, or OutQuad without a system.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,

    /// <summary>An in-out run to the end by half time, a flash back a quarter of the way, and an in-out return.</summary>
    InOutFlash,
}

/// <summary>The easing functions: 0 maps to 0 and 1 to 1 exactly; back and elastic curves overshoot in between.</summary>
public static class EaseCurves
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42 and OutBack peak at about 1.1.
    /// </summary>
    const float BackOvershoot = 1.70158f;

    /// <summary>How far <see cref="Ease.InOutFlash"/> flashes back from the end, as a share of the run.</summary>
    const float FlashBack = 0.25f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends are answered here because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at 0. It also keeps the square roots below from going negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
                {
                    // Both halves reach a sine of -1 at t = 0.5, so each gives 0.5 and the curve
                    // has no jump.
                    const float c5 = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
                }
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InOutBack:
                {
                    // Each half is scaled by 0.5, which would shrink the overshoot too; the larger
                    // constant keeps it near 0.1.
                    const float c2 = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? Pow(2f * t, 2) * ((c2 + 1f) * 2f * t - c2) / 2f
                        : (Pow(2f * t - 2f, 2) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half is a bounce at double speed and half height: t = 0.25 gives (1 -
            // OutBounce(0.5)) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InOutFlash: return InOutFlash(t);
            // Reached when the system's default is itself Unset, or by a value outside the enum.
            default: return 1f - (1f - t) * (1f - t); // Unset reaching here: the usual default
        }
    }

    static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>Three in-out legs that meet at rest: to the end (first half), back by <see cref="FlashBack"/>, to the end again.</summary>
    static float InOutFlash(float t)
    {
        if (t < 0.5f) return InOutQuad(t * 2f);
        // Runs from 1 down to 0.75; t = 0.625 is halfway and gives 0.875.
        if (t < 0.75f) return 1f - FlashBack * InOutQuad((t - 0.5f) * 4f);
        return 1f - FlashBack + FlashBack * InOutQuad((t - 0.75f) * 4f);
    }

    /// <summary>
    /// Its slope is zero at 0 and 1, which lets the flash legs join without a kink.
    /// </summary>
    static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;

    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        // 7.5625 is 2.75 squared, so this arc hits exactly 1 at t = 1 / 2.75.
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1)
        {
            // Centres t on the arc's lowest point; the edges lie 0.5 / 2.75 away, adding 0.25 to
            // 0.75 to touch 1 again.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        // At t = 1 the offset is 0.125 / 2.75, giving 0.015625 + 0.984375 = 1.
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
