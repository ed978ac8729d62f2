using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>
/// The balloon wall: a held finger pops every balloon it passes over, one a frame at most, each with
/// a burst, a bang and a pulse. When the last one has popped they all come back at once, each with
/// a fresh look. Burst effects are reused once they have played out.
/// </summary>
public sealed class BalloonController : SingletonComponent<BalloonController>
{
    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 50f;

    /// <summary>The balloons' collider layers.</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public AudioClip? audioClip;
    public AudioSource? audioSource;
    public Camera? mainCamera;

    /// <summary>The burst effect's template.</summary>
    public ParticleSystem? _parEffect;

    public List<Sprite> spritesBalloon = new();

    /// <summary>One sprite per balloon.</summary>
    public List<SpriteRenderer> spriteRenderers = new();

    /// <summary>The balloons popped since the last refill, in popping order.</summary>
    [NotSceneValue] public List<GameObject> balloonPop = new();

    /// <summary>Burst effects that have played out, in the order they came back.</summary>
    [NotSceneValue] public List<ParticleSystem> _particles = new();

    Action? _pop;

    protected override void Start()
    {
        foreach (var sr in spriteRenderers) sr.sprite = RandomLook();
        _pop = PlayPop;
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, _rangeCheck, _layerCheck, out var hit)) return;
        ToyFeedback.Press(this, _pop);
        var balloon = hit.transform!.gameObject;
        balloon.SetActive(false);
        balloonPop.Add(balloon);
        BurstAt(balloon.transform.position);
        if (balloonPop.Count >= spriteRenderers.Count) Refill();
    }

    /// <summary>Takes back a burst effect that has played out.</summary>
    public void AddPoolling(GameObject obj)
    {
        if (obj.TryGetComponent<ParticleSystem>(out var ps)) _particles.Add(ps);
    }

    void BurstAt(Vector3 position)
    {
        ParticleSystem effect;
        if (_particles.Count == 0)
        {
            if (_parEffect is null) return;
            effect = Instantiate(_parEffect.gameObject, position, Quaternion.Identity).GetComponent<ParticleSystem>()!;
        }
        else
        {
            effect = _particles[0];
            effect.transform.position = position;
            _particles.RemoveAt(0);
        }
        effect.gameObject.SetActive(true);
        effect.Play();
        if (!effect.TryGetComponent<PoollingBalloon>(out _)) effect.gameObject.AddComponent<PoollingBalloon>();
    }

    void Refill()
    {
        for (int i = 0; balloonPop.Count > 0; i++)
        {
            if (i < spriteRenderers.Count) spriteRenderers[i].sprite = RandomLook();
            balloonPop[0].SetActive(true);
            balloonPop.RemoveAt(0);
        }
    }

    Sprite? RandomLook() => spritesBalloon.Count == 0 ? null : spritesBalloon[Random.Range(0, spritesBalloon.Count)];

    void PlayPop()
    {
        if (audioClip is not null) audioSource?.PlayOneShot(audioClip);
    }
}
