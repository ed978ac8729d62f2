using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>
/// The balloon pump: each tap pushes the handle down and back up; the balloon squeezes a little on the
/// way down and swells after. Grown past half size it bursts, and a small new balloon takes its place.
/// </summary>
public sealed class PumpBallonController : Component
{
    public const float SqueezeBy = 0.03f, SqueezeSeconds = 0.35f;
    public const float GrowBy = 0.15f, GrowSeconds = 0.45f;
    public const float StrokeSeconds = 0.5f;
    public const float BurstScale = 0.5f, NewScale = 0.15f;

    /// <summary>Length of a touch ray and its layers (the pump reads taps anywhere).</summary>
    public float _rangeCheck = 50f;
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public AudioClip? audioClipBroken;
    public AudioClip? audioClipPump;
    public AudioSource? audioSource;

    /// <summary>The handle's world positions, up and down.</summary>
    public Vector3 posStart, posEnd;

    public Transform? _handPump;
    public Transform? _ballonTrans;
    public SpriteRenderer? _spriteRenderer;

    /// <summary>The burst effect (may be absent).</summary>
    public ParticleSystem? _parEffect;

    public List<Sprite> sprites = new();

    /// <summary>A stroke is running: taps are ignored meanwhile.</summary>
    [NotSceneValue] public bool isChange;

    Action? _handDown, _handUp, _grown, _pumpSound, _burstSound;

    protected override void Start()
    {
        _handDown = HandDown;
        _handUp = () => isChange = false;
        _grown = Grown;
        _pumpSound = () => PlayOnce(audioClipPump);
        _burstSound = () => PlayOnce(audioClipBroken);
        NewLook();
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || isChange || this.IsPointerOverGameObject()) return;
        if (_handPump is null || _ballonTrans is null) return;
        isChange = true;
        _ballonTrans.TweenScale(_ballonTrans.localScale - new Vector3(SqueezeBy), SqueezeSeconds);
        _handPump.TweenMove(posEnd, StrokeSeconds).OnComplete(_handDown!);
        if (ToyFeedback.SoundOn) _pumpSound!();
    }

    void HandDown()
    {
        _handPump!.TweenMove(posStart, StrokeSeconds).OnComplete(_handUp!);
        _ballonTrans!.TweenScale(_ballonTrans!.localScale + new Vector3(GrowBy), GrowSeconds).OnComplete(_grown!);
    }

    void Grown()
    {
        if (_ballonTrans!.localScale.X <= BurstScale) return;
        _ballonTrans.localScale = new Vector3(NewScale);
        NewLook();
        ToyFeedback.Press(this, _burstSound);
        _parEffect?.Play();
    }

    void NewLook()
    {
        if (_spriteRenderer is not null && sprites.Count > 0) _spriteRenderer.sprite = sprites[Random.Range(0, sprites.Count)];
    }

    void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }
}
