/*
 * Presses, slides over and releases the keys and rockers of the button board, checking where they
 * stand and which clicks they gave. A press starts a key towards its lower end and a release sends
 * it back, with one click at the bottom and another at the top. A release that comes during the
 * descent is kept in isEnd until the key has reached the bottom. Tests therefore advance past the
 * travel time before they look at a position, and read isChange or isEnd directly when the state
 * in mid travel matters.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.ButtonBoard;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.ButtonBoard;

public class ButtonBoardTests
{
    static ToyRig Board(bool sound = true) => new(ButtonBoardScene.SceneName, sound: sound);

    static Game74_ButtonChange Key(ToyRig rig, int n) => rig.Object($"Key {n}").GetComponent<Game74_ButtonChange>()!;

    static Vector2 At(ToyRig rig, Component key) => rig.Screen(key.gameObject);

    /// <summary>
    /// A key in mid travel is neither Down nor Up, so both checks need the movement to have
    /// finished.
    /// </summary>
    static bool Down(Game74_ButtonChange key) => Vector3.Distance(key.transform.localPosition, key.posEnd) < 1e-4f;

    static bool Up(Game74_ButtonChange key) => Vector3.Distance(key.transform.localPosition, key.posStart) < 1e-4f;

    [Fact]
    public void A_held_key_stays_down_without_repeating_and_lifting_sends_it_up_with_the_second_click()
    {
        using var rig = Board();
        var key = Key(rig, 2);
        rig.Finger.Down(At(rig, key));
        // A full second is many times the travel, so a key that repeated while held would have
        // given more than one click.
        rig.Runner.Advance(1f);
        Assert.True(Down(key));
        Assert.Equal(1, rig.Pops);
        Assert.Equal("key_down", rig.Heard.Started[0].clip);

        rig.Finger.Up();
        rig.Runner.Advance(0.15f);
        Assert.True(Up(key));
        Assert.Equal(2, rig.Pops);
        Assert.Equal("key_up", rig.Heard.Started[1].clip);
        Assert.Empty(rig.Haptics.Pulses);
    }

    [Fact]
    public void Sliding_from_A_to_B_lifts_A_and_presses_B_in_one_frame_and_sliding_back_presses_A_again()
    {
        using var rig = Board();
        var a = Key(rig, 6);
        var b = Key(rig, 7);
        rig.Finger.Down(At(rig, a));
        rig.Runner.Advance(0.3f);
        // The pointer is set directly, without frames in between, so the lift of one key and the
        // press of the other must both happen in the single step that follows.
        rig.Runner.Input.Pointer = At(rig, b);
        rig.Runner.Step();
        Assert.False(a.isChange);
        Assert.True(b.isChange);
        rig.Runner.Advance(0.3f);
        Assert.True(Up(a));
        Assert.True(Down(b));

        rig.Runner.Input.Pointer = At(rig, a);
        rig.Runner.Step();
        Assert.True(a.isChange);
        Assert.False(b.isChange);
        rig.Runner.Advance(0.3f);
        Assert.True(Down(a));
        Assert.True(Up(b));
        Assert.Equal(5, rig.Pops); // A down, A up, B down, B up, A down
    }

    [Fact]
    public void A_tap_shorter_than_the_travel_still_gives_both_clicks_a_fifth_of_a_second_apart()
    {
        using var rig = Board();
        var key = Key(rig, 4);
        rig.Finger.QuickTap(At(rig, key));
        rig.Runner.Step(); // the release of a press let go inside one frame shows in the next
        // The finger has gone but the key is still on its way down, so the release is waiting.
        Assert.True(key.isEnd);
        var clicks = new List<int>();
        // Counting starts at 3, taking the tap and the step above as frames 1 and 2. At sixty
        // frames a second, a click near frame 6 means about 0.1 seconds down, and one near 13
        // about as long again back up.
        for (int frame = 3; frame <= 30; frame++)
        {
            int before = rig.Pops;
            rig.Runner.Step();
            if (rig.Pops > before) clicks.Add(frame);
        }
        // One frame a sixtieth of a second: the bottom after a full travel, the top a travel later.
        Assert.Equal(2, clicks.Count);
        Assert.InRange(clicks[0], 6, 7);
        Assert.InRange(clicks[1], 12, 14);
        Assert.Equal(["key_down", "key_up"], rig.Heard.Started.Select(s => s.clip));
        Assert.True(Up(key));
        Assert.False(key.isEnd);
    }

    /// <summary>
    /// A ray that meets nothing leaves the held key alone, so only lifting the finger lets it go.
    /// </summary>
    [Fact]
    public void A_finger_that_slides_onto_empty_space_keeps_the_last_key_held()
    {
        using var rig = Board();
        var key = Key(rig, 1);
        rig.Finger.Down(At(rig, key));
        rig.Finger.MoveTo(new Vector2(20f, 1900f), frames: 5);
        rig.Runner.Advance(0.3f);
        Assert.True(key.isChange);
        Assert.True(Down(key));
        rig.Finger.Up();
        rig.Runner.Advance(0.2f);
        Assert.True(Up(key));
    }

    /// <summary>
    /// The counterpart of sliding onto empty space: here the ray does hit something, and because
    /// that carries no key the held one is dropped.
    /// </summary>
    [Fact]
    public void A_ray_on_an_object_without_a_key_releases_the_held_key()
    {
        using var rig = Board();
        var key = Key(rig, 3);
        // The blank is put on the key layer so that the key ray can hit it. On another layer it
        // could pass for empty space, which keeps the key held.
        var blank = new GameObject(rig.Engine, "Blank") { layer = ButtonBoardTuning.KeyLayer };
        blank.transform.position = new Vector3(0f, -2.9f, -0.5f);
        blank.AddComponent<BoxCollider>().size = new Vector3(1f, 0.4f, 0.1f);
        rig.Runner.Step();

        rig.Finger.Down(At(rig, key));
        rig.Runner.Advance(0.3f);
        rig.Finger.MoveTo(rig.Screen(blank), frames: 3);
        rig.Runner.Advance(0.3f);
        Assert.False(key.isChange);
        Assert.True(Up(key));
        Assert.Null(rig.Find<Game74_SensoryButton>()._currentBtn);
    }

    /// <summary>
    /// Off the key and back while it is still going down: the release waits for the bottom, and the
    /// press that follows must cancel it, or the key would spring up under the finger and every
    /// later hold of it would spring back at once.
    /// </summary>
    [Fact]
    public void Sliding_off_a_key_mid_descent_and_back_keeps_it_down_while_held_and_on_its_next_hold()
    {
        using var rig = Board();
        var a = Key(rig, 6);
        var b = Key(rig, 7);
        rig.Finger.Down(At(rig, a));
        // Two frames are only part of the descent of about six, so leaving the key now makes its
        // release wait.
        rig.Runner.Step(2);
        rig.Runner.Input.Pointer = At(rig, b);
        rig.Runner.Step();
        Assert.True(a.isEnd);
        rig.Runner.Input.Pointer = At(rig, a);
        rig.Runner.Step();
        Assert.False(a.isEnd);
        rig.Runner.Advance(0.5f);
        Assert.True(Down(a), "the key sprang up under the finger");
        rig.Finger.Up();
        rig.Runner.Advance(0.3f);
        Assert.True(Up(a));

        // A release left over from the first hold would only show here, as a key that rises while
        // the finger is still on it.
        rig.Finger.Down(At(rig, a));
        rig.Runner.Advance(0.5f);
        Assert.True(Down(a), "the next hold sprang back at once");
        rig.Finger.Up();
        rig.Runner.Advance(0.3f);
        Assert.True(Up(a));
        Assert.False(a.isEnd);
    }

    [Fact]
    public void A_rocker_tilts_to_its_end_while_held_and_back_when_let_go()
    {
        using var rig = Board();
        var rocker = rig.Object("Rocker 2").GetComponent<Game74_ButtonRotateParent>()!;
        var pivot = rocker.transform.parent!;
        var rest = pivot.localRotation;
        rig.Finger.Down(rig.Screen(rocker.gameObject));
        rig.Runner.Advance(0.3f);
        // A quaternion and its negative are the same turn, hence the absolute value. A dot product
        // of 0.99999 allows about half a degree. It is the parent pivot that turns, not the object
        // holding the component.
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.localRotation, Quat.Euler(rocker.eulerEnd))) > 0.99999f);
        rig.Finger.Up();
        rig.Runner.Advance(0.3f);
        Assert.True(MathF.Abs(Quaternion.Dot(pivot.localRotation, rest)) > 0.99999f);
        Assert.Equal(2, rig.Pops);
    }

    [Fact]
    public void With_sound_off_the_keys_move_silently()
    {
        using var rig = Board(sound: false);
        var key = Key(rig, 5);
        rig.Finger.Tap(At(rig, key), holdFrames: 12);
        // Twelve frames are about 0.2 seconds, enough to reach the bottom, so the key makes its
        // whole trip with no click counted.
        Assert.True(key.isComplete);
        rig.Runner.Advance(0.3f);
        Assert.True(Up(key));
        Assert.Equal(0, rig.Pops);
    }
}
