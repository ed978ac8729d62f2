using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Spinner;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Spinner;

/// <summary>The spinner's parts and moves on the toy rig, played with a scripted finger in screen pixels.</summary>
static class SpinnerMoves
{
    public static ToyRig Spinner() => new(SpinnerScene.SceneName);

    extension(ToyRig rig)
    {
        public SpinnerController Controller => rig.Find<SpinnerController>();
        public Transform Root => rig.Controller.transform;
        public Transform Body => rig.Controller.m_tran_Spinner!;
        public Camera Camera => rig.Controller._cameraMain!;

        /// <summary>The spinner's middle on the screen.</summary>
        public Vector2 Centre
        {
            get
            {
                var c = rig.Camera.WorldToScreenPoint(rig.Body.position);
                return new Vector2(c.X, c.Y);
            }
        }

        /// <summary>Screen pixels per world unit (orthographic camera).</summary>
        public float PixelsPerUnit => rig.Camera.pixelHeight / (2f * rig.Camera.orthographicSize);

        /// <summary>The screen angle (counterclockwise from the screen's x axis) of the first arm now.</summary>
        public float ArmAngle
        {
            get
            {
                var c = SpinnerScene.LobeCentre(0);
                var world = rig.Body.TransformPoint(new Vector3(c, 0f));
                var s = rig.Camera.WorldToScreenPoint(world);
                return MathF.Atan2(s.Y - rig.Centre.Y, s.X - rig.Centre.X) * Mathf.Rad2Deg;
            }
        }

        /// <summary>A point on the circle through the arms' weights, at a screen angle in degrees.</summary>
        public Vector2 OnArmCircle(float degrees)
        {
            float r = SpinnerScene.LobeCentre(0).Length() * rig.PixelsPerUnit;
            float a = degrees * Mathf.Deg2Rad;
            return rig.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        /// <summary>
        /// Grabs the first arm and sweeps round the middle by <paramref name="degrees"/> (counterclockwise
        /// positive) in <paramref name="frames"/> held frames after the press, then lets go.
        /// </summary>
        public void Sweep(float degrees, int frames) => rig.SweepPath([degrees], frames);

        /// <summary>Sweeps through several net angles in turn (each reached in <paramref name="framesEach"/> frames).</summary>
        public void SweepPath(float[] legs, int framesEach)
        {
            float start = rig.ArmAngle;
            rig.Finger.Down(rig.OnArmCircle(start));
            float at = start;
            foreach (float leg in legs)
            {
                for (int i = 1; i <= framesEach; i++)
                {
                    rig.Runner.Input.Pointer = rig.OnArmCircle(at + leg * i / framesEach);
                    rig.Runner.Step();
                }
                at += leg;
            }
            rig.Finger.Up();
        }
    }
}

public class SpinnerControllerTests
{
    const float Frame = SceneRunner.DefaultFrameTime;

    [Fact]
    public void A_half_turn_swept_in_half_a_second_spins_at_360_degrees_a_second_and_slows_by_a_third_each_second()
    {
        using var rig = SpinnerMoves.Spinner();
        rig.Sweep(180f, frames: 29); // the press frame and 29 more: 0.5 s held

        Assert.Equal(1, rig.Controller.direction);
        // The release frame's spin step already took one frame's slowing.
        Assert.Equal(360f - Frame / 3f, rig.Controller.RotateSpeed, 0.01f);

        // Degrees per second: a quarter turn in a quarter of a second, counterclockwise.
        float before = rig.ArmAngle;
        rig.Runner.Step(15);
        Assert.Equal(90f, Mathf.DeltaAngle(before, rig.ArmAngle), 0.1f);

        float speed = rig.Controller.RotateSpeed;
        rig.Runner.Advance(3f);
        Assert.Equal(1f, speed - rig.Controller.RotateSpeed, 0.005f);
    }

    public enum Grab { CounterclockwiseHalfTurn, ClockwiseHalfTurn, ForthAndBack, Tap, PressAndReleaseInOneFrame, TapWithTimeStopped }

    /// <summary>Every grab of an arm stops the spin first; the release then sets what the grab measured.</summary>
    [Theory]
    [InlineData(Grab.CounterclockwiseHalfTurn, 360f, 1)]
    [InlineData(Grab.ClockwiseHalfTurn, 360f, -1)]
    [InlineData(Grab.ForthAndBack, 0f, 0)]
    [InlineData(Grab.Tap, 0f, 0)]
    [InlineData(Grab.PressAndReleaseInOneFrame, 0f, 0)]
    [InlineData(Grab.TapWithTimeStopped, 0f, 0)]
    public void Grabbing_an_arm_of_a_spinning_spinner_sets_what_the_grab_swept(Grab grab, float speed, int direction)
    {
        using var rig = SpinnerMoves.Spinner();
        rig.Sweep(-90f, frames: 14); // spinning clockwise at 360 degrees a second
        Assert.True(rig.Controller.RotateSpeed > 300f);
        rig.Runner.Step(10);

        switch (grab)
        {
            case Grab.CounterclockwiseHalfTurn: rig.Sweep(180f, 29); break;
            case Grab.ClockwiseHalfTurn: rig.Sweep(-180f, 29); break;
            case Grab.ForthAndBack: rig.SweepPath([150f, -150f], 10); break;
            case Grab.Tap: rig.Finger.Tap(rig.OnArmCircle(rig.ArmAngle), holdFrames: 3); break;
            case Grab.PressAndReleaseInOneFrame: rig.Finger.QuickTap(rig.OnArmCircle(rig.ArmAngle)); rig.Runner.Step(); break;
            case Grab.TapWithTimeStopped:
                rig.Runner.Engine.Time.timeScale = 0f;
                rig.Finger.Tap(rig.OnArmCircle(rig.ArmAngle), holdFrames: 3);
                rig.Runner.Engine.Time.timeScale = 1f;
                break;
        }

        Assert.Equal(direction, rig.Controller.direction);
        Assert.True(float.IsFinite(rig.Controller.RotateSpeed));
        Assert.Equal(speed, rig.Controller.RotateSpeed, 0.05f);
        float before = rig.ArmAngle;
        rig.Runner.Step(6);
        float turned = Mathf.DeltaAngle(before, rig.ArmAngle);
        if (speed == 0f) Assert.Equal(0f, turned, 0.001f);
        else Assert.Equal(direction * rig.Controller.RotateSpeed * 6 * Frame, turned, 0.2f);
    }

