namespace Zentopo.Engine;

/// <summary>
/// Plays clips on a scene object: one main clip (Play, Pause, UnPause, Stop, loop) and any number
/// of overlapping one-shots. Volume, pitch, pan and mute act at once on everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? clip;

    /// <summary>Whether the main clip starts over when it reaches its end.</summary>
    public bool loop;

    [SceneValue] bool _playOnAwake = true;
    [SceneValue] bool _mute;
    [SceneValue] float _volume = 1f;
    [SceneValue] float _pitch = 1f;
    [SceneValue] float _pan;
    [SceneValue] AudioBus _bus;

    AudioMixer.Voice? _main;
    bool _paused;
    readonly List<AudioMixer.Voice> _oneShots = new();

    /// <summary>Start the clip when the component is enabled (the play-on-start switch).</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch together, 0 to 3 (1 = as recorded).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch;
    }

    /// <summary>-1 (left) to 1 (right).</summary>
    public float panStereo
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _pan;
    }

    /// <summary>The bus whose volume applies to everything this source plays (effects unless set).</summary>
    public AudioBus bus
    {
        get => _bus;
        set => _bus = value;
    }

    internal AudioBus BusForMixer => _bus;
    internal float GainForMixer => _mute ? 0f : _volume;
    internal float PitchForMixer => _pitch;
    internal float PanForMixer => _pan;

    /// <summary>True while the main clip or any one-shot is sounding (not while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (_paused) return false;
            if (_main is not null && !_main.Done) return true;
            PruneOneShots();
            return _oneShots.Count > 0;
        }
    }

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => clip is null ? 0f : timeSamples / (float)clip.frequency;
        set
        {
            if (clip is not null && float.IsFinite(value)) timeSamples = (int)(Math.Max(0f, value) * clip.frequency);
        }
    }

    /// <summary>Position of the main clip in sample frames.</summary>
    public int timeSamples
    {
        get => _main is null || _main.Done || !IsAttached ? 0 : (int)Mixer.GetPosition(_main);
        set
        {
            if (_main is not null && !_main.Done) Mixer.Seek(_main, Math.Max(0, value));
        }
    }

    AudioMixer Mixer => AudioSystem.Of(engine).Mixer;

    long Now => AudioSystem.Of(engine).StreamFrameNow();

    /// <summary>Starts the clip from the beginning (a clip already playing fades out underneath).</summary>
    public void Play()
    {
        if (!IsAttached || IsDestroyed) return;
        if (clip is null)
        {
            engine.Log.LogWarning($"AudioSource on '{gameObject.name}' has no clip to play.");
            return;
        }
        var mixer = Mixer;
        mixer.Stop(_main);
        _paused = false;
        foreach (var v in _oneShots) mixer.Resume(v);
        _main = mixer.Start(clip, this, loop, oneShot: false, volumeScale: 1f, atStreamFrame: Now);
    }

    /// <summary>
    /// Plays a clip once on top of whatever is playing; nothing is cut off (beyond the mixer's copy
    /// limit of one clip, the oldest copy fades out). It begins at the moment of the frame it was
    /// asked at (<see cref="GameTime.frameMoment"/>).
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!IsAttached || IsDestroyed) return;
        if (oneShotClip is null)
        {
            engine.Log.LogWarning($"PlayOneShot on '{gameObject.name}' was given no clip.");
            return;
        }
        PruneOneShots();
        _oneShots.Add(Mixer.Start(oneShotClip, this, loop: false, oneShot: true, volumeScale, atStreamFrame: Now));
    }

    /// <summary>Holds everything at the current sample; UnPause resumes from there.</summary>
    public void Pause()
    {
        if (!IsAttached || _paused) return;
        var mixer = Mixer;
        bool any = _main is not null && !_main.Done;
        mixer.Pause(_main);
        PruneOneShots();
        foreach (var v in _oneShots) mixer.Pause(v);
        _paused = any || _oneShots.Count > 0;
    }

    public void UnPause()
    {
        if (!IsAttached || !_paused) return;
        var mixer = Mixer;
        _paused = false;
        mixer.Resume(_main);
        foreach (var v in _oneShots) mixer.Resume(v);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (!IsAttached) return;
        var mixer = Mixer;
        mixer.Stop(_main);
        _main = null;
        foreach (var v in _oneShots) mixer.Stop(v);
        _oneShots.Clear();
        _paused = false;
    }

    void PruneOneShots() => _oneShots.RemoveAll(static v => v.Done);

    protected internal override void OnEnable()
    {
        if (_playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}

/// <summary>The listener: the master volume of everything the game plays.</summary>
public static class AudioListener
{
    /// <summary>Master volume (0 to 1) of the engine running on this thread; 1 when there is none.</summary>
    public static float volume
    {
        get => GameEngine.Current is { } e ? AudioSystem.Of(e).Mixer.MasterVolume : 1f;
        set
        {
            if (GameEngine.Current is { } e) AudioSystem.Of(e).Mixer.MasterVolume = value;
        }
    }
}
