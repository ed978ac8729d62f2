/*
 * Tests the bubble wrap toy, where BubbleController holds the bubbles of the shown sheet and a ray
 * from the held finger pops at most one of them a frame. A popped bubble is marked done at once,
 * loses its collider and blends into its flat shape over 0.15 s. The end of a pop checks whether
 * the shown sheet is fully popped and, if so, makes it whole again. Several tests switch sheets
 * inside that short time, so they feed the input by hand to save frames.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Tests.Toys.Kit;
using Zentopo.Game.Toys.PopWrap;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.PopWrap;

public class PopWrapTests
{
    static ToyRig Wrap(bool sound = true, bool vibration = true) => new(PopWrapScene.SceneName, sound: sound, vibration: vibration);

    static Vector2 At(ToyRig rig, Bubble b) => rig.Screen(b.transform.position);

    /// <summary>
    /// Gives the bubbles of the sheet shown at the time of the call. Tests that switch sheets keep
    /// the earlier array in a variable to go on looking at the hidden one.
    /// </summary>
    static Bubble[] Shown(ToyRig rig) => rig.Find<BubbleController>().bubbles;

    static Vector3[] MeshOf(Bubble b) => b.GetComponent<MeshFilter>()!.sharedMesh!.vertices;

    /// <summary>
    /// The flag, the collider and the mesh have to agree. A bubble in mid-pop is neither Whole nor
    /// Flat, because isDone is already set while the mesh is still on its way.
    /// </summary>
    static bool Whole(Bubble b) => !b.isDone && b.boxCollider!.enabled && MeshOf(b).SequenceEqual(b.originalVertices);

    /// <summary>
    /// With its collider off, a flat bubble can no longer be hit by the ray.
    /// </summary>
    static bool Flat(Bubble b) => b.isDone && !b.boxCollider!.enabled && MeshOf(b).SequenceEqual(b.targetVertices);

    /// <summary>
    /// The last pop may still be running on return, so callers advance 0.3 s, twice a pop's length,
    /// before they expect flat bubbles.
    /// </summary>
    static void PopAll(ToyRig rig, IEnumerable<Bubble> bubbles)
    {
        foreach (var b in bubbles) rig.Finger.Tap(At(rig, b));
    }

    [Fact]
    public void The_scene_has_three_sheets_of_uniquely_named_bubbles_with_popped_twins_of_the_same_vertices()
    {
        using var rig = Wrap();
        // Two of the three sheets start hidden, so the search has to include inactive objects.
        // Bubbles are then grouped into sheets by their parent.
        var all = rig.Engine.AllRootObjects().SelectMany(r => r.GetComponentsInChildren<Bubble>(includeInactive: true)).ToArray();
        Assert.Equal(3, all.Select(b => b.transform.parent).Distinct().Count());
        Assert.Equal(all.Length, all.Select(b => b.name).Distinct().Count());
        Assert.Equal(48, Shown(rig).Length);
        foreach (var b in all)
        {
            var own = b.GetComponent<MeshFilter>()!.sharedMesh!;
            // Shapes are blended vertex by vertex, which needs equal counts.
            Assert.Equal(own.vertexCount, b._targetMesh_1!.vertexCount);
            Assert.InRange(own.triangles.Length / 3, 100, 1000);
        }
        Assert.Equal(Shown(rig)[0]._targetMesh_1!.vertices, Shown(rig)[0].targetVertices);
        // The popped shape lies far lower than the dome, and is not merely scaled: it crinkles.
        var first = Shown(rig)[0];
        float domeTop = first.originalVertices.Max(v => v.Z), flatTop = first.targetVertices.Max(v => v.Z);
        Assert.True(flatTop < 0.4f * domeTop, $"popped top {flatTop} vs dome {domeTop}");
        // An index means the same vertex in both arrays, so this picks the vertices from the
        // dome's upper half and reads their heights in the popped shape.
        var ring = first.targetVertices.Where((v, i) => first.originalVertices[i].Z > 0.5f * domeTop).Select(v => v.Z).ToArray();
        Assert.True(ring.Max() - ring.Min() > 0.01f, "the popped shape has no crinkles");
    }

    [Fact]
    public void A_finger_held_on_a_bubble_pops_it_once()
    {
        using var rig = Wrap();
        var b = Shown(rig)[9];
        rig.Finger.Down(At(rig, b));
        Assert.True(b.isDone && b.isChange);
        // Holding on far longer than the pop lasts would show a second pop if the finger could hit
        // the same bubble again.
        rig.Runner.Advance(1f);
        rig.Finger.Up();
        Assert.True(Flat(b));
        Assert.Equal(1, rig.Pops);
        Assert.Equal("bubble_wrap_pop", rig.Heard.Started[0].clip);
        Assert.Single(rig.Haptics.Pulses);
        Assert.All(Shown(rig).Where(x => x != b), x => Assert.True(Whole(x)));
    }

    [Fact]
    public void A_slide_across_a_row_pops_every_bubble_passed_and_at_most_one_a_frame()
    {
        using var rig = Wrap();
        var row = Shown(rig).Skip(18).Take(6).ToArray(); // the fourth row, left to right as seen
        rig.Finger.Down(At(rig, row[0]));
        var to = At(rig, row[^1]);
        var from = rig.Runner.Input.Pointer;
        // Starts from the pop already made by the press, so the loop counts just what each further
        // frame adds.
        int before = rig.Pops;
        for (int i = 1; i <= 30; i++)
        {
            // Thirty frames over five gaps are six frames a gap, slow enough for a ray to land on
            // each bubble. The pointer is set by hand so that pops can be counted frame by frame.
            rig.Runner.Input.Pointer = Vector2.Lerp(from, to, i / 30f);
            rig.Runner.Step();
            Assert.InRange(rig.Pops - before, 0, 1);
            before = rig.Pops;
        }
        rig.Finger.Up();
        rig.Runner.Advance(0.3f);
        Assert.All(row, b => Assert.True(Flat(b)));
        Assert.Equal(6, rig.Pops);
        Assert.Equal(42, Shown(rig).Count(Whole));

        // Quicker than a bubble a frame: one ray a frame pops only the bubbles it lands on (the
        // halfway frame falls between two bubbles).
        var next = Shown(rig).Skip(24).Take(6).ToArray();
        rig.Finger.Drag(At(rig, next[0]), At(rig, next[^1]), frames: 2);
        // Six from the slow slide plus the first and last bubble of this row.
        Assert.Equal(6 + 2, rig.Pops);
        Assert.True(next[0].isDone && next[^1].isDone);
        Assert.All(next[1..^1], b => Assert.False(b.isDone));
    }

    [Fact]
    public void Popping_the_last_bubble_makes_the_whole_sheet_whole_again_in_one_frame_when_its_pop_ends()
    {
        using var rig = Wrap();
        var bubbles = Shown(rig);
        // Leaves one bubble whole, since popping it as well would reset the sheet.
        PopAll(rig, bubbles[..^1]);
        rig.Runner.Advance(0.3f);
        Assert.All(bubbles[..^1], b => Assert.True(Flat(b)));

        rig.Finger.Tap(At(rig, bubbles[^1]));
        int frames = 0;
        // Ends at the first frame in which any bubble is no longer done. The check after the loop
        // then needs the rest to be whole in that same frame, so a reset spread over several
        // frames fails.
        while (bubbles.All(b => b.isDone))
        {
            rig.Runner.Step();
            // Keeps the test from looping forever if the reset never comes.
            Assert.True(++frames < 30, "the sheet never came back");
        }
        Assert.All(bubbles, b => Assert.True(Whole(b)));
        Assert.Equal(bubbles.Length, rig.Pops);

        // Playable again at once.
        rig.Finger.Tap(At(rig, bubbles[5]));
        Assert.True(bubbles[5].isDone);
        Assert.Equal(bubbles.Length + 1, rig.Pops);
    }

    [Fact]
    public void A_sheet_keeps_its_popped_bubbles_while_hidden_even_one_hidden_mid_pop()
    {
        using var rig = Wrap();
        var grid = Shown(rig);
        rig.Finger.Tap(At(rig, grid[0]));
        rig.Finger.Tap(At(rig, grid[7]));
        rig.Runner.Advance(0.3f);
        // Press and release are fed in by hand, with one frame between them, so that the tap on
        // the button falls within the 0.15 s of the pop.
        rig.Runner.Input.Pointer = At(rig, grid[14]);
        rig.Runner.Input.Press();
        rig.Runner.Step();
        rig.Runner.Input.Release();
        rig.Finger.Tap(rig.Button("Sheet Round")); // the third pop is still running
        Assert.True(grid[14].isChange);
        rig.Runner.Advance(0.5f);
        // The sheet is hidden for this half second, so the pop has to finish without its object
        // being active.
        Assert.True(Flat(grid[14]), "the bubble hidden mid-pop does not hold its popped shape");

        rig.Finger.Tap(rig.Button("Sheet Grid"));
        Assert.Same(grid[0], Shown(rig)[0]);
        Assert.All(new[] { 0, 7, 14 }, i => Assert.True(Flat(grid[i])));
        // 48 bubbles less the three popped: hiding and showing a partly popped sheet resets
        // nothing.
        Assert.Equal(45, grid.Count(Whole));
    }

    [Fact]
    public void Switching_away_during_the_last_pop_leaves_the_sheet_playable_when_it_is_back()
    {
        using var rig = Wrap();
        var grid = Shown(rig);
        PopAll(rig, grid[..^1]);
        rig.Runner.Advance(0.3f);
        rig.Runner.Input.Pointer = At(rig, grid[^1]);
        rig.Runner.Input.Press();
        rig.Runner.Step();
        rig.Runner.Input.Release();
        rig.Finger.Tap(rig.Button("Sheet Heart")); // within the last pop's 0.15 s
        rig.Runner.Advance(0.5f);
        // With the grid hidden, no reset came, and the whole grid stays flat until it is shown
        // again.
        Assert.All(grid, b => Assert.True(Flat(b))); // the pop's end looked at the heart

        rig.Finger.Tap(rig.Button("Sheet Grid"));
        // Coming back to a fully popped sheet with no pop running resets it on the switch;
        // otherwise there would be nothing left to hit.
        Assert.All(grid, b => Assert.True(Whole(b)));
        rig.Finger.Tap(At(rig, grid[3]));
        Assert.True(grid[3].isDone);
    }

    [Fact]
    public void Switching_back_within_the_last_pop_lets_the_pop_make_the_sheet_whole()
    {
        using var rig = Wrap();
        var grid = Shown(rig);
        PopAll(rig, grid[..^1]);
        rig.Runner.Advance(0.3f);
        rig.Runner.Input.Pointer = At(rig, grid[^1]);
        rig.Runner.Input.Press();
        rig.Runner.Step();
        rig.Runner.Input.Release();
        rig.Finger.Tap(rig.Button("Sheet Round"));
        rig.Finger.Tap(rig.Button("Sheet Grid")); // still popping: nothing is reset by the switch
        Assert.True(grid[^1].isChange);
        // The last bubble is done but still changing, so the reset is left to the end of its pop,
        // which now finds the grid shown again.
        Assert.All(grid, b => Assert.True(b.isDone));
        rig.Runner.Advance(0.3f);
        Assert.All(grid, b => Assert.True(Whole(b)));
    }

    [Fact]
    public void Each_switch_sends_one_play_type_event_with_the_toy_and_the_sheet_and_gathers_its_bubbles()
    {
        using var rig = Wrap();
        // Installed before the first switch so that no event is missed.
        var sent = TypePlayRecorder.Install().Sent;
        rig.Settings!.nameLevelPlay = "Classic Bubble Wrap";
        var controller = rig.Find<BubbleController>();
        // Starts with a sheet other than the grid shown at first, and comes back to the heart to
        // check that a repeated visit sends its event again.
        foreach (var name in new[] { "Sheet Round", "Sheet Heart", "Sheet Grid", "Sheet Heart" })
        {
            rig.Finger.Tap(rig.Button(name));
            Assert.Equal(name, controller._currentBubbles!.name);
            Assert.True(controller._currentBubbles.activeSelf);
            Assert.All(controller.bubbles, b => Assert.Same(controller._currentBubbles.transform, b.transform.parent));
            Assert.True(controller.bubbles.Length >= 20);
        }
        Assert.Equal(["Sheet Round", "Sheet Heart", "Sheet Grid", "Sheet Heart"], sent.Select(e => e.type));
        Assert.All(sent, e => Assert.Equal("Classic Bubble Wrap", e.level));
        // This search skips inactive objects, so a single parent means that a single sheet is
        // active.
        Assert.Single(rig.Engine.FindObjectsOfType<Bubble>().Select(b => b.transform.parent).Distinct());

        // The shown sheet pops; the others' bubbles are out of the ray's way.
        var heart = controller.bubbles;
        rig.Finger.Tap(At(rig, heart[heart.Length / 2]));
        Assert.True(heart[heart.Length / 2].isDone);
    }

    [Fact]
    public void An_empty_sheet_counts_as_all_popped()
    {
        using var rig = Wrap();
        var controller = rig.Find<BubbleController>();
        var empty = new GameObject(rig.Engine, "Sheet Empty");
        controller.OnChangeBubbleWrap(empty);
        Assert.Empty(controller.bubbles);
        // With no bubble left unpopped the answer is true, so the frames stepped next also run the
        // controller with an empty array in that state.
        Assert.True(controller.IsDoneAll());
        rig.Runner.Step(3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Sound_and_vibration_settings_gate_the_clip_and_the_pulse_not_the_pop(bool sound, bool vibration)
    {
        using var rig = Wrap(sound, vibration);
        var b = Shown(rig)[20];
        rig.Finger.Tap(At(rig, b));
        rig.Runner.Advance(0.3f);
        // The pop itself must finish the same way whatever the settings; just the clip and the
        // pulse depend on them.
        Assert.True(Flat(b));
        Assert.Equal(sound ? 1 : 0, rig.Pops);
        Assert.Equal(vibration ? 1 : 0, rig.Haptics.Pulses.Count);
    }
}
