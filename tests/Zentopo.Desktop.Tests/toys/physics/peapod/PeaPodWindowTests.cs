using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.PeaPod;
using Zentopo.Testing;
using static Zentopo.Desktop.Tests.Toys.ToyWindowShots;
using static Zentopo.Game.Toys.PeaPod.PeaPodTuning;

namespace Zentopo.Desktop.Tests.Toys.PeaPod;

/// <summary>
/// The pea pods in the real executable: four green pods on linen, one held still until its seam
/// parts round the pea, and the whole row in a new skin after the release.
/// </summary>
public sealed class PeaPodWindowTests
{
    const int W = 270, H = 480;
    const int ParkX = 0, ParkY = 0;

    /// <summary>Most taps tried for a new skin: a release may draw the skin the pods already wear.</summary>
    const int MostReleases = 6;

    /// <summary>Where the flesh is probed: the floor of the pod, beside the pea, where the squeeze parts the seam widest.</summary>
    const float FleshAlong = 0.35f;

    /// <summary>The play view fades in over the first moments: touches before then go to no pod.</summary>
    const float SettleSeconds = 1.5f;

    /// <summary>Where the skin is probed: a fifth of the way along a pod, a third of a half turn round from its seam (away from the squeeze and the seam).</summary>
    const float SkinAlong = 0.2f, SkinAround = MathF.PI / 3f;

    /// <summary>
    /// Window points of each pod: the middle of its seam (where the finger presses), a patch of
    /// skin towards one end (outside the squeeze), the top of its pea when pushed out, the floor
    /// inside it beside the pea, and the cloth below the row.
    /// </summary>
    sealed record Layout(Vector2[] Seam, Vector2[] Skin, Vector2[] PeaOut, Vector2[] Flesh, Vector2 Cloth);

    static Layout Measure() => ToyWindowShots.Measure(PeaPodScene.SceneName, W, H, (engine, at) =>
    {
        var pods = Enumerable.Range(1, PodCount).Select(n => engine.FindObjectsOfType<Transform>().First(t => t.name == $"Pod {n}")).ToArray();
        var seam = pods.Select(p => at(p.TransformPoint(PodMesh.Surface(0.5f, 0f)))).ToArray();
        var skin = pods.Select(p => at(p.TransformPoint(PodMesh.Surface(SkinAlong, SkinAround)))).ToArray();
        var pea = pods.Select(p => at(p.TransformPoint(PeaOut + new Vector3(0f, PeaRadius, 0f)))).ToArray();
        var flesh = pods.Select(p => at(p.TransformPoint(PodMesh.Surface(FleshAlong, MathF.PI)))).ToArray();
        var cloth = at(new Vector3(0f, 0f, -0.5f * PodLength - 1.2f));
        return new Layout(seam, skin, pea, flesh, cloth);
    });

    static bool Green((int r, int g, int b) c) => c.g > c.r + 15 && c.g > c.b + 40;

    static int Spread((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));

    /// <summary>How far the pods' skin, over the patches of every pod, changed between two frames.</summary>
    static float SkinChange(PngImage x, PngImage y, Layout l) => l.Skin.Average(p => Change(x, y, p, 6));

    [WindowFact]
    public void Pods_lie_on_linen_one_squeezed_shows_its_pea_and_a_release_reskins_the_row()
    {
        var l = Measure();
        using var run = new ToyWindowShots(PeaPodScene.SceneName, W, H, frames: 900, ParkX, ParkY);
        // The pointer may still rest where an earlier run left it, right over the pod: a press
        // there, with no motion first, is not seen by the window.
        run.MoveTo(l.Cloth);
        Wait(SettleSeconds);
        var rest = run.Shot("peapod-rest");

        var cloth = Mean(rest, l.Cloth, 4);
        Assert.True(cloth.r > cloth.g && cloth.g > cloth.b && Brightness(cloth) > 150, $"the cloth is {cloth}, not pale linen");
        for (int i = 0; i < PodCount; i++)
        {
            var skin = Mean(rest, l.Skin[i], 3);
            Assert.True(Green(skin), $"pod {i + 1} is {skin}, not a green pod");
            Assert.True(Green(Mean(rest, l.Seam[i], 2)), $"pod {i + 1} shows something other than its shell along its closed seam");
        }

        // Held still on the second pod for a moment: squeezed part way, the pea coming out of the seam.
        run.Down(l.Seam[1]);
        Wait(0.35f);
        var squeezed = run.Shot("peapod-squeezed");
        Assert.True(Change(rest, squeezed, l.Seam[1], 4) > 12f, "the held pod looks as it did at rest");
        Assert.True(Change(rest, squeezed, l.Seam[3], 4) < 4f, "a pod no one touched changed shape");
        var pea = Mean(squeezed, l.PeaOut[1], 2);
        var shell = Mean(squeezed, l.Skin[1], 3);
        // The pea is a brighter, more saturated green than the shell round it.
        Assert.True(Green(pea) && Brightness(pea) > Brightness(shell) + 10 && Spread(pea) > Spread(shell) + 25, $"no bright pea in the open seam: {pea} beside the shell's {shell}");
        var flesh = Mean(squeezed, l.Flesh[1], 1);
        Assert.True(Green(flesh) && Brightness(flesh) > Brightness(shell) + 15 && Math.Abs(flesh.r - cloth.r) > 40, $"the open seam shows {flesh}, not the pale green flesh inside a pod (cloth {cloth})");

        // Let go: the pod springs back and every pod wears the skin the release drew.
        run.Up();
        Wait(0.5f);
        var released = run.Shot("peapod-released-1");
        for (int k = 2; k <= MostReleases && SkinChange(rest, released, l) < 6f; k++)
        {
            run.Tap(l.Seam[1]);
            Wait(0.5f);
            released = run.Shot($"peapod-released-{k}");
        }
        Assert.True(SkinChange(rest, released, l) >= 6f, $"{MostReleases} releases and the pods still wear the skin they had at rest");
        for (int i = 0; i < PodCount; i++)
        {
            var skin = Mean(released, l.Skin[i], 3);
            Assert.True(Change(rest, released, l.Skin[i], 6) > 3f, $"pod {i + 1} kept its old skin while the others changed");
            Assert.True(skin.g > skin.b + 30, $"pod {i + 1} is {skin} after the release, not a pod colour");
        }
        Assert.True(Change(rest, released, l.Seam[1], 2) < 20f || Green(Mean(released, l.Seam[1], 2)), "the released pod did not close its seam");
        run.Last("peapod-last");
    }
}
