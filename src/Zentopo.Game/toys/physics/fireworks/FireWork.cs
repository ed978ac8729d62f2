using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Fireworks;

/// <summary>
/// Fireworks on a night sky: while the finger is down a sparkler follows it; when it lifts, a burst of
/// a kind chosen at random opens there with a bang and a pulse, and is cleared away 5 s later. This
/// toy also sets the master volume from the sound setting while it is open.
/// </summary>
public sealed class FireWork : Component
{
    public const float BurstLifetime = 5f;

    /// <summary>The name of a burst's glow, a child of each template: lit only when the flash limiter allows it.</summary>
    public const string GlowName = "Glow";

    public Camera? _mainCamera;

    /// <summary>The sparkler.</summary>
    public Transform? _tran_MiniFirework;

    /// <summary>The kinds of burst.</summary>
    public GameObject[] _tran_Firework = Array.Empty<GameObject>();

    /// <summary>Its own clip is the bang.</summary>
    public AudioSource? _audio;

    /// <summary>The share of the screen a burst's glow lights up, for the flash limiter.</summary>
    public float _glowArea = 0.1f;

    /// <summary>The sparkler's particle system, taken when the scene starts.</summary>
    [NotSceneValue] public ParticleSystem? parMini;

    Action? _onSoundChange;

    protected override void Start()
    {
        AdsControl.Instance?.Show_Banner_OnGame();
        if (_tran_MiniFirework is not null) parMini = _tran_MiniFirework.GetComponent<ParticleSystem>();
        var settings = GameSettingMgr.Instance;
        if (settings is not null)
        {
            _onSoundChange = OnSoundChange;
            settings.OnSoundChange = [_onSoundChange];
        }
        // The master volume follows the setting from the start, so entering with sound off is silent.
        AudioListener.volume = ToyFeedback.SoundOn ? 1f : 0f;
    }

    protected override void OnDestroy()
    {
        // Leaving gives the master volume back: the other toys follow the setting on their own.
        AudioListener.volume = 1f;
        if (_onSoundChange is not null) GameSettingMgr.Instance?.OnSoundChange.Remove(_onSoundChange);
    }

    /// <summary>The sound setting is about to change: it still reads its old value.</summary>
    public void OnSoundChange()
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null) return;
        AudioListener.volume = settings.isSoundOn ? 0f : 1f;
    }

    protected override void Update()
    {
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (Input.GetMouseButtonDown(0))
        {
            FollowPointer(camera);
            parMini?.Play();
        }
        if (Input.GetMouseButton(0)) FollowPointer(camera);
        if (Input.GetMouseButtonUp(0)) Burst(camera);
    }

    Vector3 PointerInWorld(Camera camera)
    {
        var p = Input.mousePosition;
        // An orthographic view: the depth only has to lie in front of the camera.
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, camera.nearClipPlane + 1f));
    }

    void FollowPointer(Camera camera)
    {
        if (_tran_MiniFirework is null) return;
        var w = PointerInWorld(camera);
        _tran_MiniFirework.position = new Vector3(w.X, w.Y, _tran_MiniFirework.position.Z);
    }

    void Burst(Camera camera)
    {
        var w = PointerInWorld(camera);
        if (_tran_Firework.Length > 0)
        {
            var template = _tran_Firework[Random.Range(0, _tran_Firework.Length)];
            var firework = Instantiate(template);
            firework.transform.position = new Vector3(w.X, w.Y, template.transform.position.Z);
            firework.SetActive(true);
            Glow(firework);
            Destroy(firework, BurstLifetime);
        }
        parMini?.Stop();
        // The bang plays only while sound is on (the master volume follows the setting too).
        if (ToyFeedback.SoundOn && _audio?.clip is { } bang) _audio.PlayOneShot(bang);
        ToyFeedback.Press(this, null);
    }

    // The glow lights a good part of the sky: it is asked of the flash limiter, and left dark when refused.
    void Glow(GameObject firework)
    {
        var glow = firework.transform.Find(GlowName);
        if (glow is null || !glow.TryGetComponent<ParticleSystem>(out var ps)) return;
        if (ComfortSystem.Of(engine).TryFlash(_glowArea)) ps.Play(false);
    }
}
