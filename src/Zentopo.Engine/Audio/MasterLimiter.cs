using System.Runtime.CompilerServices;

namespace Zentopo.Engine;

/// <summary>
/// The master bus's brick-wall limiter. The stream is delayed by a short look-ahead; the gain each
/// sample needs to stay under the ceiling is held over the look-ahead window, released slowly, and
/// smoothed by a moving average as long as the window, so the gain has finished coming down by the
/// time a peak leaves the delay (attack = the look-ahead) and recovers with the release time once
/// the burst is over. No sample leaves it above <see cref="Ceiling"/>.
/// </summary>
internal sealed class MasterLimiter
{
    /// <summary>The highest level an output sample reaches (−1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Look-ahead, and with it the attack time, in seconds.</summary>
    public const float LookAheadSeconds = 0.0015f;

    /// <summary>Time constant of the gain's recovery after a peak, in seconds.</summary>
    public const float ReleaseSeconds = 0.08f;

    readonly int _window;
    readonly float[] _delayL, _delayR;
    readonly float[] _gains;        // the release-smoothed gain over the last window, for the moving average
    readonly float[] _minValue;     // monotonic queue of (frame, needed gain) for the held minimum
    readonly long[] _minFrame;
    readonly float _release;
    int _minHead, _minCount;
    int _at;
    long _frame;
    float _released = 1f;
    double _sum;

    public MasterLimiter(int sampleRate)
    {
        _window = Math.Max(2, (int)MathF.Round(LookAheadSeconds * sampleRate));
        _delayL = new float[_window];
        _delayR = new float[_window];
        _gains = new float[_window];
        Array.Fill(_gains, 1f);
        _sum = _window;
        _minValue = new float[_window];
        _minFrame = new long[_window];
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>Frames by which the limiter delays the stream.</summary>
    public int LatencyFrames => _window - 1;

    /// <summary>The gain applied to the last sample (1 = no reduction).</summary>
    public float Gain { get; private set; } = 1f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int w = _window;
        float gain = Gain;
        for (int f = 0; f < frames; f++)
        {
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > Ceiling ? Ceiling / peak : 1f;

            // The smallest gain needed over the window: a queue of rising values, oldest first.
            while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % w] >= need) _minCount--;
            int tail = (_minHead + _minCount) % w;
            _minValue[tail] = need;
            _minFrame[tail] = _frame;
            _minCount++;
            while (_frame - _minFrame[_minHead] >= w)
            {
                _minHead = (_minHead + 1) % w;
                _minCount--;
            }
            float held = _minValue[_minHead];

            // Down at once, back up with the release; then averaged over the window.
            _released = held < _released ? held : _released + (held - _released) * _release;
            _sum += _released - _gains[_at];
            _gains[_at] = _released;
            gain = Math.Min(1f, (float)(_sum / w));

            // The sample that entered w - 1 frames ago leaves now.
            int outAt = (_at + 1) % w;
            float dl = _delayL[outAt], dr = _delayR[outAt];
            _delayL[_at] = l;
            _delayR[_at] = r;
            _at = outAt;
            _frame++;
            stereo[2 * f] = Math.Clamp(dl * gain, -Ceiling, Ceiling);
            stereo[2 * f + 1] = Math.Clamp(dr * gain, -Ceiling, Ceiling);
        }
        Gain = gain;
        // Keep the running sum exact over long runs.
        if ((_frame & 0xFFFF) < frames)
        {
            double s = 0;
            foreach (float g in _gains) s += g;
            _sum = s;
        }
    }
}
