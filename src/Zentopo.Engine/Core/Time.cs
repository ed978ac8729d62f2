namespace Zentopo.Engine;

/// <summary>
/// Where the engine's real time comes from. The host gives the machine's monotonic clock; engine
/// and game code never read the machine's time themselves.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed start.</summary>
    double Now { get; }
}

/// <summary>A clock moved only by hand: tests and benchmarks advance it a fixed step per frame.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += Math.Max(0.0, seconds);
}

/// <summary>The engine's view of time for one frame.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds since start.</summary>
    public float time { get; internal set; }

    /// <summary>Scaled seconds of this frame (during a fixed step: the fixed step).</summary>
    public float deltaTime { get; internal set; }

    public float unscaledTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float realtimeSinceStartup { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame time the engine accepts; a longer stall is cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most fixed steps taken in one frame.</summary>
    public int maximumFixedStepsPerFrame { get; set; } = 5;

    public float fixedTime { get; internal set; }

    /// <summary>Fixed steps taken since start.</summary>
    public int fixedStepCount { get; internal set; }
    public int frameCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>
    /// Seconds into this frame's span of real time (0 to <see cref="unscaledDeltaTime"/>) that the
    /// code now running stands for: the moment its fixed step simulates during a fixed step, the
    /// end of the frame otherwise. Sounds started now begin at this moment of the audio stream.
    /// </summary>
    public float frameMoment { get; internal set; }

    float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    internal float frameDeltaTime;
}
