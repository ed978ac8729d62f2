namespace Zentopo.Engine;

/// <summary>
/// Counts large flashes and allows at most <see cref="MaxFlashes"/> of them in any window of
/// <see cref="WindowSeconds"/>: a flash asked for when the last three allowed ones all fall less
/// than a second back is refused. Times are the caller's, in seconds, never going back.
/// </summary>
public sealed class FlashLimiter
{
    public const int MaxFlashes = 3;
    public const float WindowSeconds = 1f;

    readonly double[] _recent = new double[MaxFlashes];
    int _count;
    int _next;

    /// <summary>Flashes refused so far.</summary>
    public int Refused { get; private set; }

    /// <summary>True (and counted) when a flash at <paramref name="now"/> keeps the limit; false when it would break it.</summary>
    public bool TryFlash(double now)
    {
        if (_count == MaxFlashes)
        {
            double oldest = _recent[_next];
            if (now - oldest <= WindowSeconds)
            {
                Refused++;
                return false;
            }
        }
        _recent[_next] = now;
        _next = (_next + 1) % MaxFlashes;
        if (_count < MaxFlashes) _count++;
        return true;
    }

    public void Reset()
    {
        _count = 0;
        _next = 0;
    }
}

/// <summary>
/// The comfort state every scene shares: whether motion should be reduced, and the one flash
/// budget of the whole screen. With reduced motion, particle bursts larger than
/// <see cref="LargeBurst"/> are cut to a fraction (never below that size), and toys scale their
/// camera sway, screen nudges and similar whole-view movement by <see cref="MotionScale"/>.
/// A flash covering at least <see cref="LargeAreaFraction"/> of the screen goes through
/// <see cref="TryFlash"/>: several toys flashing at once still share three flashes a second.
/// </summary>
public sealed class ComfortSystem : EngineSystem
{
    /// <summary>A burst of more particles than this counts as large.</summary>
    public const int LargeBurst = 12;

    /// <summary>The share of a large burst that is still emitted with reduced motion.</summary>
    public const float ReducedBurstShare = 0.3f;

    /// <summary>The share of sway and nudge amplitudes kept with reduced motion.</summary>
    public const float ReducedMotionScale = 0.2f;

    /// <summary>A flash over this share of the screen's area or more is limited.</summary>
    public const float LargeAreaFraction = 0.1f;

    readonly FlashLimiter _flashes = new();

    /// <summary>The comfort state of an engine, made on first use.</summary>
    public static ComfortSystem Of(GameEngine engine) => engine.GetOrAddSystem(static () => new ComfortSystem());

    /// <summary>Whether motion is reduced now (set by the game from the player's and the desktop's preferences).</summary>
    public bool reducedMotion { get; set; }

    /// <summary>1, or <see cref="ReducedMotionScale"/> with reduced motion: the factor for sway, nudge and auto-orbit amplitudes.</summary>
    public float MotionScale => reducedMotion ? ReducedMotionScale : 1f;

    /// <summary>How many particles a burst of <paramref name="count"/> emits under the current setting.</summary>
    public int TonedBurst(int count)
    {
        if (!reducedMotion || count <= LargeBurst) return count;
        return Math.Max(LargeBurst, (int)MathF.Round(count * ReducedBurstShare));
    }

    /// <summary>Flashes refused so far.</summary>
    public int RefusedFlashes => _flashes.Refused;

    /// <summary>
    /// Asks to flash <paramref name="areaFraction"/> of the screen now (unscaled time). Small flashes
    /// are always allowed and not counted; a large one is allowed at most three times in any second.
    /// When refused, the caller shows no flash (its sound and its mechanics go on as usual).
    /// </summary>
    public bool TryFlash(float areaFraction = 1f)
    {
        if (!(areaFraction >= LargeAreaFraction)) return true;
        return _flashes.TryFlash(Engine.Time.unscaledTime);
    }
}
