using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Game.Toys.Cards;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Cards;

/// <summary>The card match in the real executable: face down at rest, a card caught mid-turn, a pair found by real taps left face up.</summary>
public sealed class CardWindowTests
{
    const int W = 270, H = 480;

    /// <summary>The places' middles in window pixels (top-left origin), worked out headless.</summary>
    static Vector2[] Places()
    {
        using var run = new SceneRunner(screenWidth: W, screenHeight: H);
        GameScenes.RegisterAll(run.Engine.SceneManager);
        run.Engine.SceneManager.LoadImmediately(CardScene.SceneName);
        run.Step();
        var camera = Camera.main!;
        return run.Engine.FindObjectOfType<CardController>()!.points.Select(p =>
        {
            var s = camera.WorldToScreenPoint(p.position);
            return new Vector2(s.X, H - s.Y);
        }).ToArray();
    }

    static bool Blue((byte r, byte g, byte b, byte a) p) => p.b > p.r + 60 && p.b > p.g + 40;

    /// <summary>Whether the card at a place shows its patterned back (blue in the middle ring round the emblem).</summary>
    static bool ShowsBack(PngImage png, Vector2 at) => Blue(png[(int)at.X, (int)at.Y - 18]);

    /// <summary>The card's width across its middle row: pixels brighter than the felt.</summary>
    static int Width(PngImage png, Vector2 at)
    {
        int n = 0;
        for (int x = (int)at.X - 40; x <= (int)at.X + 40; x++)
        {
            var p = png[x, (int)at.Y + 22];
            if (!(p.g > p.r + 30 && p.g > p.b)) n++; // not the green felt
        }
        return n;
    }

    [WindowFact]
    public void Cards_turn_over_and_a_pair_found_by_taps_stays_face_up()
    {
        var places = Places();
        using var run = new ToyWindowShots(CardScene.SceneName, W, H, frames: 60 * 60, 0, 0);
        var rest = run.Shot("rest");
        Assert.All(places, p => Assert.True(ShowsBack(rest, p), $"no card back at {p}"));
        int restWidth = Width(rest, places[0]);

        // The first card caught while it turns: narrower than at rest.
        run.Down(places[0]);
        var turning = run.Shot("turning");
        run.Up();
        Assert.True(Width(turning, places[0]) < restWidth * 0.9f, $"not mid-turn: {Width(turning, places[0])} of {restWidth} px wide");

        // Look for its partner: a mismatch turns both back, so open the first again each time.
        PngImage? pair = null;
        for (int j = 1; j < places.Length && pair is null; j++)
        {
            if (j > 1)
            {
                run.Tap(places[0]);
                ToyWindowShots.Wait(0.4f);
            }
            else ToyWindowShots.Wait(0.3f);
            run.Tap(places[j]);
            ToyWindowShots.Wait(0.7f);
            var shot = run.Shot($"try-{j}");
            if (!ShowsBack(shot, places[0]) && !ShowsBack(shot, places[j])) pair = shot;
        }
        Assert.NotNull(pair);
        // The face shows a bright picture at its middle.
        var a = pair[(int)places[0].X, (int)places[0].Y];
        Assert.True(Math.Max(a.r, Math.Max(a.g, a.b)) - Math.Min(a.r, Math.Min(a.g, a.b)) > 80, $"the face shows no bright picture: {a}");
    }
}
