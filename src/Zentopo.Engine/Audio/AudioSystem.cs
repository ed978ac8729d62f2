namespace Zentopo.Engine;

/// <summary>Receives the mix as it is rendered by the engine's own clock (tests, recordings).</summary>
public delegate void AudioRenderedHandler(ReadOnlySpan<float> stereo);

/// <summary>
/// Owns the engine's mixer. With a device attached the device pulls the mix from its own thread;
/// without one (headless, no sound card, --no-audio) the engine renders the mix itself at the end
/// of every frame, by the engine clock, so voices still advance and finish and the game behaves
/// exactly as it does with sound.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    double _owedFrames;
    float[] _scratch = new float[4096];
    volatile bool _deviceAttached;
    int _deviceLead;
    int _anchorFrame = -1;
    double _frameStart;     // stream frame where this frame's span of real time begins
    double _frameEnd;       // ... and where it ends

    public AudioSystem(int sampleRate = 48000, int maxVoices = 32) => Mixer = new AudioMixer(sampleRate, maxVoices);

    public AudioMixer Mixer { get; }

    /// <summary>True while a device pulls the mix; the engine then stops rendering it per frame.</summary>
    public bool DeviceAttached => _deviceAttached;

    /// <summary>Raised with each block the engine renders itself (never while a device is attached).</summary>
    public event AudioRenderedHandler? Rendered;

    public override int Order => 1000;

    /// <summary>The engine's audio system, added on first use.</summary>
    public static AudioSystem Of(GameEngine engine) => engine.GetOrAddSystem(static () => new AudioSystem());

    /// <summary>
    /// A device takes over pulling the mix, <paramref name="blockFrames"/> frames at a time. Sounds
    /// are then placed about a block ahead of what it has taken, so their spacing within a frame
    /// survives the device's bursts.
    /// </summary>
    public void AttachDevice(int blockFrames = 0)
    {
        _deviceLead = Math.Max(0, blockFrames);
        _anchorFrame = -1;
        _deviceAttached = true;
    }

    public void DetachDevice()
    {
        _deviceAttached = false;
        _owedFrames = 0;
        _anchorFrame = -1;
    }

    /// <summary>
    /// The frame of the audio stream that stands for now in game time: the moment of the current
    /// frame (<see cref="GameTime.frameMoment"/>) mapped onto the stream. Without a device that is
    /// exact: the block the engine renders at the end of a frame covers that frame's span. With a
    /// device it follows the engine clock, kept between one and three of the device's blocks ahead
    /// of what the device has taken.
    /// </summary>
    public long StreamFrameNow()
    {
        var time = Engine.Time;
        if (_anchorFrame != time.frameCount) Anchor(time);
        return (long)Math.Round(_frameStart + time.frameMoment * (double)Mixer.SampleRate);
    }

    void Anchor(GameTime time)
    {
        double rendered = Mixer.RenderedFrames;
        double span = time.unscaledDeltaTime * (double)Mixer.SampleRate;
        if (!_deviceAttached)
        {
            _frameStart = rendered + _owedFrames;
            _frameEnd = _frameStart + span;
        }
        else
        {
            double end = _anchorFrame < 0 ? rendered + _deviceLead : _frameEnd + span;
            _frameEnd = Math.Clamp(end, rendered + _deviceLead, rendered + 3.0 * _deviceLead);
            _frameStart = _frameEnd - span;
        }
        _anchorFrame = time.frameCount;
    }

    protected internal override void OnFrameEnd()
    {
        if (_anchorFrame != Engine.Time.frameCount) Anchor(Engine.Time);
        if (_deviceAttached) return;
        _owedFrames += Engine.Time.unscaledDeltaTime * (double)Mixer.SampleRate;
        int frames = (int)_owedFrames;
        if (frames <= 0) return;
        _owedFrames -= frames;
        if (_scratch.Length < frames * 2) _scratch = new float[frames * 2];
        var block = _scratch.AsSpan(0, frames * 2);
        Mixer.Render(block);
        Rendered?.Invoke(block);
    }

    protected internal override void OnShutdown() => Mixer.StopAll();
}
