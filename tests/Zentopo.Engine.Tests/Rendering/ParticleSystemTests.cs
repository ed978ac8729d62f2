/*
 * Checks how a particle system emits, ages, stops, seeds and places particles by running it inside
 * an engine on a manual clock. A test creates a fixture, configures the system through Make while
 * its object is inactive, steps frames of 0.1 s unless it passes another length, then reads
 * counts, flags or particle data. Two tests call Emit or Simulate on the system directly, so no
 * engine frame comes between that call and the checks. A particle starts ageing in the frame after
 * its emission, so frame counts run one higher than lifetimes suggest.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is switched off before the component is added, so the system does not wake with
    /// default settings. Setup runs next, and activation then starts playback if play is true.
    /// Activating first would let playOnAwake act before the bursts and rates are set.
    /// </summary>
    static ParticleSystem Make(RenderFixture f, Action<ParticleSystem> setup, bool play = true)
    {
        var go = new GameObject("ps");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = play;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The burst appears in frame 1 at age 0. After 10 frames its age is 0.9 s, so all 30 particles
    /// live, although emission ended with the 0.5 s duration. Frame 11 brings the age to the 1 s
    /// lifetime: the last particles go, playing ends and the stop action disables the object.
    /// </summary>
    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_stops_and_its_stop_action_runs()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.main.loop = false;
            p.main.duration = 0.5f;
            p.main.startLifetime = 1f;
            p.main.stopAction = ParticleSystemStopAction.Disable;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new ParticleBurst(0f, 30));
        });

        f.Step();
        Assert.Equal(30, ps.particleCount);
        f.Step(9);
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        f.Step();
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.gameObject.activeSelf);
    }

    /// <summary>
    /// The count must not depend on the frame length: 0.033 s does not divide a 1 s cycle, yet 20
    /// particles are due. A fractional product yields whole particles only, so 0.5 per second over
    /// 3 s is 1.5 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f, 0.1, 20)]
    [InlineData(20f, 1f, 0.033, 20)]
    [InlineData(7f, 2f, 0.05, 14)]
    [InlineData(0.5f, 3f, 0.1, 1)]
    public void Rate_emission_over_one_cycle_emits_rate_times_duration(float rate, float duration, double dt, int expected)
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.main.loop = false;
            p.main.duration = duration;
            p.main.startLifetime = 100f;
            p.emission.rateOverTime = rate;
        });
        // Three frames beyond the duration show that nothing more is emitted once the cycle ends.
        // The 100 s lifetime keeps deaths from hiding an extra particle.
        f.Step((int)Math.Ceiling(duration / dt) + 3, dt);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_max_particles_caps_the_count()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.main.duration = 1f;
            p.main.startLifetime = 100f;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new ParticleBurst(0.5f, 5));
        });
        f.Step(36); // 3.6 s: bursts at 0.5, 1.5, 2.5, 3.5
        Assert.Equal(20, ps.particleCount);

        // The cap is lowered during play with 20 alive. The next 10 frames reach 4.6 s and pass
        // the burst at 4.5 s, of whose 5 particles only 2 fit.
        ps.main.maxParticles = 22;
        f.Step(10);
        Assert.Equal(22, ps.particleCount);
    }

    [Fact]
    public void Stop_lets_particles_finish_Clear_and_stop_and_clear_remove_them()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 10f;
        });
        f.Step(10);
        int n = ps.particleCount;
        // One second at 10 per second should give about 10; the bound leaves room for one lost to
        // rounding at the frame edge.
        Assert.True(n >= 9);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // Half a second is far below the 10 s lifetime, so an unchanged count proves both that
        // emission ended and that Stop kept the living particles.
        f.Step(5);
        Assert.Equal(n, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        f.Step(3);
        // Clearing takes effect in the call itself, so the count is checked without another frame.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_another_seed_does_not()
    {
        // Each run has its own engine, seeded through the fixture, and copies the positions out
        // before that engine is disposed. GetParticles returns how many slots it filled, and Take
        // drops the unused rest of the buffer.
        Vector3[] Run(int seed)
        {
            using var f = new RenderFixture(seed);
            var ps = Make(f, p =>
            {
                p.shape.shapeType = ParticleSystemShapeType.Sphere;
                p.main.startSpeed = new MinMax(1f, 3f);
                p.emission.SetBursts(new ParticleBurst(0f, 10));
            });
            f.Step(3);
            var buf = new Particle[16];
            int k = ps.GetParticles(buf);
            return buf.Take(k).Select(x => x.position).ToArray();
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    /// <summary>
    /// With no start speed and no shape, the particle stays where it was born, so any shift comes
    /// from the object. Both positions go through particleToWorldMatrix, which makes the two spaces
    /// comparable: local particles move the full 5 units, world particles 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    public void Moving_the_object_moves_local_particles_only(ParticleSystemSimulationSpace space, float expectedShift)
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.main.simulationSpace = space;
            p.main.startSpeed = 0f;
            p.shape.enabled = false;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        f.Step();
        var before = Vector3.Transform(ps.particles[0].position, ps.particleToWorldMatrix);
        ps.transform.position = new Vector3(5, 0, 0);
        f.Step();
        var after = Vector3.Transform(ps.particles[0].position, ps.particleToWorldMatrix);
        Assert.Equal(expectedShift, after.X - before.X, 4);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Point)]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Circle)]
    public void Particles_start_inside_their_shape_heading_the_shape_s_way(ParticleSystemShapeType type)
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.shape.shapeType = type;
            p.shape.radius = 2f;
            p.shape.angle = 30f;
            p.shape.boxSize = new Vector3(1, 2, 3);
            p.main.startSpeed = 1f;
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 0f;
        }, play: false);
        // The system is not playing and no frame is stepped, so these are the positions and
        // velocities as spawned, before any movement could carry a particle out of its shape.
        ps.Emit(300);
        foreach (var p in ps.particles)
        {
            var pos = p.position;
            var dir = Vector3.Normalize(p.velocity);
            switch (type)
            {
                case ParticleSystemShapeType.Point:
                    Assert.Equal(Vector3.Zero, pos);
                    break;
                case ParticleSystemShapeType.Sphere:
                    Assert.True(pos.Length() <= 2.0001f);
                    // A non-negative dot product means the particle heads away from the centre;
                    // the small tolerance covers particles born almost at the centre.
                    Assert.True(Vector3.Dot(dir, pos) >= -1e-4f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(pos.Length() <= 2.0001f && pos.Z >= -1e-4f);
                    break;
                case ParticleSystemShapeType.Cone:
                    // Particles start on the cone's flat base in the z = 0 plane, then spread at
                    // most the set 30 degrees from +z.
                    Assert.True(new Vector2(pos.X, pos.Y).Length() <= 2.0001f && MathF.Abs(pos.Z) < 1e-5f);
                    Assert.True(Vec.Angle(dir, Vector3.UnitZ) <= 30.01f);
                    break;
                case ParticleSystemShapeType.Box:
                    // The limits are half of boxSize on each axis, because the box is centred on
                    // the origin: (1, 2, 3) gives 0.5, 1 and 1.5.
                    Assert.True(MathF.Abs(pos.X) <= 0.5f && MathF.Abs(pos.Y) <= 1f && MathF.Abs(pos.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case ParticleSystemShapeType.Circle:
                    Assert.True(pos.Length() <= 2.0001f && MathF.Abs(pos.Z) < 1e-5f && MathF.Abs(dir.Z) < 1e-5f);
                    break;
            }
        }
    }

    [Fact]
    public void Gravity_drag_free_speeds_up_particles_and_size_and_colour_follow_their_life()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.shape.enabled = false;
            p.main.startSpeed = 0f;
            p.main.startSize = 2f;
            p.main.startLifetime = 2f;
            p.main.gravityModifier = 1f;
            p.main.startColor = Color.white;
            p.sizeOverLifetime.enabled = true;
            p.colorOverLifetime.enabled = true;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new ParticleBurst(0f, 1));
        });
        f.Step(11); // emitted in the first frame, then 10 steps of 0.1 s
        var q = ps.particles[0];
        // One second of ageing gives a fall speed of one standard gravity. It is also half of the
        // 2 s life, so the start size 2 has shrunk to 1 and the alpha has faded from 1 to 0.5.
        Assert.Equal(-ParticleSystem.StandardGravity, q.velocity.Y, 3);
        Assert.Equal(0.5f, q.normalizedAge, 3);
        Assert.Equal(1f, q.size, 3);
        Assert.Equal(0.5f, q.color.a, 3);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p => p.emission.rateOverTime = 10f);
        f.Step(5);
        Assert.True(ps.particleCount > 0);
        // Deactivation empties the system at once, with no frame needed. Reactivation plays again
        // because Make leaves playOnAwake on.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Simulating_2000_particles_allocates_nothing_after_warm_up()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.main.maxParticles = 2000;
            p.main.startLifetime = new MinMax(0.5f, 1.5f);
            p.main.gravityModifier = 0.3f;
            p.main.drag = 0.1f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 3000f;
            p.emission.SetBursts(new ParticleBurst(0f, 200, 0, 0.25f));
            p.sizeOverLifetime.enabled = true;
            p.colorOverLifetime.enabled = true;
        });
        // One second of warm-up lets the count climb to its cap, so storage that grows with the
        // count has grown before measuring starts.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        long allocated = Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 300; i++) ps.Simulate(1f / 60f);
        });
        // Guards against an empty measurement: 3000 per second with a mean life of 1 s asks for
        // more than the cap of 2000, so the pool should stay nearly full.
        Assert.True(ps.particleCount > 1500);
        Assert.Equal(0, allocated);
    }
}
