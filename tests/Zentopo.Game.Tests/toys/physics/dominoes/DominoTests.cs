/*
 * Checks the domino spiral: which impacts click, pulse and count, how the row stands up again
 * after the last domino, and how thrown balls are pooled. Most tests pass a chosen impulse
 * straight to Contacts.Begin, which gives exact values without waiting for physics, while the
 * spiral and ball tests let the simulation run. NumberDomino holds the dominoes not yet counted as
 * falling, and isFalling on each one keeps it from being counted twice.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Dominoes;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Dominoes;

public class DominoTests
{
    static DominoController Toy(ToyRig rig) => rig.Find<DominoController>();
    static Collider Body(Component c) => c.GetComponent<Collider>()!;
    static Collider Floor(ToyRig rig) => rig.Object("Floor").GetComponent<Collider>()!;

    /// <summary>A spare ball to strike with: a copy of the template, parked far from the spiral.</summary>
    static Collider Ball(ToyRig rig)
    {
        var ball = Toy(rig).Instantiate(Toy(rig).pf_Bullet!, new Vector3(40f, 5f, 40f), Quaternion.Identity);
        // Kinematic, so it stays where it is parked and cannot roll into the spiral or add
        // contacts of its own.
        ball.GetComponent<Rigidbody>()!.isKinematic = true;
        return ball.GetComponent<Collider>()!;
    }

    /// <summary>
    /// The ball rows sit right at the limit: an impulse of exactly 0.1 is silent and 0.11 clicks.
    /// The floor and domino rows show that the same limit holds whatever is struck.
    /// </summary>
    public static TheoryData<string, float, int> Impacts() => new()
    {
        { "ball", 0.1f, 0 },
        { "ball", 0.11f, 1 },
        { "floor", 0.05f, 0 },
        { "floor", 2f, 1 },
        { "domino", 0.1f, 0 },
        { "domino", 3f, 1 },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void An_impact_clicks_and_pulses_only_above_a_tenth_also_once_fallen(string by, float impulse, int clicks)
    {
        using var rig = new ToyRig(DominoScene.SceneName);
        var dominoes = Toy(rig)._dominoList;
        var domino = dominoes[5];
        // Any other word, here "domino", takes the neighbour of the struck domino.
        Collider other = by switch { "ball" => Ball(rig), "floor" => Floor(rig), _ => Body(dominoes[4]) };
        domino.isFalling = true; // fallen already: still clicks
        Contacts.Begin(Body(domino), other, impulse);
        Assert.Equal(clicks, rig.Heard.Started.Count);
        Assert.Equal(clicks, rig.Haptics.Pulses.Count);
        Assert.All(rig.Heard.Started, s => Assert.Equal("hard_click", s.clip));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_click_follows_the_sound_setting_and_the_pulse_the_vibration_setting(bool sound, bool vibration)
    {
        using var rig = new ToyRig(DominoScene.SceneName, sound: sound, vibration: vibration);
        var domino = Toy(rig)._dominoList[3];
        Contacts.Begin(Body(domino), Ball(rig), 1f);
        Assert.Equal(sound ? 1 : 0, rig.Heard.Started.Count);
        Assert.Equal(vibration ? 1 : 0, rig.Haptics.Pulses.Count);
        // Falling is recorded under either setting, so the toy's counting does not depend on sound
        // or vibration.
        Assert.True(domino.isFalling);
    }

    [Fact]
    public void A_domino_hit_several_times_counts_once_and_the_floor_never_counts()
    {
        using var rig = new ToyRig(DominoScene.SceneName);
        var toy = Toy(rig);
        var domino = toy._dominoList[0];
        // A hard floor contact must also leave isFalling unset, or the ball hits that follow would
        // not count this domino.
        Contacts.Begin(Body(domino), Floor(rig), 5f);
        Assert.Equal(DominoTuning.DominoCount, toy.NumberDomino);
        var ball = Ball(rig);
        for (int i = 0; i < 3; i++) Contacts.Begin(Body(domino), ball, 1f);
        Contacts.Begin(Body(domino), Body(toy._dominoList[1]), 1f);
        // Four more contacts lower the count by one in all. The last, against domino 1, does not
        // count that neighbour either.
        Assert.Equal(DominoTuning.DominoCount - 1, toy.NumberDomino);
    }

    [Fact]
    public void The_collision_that_counts_the_last_domino_stands_every_domino_up_at_rest_in_that_frame()
    {
        using var rig = new ToyRig(DominoScene.SceneName);
        var toy = Toy(rig);
        // Knock the whole spiral over with a ball at its outer end and let it settle.
        var first = toy._dominoList[0];
        var body = first.GetComponent<Rigidbody>()!;
        var push = Vector3.Normalize(toy._dominoList[1].transform.position - first.transform.position);
        // Pushes towards the next domino and 0.4 above the domino's position, so that it tips over
        // instead of sliding.
        body.AddForceAtPosition(push * 60f, first.transform.position + Vector3.UnitY * 0.4f);
        rig.Runner.Advance(0.3f);
        // The ones not yet reached by the short fall. Taking them as a list fixes the choice
        // before the contacts below start setting isFalling.
        var last = toy._dominoList.Where(d => !d.isFalling).ToList();
        // Counts all of the rest but one by hand, which leaves exactly one domino between the toy
        // and its reset.
        foreach (var d in last.Skip(1)) Contacts.Begin(Body(d), Ball(rig), 1f);
        Assert.Equal(1, toy.NumberDomino);
        var hit = last[0];
        // Gives the last domino some speed, so that finding zero velocity afterwards proves that
        // the reset cleared it.
        hit.GetComponent<Rigidbody>()!.velocity = new Vector3(2f, 0f, 1f);

        Contacts.Begin(Body(hit), Ball(rig), 1f);

        // No frame is stepped since the contact, so the reset must have happened within that call.
        Assert.Equal(DominoTuning.DominoCount, toy.NumberDomino);
        foreach (var d in toy._dominoList)
        {
            Assert.False(d.isFalling);
            Assert.True(Vector3.Distance(d.posStart, d.transform.position) < 1e-3f, d.name);
            // A rotation and its negated quaternion are the same turn, so a dot product near 1 or
            // near -1 means an equal orientation.
            Assert.True(Quaternion.Dot(Quaternion.Normalize(d.transform.rotation), Quat.Euler(d.eulerAngle)) is > 0.9999f or < -0.9999f, d.name);
            var rb = d.GetComponent<Rigidbody>()!;
            Assert.Equal(Vector3.Zero, rb.velocity);
            Assert.Equal(Vector3.Zero, rb.angularVelocity);
        }
        // At rest, they stay standing.
        rig.Runner.Advance(1f);
        // Any speed left over from the fall would show within this second as a domino drifting or
        // toppling again.
        Assert.All(toy._dominoList, d => Assert.True(Vector3.Distance(d.posStart, d.transform.position) < 0.05f, d.name));
        Assert.Equal(DominoTuning.DominoCount, toy.NumberDomino);
    }

    [Fact]
    public void The_outer_domino_pushed_over_topples_the_whole_spiral_and_it_stands_up_again()
    {
        using var rig = new ToyRig(DominoScene.SceneName);
        var toy = Toy(rig);
        var first = toy._dominoList[0];
        var push = Vector3.Normalize(toy._dominoList[1].transform.position - first.transform.position);
        first.GetComponent<Rigidbody>()!.AddForceAtPosition(push * 60f, first.transform.position + Vector3.UnitY * 0.4f);
        // The push is a plain force and brings no ball contact, so the first domino would
        // otherwise not be counted by its own hit.
        Contacts.Begin(Body(first), Ball(rig), 1f); // the ball that pushed it
        int lowest = toy.NumberDomino;
        // Runs until the count rises above its lowest value, which happens only when the dominoes
        // stand up again. The limit of 60 * 20 frames ends the loop if the chain stops halfway.
        for (int frame = 0; frame < 60 * 20 && toy.NumberDomino <= lowest; frame++)
        {
            // Recorded before each step, because the reset replaces the count within one frame.
            // With 1 noted here, the next step can jump to the full count and end the loop.
            lowest = Math.Min(lowest, toy.NumberDomino);
            rig.Runner.Step();
        }
        // Counted down to the last one, then all stood up again in one frame.
        Assert.Equal(1, lowest);
        Assert.Equal(DominoTuning.DominoCount, toy.NumberDomino);
        Assert.All(toy._dominoList, d => Assert.False(d.isFalling));
        // More clicks than dominoes, since a domino that has already fallen still clicks on later
        // impacts.
        Assert.True(rig.Heard.Started.Count > DominoTuning.DominoCount, $"{rig.Heard.Started.Count} clicks");
    }

    [Fact]
    public void Balls_return_four_seconds_after_their_own_throw_and_are_reused_in_return_order_whole_and_at_rest()
    {
        using var rig = new ToyRig(DominoScene.SceneName);
        var toy = Toy(rig);
        var camera = toy.mainCamera!;
        // Three throws into empty floor beside the spiral, half a second apart.
        var targets = new[] { new Vector3(-5f, -3f, 6f), new Vector3(5f, -3f, 6f), new Vector3(0f, -3f, 8f) };
        var balls = new List<GameObject>();
        foreach (var target in targets)
        {
            rig.Finger.Tap(rig.Screen(target));
            // The new ball is the one active sphere not seen before. Single also fails if a throw
            // makes two balls or none.
            balls.Add(rig.Engine.FindObjectsOfType<SphereCollider>().Select(c => c.gameObject).Except(balls).Single(b => b.activeSelf));
            rig.Runner.Advance(0.5f);
        }
        Assert.Empty(toy.poolBullet);
        // Comes to 2.85 seconds on top of the 1.5 already passed, so the throws are about 4.35,
        // 3.85 and 3.35 seconds old and only the first ball is back. Each further half second
        // brings in one more.
        rig.Runner.Advance(4f - 1.5f + 0.25f + 0.1f);
        Assert.Equal([balls[0]], toy.poolBullet);
        rig.Runner.Advance(0.5f);
        Assert.Equal([balls[0], balls[1]], toy.poolBullet);
        rig.Runner.Advance(0.5f);
        Assert.Equal(balls, toy.poolBullet);
        Assert.All(balls, b => Assert.False(b.activeSelf));

        // Shrinks the waiting ball on purpose, so that a scale of one after the throw shows that
        // reuse restores it.
        balls[0].transform.localScale = new Vector3(0.3f);
        rig.Finger.Tap(rig.Screen(targets[0]));
        rig.Runner.Step(2);
        // The ball that came back first is taken first, so the other two keep their order in the
        // pool.
        Assert.Equal([balls[1], balls[2]], toy.poolBullet);
        Assert.True(balls[0].activeSelf);
        Assert.Equal(Vector3.One, balls[0].transform.localScale);
        // Thrown anew: along the ray at the throw's speed, nothing of the last flight left.
        var v = balls[0].GetComponent<Rigidbody>()!.velocity;
        // A range and not an exact speed, because two frames have passed since the throw and
        // gravity has already acted.
        Assert.InRange(v.Length(), 22f, 28f);
        // 0.98 allows about 11 degrees between the flight and the line from the camera to the
        // target.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(targets[0] - camera.transform.position)) > 0.98f);
    }
}
