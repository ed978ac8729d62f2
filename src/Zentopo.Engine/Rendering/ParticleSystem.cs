/*
 * Emits, moves and retires particles held in one array whose first _count entries are live. Play
 * starts a cycle and resets its clocks. Simulate then ages the particles through UpdateParticles
 * and, while emitting, lets RunEmission turn elapsed time into EmitOne calls, with RunBursts
 * adding the bursts that came due. Emit reaches EmitOne directly, so it works without Play. Random
 * choices come from one generator, so the order of draws decides what a given seed produces.
 */
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// Emits and simulates particles drawn as camera-facing quads with a soft round texture (or the
/// material's main texture). Simulated once a frame after Update by <see cref="ParticleSimulation"/>,
/// seeded from the engine's random source, without allocation once its buffer exists.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();

    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>Stretch mode: length as a multiple of the size, plus <see cref="velocityScale"/> seconds of motion.</summary>
    public float lengthScale = 1f;
    public float velocityScale = 0.05f;

    /// <summary>Take a fresh seed from the engine's random source at each Play; false replays <see cref="randomSeed"/>.</summary>
    public bool useAutoRandomSeed = true;
    public uint randomSeed;

    /// <summary>
    /// Live particles fill indices 0 to _count - 1 in no fixed order; entries beyond that are stale
    /// until EmitOne overwrites them.
    /// </summary>
    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    /// <summary>
    /// How many repeats of each burst have come due in this cycle, by index into emission.bursts.
    /// </summary>
    int[] _burstCycles = Array.Empty<int>();
    float _time;
    float _delayLeft;
    /// <summary>
    /// Fraction of a particle still owed by the rate. At 10 a second and steps of 0.016 s, each
    /// step adds 0.16, so the seventh emits one and leaves 0.12.
    /// </summary>
    float _emitCarry;
    bool _playing;
    /// <summary>
    /// Goes false when a non-looping cycle ends, while _playing stays true until the last particle
    /// dies.
    /// </summary>
    bool _emitting;
    bool _paused;
    bool _seeded;
    uint _rng = 1;

    public const float StandardGravity = 9.81f;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle (after the start delay).</summary>
    public float time => _time;

    /// <summary>The live particles, in simulation space (see <see cref="particleToWorldMatrix"/>).</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Maps particle positions to world space: the object's matrix when simulating locally, identity in world space.</summary>
    public Matrix4x4 particleToWorldMatrix =>
        main.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.localToWorldMatrix : Matrix4x4.Identity;

    public bool IsAlive() => _playing || _count > 0;

    /// <summary>
    /// Copies as many live particles as fit and returns that number; the rest of the buffer is left
    /// untouched.
    /// </summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        engine.GetOrAddSystem(static () => new ParticleSimulation()).Register(this);
        // Children are left out, so each one follows its own playOnAwake.
        if (main.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        // Resets the playing state too; if _playing stayed set, Play would return early on the
        // next enable instead of starting a cycle.
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
        engine.GetSystem<ParticleSimulation>()?.Unregister(this);
        base.OnDisable();
    }

    /// <summary>Starts emitting from the beginning of a cycle (a paused system resumes; a playing one carries on).</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            // Passing false makes each system handle only itself instead of searching its children
            // again.
            foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
            return;
        }
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        if (useAutoRandomSeed || !_seeded) Reseed();
        _playing = true;
        _emitting = true;
        // Only the cycle's clocks and burst counts restart; particles left from an earlier run
        // live on.
        _time = 0f;
        _delayLeft = MathF.Max(0f, main.startDelay);
        _emitCarry = 0f;
        Array.Clear(_burstCycles);
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Pause(false);
            return;
        }
        // Only a playing system can pause, so particles that outlive a Stop keep moving.
        if (_playing) _paused = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(false, behavior);
            return;
        }
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.Clear(false);
            return;
        }
        _count = 0;
    }

    /// <summary>Emits particles now from the shape, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        if (!_seeded) Reseed();
        // Toned may change the number and EmitOne refuses particles above maxParticles, so fewer
        // than asked may appear.
        count = Toned(count);
        for (int i = 0; i < count; i++) EmitOne(default, false);
    }

    public void Emit(EmitParams parameters, int count)
    {
        if (!_seeded) Reseed();
        count = Toned(count);
        for (int i = 0; i < count; i++) EmitOne(parameters, true);
    }

    void Reseed()
    {
        // The drawn seed overwrites randomSeed, so the value in use can be read back. An
        // unattached system uses the randomSeed it already has.
        if (useAutoRandomSeed && IsAttached) randomSeed = (uint)engine.Random.Range(1, int.MaxValue);
        _rng = randomSeed == 0 ? 0x6D2B79F5u : randomSeed;
        _seeded = true;
    }

    /// <summary>
    /// Advances the system by <paramref name="deltaTime"/> seconds: ages and moves live particles,
    /// then emits what the rate and bursts ask for. Returns true when it just finished (stopped with
    /// no particle left), so the caller can apply the stop action.
    /// </summary>
    public bool Simulate(float deltaTime)
    {
        // The negated comparison also refuses NaN, which would otherwise spread into every
        // position and lifetime.
        if (_paused || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return false;
        bool wasAlive = IsAlive();
        // Runs before emission, so new particles keep their sampled position and full lifetime
        // until the next step.
        if (_count > 0) UpdateParticles(deltaTime);
        if (_playing && _emitting) RunEmission(deltaTime);
        if (_playing && !_emitting && _count == 0) _playing = false;
        // True only on the step that goes from alive to not alive. A system emptied by a clearing
        // Stop is already dead on entry and gives false.
        return wasAlive && !IsAlive();
    }

    void UpdateParticles(float dt)
    {
        var g = main.gravity + new Vector3(0f, -StandardGravity * main.gravityModifier, 0f);
        // Gravity is set in world axes but local particles move in the object's, so the vector
        // goes through the inverse matrix without its translation. Under a uniform scale of 2,
        // 9.81 becomes 4.905 local units, which is 9.81 again in the world.
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.TransformNormal(g, transform.worldToLocalMatrix);
        // Drag 2 with a step of 0.1 keeps 0.8 of the velocity. The floor at 0 stops a long step
        // from reversing the motion.
        float damp = main.drag > 0f ? MathF.Max(0f, 1f - main.drag * dt) : 1f;
        bool sizeOn = sizeOverLifetime.enabled && sizeOverLifetime.size is not null;
        bool colorOn = colorOverLifetime.enabled && colorOverLifetime.color is not null;
        var sizeCurve = sizeOverLifetime.size;
        var gradient = colorOverLifetime.color;
        var ps = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 1e-5f)
            {
                // The last live particle moves into this slot and i stays put, so the moved one
                // still gets its update in this step.
                ps[i] = ps[--_count];
                continue;
            }
            // Velocity changes before position, so this step's gravity and drag already shape the
            // move.
            p.velocity = (p.velocity + g * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float age = p.normalizedAge;
            // Computed from the start value each time, so the multipliers do not compound from
            // step to step.
            p.size = sizeOn ? p.startSize * sizeCurve!.Evaluate(age) : p.startSize;
            p.color = colorOn ? p.startColor * gradient!.Evaluate(age) : p.startColor;
            i++;
        }
    }

    /// <summary>
    /// Spends dt on the start delay first, then in slices that end at the step's or the cycle's
    /// end, whichever is sooner. With duration 5, _time 4.9 and a step of 0.3, a looping system
    /// runs 4.9 to 5, then 0 to 0.2.
    /// </summary>
    void RunEmission(float dt)
    {
        float remaining = dt;
        if (_delayLeft > 0f)
        {
            float d = MathF.Min(_delayLeft, remaining);
            _delayLeft -= d;
            remaining -= d;
            if (remaining <= 0f) return;
        }
        // Cycle by cycle, so one long step across the end of a looping cycle keeps its bursts.
        for (int guard = 0; guard < 64; guard++)
        {
            // The floor keeps a zero duration from producing cycles that use up no time.
            float duration = MathF.Max(main.duration, 1e-3f);
            float from = _time;
            float to = MathF.Min(from + remaining, duration);
            if (emission.enabled)
            {
                _emitCarry += MathF.Max(0f, emission.rateOverTime) * (to - from);
                // The small allowance keeps float sums such as 10 x (20 x 0.1) from emitting one short.
                int n = (int)(_emitCarry + 1e-4f);
                // The allowance can round up: a carry of 0.99995 emits one, and the clamp keeps
                // the remainder from going negative.
                _emitCarry = MathF.Max(0f, _emitCarry - n);
                for (int k = 0; k < n; k++) EmitOne(default, false);
                RunBursts(to);
            }
            remaining -= to - from;
            _time = to;
            if (_time < duration) return;
            if (!main.loop)
            {
                // Simulate clears _playing later, once no particle is left.
                _emitting = false;
                return;
            }
            _time = 0f;
            Array.Clear(_burstCycles);
            // A step that ends right on the boundary stops here, so bursts at time 0 of the new
            // cycle fire on the next step.
            if (remaining <= 1e-7f) return;
        }
    }

    /// <summary>A burst's size under the comfort setting (large bursts shrink with reduced motion).</summary>
    int Toned(int count) => IsAttached ? ComfortSystem.Of(engine).TonedBurst(count) : count;

    /// <summary>
    /// Fires every repeat due by cycleTime and not yet counted. A burst at 1 s with 3 cycles and
    /// interval 0.5 is due at 1, 1.5 and 2; a step reaching 1.6 fires the first two. Repeats due
    /// after the cycle's end are dropped, as cycleTime stops at the duration.
    /// </summary>
    void RunBursts(float cycleTime)
    {
        var bursts = emission.bursts;
        if (bursts.Count == 0) return;
        // Counts belong to list positions, so reordering the bursts in mid-cycle also swaps their
        // progress.
        if (_burstCycles.Length < bursts.Count) Array.Resize(ref _burstCycles, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            // Without a floor, an endless burst with interval 0 would never move its due time past
            // cycleTime.
            float interval = MathF.Max(burst.interval, 1e-3f);
            while (burst.cycles <= 0 || _burstCycles[b] < burst.cycles)
            {
                float at = burst.time + _burstCycles[b] * interval;
                if (at > cycleTime + 1e-6f) break;
                // Counted before the chance roll, so a failed roll uses up the repeat instead of
                // being tried again.
                _burstCycles[b]++;
                if (burst.probability < 1f && NextFloat() > burst.probability) continue;
                // Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
                int n = Toned((int)MathF.Round(burst.count.Lerp(NextFloat())));
                for (int k = 0; k < n; k++) EmitOne(default, false);
                if (burst.cycles <= 0 && _burstCycles[b] > 100000) break;
            }
        }
    }

    /// <summary>
    /// Appends one particle, or none when the cap is reached or the lifetime is not positive.
    /// Position and velocity in ep replace the sampled ones after the world conversion, so they
    /// must already be in simulation space.
    /// </summary>
    void EmitOne(in EmitParams ep, bool useParams)
    {
        int max = Math.Max(0, main.maxParticles);
        if (_count >= max) return;
        // Grows to the full cap at once, so later emissions need no allocation. Lowering
        // maxParticles only blocks new particles; it neither shrinks the array nor removes live
        // ones.
        if (_particles.Length < max) Array.Resize(ref _particles, max);

        // Shape and speed are drawn even when ep replaces them, whereas an overridden lifetime,
        // size or colour skips its draw and shifts the random values after it.
        SampleShape(out var pos, out var dir);
        float speed = main.startSpeed.Lerp(NextFloat());
        var vel = dir * speed;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            vel = transform.TransformDirection(vel);
        }
        if (useParams)
        {
            if (ep.position is { } pp) pos = pp;
            if (ep.velocity is { } vv) vel = vv;
        }
        float life = useParams && ep.startLifetime is { } l ? l : main.startLifetime.Lerp(NextFloat());
        float size = useParams && ep.startSize is { } s ? s : main.startSize.Lerp(NextFloat());
        var color = useParams && ep.startColor is { } c ? c : main.startColor.Lerp(NextFloat());
        // Checked before _count rises, so a rejected particle never leaves a stale slot in the
        // live range.
        if (!(life > 0f)) return;
        // Every field must be set below, because the slot may still hold a dead particle.
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = vel;
        p.startLifetime = life;
        p.remainingLifetime = life;
        p.startSize = size;
        // Evaluated at age 0 here because UpdateParticles does not reach this particle until the
        // next step.
        p.size = sizeOverLifetime.enabled && sizeOverLifetime.size is not null ? size * sizeOverLifetime.size.Evaluate(0f) : size;
        p.startColor = color;
        p.color = colorOverLifetime.enabled && colorOverLifetime.color is not null ? color * colorOverLifetime.color.Evaluate(0f) : color;
        p.rotation = main.startRotation.Lerp(NextFloat());
        p.angularVelocity = main.angularVelocity.Lerp(NextFloat());
        p.randomSeed = NextUInt();
    }

    /// <summary>A start position and unit direction in the object's local space.</summary>
    void SampleShape(out Vector3 pos, out Vector3 dir)
    {
        var sh = shape;
        if (!sh.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
            return;
        }
        float radius = MathF.Max(0f, sh.radius);
        float thick = Mathf.Clamp01(sh.radiusThickness);
        switch (sh.shapeType)
        {
            case ParticleSystemShapeType.Point:
                pos = Vector3.Zero;
                dir = RandomUnitVector();
                break;
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    dir = RandomUnitVector();
                    // Mirroring the lower half keeps the directions evenly spread without a second
                    // draw.
                    if (sh.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                    // The cube root fills the volume evenly. At thickness 1 a draw of 0.875 gives
                    // half the radius, and the ball inside it holds an eighth of the volume.
                    // Thickness 0 always gives the full radius.
                    float r = radius * MathF.Cbrt(1f - thick * NextFloat());
                    pos = dir * r;
                    break;
                }
            case ParticleSystemShapeType.Cone:
                {
                    float phi = NextFloat() * MathF.Tau;
                    // Share of the disc's radius; the square root spreads points evenly by area,
                    // since area grows with the radius squared.
                    float f = MathF.Sqrt(1f - thick * NextFloat());
                    float angle = Mathf.Clamp(sh.angle, 0f, 90f) * Mathf.Deg2Rad;
                    // The tilt grows with distance from the axis: centre particles go straight and
                    // rim ones lean by the full angle. With almost no radius a separate draw sets
                    // the tilt, otherwise thickness 0 would send them all along the cone's
                    // surface.
                    float theta = radius > 1e-4f ? angle * f : angle * MathF.Sqrt(NextFloat());
                    var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                    pos = radial * (radius * f);
                    dir = radial * MathF.Sin(theta) + new Vector3(0f, 0f, MathF.Cos(theta));
                    break;
                }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((NextFloat() - 0.5f) * sh.boxSize.X, (NextFloat() - 0.5f) * sh.boxSize.Y, (NextFloat() - 0.5f) * sh.boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
                {
                    float phi = NextFloat() * MathF.Tau;
                    var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                    pos = radial * (radius * MathF.Sqrt(1f - thick * NextFloat()));
                    dir = radial;
                    break;
                }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
        }
        // A blend of two unit vectors is usually shorter than 1, so it is normalised again to keep
        // the speed from depending on it.
        if (sh.randomDirectionAmount > 0f)
            dir = Vector3.Lerp(dir, RandomUnitVector(), Mathf.Clamp01(sh.randomDirectionAmount)).SafeNormalize();
        if (sh.rotation != Vector3.Zero)
        {
            // Turns position and direction about the shape's own centre, so it has to come before
            // the offset is added.
            var q = Quat.Euler(sh.rotation.X, sh.rotation.Y, sh.rotation.Z);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        pos += sh.position;
    }

    /// <summary>
    /// Even over the sphere, because slices of equal height in z cover equal areas. A z of 0.6
    /// gives a ring of radius 0.8.
    /// </summary>
    Vector3 RandomUnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float phi = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>
    /// A xorshift step: a non-zero state never becomes 0, but 0 would stay 0 forever, which is why
    /// Reseed replaces a zero seed.
    /// </summary>
    uint NextUInt()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public override Bounds bounds
    {
        get
        {
            var m = particleToWorldMatrix;
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            // Starts at a real particle, so the box does not stretch to include the world origin.
            var b = new Bounds(Vector3.Transform(_particles[0].position, m), Vector3.Zero);
            float maxSize = 0f;
            for (int i = 0; i < _count; i++)
            {
                b.Encapsulate(Vector3.Transform(_particles[i].position, m));
                maxSize = MathF.Max(maxSize, _particles[i].size);
            }
            // Positions alone ignore the size, so the box grows on all sides by half the largest
            // live one.
            b.SetMinMax(b.min - new Vector3(maxSize / 2f), b.max + new Vector3(maxSize / 2f));
            return b;
        }
    }
}
