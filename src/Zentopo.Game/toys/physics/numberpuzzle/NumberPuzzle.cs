using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>
/// The sliding number puzzle: deals the labels "1" to "15" to the blocks once at the start, then
/// lets a finger drag one block at a time. The dragged block slides along the tray axis the finger
/// moves along more, at the finger's movement of each frame times <see cref="speed"/>.
/// </summary>
public sealed class NumberPuzzle : Component
{
    public const int LabelCount = 15;

    /// <summary>Relative rounding of the screen-to-world conversion tolerated when the two axes of a drag are compared.</summary>
    const float AxisRounding = 1e-4f;

    public AudioClip? audioClip;
    public AudioSource? audioSource;

    /// <summary>Length of the touch ray in world units.</summary>
    public float rangeCheck = 100f;

    /// <summary>The blocks' collider layers.</summary>
    public int layerCheck = Physics.DefaultRaycastLayers;

    /// <summary>Block velocity per unit of finger movement in one frame.</summary>
    public float speed = 1.5f;

    /// <summary>Looks straight down at the tray, so screen movement maps to world x and z.</summary>
    public Camera? mainCamera;

    /// <summary>The parent of the blocks.</summary>
    public Transform? numberPuzzles;

    [NotSceneValue] public Ray ray;
    [NotSceneValue] public RaycastHit raycasthit;
    [NotSceneValue] public Transform? transActivities;
    [NotSceneValue] public Rigidbody? rigidActivities;

    /// <summary>The pointer's world point at the previous frame of the drag.</summary>
    [NotSceneValue] public Vector3 posInput;

    /// <summary>The labels not yet dealt.</summary>
    [NotSceneValue] public List<string> lstNumber = Labels();

    public float minimumToZero = 1f;
    public int layerGround;

    static List<string> Labels()
    {
        var labels = new List<string>(LabelCount);
        for (int i = 1; i <= LabelCount; i++) labels.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return labels;
    }

    protected override void Start()
    {
        DealLabels();
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    /// <summary>Each block, in child order, takes a label drawn at random from those left; blocks beyond the fifteenth keep theirs.</summary>
    void DealLabels()
    {
        if (numberPuzzles is null) return;
        for (int i = 0; i < numberPuzzles.childCount && lstNumber.Count > 0; i++)
        {
            int pick = Random.Range(0, lstNumber.Count);
            string label = lstNumber[pick];
            lstNumber.RemoveAt(pick);
            var face = numberPuzzles.GetChild(i).GetComponentInChildren<BlockLabel>();
            if (face is not null) face.text = label;
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) CheckStart();
        else if (Input.GetMouseButtonUp(0))
        {
            transActivities = null;
            rigidActivities = null;
        }
        if (Input.GetMouseButton(0) && rigidActivities is not null) Drag();
    }

    /// <summary>Grabs the block under the pointer, if there is one.</summary>
    public void CheckStart()
    {
        if (mainCamera is null) return;
        if (!TouchRay.Cast(mainCamera, Input.mousePosition, rangeCheck, layerCheck, out ray, out raycasthit)) return;
        transActivities = raycasthit.transform;
        rigidActivities = raycasthit.rigidbody ?? transActivities?.GetComponent<Rigidbody>();
        posInput = PointerWorld();
    }

    void Drag()
    {
        var now = PointerWorld();
        var d = now - posInput;
        posInput = now;
        // A drag at 45 degrees goes along x: the two world offsets of one screen step differ only by rounding there.
        rigidActivities!.velocity = MathF.Abs(d.X) >= MathF.Abs(d.Z) * (1f - AxisRounding)
            ? new Vector3(speed * d.X, speed * d.Y, 0f)
            : new Vector3(0f, speed * d.Y, speed * d.Z);
    }

    Vector3 PointerWorld()
    {
        var p = Input.mousePosition;
        return mainCamera!.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
    }

    /// <summary>Plays the knock once, if sound is on.</summary>
    public void PlaySound() => ToyFeedback.Sound(audioSource, audioClip);
}
