using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PeaPod;

/// <summary>
/// The pea pods: a finger held still on a pod squeezes it, faster the longer it stays; moving the
/// finger stops the squeeze from growing, and moving onto another pod lets the first spring back
/// and starts on the second. Letting go lets every held pod spring back.
/// </summary>
public sealed class BeanPeaScript : SingletonComponent<BeanPeaScript>
{
    /// <summary>How far, in screen pixels, the pointer may move in a frame and still count as held still.</summary>
    public const float StillPixels = 10f;

    public AudioSource? _audioSource;

    /// <summary>The pop sounds; one is picked at random for each pop.</summary>
    public AudioClip[] _clipClick = Array.Empty<AudioClip>();

    public Camera? _mainCamera;

    /// <summary>Length of the touch ray, in world units.</summary>
    public float rangeCheck = 100f;

    /// <summary>The pods' collider layers.</summary>
    public int layerCheck = Physics.DefaultRaycastLayers;

    /// <summary>How fast a squeeze grows, per second.</summary>
    public float speedChange = 1.2f;

    /// <summary>The pods being squeezed.</summary>
    [NotSceneValue] public List<PeaScript> _nowClick = new();

    /// <summary>Each held pod's squeeze value, parallel to <see cref="_nowClick"/>.</summary>
    [NotSceneValue] public List<float> nowTimeClick = new();

    /// <summary>The pointer's screen position at the last frame that counted as a move.</summary>
    [NotSceneValue] public Vector3 _posMouse;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (!Cast(out var pod)) return;
            if (pod is not null && !_nowClick.Contains(pod))
            {
                _nowClick.Add(pod);
                nowTimeClick.Add(0f);
            }
            _posMouse = Input.mousePosition;
            return;
        }
        if (Input.GetMouseButton(0))
        {
            var pointer = Input.mousePosition;
            if (Vector3.Distance(pointer, _posMouse) < StillPixels)
            {
                for (int i = 0; i < _nowClick.Count; i++)
                {
                    nowTimeClick[i] += Time.deltaTime * speedChange;
                    _nowClick[i].OnEnter(nowTimeClick[i]);
                }
                return;
            }
            _posMouse = pointer;
            if (Cast(out var pod) && pod is not null && !_nowClick.Contains(pod))
            {
                ReleaseAll();
                _nowClick.Add(pod);
                nowTimeClick.Add(0f);
            }
            return;
        }
        if (Input.GetMouseButtonUp(0)) ReleaseAll();
    }

    /// <summary>The touch ray; <paramref name="pod"/> is the pod hit (none when the object hit is not a pod).</summary>
    bool Cast(out PeaScript? pod)
    {
        pod = null;
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null || !TouchRay.Cast(camera, Input.mousePosition, rangeCheck, layerCheck, out var hit)) return false;
        pod = hit.transform!.GetComponent<PeaScript>();
        return true;
    }

    /// <summary>Lets every held pod spring back and forgets them.</summary>
    void ReleaseAll()
    {
        for (int i = 0; i < _nowClick.Count; i++) _nowClick[i].OnReset();
        _nowClick.Clear();
        nowTimeClick.Clear();
    }

    /// <summary>Plays one of the pop sounds, chosen at random.</summary>
    public void PlayAudio()
    {
        if (_clipClick.Length == 0 || _audioSource is null) return;
        _audioSource.PlayOneShot(_clipClick[Random.Range(0, _clipClick.Length)]);
    }
}
