using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Plays the engine's mix on the sound device. Raylib's audio thread asks for samples through a
/// stream callback and the mixer renders them right there, so a slow or minimised frame never
/// starves the device. With no device, or with sound switched off on the command line, nothing is
/// opened, the engine keeps rendering the mix by its own clock, and one log line says so.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IDisposable
{
    /// <summary>
    /// Frames raylib asks for at a time (about 10.7 ms at 48 kHz): small enough that a press is
    /// heard promptly, while one block of the mix (32 voices) renders in a small fraction of it.
    /// </summary>
    public const int BufferFrames = 512;

    static RaylibAudioDevice? s_active;

    readonly AudioSystem _audio;
    readonly AudioMixer _mixer;
    AudioStream _stream;
    bool _disposed;

    RaylibAudioDevice(AudioSystem audio, AudioStream stream)
    {
        _audio = audio;
        _mixer = audio.Mixer;
        _stream = stream;
    }

    /// <summary>Frames the device has pulled so far.</summary>
    public long FramesPlayed => _mixer.RenderedFrames;

    /// <summary>
    /// Opens the sound device and starts playing the engine's mix. Returns null (after one log
    /// line) when <paramref name="enabled"/> is false (--no-audio) or no device could be opened;
    /// the game then runs exactly the same, silent. The device closes when the engine shuts down.
    /// Call on the window thread, after the window exists and before the first frame.
    /// </summary>
    public static RaylibAudioDevice? TryStart(GameEngine engine, bool enabled)
    {
        var audio = AudioSystem.Of(engine);
        if (!enabled)
        {
            engine.Log.Log("Audio: off (--no-audio); the game runs silent.");
            return null;
        }
        if (s_active is not null)
        {
            engine.Log.LogWarning("Audio: the sound device is already in use by another engine; this one runs silent.");
            return null;
        }
        try
        {
            AlsaErrors.Silence();
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                engine.Log.Log("Audio: no sound device found; the game runs silent.");
                return null;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream((uint)audio.Mixer.SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                engine.Log.Log("Audio: the sound device refused a stereo float stream; the game runs silent.");
                return null;
            }
            var device = new RaylibAudioDevice(audio, stream);
            Volatile.Write(ref s_active, device);
            audio.AttachDevice(BufferFrames);
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            engine.AddSystem(new Closer(device));
            engine.Log.Log($"Audio: playing on the sound device at {audio.Mixer.SampleRate} Hz.");
            return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            engine.Log.Log($"Audio: the sound library could not be loaded ({e.Message}); the game runs silent.");
            return null;
        }
    }

    /// <summary>Called by raylib's audio thread for the next block: stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        var device = Volatile.Read(ref s_active);
        if (device is null || device._disposed)
        {
            out_.Clear();
            return;
        }
        try
        {
            device._mixer.Render(out_);
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a failed block is silence.
            out_.Clear();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        Interlocked.CompareExchange(ref s_active, null, this);
        _audio.DetachDevice();
        _stream = default;
    }

    sealed class Closer(RaylibAudioDevice device) : EngineSystem
    {
        protected override void OnShutdown() => device.Dispose();
    }
}
