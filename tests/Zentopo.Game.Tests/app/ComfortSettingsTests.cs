/*
 * Checks the comfort settings from their stored text to their effect on the camera, the window,
 * the renderer and the audio mix. Most tests start a whole game through BootHarness on a fake
 * store, with Desktop and Window standing for the system's motion preference and display mode; the
 * others call ComfortSettings directly. Text a game should start with has to be in the store
 * before the harness is built, and a restart is played by building a second harness on the same
 * store and window.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Services;
using Zentopo.Game.App;
using Zentopo.Game.Tests.UI;
using Zentopo.Testing;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.App;

public class ComfortSettingsTests
{
    /// <summary>
    /// A null value means the desktop cannot tell whether reduced motion is wanted.
    /// </summary>
    sealed class Desktop(bool? reduced) : IMotionPreference
    {
        public bool? ReducedMotion => reduced;
    }

    /// <summary>
    /// Both the game and a test can set the property, so a test can play the part of the window's
    /// own keys.
    /// </summary>
    sealed class Window : IDisplayMode
    {
        public bool FullScreen { get; set; }
    }

    /// <summary>The player's choice wins; "like the desktop" follows it, and means full motion where the desktop cannot tell.</summary>
    [Theory]
    [InlineData(MotionChoice.Desktop, null, false)]
    [InlineData(MotionChoice.Desktop, false, false)]
    [InlineData(MotionChoice.Desktop, true, true)]
    [InlineData(MotionChoice.Reduced, null, true)]
    [InlineData(MotionChoice.Reduced, false, true)]
    [InlineData(MotionChoice.Full, true, false)]
    [InlineData(MotionChoice.Full, null, false)]
    public void The_setting_and_the_desktop_combine_and_the_camera_follows(MotionChoice choice, bool? desktop, bool reduced)
    {
        var store = new FakeKeyValueStore();
        // Written before the harness exists because the settings are read while the game starts.
        store.SetString(ComfortSettings.StoreKey, new ComfortSettings { reducedMotion = choice }.ToJson());
        using var game = new BootHarness(store, motion: new Desktop(desktop));
        Assert.Equal(reduced, game.Comfort.ReducedMotion);
        Assert.Equal(reduced, ComfortSystem.Of(game.Engine).reducedMotion);

        // The orbit camera holds still by itself when motion is reduced; a drag turns it either way.
        CameraController? cam = null;
        game.Runner.Load("orbit", _ =>
        {
            var target = new GameObject("Target");
            var go = new GameObject("Camera");
            go.transform.position = new Vector3(0f, 0f, -10f);
            cam = go.AddComponent<CameraController>();
            cam.target = target.transform;
        });
        // The orbit turns 3.5 degrees in 100 frames in the camera tests, so 30 frames give about
        // 1.05, clear of the 0.5 threshold below.
        game.Runner.Step(30);
        float idle = MathF.Abs(cam!.transform.eulerAngles.Y);
        if (reduced) Assert.Equal(0f, idle, 3);
        else Assert.True(idle > 0.5f, $"auto-orbit turned {idle} degrees");
        var before = cam.transform.position;
        // At the 2 degrees per 60 pixels the camera tests expect, 300 pixels make about 10
        // degrees. At a distance of 10 units that moves the camera some 1.7 units, far above the
        // 0.1 asked for.
        new PointerScript(game.Runner).Drag(new Vector2(300, 900), new Vector2(600, 900));
        Assert.True(Vector3.Distance(before, cam.transform.position) > 0.1f, "the drag turns the camera");
    }

    [Fact]
    public void Every_setting_is_stored_under_its_own_key_and_comes_back_while_the_player_record_keeps_its_form()
    {
        var store = new FakeKeyValueStore();
        var window = new Window();
        using (var game = new BootHarness(store, display: window))
        {
            game.BootToHome();
            var c = game.Comfort;
            // All five values differ from the defaults (20, 20, Desktop, false, 0), so one that
            // was not stored would show up after the restart.
            c.EffectsLevel = 3;
            c.AmbienceLevel = 0;
            c.MotionChoice = MotionChoice.Reduced;
            c.FullScreen = true;
            c.AntiAliasing = 4;
            Assert.True(window.FullScreen);
            Assert.Equal(4, game.Engine.Render.antiAliasing);
        }
        // The player record is the frame's own text: none of the comfort fields went into it.
        Assert.DoesNotContain("effects", store.GetString(DataPath.DataKey));
        // Reset while no game is running, so that full screen after the second start can only come
        // from the store.
        window.FullScreen = false;
        using (var game = new BootHarness(store, display: window))
        {
            var c = game.Comfort;
            Assert.Equal((3, 0, MotionChoice.Reduced, true, 4), (c.EffectsLevel, c.AmbienceLevel, c.MotionChoice, c.FullScreen, c.AntiAliasing));
            Assert.True(window.FullScreen, "the stored full screen is applied at start");
            // Full screen switched with the window's own keys is stored as well.
            window.FullScreen = false;
            // The game needs a frame to notice that the window has changed. The check then parses
            // the stored text rather than asking the running settings.
            game.Runner.Step();
            Assert.False(ComfortSettings.FromJson(store.GetString(ComfortSettings.StoreKey), out _).fullScreen);
        }
    }

    /// <summary>
    /// A bad field costs only itself: in the third case 99 reads as 20, while the valid motion
    /// choice beside it is kept and the unknown key is ignored.
    /// </summary>
    [Theory]
    [InlineData("", 20, MotionChoice.Desktop)]
    [InlineData("{\"effects\":7}", 7, MotionChoice.Desktop)]
    [InlineData("{\"effects\":99,\"reducedMotion\":\"Reduced\",\"later\":1}", 20, MotionChoice.Reduced)]
    [InlineData("not json", 20, MotionChoice.Desktop)]
    [InlineData("{\"effects\":\"loud\"}", 20, MotionChoice.Desktop)]
    public void Stored_text_old_partial_or_damaged_reads_without_harm(string text, int effects, MotionChoice motion)
    {
        var s = ComfortSettings.FromJson(text, out _);
        // The last two values and the ambience level appear in none of the texts, so they must
        // come out as defaults.
        Assert.Equal((effects, ComfortSettings.MaxLevel, motion, false, 0), (s.effects, s.ambience, s.reducedMotion, s.fullScreen, s.antiAliasing));
    }

    [Fact]
    public void Damaged_stored_settings_give_the_defaults_with_one_warning_and_an_old_record_is_untouched()
    {
        var store = new FakeKeyValueStore();
        // The old record has sound off and vibration on, and both must still hold after a start
        // with damaged comfort settings.
        const string oldRecord = "{\"info\":{\"isfirstplay\":false,\"vibrate\":true,\"sound\":false,\"israte\":false,\"musicnumber\":1,\"seasonumber\":4}}";
        store.SetString(DataPath.DataKey, oldRecord);
        store.SetString(ComfortSettings.StoreKey, "{broken");
        using var game = new BootHarness(store);
        game.BootToHome();
        Assert.Equal(ComfortSettings.MaxLevel, game.Comfort.EffectsLevel);
        // Exactly one warning may mention the comfort settings; warnings about other things are
        // not counted.
        Assert.Single(game.Runner.Log.Messages(LogLevel.Warning), m => m.Contains("comfort settings"));
        Assert.False(game.Settings.isSoundOn);
        Assert.True(game.Settings.isVibration);
    }

    [Fact]
    public void Volume_levels_have_a_true_zero_fine_low_steps_and_full_volume_at_the_top()
    {
        Assert.Equal(0f, ComfortSettings.Gain(0));
        Assert.Equal(1f, ComfortSettings.Gain(ComfortSettings.MaxLevel));
        // A gain of 0.002 is about -54 dB. Spread over the 19 steps from level 1 to 20, that asks
        // for more than 2.8 dB per level.
        Assert.True(ComfortSettings.Gain(1) < 0.002f, "the lowest audible level is far below full");
        // Starts at 1 because level 0 has a gain of zero and would be the divisor.
        for (int l = 1; l < ComfortSettings.MaxLevel; l++)
        {
            float db = 20f * MathF.Log10(ComfortSettings.Gain(l + 1) / ComfortSettings.Gain(l));
            Assert.Equal(ComfortSettings.DecibelsPerLevel, db, 2);
        }
    }

    /// <summary>Both buses are rendered through the mixer: each follows its own level, and level 0 is silence.</summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(14, 20)]
    [InlineData(20, 3)]
    [InlineData(0, 10)]
    [InlineData(1, 0)]
    public void Volumes_scale_the_rendered_mix(int effects, int ambience)
    {
        using var game = new BootHarness();
        game.Comfort.EffectsLevel = effects;
        game.Comfort.AmbienceLevel = ambience;
        var mixer = AudioSystem.Of(game.Engine).Mixer;
        const float level = 0.1f;
        // With a constant signal the output is simply level times gain, whichever sample is read.
        // Its 48000 samples outlast the 9600 frames rendered in Measure.
        var clip = AudioClip.Create("dc", Enumerable.Repeat(level, 48000).ToArray());
        AudioSource? effectsSource = null, ambienceSource = null;
        game.Runner.Load("mix", _ =>
        {
            // No bus is set here: a new source is expected to play on the effects bus.
            effectsSource = new GameObject("Effects").AddComponent<AudioSource>();
            ambienceSource = new GameObject("Ambience").AddComponent<AudioSource>();
            ambienceSource.bus = AudioBus.Ambience;
        });
        float Measure(AudioSource source)
        {
            source.PlayOneShot(clip);
            var buf = new float[2 * 9600];
            mixer.Render(buf);
            // The buffer holds two values per frame, so this is the first channel of the last
            // frame, long after the sound has started.
            float last = buf[^2];
            source.Stop();
            // Renders on after the stop and throws the result away, so that no remainder of this
            // source is mixed into the next measurement.
            mixer.Render(new float[2 * 4800]);
            return last;
        }
        Assert.Equal(level * ComfortSettings.Gain(effects), Measure(effectsSource!), 5);
        Assert.Equal(level * ComfortSettings.Gain(ambience), Measure(ambienceSource!), 5);
    }
}
