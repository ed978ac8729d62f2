using System.Runtime.CompilerServices;

namespace Zentopo.Engine;

/// <summary>The groups of sounds that have a volume of their own: short effects, and the ambient beds.</summary>
public enum AudioBus
{
    Effects,
    Ambience,
}

/// <summary>
/// Renders every playing voice into one interleaved stereo float stream. The game thread starts,
/// pauses and stops voices; the device thread (or the engine's frame, when there is no device)
/// pulls the stream with <see cref="Render"/>. Starts, stops, pauses and loop seams are ramped so
/// they never click; past the voice limit the oldest voice is faded out to make room, and past the
/// copy limit of one clip the oldest copy of that clip. A voice may be asked to begin at a given
/// frame of the stream, so sounds asked for at different moments of a game frame keep their spacing
/// instead of all starting together at the next block. The master bus ends in a look-ahead limiter.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>
    /// Ramp for a voice that starts at the beginning of its clip (about 0.17 ms at 48 kHz): clips
    /// begin at silence, so the ramp only guards against one that does not, and leaves the first
    /// transient of a click untouched.
    /// </summary>
    public const int StartRampFrames = 8;

    /// <summary>Ramp for a voice whose clip does not begin at silence (about 1.3 ms), so its first sample is no step.</summary>
    public const int DeclickFrames = 64;

    /// <summary>A clip whose first frame is below this begins at silence and gets the short start ramp.</summary>
    const float SilentStart = 0.01f;

    /// <summary>Ramp for a voice resumed or started part-way through its clip, and for every stop.</summary>
    public const int FadeFrames = 256;

    /// <summary>Copies of one clip sounding at once by default; one more steals the oldest copy.</summary>
    public const int DefaultMaxCopiesPerClip = 6;

    const float GainSmoothing = 0.006f;          // per frame: ~3.5 ms to follow a volume change
    const float SeamDeclickThreshold = 0.02f;    // loop seams jumping more than this are smoothed
    const float SeamDeclickDecay = 0.995f;       // per frame

    readonly object _gate = new();
    readonly List<Voice> _voices = new();
    long _sequence;
    float _master = 1f;
    float _masterSmoothed = 1f;
    int _maxVoices;
    int _maxCopies = DefaultMaxCopiesPerClip;
    long _rendered;
    readonly MasterLimiter _limiter;
    readonly float[] _busVolume = [1f, 1f];

    public AudioMixer(int sampleRate = 48000, int maxVoices = 32)
    {
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _maxVoices = Math.Max(1, maxVoices);
        _limiter = new MasterLimiter(sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>Most voices sounding at once; a start beyond it steals the oldest voice.</summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Max(1, value);
    }

    /// <summary>Most copies of one clip sounding at once; a start beyond it steals the oldest copy of that clip.</summary>
    public int MaxCopiesPerClip
    {
        get => _maxCopies;
        set => _maxCopies = Math.Max(1, value);
    }

    /// <summary>Frames by which the master limiter's look-ahead delays the stream.</summary>
    public int LatencyFrames => _limiter.LatencyFrames;

    /// <summary>The master limiter's gain now (1 when it is not reducing).</summary>
    public float LimiterGain => _limiter.Gain;

    /// <summary>The level the master limiter holds every output sample at or below.</summary>
    public static float LimiterCeiling => MasterLimiter.Ceiling;

    /// <summary>The master (listener) volume, 0 to 1, applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => Volatile.Read(ref _master);
        set => Volatile.Write(ref _master, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Volatile.Read(ref _master));
    }

    /// <summary>
    /// The volume of one bus, 0 to 1, applied to every voice whose source plays on it (voices
    /// without a source play on <see cref="AudioBus.Effects"/>). 0 is silence.
    /// </summary>
    public float GetBusVolume(AudioBus bus) => (uint)bus < (uint)_busVolume.Length ? Volatile.Read(ref _busVolume[(int)bus]) : 1f;

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if ((uint)bus >= (uint)_busVolume.Length || !float.IsFinite(volume)) return;
        Volatile.Write(ref _busVolume[(int)bus], Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Sample frames rendered so far (readable from any thread).</summary>
    public long RenderedFrames => Interlocked.Read(ref _rendered);

    /// <summary>Voices playing or paused (not counting ones fading out after a stop).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var v in _voices)
                    if (v.Holds) n++;
                return n;
            }
        }
    }

    /// <summary>Every voice still known to the mixer, including those fading out.</summary>
    public int VoiceCount
    {
        get
        {
            lock (_gate) return _voices.Count;
        }
    }

    /// <summary>Raised on the caller's thread each time a voice starts (for tests and diagnostics).</summary>
    public event Action<AudioClip, AudioSource?, bool>? VoiceStarted;

    // ---------------------------------------------------------------- voices (game thread)

    /// <summary>
    /// Starts a voice. <paramref name="owner"/> supplies live volume, pitch, pan and mute; null means
    /// full volume. <paramref name="atStreamFrame"/> is the frame of the rendered stream the voice
    /// begins at; one already rendered (or 0) means at once.
    /// </summary>
    internal Voice Start(AudioClip clip, AudioSource? owner, bool loop, bool oneShot, float volumeScale, int startFrame = 0, long atStreamFrame = 0)
    {
        var v = new Voice(clip, owner, loop, oneShot, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f);
        startFrame = Math.Clamp(startFrame, 0, Math.Max(0, clip.samples - 1));
        v.Position = startFrame;
        v.StartsAt = Math.Max(0, atStreamFrame);
        v.BeginFadeIn(startFrame != 0 ? FadeFrames : BeginsAtSilence(clip) ? StartRampFrames : DeclickFrames);
        lock (_gate)
        {
            v.Sequence = ++_sequence;
            MakeRoomForCopy(clip);
            MakeRoom();
            _voices.Add(v);
        }
        VoiceStarted?.Invoke(clip, owner, oneShot);
        return v;
    }

    static bool BeginsAtSilence(AudioClip clip)
    {
        var d = clip.Data;
        for (int c = 0; c < clip.channels && c < d.Length; c++)
            if (MathF.Abs(d[c]) > SilentStart) return false;
        return true;
    }

    /// <summary>Fades a voice out and forgets it.</summary>
    internal void Stop(Voice? v)
    {
        if (v is null) return;
        lock (_gate) v.BeginStop();
    }

    /// <summary>Fades a voice out and holds it at the sample where it was paused.</summary>
    internal void Pause(Voice? v)
    {
        if (v is null) return;
        lock (_gate) v.BeginPause();
    }

    internal void Resume(Voice? v)
    {
        if (v is null) return;
        lock (_gate) v.Resume();
    }

    internal double GetPosition(Voice v)
    {
        lock (_gate) return v.ReportedPosition;
    }

    internal void Seek(Voice v, double frame)
    {
        lock (_gate) v.Seek(frame);
    }

    /// <summary>Stops every voice (with the usual fade).</summary>
    public void StopAll()
    {
        lock (_gate)
            foreach (var v in _voices)
                v.BeginStop();
    }

    /// <summary>Past the copy limit of one clip, the oldest copy of that clip fades out.</summary>
    void MakeRoomForCopy(AudioClip clip)
    {
        while (true)
        {
            int copies = 0;
            Voice? oldest = null;
            foreach (var v in _voices)
            {
                if (!v.Holds || !ReferenceEquals(v.Clip, clip)) continue;
                copies++;
                if (oldest is null || v.Sequence < oldest.Sequence) oldest = v;
            }
            if (copies < _maxCopies || oldest is null) return;
            oldest.BeginStop();
        }
    }

    void MakeRoom()
    {
        int holding = 0;
        foreach (var v in _voices)
            if (v.Holds) holding++;
        while (holding >= _maxVoices)
        {
            // Oldest first; a one-shot or plain voice goes before a loop so that ambience survives a burst.
            Voice? victim = null;
            foreach (var v in _voices)
                if (v.Holds && !v.Loop && (victim is null || v.Sequence < victim.Sequence)) victim = v;
            if (victim is null)
                foreach (var v in _voices)
                    if (v.Holds && (victim is null || v.Sequence < victim.Sequence)) victim = v;
            if (victim is null) break;
            victim.BeginStop();
            holding--;
        }
        // Voices fading out are bounded too: drop the oldest outright when too many pile up.
        int fading = _voices.Count - holding;
        while (fading > _maxVoices)
        {
            Voice? oldest = null;
            foreach (var v in _voices)
                if (!v.Holds && (oldest is null || v.Sequence < oldest.Sequence)) oldest = v;
            if (oldest is null) break;
            oldest.Finish();
            _voices.Remove(oldest);
            fading--;
        }
    }

    // ---------------------------------------------------------------- rendering (any one thread)

    /// <summary>Renders the next <c>stereo.Length / 2</c> frames of the mix, interleaved left/right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> stereo)
    {
        if ((stereo.Length & 1) != 0) throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(stereo));
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        lock (_gate)
        {
            long blockStart = _rendered;
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                int skip = (int)Math.Clamp(v.StartsAt - blockStart, 0, frames);
                if (skip < frames) v.Mix(stereo[(2 * skip)..], frames - skip, SampleRate, _busVolume);
                if (v.Done) _voices.RemoveAt(i);
            }
            float target = MasterVolume;
            float m = _masterSmoothed;
            for (int f = 0; f < frames; f++)
            {
                m += (target - m) * GainSmoothing;
                if (MathF.Abs(target - m) < 1e-6f) m = target;
                stereo[2 * f] *= m;
                stereo[2 * f + 1] *= m;
            }
            _masterSmoothed = m;
            _limiter.Process(stereo);
            Interlocked.Add(ref _rendered, frames);
        }
    }

    /// <summary>One playing clip.</summary>
    internal sealed class Voice
    {
        enum Phase
        {
            Playing,
            Pausing,
            Paused,
            Stopping,
            Done,
        }

        readonly AudioClip _clip;
        readonly float[] _data;
        readonly AudioSource? _owner;
        readonly float _volumeScale;
        Phase _phase = Phase.Playing;
        float _ramp;        // 0..1 fade envelope
        float _rampStep;    // per frame, signed
        float _gain = -1f;  // smoothed owner gain; negative until first rendered
        double _pausedAt;
        float _offsetL, _offsetR;
        volatile bool _done;

        public Voice(AudioClip clip, AudioSource? owner, bool loop, bool oneShot, float volumeScale)
        {
            _clip = clip;
            _data = clip.RawData;
            _owner = owner;
            Loop = loop;
            OneShot = oneShot;
            _volumeScale = volumeScale;
        }

        public AudioClip Clip => _clip;
        public bool Loop { get; }
        public bool OneShot { get; }
        public long Sequence { get; set; }
        public double Position { get; set; }

        /// <summary>The stream frame the voice begins at.</summary>
        public long StartsAt { get; set; }

        /// <summary>Playing or paused: counts against the voice limit.</summary>
        public bool Holds => _phase is Phase.Playing or Phase.Paused or Phase.Pausing;

        /// <summary>Finished or stopped for good; safe to read from any thread.</summary>
        public bool Done => _done;

        public double ReportedPosition => _phase is Phase.Pausing or Phase.Paused ? _pausedAt : Position;

        public void BeginFadeIn(int frames)
        {
            _ramp = 0f;
            _rampStep = 1f / Math.Max(1, frames);
        }

        public void BeginStop()
        {
            if (_phase is Phase.Done or Phase.Stopping) return;
            if (_phase == Phase.Paused)
            {
                Finish();
                return;
            }
            _phase = Phase.Stopping;
            _rampStep = -1f / FadeFrames;
        }

        public void BeginPause()
        {
            if (_phase != Phase.Playing) return;
            _phase = Phase.Pausing;
            _pausedAt = Position;
            _rampStep = -1f / FadeFrames;
        }

        public void Resume()
        {
            if (_phase == Phase.Paused)
            {
                Position = _pausedAt;
                _phase = Phase.Playing;
                BeginFadeIn(FadeFrames);
            }
            else if (_phase == Phase.Pausing)
            {
                _phase = Phase.Playing;
                _rampStep = 1f / FadeFrames;
            }
        }

        public void Seek(double frame)
        {
            frame = Math.Clamp(frame, 0, Math.Max(0, _clip.samples - 1));
            if (_phase is Phase.Paused or Phase.Pausing)
            {
                _pausedAt = frame;
                return;
            }
            if (_phase != Phase.Playing) return;
            Position = frame;
            BeginFadeIn(FadeFrames);
        }

        public void Finish()
        {
            _phase = Phase.Done;
            _done = true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Mix(Span<float> output, int frames, int outputRate, float[] busVolume)
        {
            if (_phase is Phase.Done or Phase.Paused) return;
            int channels = _clip.channels;
            int length = _clip.samples;
            if (length == 0)
            {
                Finish();
                return;
            }

            float pitch = _owner?.PitchForMixer ?? 1f;
            double step = pitch * _clip.frequency / (double)outputRate;
            int bus = (int)(_owner?.BusForMixer ?? AudioBus.Effects);
            float busGain = (uint)bus < (uint)busVolume.Length ? Volatile.Read(ref busVolume[bus]) : 1f;
            float targetGain = (_owner?.GainForMixer ?? 1f) * _volumeScale * busGain;
            float pan = _owner?.PanForMixer ?? 0f;
            float panL = 1f - MathF.Max(0f, pan);
            float panR = 1f + MathF.Min(0f, pan);
            if (_gain < 0f) _gain = targetGain;

            double pos = Position;
            float ramp = _ramp, rampStep = _rampStep, gain = _gain;
            float offL = _offsetL, offR = _offsetR;
            var data = _data;

            for (int f = 0; f < frames; f++)
            {
                int i0 = (int)pos;
                if (i0 >= length)
                {
                    if (!Loop)
                    {
                        Finish();
                        break;
                    }
                    pos -= length * Math.Floor(pos / length);
                    i0 = (int)pos;
                }
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                bool seam = false;
                if (i1 >= length)
                {
                    i1 = Loop ? 0 : -1;
                    seam = Loop;
                }
                float l, r;
                if (channels == 1)
                {
                    float a = data[i0];
                    float b = i1 >= 0 ? data[i1] : 0f;
                    l = r = a + (b - a) * frac;
                }
                else
                {
                    float a = data[2 * i0], a2 = data[2 * i0 + 1];
                    float b = i1 >= 0 ? data[2 * i1] : 0f, b2 = i1 >= 0 ? data[2 * i1 + 1] : 0f;
                    l = a + (b - a) * frac;
                    r = a2 + (b2 - a2) * frac;
                }

                gain += (targetGain - gain) * GainSmoothing;
                if (MathF.Abs(targetGain - gain) < 1e-6f) gain = targetGain; // lands exactly, so a zero volume is true silence
                float env = ramp * gain;
                output[2 * f] += (l + offL) * env * panL;
                output[2 * f + 1] += (r + offR) * env * panR;
                offL *= SeamDeclickDecay;
                offR *= SeamDeclickDecay;

                ramp += rampStep;
                if (ramp >= 1f)
                {
                    ramp = 1f;
                    rampStep = 0f;
                }
                else if (ramp <= 0f && rampStep < 0f)
                {
                    ramp = 0f;
                    rampStep = 0f;
                    if (_phase == Phase.Pausing)
                    {
                        _phase = Phase.Paused;
                        pos = _pausedAt;
                        break;
                    }
                    Finish();
                    break;
                }

                double next = pos + step;
                if (seam && next >= length)
                {
                    // Crossing the loop seam: soften a step between the last and first frames.
                    float endL = channels == 1 ? data[length - 1] : data[2 * (length - 1)];
                    float endR = channels == 1 ? endL : data[2 * (length - 1) + 1];
                    float startL = data[0];
                    float startR = channels == 1 ? startL : data[1];
                    if (MathF.Abs(endL - startL) > SeamDeclickThreshold || MathF.Abs(endR - startR) > SeamDeclickThreshold)
                    {
                        offL += endL - startL;
                        offR += endR - startR;
                    }
                }
                pos = next;
            }

            if (!_done)
            {
                Position = pos;
                _ramp = ramp;
                _rampStep = rampStep;
            }
            _gain = gain;
            _offsetL = offL;
            _offsetR = offR;
        }
    }
}