    public enum Miss { OffTheToy, BeyondTheRay }

    [Theory]
    [InlineData(Miss.OffTheToy)]
    [InlineData(Miss.BeyondTheRay)]
    public void A_press_that_hits_nothing_changes_nothing(Miss miss)
    {
        using var rig = SpinnerMoves.Spinner();
        rig.Sweep(120f, frames: 19);
        float speed = rig.Controller.RotateSpeed;
        var position = rig.Root.position;

        var at = new Vector2(80f, 160f);
        if (miss == Miss.BeyondTheRay)
        {
            rig.Controller._rangeCheck = 5f; // the camera stands 10 units in front of the toy
            at = rig.OnArmCircle(rig.ArmAngle);
        }
        rig.Finger.Drag(at, at + new Vector2(300f, 200f), frames: 10);

        Assert.Equal(1, rig.Controller.direction);
        Assert.Equal(speed - 12 * Frame / 3f, rig.Controller.RotateSpeed, 0.001f);
        Assert.Equal(position, rig.Root.position);
        Assert.False(rig.Controller.IsClickSpinner || rig.Controller.IsClickMid);
    }

    [Fact]
    public void Dragging_the_cap_moves_the_toy_in_the_screen_plane_and_the_spin_goes_on()
    {
        using var rig = SpinnerMoves.Spinner();
        rig.Sweep(180f, frames: 29);
        float speed = rig.Controller.RotateSpeed;
        float depth = rig.Root.position.Z;
        var bodyLocal = rig.Body.localPosition;

        var target = rig.Centre + new Vector2(-220f, 380f);
        float before = rig.ArmAngle;
        rig.Finger.Down(rig.Centre);
        Assert.True(rig.Controller.IsClickMid);
        Assert.Equal("Spin", rig.Controller.LastHit!.tag);
        rig.Finger.MoveTo(target, frames: 11);
        rig.Finger.Up();

        var expected = rig.Camera.ScreenToWorldPoint(new Vector3(target, 0f));
        Assert.Equal(expected.X, rig.Root.position.X, 1e-4f);
        Assert.Equal(expected.Y, rig.Root.position.Y, 1e-4f);
        Assert.Equal(depth, rig.Root.position.Z);
        Assert.Equal(bodyLocal, rig.Body.localPosition);
        Assert.Equal(target.X, rig.Centre.X, 0.01f);
        Assert.Equal(target.Y, rig.Centre.Y, 0.01f);
        // 13 frames passed: the spin went on, only slowed.
        Assert.Equal(speed - 13 * Frame / 3f, rig.Controller.RotateSpeed, 0.001f);
        Assert.Equal(13 * Frame * speed, Mathf.DeltaAngle(before, rig.ArmAngle), 0.2f);

        // Swipes are measured round the moved middle.
        rig.Sweep(-180f, frames: 29);
        Assert.Equal(-1, rig.Controller.direction);
        Assert.Equal(360f, rig.Controller.RotateSpeed, 0.02f);
    }

    [Fact]
    public void A_fast_spin_shows_a_trail_behind_the_arms_and_a_haze_over_their_sweep()
    {
        using var rig = SpinnerMoves.Spinner();
        var blur = rig.Root.GetComponent<SpinnerBlur>()!;
        Assert.All(blur.ghosts, g => Assert.False(g.gameObject.activeSelf));
        Assert.False(blur.blurDisc!.enabled);

        rig.Sweep(170f, frames: 5); // about 1,700 degrees a second, counterclockwise
        Assert.All(blur.ghosts, g => Assert.True(g.gameObject.activeSelf));
        Assert.True(blur.blurDisc.enabled);
        // Each copy lags further behind the arms, and fainter.
        float lastLag = 0f, lastAlpha = 1f;
        for (int k = 0; k < blur.ghosts.Length; k++)
        {
            float lag = blur.ghosts[k].localEulerAngles.Z;
            lag = lag > 180f ? lag - 360f : lag;
            Assert.True(lag < lastLag, $"copy {k} at {lag} is not behind {lastLag}");
            float alpha = blur.ghostMaterials[k][0].color.a;
            Assert.True(alpha > 0f && alpha < lastAlpha, $"copy {k} alpha {alpha}");
            (lastLag, lastAlpha) = (lag, alpha);
        }

        rig.Finger.Tap(rig.OnArmCircle(rig.ArmAngle));
        Assert.All(blur.ghosts, g => Assert.False(g.gameObject.activeSelf));
        Assert.False(blur.blurDisc.enabled);
    }
}
