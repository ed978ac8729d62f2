/*
 * Runs the fireworks toy in a ToyRig: a test loads the scene, sends finger input in screen pixels,
 * steps frames, then reads the burst objects, the started clips and the haptic pulses. Holding a
 * finger drives the sparkler, and lifting it makes the burst, so tests step past the release
 * before they look for one. The sound tests watch the static AudioListener.volume, which the toy
 * ties to the sound setting, from entry through flips to the move into another scene.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Butter;
using Zentopo.Game.Toys.Fireworks;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Fireworks;

public class FireworksTests
{
    /// <summary>
    /// Names are matched whole, suffix included, so an object called plain "Peony" is not counted.
    /// A new kind of burst has to be added here or Bursts will miss it.
    /// </summary>
    static readonly string[] Kinds = ["Peony(Clone)", "Ring(Clone)", "Willow(Clone)", "Crackle(Clone)"];

    /// <summary>
    /// The parent check leaves out nested objects, so one burst with several child particle systems
    /// still counts once.
    /// </summary>
    static List<GameObject> Bursts(ToyRig rig) =>
        rig.Engine.FindObjectsOfType<Transform>().Where(t => t.parent is null && Kinds.Contains(t.name)).Select(t => t.gameObject).ToList();

    /// <summary>
    /// Callers compare just X and Y of the result; a burst's Z is checked against 0 separately.
    /// </summary>
    static Vector3 World(ToyRig rig, Vector2 screen) => Camera.main!.ScreenToWorldPoint(new Vector3(screen, 1f));

    /// <summary>What the settings manager does when the player flips sound: the handlers first, then the new value.</summary>
    static void FlipSound(ToyRig rig, bool on)
    {
        // Handlers run while isSoundOn still holds the old value, so a handler that reads it must
        // take the opposite as the new state. The copy made by ToArray lets a handler unsubscribe
        // during the loop.
        foreach (var handler in rig.Settings!.OnSoundChange.ToArray()) handler();
        rig.Settings.isSoundOn = on;
    }

    [Fact]
    public void A_quick_tap_bursts_at_the_tap_with_a_bang_and_a_pulse()
    {
        using var rig = new ToyRig(FireworksScene.SceneName);
        var at = new Vector2(700f, 1300f);
        rig.Finger.QuickTap(at);
        // The release of a quick tap shows in the frame after the press, and the burst is made on
        // release, so it is looked for after this step.
        rig.Runner.Step();
        var burst = Assert.Single(Bursts(rig));
        var point = World(rig, at);
        Assert.Equal(point.X, burst.transform.position.X, 3);
        Assert.Equal(point.Y, burst.transform.position.Y, 3);
        Assert.Equal(0f, burst.transform.position.Z, 3);
        Assert.True(burst.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount) > 20, "the burst shows no sparks");
        Assert.Equal(["firework_bang"], rig.Heard.Started.Select(s => s.clip));
        Assert.Single(rig.Haptics.Pulses);
        Assert.False(rig.Find<FireWork>().parMini!.isEmitting);
    }

    [Fact]
    public void The_sparkler_follows_a_held_finger_and_stops_when_it_lifts()
    {
        using var rig = new ToyRig(FireworksScene.SceneName);
        var fire = rig.Find<FireWork>();
        rig.Finger.Down(new Vector2(300f, 600f));
        rig.Finger.MoveTo(new Vector2(800f, 900f), frames: 10);
        var there = World(rig, new Vector2(800f, 900f));
        Assert.Equal(there.X, fire._tran_MiniFirework!.position.X, 3);
        Assert.Equal(there.Y, fire._tran_MiniFirework.position.Y, 3);
        Assert.True(fire.parMini!.isEmitting && fire.parMini.particleCount > 0);
        // Still held: the burst must wait for the lift, which is why the same query finds one
        // after Up.
        Assert.Empty(Bursts(rig));
        rig.Finger.Up();
        Assert.False(fire.parMini.isEmitting);
        Assert.Single(Bursts(rig));
    }

    [Fact]
    public void Many_quick_taps_give_many_bursts_each_removed_five_seconds_after_its_own_creation()
    {
        using var rig = new ToyRig(FireworksScene.SceneName);
        var made = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.Finger.QuickTap(new Vector2(200f + 120f * i, 1200f));
            rig.Runner.Step();
            // Read right after the frame that made the burst, so made[i] serves as its creation
            // time in the removal checks.
            made.Add(rig.Engine.Time.time);
            Assert.Equal(i + 1, Bursts(rig).Count);
            // Six rounds of half a second plus a few frames stay well under the 5 s lifetime, so
            // no burst is removed while the count climbs to 6.
            rig.Runner.Advance(0.5f);
        }
        Assert.Equal(6, rig.Pops);
        // Looked at half-way between two removals, the bursts left are those made less than 5 s ago.
        for (int k = 0; k < 6; k++)
        {
            // Bursts are a little over 0.5 s apart, so 0.25 s after one removal is still before
            // the next. For k = 0 the first burst is gone and five are left.
            float at = made[k] + FireWork.BurstLifetime + 0.25f;
            rig.Runner.Advance(at - rig.Engine.Time.time);
            Assert.Equal(made.Count(t => t + FireWork.BurstLifetime > rig.Engine.Time.time), Bursts(rig).Count);
            // The fixed count backs up the one computed from made, which alone would also accept
            // wrongly recorded times.
            Assert.Equal(5 - k, Bursts(rig).Count);
        }
    }

    [Fact]
    public void Entering_with_sound_off_the_bang_is_silent_in_the_rendered_mix()
    {
        using var rig = new ToyRig(FireworksScene.SceneName, sound: false);
        Assert.Equal(0f, AudioListener.volume);
        rig.Finger.QuickTap(new Vector2(540f, 1200f));
        rig.Runner.Step();
        Assert.Single(Bursts(rig));
        Assert.Equal(0, rig.Pops);
        // Even a bang started by hand is not heard through the master volume.
        var fire = rig.Find<FireWork>();
        fire._audio!.PlayOneShot(fire._audio.clip!);
        var audio = AudioSystem.Of(rig.Engine);
        audio.AttachDevice();
        var mix = new float[4800 * 2];
        audio.Mixer.Render(mix);
        Assert.All(mix, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Turning_sound_off_here_mutes_the_game_and_leaving_gives_the_next_toy_the_master_volume_back()
    {
        using var rig = new ToyRig(FireworksScene.SceneName);
        Assert.Equal(1f, AudioListener.volume);
        // One handler, subscribed by the toy. It must be gone after the scene change below, or
        // flips made in the next toy would still reach it.
        Assert.Single(rig.Settings!.OnSoundChange);
        FlipSound(rig, on: false);
        Assert.Equal(0f, AudioListener.volume);
        FlipSound(rig, on: true);
        Assert.Equal(1f, AudioListener.volume);
        FlipSound(rig, on: false);
        Assert.Equal(0f, AudioListener.volume);

        // The settings manager lives on the boot object, which outlasts the toy's scene.
        rig.Engine.DontDestroyOnLoad(rig.Settings.gameObject);
        rig.Engine.SceneManager.LoadImmediately(ButterScene.SceneName);
        rig.Runner.Step(2);
        // Volume is back at 1 although isSoundOn is still false; from here the setting itself
        // keeps the next toy quiet, as the zero pops below show.
        Assert.Equal(1f, AudioListener.volume);
        Assert.Empty(rig.Settings.OnSoundChange);
        var piece = rig.Find<ButterController>().butterLines[0].butters[0];
        rig.Finger.Tap(rig.Screen(piece.gameObject));
        Assert.Equal(0, rig.Pops);

        // Sound back on in another toy: heard again.
        FlipSound(rig, on: true);
        Assert.Equal(1f, AudioListener.volume);
        rig.Finger.Tap(rig.Screen(rig.Find<ButterController>().butterLines[0].butters[1].gameObject));
        Assert.Equal(1, rig.Pops);
    }
}
