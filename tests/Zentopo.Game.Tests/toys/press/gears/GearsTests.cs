using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Gears;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Gears;

public class GearsTests
{
    static ToyRig Train(bool sound = true) => new(GearsScene.SceneName, sound: sound);

    static Transform Gear(ToyRig rig, int n) => rig.Object($"Gear {n}").transform;

    /// <summary>The gear's turn in the screen plane (degrees, counterclockwise positive), from its local up.</summary>
    static float Spin(Transform gear) => MathF.Atan2(gear.up.Y, gear.up.X) * Mathf.Rad2Deg;

    static float Turned(float before, float after) => Mathf.DeltaAngle(before, after);

    /// <summary>
    /// Points of a clockwise arc round <paramref name="centre"/> (screen pixels), from the top, every
    /// 5 degrees. The bottom point is nudged right of the centre: the finger's side there decides
    /// the sense of the step, as on a real screen where a finger is never exactly on the line.
    /// </summary>
    static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float degrees)
    {
        for (int k = 0; k * 5f <= degrees + 1e-3f; k++)
        {
            float a = k * 5f * Mathf.Deg2Rad;
            float dx = k * 5 % 360 == 180 ? 0.01f : k * 5 % 360 == 0 ? 0f : radius * MathF.Sin(a);
            yield return centre + new Vector2(dx, radius * MathF.Cos(a));
        }
    }

    static void Circle(ToyRig rig, Transform gear, float degrees, float radius = 120f)
    {
        var points = Arc(rig.Screen(gear.position), radius, degrees).ToList();
        rig.Finger.Down(points[0]);
        foreach (var p in points.Skip(1)) rig.Finger.MoveTo(p);
    }

    [Fact]
    public void One_clockwise_circle_on_a_first_group_gear_adds_a_full_turn_to_its_group_and_takes_one_from_the_other()
    {
        using var rig = Train();
        var controller = rig.Find<Game75_GearController>();
        var gear = Gear(rig, 3);
        Circle(rig, gear, 360f);
        Assert.Same(gear, controller._currentGear);
        Assert.Equal(1, controller.direction);
        Assert.Equal(360f, controller._GearAngleInteractive.X - 0f, 2);
        Assert.Equal(-360f, controller._GearAngleLink.X - GearsTuning.HalfTooth, 2);
        rig.Finger.Up();
        Assert.Null(controller._currentGear);
        // A full turn each: every gear is back where it started.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Gear(rig, 1).localEulerAngles.X), 2);
        Assert.InRange(rig.Pops, 10, 36);
    }

    [Fact]
    public void A_gear_whose_euler_y_reads_above_180_still_follows_the_finger()
    {
        using var plain = Train();
        float plainTurn = TurnBy(plain, 0f, 40f);
        using var flipped = Train();
        float flippedTurn = TurnBy(flipped, 120f, 40f);
        Assert.True(flipped.Find<Game75_GearController>().direction == -1);
        Assert.Equal(-40f, plainTurn, 1); // clockwise on the screen
        Assert.Equal(plainTurn, flippedTurn, 1);
    }

    /// <summary>Sets the first group's Euler x, grabs gear 3 and circles <paramref name="degrees"/> clockwise; returns its turn on the screen.</summary>
    static float TurnBy(ToyRig rig, float firstX, float degrees)
    {
        foreach (var g in rig.Find<Game75_GearController>()._gearDirect_1) g.localEulerAngles = new Vector3(firstX, GearsTuning.BaseYaw, 0f);
        var gear = Gear(rig, 3);
        float before = Spin(gear);
        Circle(rig, gear, degrees);
        rig.Finger.Up();
        return Turned(before, Spin(gear));
    }

    /// <summary>Rest angles (Euler x of each group) on both sides of the quarter-turn boundary, where angles read back as (180 - x, 270, 180).</summary>
    public static TheoryData<float, float> RestAngles() => new()
    {
        { 0f, 11.25f },
        { 80f, 91.25f },
        { 85f, 96.25f },
        { 100f, 111.25f },
        { 95f, 84f },
        { 170f, 181.25f },
        { -85f, -96.25f },
        { 260f, 271.25f },
    };

    [Theory]
    [MemberData(nameof(RestAngles))]
    public void Meshing_gears_always_turn_opposite_ways(float firstX, float secondX)
    {
        using var rig = Train();
        var controller = rig.Find<Game75_GearController>();
        foreach (var g in controller._gearDirect_1) g.localEulerAngles = new Vector3(firstX, GearsTuning.BaseYaw, 0f);
        foreach (var g in controller._gearDirect_2) g.localEulerAngles = new Vector3(secondX, GearsTuning.BaseYaw, 0f);
        foreach (var grabbed in new[] { 3, 4 })
        {
            var a = Gear(rig, grabbed);
            var b = Gear(rig, grabbed == 3 ? 4 : 3);
            float a0 = Spin(a), b0 = Spin(b);
            Circle(rig, a, 20f);
            rig.Finger.Up();
            float ta = Turned(a0, Spin(a)), tb = Turned(b0, Spin(b));
            Assert.True(MathF.Abs(ta + 20f) < 0.5f, $"gear {grabbed} turned {ta}, not 20 degrees clockwise");
            Assert.True(MathF.Abs(tb - 20f) < 0.5f, $"its neighbour turned {tb}, not 20 degrees the other way");
        }
    }

    [Fact]
    public void Ticks_come_at_least_ten_degrees_apart_and_sound_off_is_silent()
    {
        using var rig = Train();
        var controller = rig.Find<Game75_GearController>();
        var marks = new List<float>();
        var gear = Gear(rig, 1);
        var points = Arc(rig.Screen(gear.position), 120f, 180f).ToList();
        rig.Finger.Down(points[0]);
        foreach (var p in points.Skip(1))
        {
            int before = rig.Pops;
            rig.Finger.MoveTo(p);
            if (rig.Pops > before) marks.Add(controller.angleLastPlaySound);
        }
        rig.Finger.Up();
        Assert.NotEmpty(marks);
        for (int i = 1; i < marks.Count; i++) Assert.True(MathF.Abs(marks[i] - marks[i - 1]) > 10f);

        using var quiet = Train(sound: false);
        float turned = TurnBy(quiet, 0f, 170f);
        Assert.Equal(-170f, turned, 1);
        Assert.Equal(0, quiet.Pops);
    }

    [Fact]
    public void A_second_finger_is_ignored()
    {
        using var rig = Train();
        var gear = Gear(rig, 3);
        float before = Spin(gear);
        var centre = rig.Screen(gear.position);
        // The second finger (middle button) on the gear, circling: nothing turns.
        rig.Runner.Input.Pointer = centre + new Vector2(0f, 120f);
        rig.Runner.Input.Press(2);
        rig.Runner.Step();
        rig.Finger.MoveTo(centre + new Vector2(120f, 0f), frames: 6);
        rig.Runner.Input.Release(2);
        rig.Runner.Step();
        Assert.Equal(before, Spin(gear), 3);
        Assert.Null(rig.Find<Game75_GearController>()._currentGear);
    }
}
