namespace Zentopo.Platform.Raylib;

/// <summary>
/// Decides how the window waits between frames: for the display (vsync, no clock limiter) while
/// the display really syncs and frames keep up with it, otherwise for the clock (no vsync, a
/// limiter at the target rate, which lets a late frame start the next one at once). Never both:
/// with both, one late frame costs a whole refresh and the rate halves. The pacer only decides;
/// the window applies <see cref="VSync"/> and <see cref="LimiterFps"/>.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames looked at before deciding whether the display syncs.</summary>
    public const int Window = 30;

    /// <summary>Frames in a window that may wait a whole extra refresh before vsync is dropped.</summary>
    public const int MostLateFrames = 2;

    // An interval this much shorter than the period means nothing waited for the display; this
    // much longer means a frame missed its refresh.
    const double UnsyncedBelow = 0.75;
    const double LateAbove = 1.5;
    // Longer than this is a stall (a scene load, a paused process), not a missed refresh.
    const double StallAbove = 4.0;

    int _target;
    int _seen;
    int _fast;
    int _late;

    public FramePacer(int targetFps, bool vsync)
    {
        _target = Math.Max(0, targetFps);
        PaceToDisplay = vsync;
    }

    /// <summary>Whether the window waits for the display now (else for the clock).</summary>
    public bool PaceToDisplay { get; private set; }

    /// <summary>Why the pacer stopped waiting for the display, or null.</summary>
    public string? Reason { get; private set; }

    public int TargetFps => _target;

    /// <summary>Whether buffer swaps wait for the display's refresh.</summary>
    public bool VSync => PaceToDisplay && _target > 0;

    /// <summary>The clock limiter's rate (0: none).</summary>
    public int LimiterFps => PaceToDisplay ? 0 : _target;

    /// <summary>A new target rate (0: as fast as it goes).</summary>
    public void SetTarget(int fps) => _target = Math.Max(0, fps);

    /// <summary>
    /// Looks at the time between the starts of the last two frames; returns true when the pacing
    /// changed (from the display to the clock: for good).
    /// </summary>
    public bool Observe(double intervalSeconds)
    {
        if (!PaceToDisplay || _target <= 0 || intervalSeconds <= 0) return false;
        double period = 1.0 / _target;
        if (intervalSeconds > period * StallAbove) return false;
        _seen++;
        if (intervalSeconds < period * UnsyncedBelow) _fast++;
        if (intervalSeconds > period * LateAbove) _late++;
        if (_late > MostLateFrames)
        {
            PaceToDisplay = false;
            Reason = "frames miss the display's refresh";
            return true;
        }
        if (_seen < Window) return false;
        bool unsynced = _fast > _seen / 2;
        _seen = _fast = _late = 0;
        if (!unsynced) return false;
        PaceToDisplay = false;
        Reason = "the display does not sync";
        return true;
    }
}
