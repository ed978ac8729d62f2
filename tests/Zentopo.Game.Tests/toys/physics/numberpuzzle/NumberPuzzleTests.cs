/*
 * Tests the sliding number puzzle through its scene: how labels are dealt from the rig's seed, how
 * a drag turns into a Rigidbody velocity, and when a collision makes a sound. A press picks the
 * block under the finger, kept in transActivities until release, and each held frame sets that
 * block's velocity from the pointer's movement. Tests therefore read velocities straight after the
 * frame they care about.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.NumberPuzzle;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.SlidingNumbers;

public class NumberPuzzleTests
{
    static ToyRig Puzzle(int seed = 3) => new(NumberPuzzleScene.SceneName, seed: seed);

    /// <summary>
    /// The number belongs to the object's name, not to the label dealt to it, so the same name can
    /// show a different label under another seed.
    /// </summary>
    static Rigidbody Block(ToyRig rig, int n) => rig.Object($"Block {n}").GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(1234)]
    public void Every_start_deals_the_labels_1_to_15_once_each(int seed)
    {
        using var rig = Puzzle(seed);
        // Sorted as numbers, since as text "10" would come before "2". Comparing the whole list
        // then catches both a missing label and a doubled one.
        var labels = rig.Engine.FindObjectsOfType<BlockLabel>().Select(l => l.text).OrderBy(int.Parse).ToList();
        Assert.Equal(Enumerable.Range(1, 15).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), labels);
        Assert.Empty(rig.Find<NumberPuzzle>().lstNumber);
    }

    [Fact]
    public void Two_seeds_deal_different_orders()
    {
        string Order(int seed)
        {
            // The rig is disposed when the local function returns, so the two seeds are never
            // loaded side by side.
            using var rig = Puzzle(seed);
            return string.Join(",", rig.Find<NumberPuzzle>().numberPuzzles!.Children().Select(c => c.GetComponentInChildren<BlockLabel>()!.text));
        }
        Assert.NotEqual(Order(1), Order(2));
    }

    [Theory]
    [InlineData(30f, 12f, true)]   // mostly across: along x only
    [InlineData(12f, 30f, false)]  // mostly up: along z only
    [InlineData(-20f, 20f, true)]  // exactly 45 degrees: along x
    public void A_drag_moves_the_block_along_the_larger_axis_only(float dx, float dy, bool alongX)
    {
        using var rig = Puzzle();
        var block = Block(rig, 6);
        var at = rig.Screen(block.gameObject);
        rig.Finger.Down(at);
        rig.Finger.MoveTo(at + new Vector2(dx, dy));
        var v = block.velocity;
        var puzzle = rig.Find<NumberPuzzle>();
        // An orthographic size is half the view's height in world units, so this is world units
        // per screen pixel.
        float perPixel = 2f * puzzle.mainCamera!.orthographicSize / rig.Engine.Screen.height;
        // For (30, 12) the block gets speed * 30 * perPixel along X and nothing along Z; upward
        // finger movement maps to Z.
        float expected = puzzle.speed * (alongX ? dx : dy) * perPixel;
        Assert.Equal(0f, alongX ? v.Z : v.X, 3);
        Assert.Equal(expected, alongX ? v.X : v.Z, 2);
        rig.Finger.Up();
    }

    [Fact]
    public void A_still_finger_stops_the_block_and_a_released_block_keeps_its_last_velocity()
    {
        using var rig = Puzzle();
        var puzzle = rig.Find<NumberPuzzle>();
        var block = Block(rig, 15); // next to the free cell on its right
        var at = rig.Screen(block.gameObject);
        rig.Finger.Down(at);
        rig.Finger.MoveTo(at + new Vector2(6f, 0f));
        Assert.True(block.velocity.X > 1f);
        rig.Runner.Step(); // the finger holds still
        // Velocity follows the movement of the latest frame, not the distance from the grab point,
        // so 6 pixels of offset with no new movement give zero.
        Assert.Equal(Vector3.Zero, block.velocity);

        rig.Finger.MoveTo(at + new Vector2(12f, 0f));
        var last = block.velocity;
        // Released without moving the pointer. A held frame like this would stop the block, so the
        // check below shows that the release frame leaves the velocity alone.
        rig.Runner.Input.Release();
        rig.Runner.Step();
        Assert.Null(puzzle.transActivities);
        // The margin of a fifth leaves room for physics to slow the block during the step.
        Assert.True(block.velocity.X > 0.8f * last.X, $"released at {last.X}, now {block.velocity.X}");
    }

    [Fact]
    public void A_press_beside_the_blocks_grabs_nothing()
    {
        using var rig = Puzzle();
        var puzzle = rig.Find<NumberPuzzle>();
        rig.Finger.Down(rig.Screen(new Vector3(1.5f, 0.3f, -1.5f))); // the free cell
        Assert.Null(puzzle.transActivities);
        // The path crosses blocks with the finger down, yet none may be picked up: grabbing
        // happens on the press.
        rig.Finger.MoveTo(rig.Screen(new Vector3(0f, 0.3f, 0f)), 5);
        rig.Finger.Up();
        Assert.All(rig.Engine.FindObjectsOfType<BlockPuzzle>(), b => Assert.Equal(Vector3.Zero, b.GetComponent<Rigidbody>()!.velocity));
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(10f, 1)]
    public void Only_a_hard_bump_knocks(float speed, int knocks)
    {
        using var rig = Puzzle();
        var block = Block(rig, 15);
        // Set without a finger, so the impact alone decides about the sound.
        block.velocity = new Vector3(speed, 0f, 0f); // into the free cell and on to the wall
        rig.Runner.Advance(0.6f);
        Assert.Equal(knocks, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
