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

    public AudioSystem(int sampleRate = 48000, int maxVoices = 32) => Mixer = new AudioMixer(sampleRate, maxVoices);

    public AudioMixer Mixer { get; }

    /// <summary>True while a device pulls the mix; the engine then stops rendering it per frame.</summary>
    public bool DeviceAttached => _deviceAttached;

    /// <summary>Raised with each block the engine renders itself (never while a device is attached).</summary>
    public event AudioRenderedHandler? Rendered;

    public override int Order => 1000;

    /// <summary>The engine's audio system, added on first use.</summary>
    public static AudioSystem Of(GameEngine engine) => engine.GetOrAddSystem(static () => new AudioSystem());

    /// <summary>A device takes over pulling the mix.</summary>
    public void AttachDevice() => _deviceAttached = true;

    public void DetachDevice()
    {
        _deviceAttached = false;
        _owedFrames = 0;
    }

    protected internal override void OnFrameEnd()
    {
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
