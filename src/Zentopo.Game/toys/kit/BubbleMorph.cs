using System.Numerics;

namespace Zentopo.Game.Toys.Kit;

/// <summary>The vertex blend shared by the bubbles of the pop-it and bubble-wrap toys.</summary>
public static class BubbleMorph
{
    /// <summary>
    /// Writes the blend at <paramref name="t"/> (clamped to 0..1) into <paramref name="shown"/>: from
    /// the loaded shape to the pushed one when <paramref name="pushed"/>, back from the pushed shape
    /// to the loaded one otherwise.
    /// </summary>
    public static void Blend(Vector3[] loaded, Vector3[] target, Vector3[] shown, float t, bool pushed)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        int n = Math.Min(shown.Length, Math.Min(loaded.Length, target.Length));
        // The ends are exact: a finished morph shows the pushed (or loaded) shape itself.
        if (t >= 1f || t <= 0f)
        {
            Array.Copy(pushed == (t >= 1f) ? target : loaded, shown, n);
            return;
        }
        if (pushed)
            for (int i = 0; i < n; i++) shown[i] = loaded[i] + (target[i] - loaded[i]) * t;
        else
            for (int i = 0; i < n; i++) shown[i] = target[i] + (loaded[i] - target[i]) * t;
    }
}
