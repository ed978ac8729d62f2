using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Plates;

/// <summary>
/// The plate toy: a tap on a wall or the floor throws a plate from the launch point towards the
/// tapped spot, spinning at a random angle; half the throws, at random, are plates that break.
/// Every thrown plate (with its pieces) is gone five seconds after the throw.
/// </summary>
public sealed class DragPlate : SingletonComponent<DragPlate>
{
    public const float RemoveSeconds = 5f;

    /// <summary>At most this many throws are on stage; a new one removes the oldest early, so fast tapping cannot pile up pieces.</summary>
    public const int MaxThrows = 4;

    public GameObject[] lstPlates = [];
    public GameObject[] lstPlatesShredd = [];
    public Vector3 posStart;
    public float speed = 1f;
    [NotSceneValue] public Ray ray;
    [NotSceneValue] public RaycastHit raycastHit;
    public Camera? mainCamera;
    public int layerCheck = ~0;
    public float rangeCheck = 100f;
    public AudioSource? audioSource;

    readonly GameObject?[] _thrown = new GameObject?[MaxThrows];
    int _next;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = mainCamera ?? Camera.main;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, rangeCheck, layerCheck, out ray, out raycastHit)) return;
        GameObject plate, toRemove;
        if (Random.Range(0, 2) == 1 && lstPlatesShredd.Length > 0)
        {
            var holder = new GameObject(engine, "Parent");
            plate = Instantiate(lstPlatesShredd[Random.Range(0, lstPlatesShredd.Length)], posStart, Random.rotation, holder.transform);
            toRemove = holder;
        }
        else if (lstPlates.Length > 0)
        {
            plate = Instantiate(lstPlates[Random.Range(0, lstPlates.Length)], posStart, Random.rotation);
            toRemove = plate;
        }
        else return;
        // The force scales with the frame time, as the throw was tuned at 60 frames a second.
        plate.GetComponent<Rigidbody>()?.AddForce((raycastHit.point - posStart) * speed * Time.deltaTime, ForceMode.Force);
        Destroy(toRemove, RemoveSeconds);
        if (_thrown[_next]) Destroy(_thrown[_next]);
        _thrown[_next] = toRemove;
        _next = (_next + 1) % MaxThrows;
    }

    /// <summary>Plays the crash (the audio source's own clip) once; the caller checks the sound setting.</summary>
    public void PlaySound()
    {
        if (audioSource?.clip is { } clip) audioSource.PlayOneShot(clip);
    }
}
