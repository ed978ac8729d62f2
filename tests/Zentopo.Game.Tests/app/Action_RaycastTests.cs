/*
 * Checks which taps Action_Raycast turns into a hit on a scene object. Board builds a scene with a
 * camera, one box and a button along the top edge, and TapBoard calls the protected raycast on
 * each press and collects what it reports. The tests tap through PointerScript and then compare
 * the collected hits with the log, where "ahihi 1" goes with a hit and "ahihi" with a tap stopped
 * by the interface. Board hands its runner to the test, which must dispose it.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.App;

public sealed class Action_RaycastTests
{
    sealed class TapBoard : Action_Raycast
    {
        public readonly List<GameObject> Hits = new();

        protected override void Update()
        {
            // Only the frame in which the press begins casts, so holding the button for several
            // frames still gives one hit.
            if (Input.GetMouseButtonDown(0)) Raycast_Check(hit => Hits.Add(hit.gameObject!));
        }
    }

    const int SwitchLayer = 8;

    /// <summary>A camera 10 units in front of a switch (a 2-unit box on its own layer); a button covers the top of the screen.</summary>
    static (SceneRunner run, TapBoard board, GameObject target) Board(float distance, int mask)
    {
        var run = new SceneRunner(screenWidth: 1080, screenHeight: 1920);
        TapBoard? board = null;
        GameObject? target = null;
        run.Load("board", _ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 0f, -10f);
            target = new GameObject("Switch") { layer = SwitchLayer };
            target.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
            board = new GameObject("Board").AddComponent<TapBoard>();
            board.m_Distance_Check = distance;
            board.m_layerCheck = mask;
            var canvas = UIFactory.CreateCanvas(run.Engine, "Canvas");
            var button = UIFactory.CreateButton(canvas.rectTransform, "btn_Home", "Home", new Vector2(1080f, 400f), Color.white, Color.black);
            button.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 400f));
        });
        run.Step();
        return (run, board!, target!);
    }

    /// <summary>
    /// The middle of the 1080 x 1920 screen, where the ray runs straight along the camera's view
    /// axis into the box.
    /// </summary>
    static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// The box's front face is at z = -1, 9 units from the camera at z = -10, so a length of 50
    /// reaches it and 5 does not. The second mask has every bit set except the switch's layer.
    /// </summary>
    [Theory]
    [InlineData(50f, 1 << SwitchLayer, true)]
    [InlineData(50f, ~(1 << SwitchLayer), false)]
    [InlineData(5f, 1 << SwitchLayer, false)]
    public void A_tap_on_the_object_hits_it_within_the_length_and_layers(float distance, int mask, bool hits)
    {
        var (run, board, target) = Board(distance, mask);
        using var _ = run;

        new PointerScript(run).Tap(Centre);

        Assert.Equal(hits ? new[] { target } : Array.Empty<GameObject>(), board.Hits);
        Assert.Equal(hits, run.Log.Messages(LogLevel.Log).Contains("ahihi 1"));
        // The ray starts on the near plane, so going back by the near distance must end at the
        // camera. This holds because the tap is central; towards the edges the near plane is
        // further away along the ray.
        Assert.Equal(run.Engine.MainCamera!.transform.position, board._ray.origin - board._ray.direction * run.Engine.MainCamera!.nearClipPlane, new Vector3Comparer());
    }

    [Fact]
    public void A_tap_on_empty_space_calls_nothing_and_logs_nothing()
    {
        // A mask of -1 has all 32 layer bits set, so the layer cannot be the reason for a miss.
        var (run, board, _) = Board(50f, -1);
        using var __ = run;

        new PointerScript(run).Tap(new Vector2(100f, 100f));

        Assert.Empty(board.Hits);
        Assert.DoesNotContain(run.Log.Messages(LogLevel.Log), l => l.StartsWith("ahihi", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_on_a_button_over_the_toy_casts_nothing_and_logs_ahihi()
    {
        var (run, board, target) = Board(50f, -1);
        using var _ = run;
        target.transform.position = new Vector3(0f, 4.6f, 0f); // behind the button at the top of the screen

        // The button is 400 high and reaches from y = 1520 to 1920, so this tap lands on it.
        // Length and mask would both allow a hit, which leaves the button as the reason for none.
        new PointerScript(run).Tap(new Vector2(540f, 1800f));

        Assert.Empty(board.Hits);
        // The check compares whole messages, so "ahihi 1" would not satisfy it.
        Assert.Contains("ahihi", run.Log.Messages(LogLevel.Log));
        Assert.DoesNotContain("ahihi 1", run.Log.Messages(LogLevel.Log));
    }

    /// <summary>
    /// Allows for rounding in the ray's arithmetic. Vectors within the tolerance can differ in
    /// their bits, so the hash is one constant to keep equal values from hashing apart.
    /// </summary>
    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
