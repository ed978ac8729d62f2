using System.Collections;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Corn;

/// <summary>
/// The corn cob: it slides into view and its husk leaf flies off; then every kernel in a small box
/// round the point under a held finger bursts, each with its own crunch and pulse. When the last
/// kernel is gone the cob waits a second, grows its kernels back and slides in again.
/// </summary>
public sealed class CornController : Component
{
    public const float ResetDelay = 1f;

    /// <summary>The kernels' collider layers (kernels only, or other colliders would be counted).</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 50f;

    /// <summary>The cob's world position before it slides in (out of view).</summary>
    public Vector3 _starPos;

    /// <summary>The cob's resting world position.</summary>
    public Vector3 _defaultPos;

    /// <summary>Half extents of the box cleared round a touched point.</summary>
    public Vector3 _halfBox = new(0.5f);

    /// <summary>Its own clip is the crunch of one kernel.</summary>
    public AudioSource? _audioSource;

    /// <summary>The husk leaf, a child of the cob.</summary>
    public Transform? _trans_Leaf;

    public Camera? _mainCamera;
    public Corn[] _corns = Array.Empty<Corn>();

    /// <summary>The leaf's local position when the scene starts.</summary>
    [NotSceneValue] public Vector3 _localPos_Leaf;

    /// <summary>Kernels still on the cob.</summary>
    [NotSceneValue] public int numberTotal;

    /// <summary>Touches are read only while set.</summary>
    [NotSceneValue] public bool isStart;

    Collider[] _found = Array.Empty<Collider>();
    Action? _crunch;

    protected override void Start()
    {
        if (_trans_Leaf is not null) _localPos_Leaf = _trans_Leaf.localPosition;
        // Every kernel fits in the box at once.
        _found = new Collider[Math.Max(1, _corns.Length)];
        _crunch = Crunch;
        OnReset();
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    protected override void Update()
    {
        if (!isStart || !Input.GetMouseButton(0)) return;
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        // The ray may land on any collider, the cob's body too; only the box search is kept to kernels.
        if (!TouchRay.Cast(camera, Input.mousePosition, _rangeCheck, Physics.DefaultRaycastLayers, out var hit)) return;
        int found = Physics.OverlapBoxNonAlloc(hit.point, _halfBox, _found, Quaternion.Identity, _layerCheck);
        for (int i = 0; i < found; i++)
        {
            _found[i].gameObject.SendMessage("OnHit");
            ToyFeedback.Press(this, _crunch);
            _found[i] = null!;
        }
        numberTotal -= found;
        if (found > 0 && numberTotal <= 0)
        {
            isStart = false;
            Invoke(nameof(OnReset), ResetDelay);
        }
    }

    /// <summary>Every kernel whole again, and the cob slides in.</summary>
    public void OnReset()
    {
        numberTotal = _corns.Length;
        foreach (var corn in _corns) corn.OnReset();
        StartCoroutine(Effect_Show());
    }

    IEnumerator Effect_Show()
    {
        if (_trans_Leaf is not null) _trans_Leaf.localPosition = _localPos_Leaf;
        transform.position = _starPos;
        float t = 0f;
        while (t < 1f)
        {
            transform.position = Vector3.Lerp(_starPos, _defaultPos, Math.Clamp(t, 0f, 1f));
            yield return null;
            t += Time.deltaTime;
        }
        if (_trans_Leaf is not null)
        {
            var from = _trans_Leaf.position;
            t = 0f;
            while (t < 1f)
            {
                _trans_Leaf.position = Vector3.Lerp(from, _starPos, Math.Clamp(t, 0f, 1f));
                yield return null;
                t += 2f * Time.deltaTime;
            }
        }
        isStart = true;
    }

    void Crunch()
    {
        if (_audioSource?.clip is { } clip) _audioSource.PlayOneShot(clip);
    }
}
