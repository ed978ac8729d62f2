/*
 * Runs the tilt box scene without a player and checks its balls, walls and clicks. A test builds
 * its own rig, or a bare runner where the screen size matters, disposes of it at the end and
 * shares no state with the others. Input goes in as a tilt or as finger moves, frames are then
 * stepped, and only afterwards are the ball bodies, the controller's fields and the click count
 * read. Drag tests depend on that order, because the controller takes hold of a ball on the press
 * and throws it on the release.
 */
using System.Numerics;
using Zentopo.Game.Toys.TiltBox;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.TiltBox;

public class TiltBallBoxTests
{
    static ToyRig Box() => new(TiltBallBoxScene.SceneName);

    /// <summary>
    /// Drops Z, so distances are measured only in the plane the balls roll in.
    /// </summary>
    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Lying_flat_the_balls_stay_where_they_are()
    {
        using var rig = Box();
        var balls = rig.Find<BallController>()._balls;
        // ToArray takes the positions now. A lazy query would run inside the loop after the
        // advance and compare the balls with themselves.
        var before = balls.Select(b => Flat(b.transform.position)).ToArray();
        rig.Runner.Advance(2f);
        for (int i = 0; i < balls.Length; i++) Assert.True(Vector2.Distance(before[i], Flat(balls[i].transform.position)) < 1e-3f, balls[i].name);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -0.5f)]
    public void A_tilt_speeds_every_ball_up_towards_the_low_side(float x, float y)
    {
        using var rig = Box();
        var balls = rig.Find<BallController>()._balls;
        // A unit vector along the tilt, so the dot products below give signed speed towards the
        // low side. Tilt (-0.5, 0) becomes (-1, 0), and a velocity of (-3, 0) then counts as +3.
        var down = Vector2.Normalize(new Vector2(x, y));
        rig.Runner.Input.AnalogTilt = new Vector2(x, y);
        rig.Runner.Advance(0.1f);
        var early = balls.Select(b => Vector2.Dot(b._rigid!.velocity, down)).ToArray();
        rig.Runner.Advance(0.1f);
        for (int i = 0; i < balls.Length; i++)
        {
            float later = Vector2.Dot(balls[i]._rigid!.velocity, down);
            // The first condition checks the direction, the second that the ball is still gaining
            // speed between 0.1 and 0.2 seconds.
            Assert.True(early[i] > 0f && later > early[i], $"{balls[i].name}: {early[i]} then {later}");
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1600, 1200)]
    public void All_four_walls_sit_on_the_visible_edges(int width, int height)
    {
        // Built without the rig because the screen size is the point here, one tall and one wide.
        // The scenes must be registered before one can be loaded by name.
        using var runner = new SceneRunner(3, width, height);
        GameScenes.RegisterAll(runner.Engine.SceneManager);
        runner.Engine.SceneManager.LoadImmediately(TiltBallBoxScene.SceneName);
        runner.Step(2);
        var controller = runner.Engine.FindObjectOfType<BallController>()!;
        var camera = controller._mainCamera!;
        var lowLeft = camera.ScreenToWorldPoint(Vector3.Zero);
        var upRight = camera.ScreenToWorldPoint(new Vector3(width, height, 0f));
        var border = controller._border;
        Assert.Equal(lowLeft.X, border.m_border_Left!.position.X, 3);
        Assert.Equal(upRight.X, border.m_border_Right!.position.X, 3);
        Assert.Equal(lowLeft.Y, border.m_border_Bot!.position.Y, 3);
        Assert.Equal(upRight.Y, border.m_border_Top!.position.Y, 3);
        // The 2D walls went with them: a ray along the middle stops at the right wall's face.
        var hit = runner.Engine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f);
        Assert.Equal("Border Right", hit.collider?.name);
        // The wall is centred on the visible edge, so its inner face lies half a thickness nearer
        // the middle.
        Assert.Equal(upRight.X - TiltBallBoxTuning.WallThickness / 2f, hit.point.X, 2);
    }

    /// <summary>A ball with room round it: the one nearest the middle of the box.</summary>
    static Ball Middle(ToyRig rig) => rig.Find<BallController>()._balls.OrderBy(b => Flat(b.transform.position).Length()).First();

    [Fact]
    public void A_quick_drag_flings_the_ball_with_the_last_offset_times_the_speed()
    {
        using var rig = Box();
        var controller = rig.Find<BallController>();
        var ball = Middle(rig);
        var at = rig.Screen(ball.gameObject);
        rig.Finger.Down(at);
        Assert.Same(ball.transform, controller.nowObjectMove);
        rig.Finger.MoveTo(at + new Vector2(0f, 700f), 3);
        // Read while the finger is still down, as this is the offset the release should turn into
        // speed. The check below leaves a fifth of slack: an offset of 0.3 must give at least 0.24
        // times the speed.
        var offset = controller.velocity;
        Assert.True(offset.Y > 0.2f, $"last offset {offset}");
        rig.Runner.Input.Release();
        rig.Runner.Step();
        Assert.Null(controller.nowObjectMove);
        var v = ball._rigid!.velocity;
        Assert.True(v.Y > 0.8f * offset.Y * controller._speed, $"flung at {v}, offset {offset}");
    }

    [Fact]
    public void A_ball_held_still_before_the_release_stays_at_rest()
    {
        using var rig = Box();
        var controller = rig.Find<BallController>();
        var ball = Middle(rig);
        var at = rig.Screen(ball.gameObject);
        rig.Finger.Down(at);
        rig.Finger.MoveTo(at + new Vector2(160f, 0f), 4);
        rig.Runner.Step(90); // the ball catches up with the finger and waits there
        // Compared exactly, since any remainder would be multiplied by the speed on release and
        // push the ball.
        Assert.Equal(Vector3.Zero, controller.velocity);
        rig.Finger.Up();
        Assert.True(ball._rigid!.velocity.Length() < 0.05f, $"{ball._rigid.velocity}");
    }

    [Fact]
    public void A_target_within_the_threshold_of_the_last_accepted_place_does_not_move_the_ball()
    {
        using var rig = Box();
        var ball = Middle(rig);
        var start = Flat(ball.transform.position);
        var at = rig.Screen(ball.gameObject);
        rig.Finger.Down(at);
        // A finger 0.5 world units away: the smoothed step is 0.5 x dt x speed, well under 0.2.
        float perUnit = rig.Engine.Screen.height / (2f * TiltBallBoxTuning.ViewHalfHeight);
        rig.Finger.MoveTo(at + new Vector2(0.5f * perUnit, 0f));
        // Twenty frames with the finger held away, so small steps that added up instead of being
        // dropped would show as movement.
        rig.Runner.Step(20);
        Assert.True(Vector2.Distance(start, Flat(ball.transform.position)) < 1e-3f);
        rig.Finger.Up();
    }

    [Theory]
    [InlineData("Border Left")]
    [InlineData("Border Top")]
    [InlineData("Hole 4")]
    public void A_press_on_a_wall_or_a_hole_holds_nothing_and_the_wall_stays(string name)
    {
        using var rig = Box();
        var controller = rig.Find<BallController>();
        var part = rig.Object(name).transform;
        var where = part.position;
        // A wall's centre lies on the screen edge, so the press is moved 0.2 units towards the
        // middle: a wall at (-3, 0, 0) is pressed at (-2.8, 0, 0).
        var inside = name.StartsWith("Border", StringComparison.Ordinal)
            ? where + Vector3.Normalize(-where) * 0.2f // on the visible half of the wall
            : where;
        var at = rig.Screen(inside);
        rig.Finger.Down(at);
        Assert.Null(controller.nowObjectMove);
        rig.Finger.MoveTo(rig.Screen(Vector3.Zero), 6);
        rig.Finger.Up();
        Assert.Equal(where, part.position);
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(9f, 1)]
    public void Only_a_hit_faster_than_five_clicks(float speed, int clicks)
    {
        using var rig = Box();
        var balls = rig.Find<BallController>()._balls;
        // The leftmost ball of the first row, sent into the left wall.
        var ball = balls.Take(4).OrderBy(b => b.transform.position.X).First();
        ball._rigid!.velocity = new Vector2(-speed, 0f);
        // Long enough to take in the rebound too, so at speed 9 a second click would fail the
        // test, and at speed 4 any click would.
        rig.Runner.Advance(0.7f);
        Assert.Equal(clicks, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
