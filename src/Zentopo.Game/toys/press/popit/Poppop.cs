using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// One bubble of the pop-it board. Its mesh morphs between the loaded shape and the pushed shape,
/// in which the dome (vertices above <see cref="numberCheck"/>) is mirrored about
/// <see cref="numberMin"/>. A standing bubble is pushed in from the front; a pushed one is pushed
/// back from behind.
/// </summary>
public sealed class Poppop : Component
{
    public const float MorphSeconds = BubbleMesh.MorphSeconds;

    /// <summary>The bubble is pushed in, seen from the board's front.</summary>
    public bool IsInteractive;

    /// <summary>Vertices whose local z is greater than this belong to the dome.</summary>
    public float numberCheck = -0.6f;

    /// <summary>The local z of the plane the dome is mirrored about.</summary>
    public float numberMin = -0.9f;

    readonly BubbleMesh _bubble;
    Action? _playAudio;

    public Poppop()
    {
        _bubble = new BubbleMesh(this,
            v => v.Z > numberCheck ? new Vector3(v.X, v.Y, 2f * numberMin - v.Z) : v,
            () => IsInteractive);
    }

    /// <summary>A morph is running.</summary>
    public bool isChange => _bubble.isChange;

    public Vector3[] originalVertices => _bubble.originalVertices;
    public Vector3[] displacedVertices => _bubble.displacedVertices;
    public Vector3[] targetVertices => _bubble.targetVertices;

    protected override void Start() => _bubble.SetUp();

    /// <summary>Asks the bubble to change; <paramref name="callBack"/> runs when the change has completed. Ignored when the change is not allowed.</summary>
    public void OnEnter(Action? callBack)
    {
        _bubble.SetUp();
        var controller = PoppopController.Instance;
        var camera = controller?._mainCamera ?? Camera.main;
        if (camera is null) return;
        float angle = Vec.Angle(camera.transform.position - transform.position, transform.forward);
        if (_bubble.isChange) return;
        if (angle > 90f && !IsInteractive) return;
        if (angle < 90f && IsInteractive) return;

        IsInteractive = angle < 90f || !IsInteractive;
        _playAudio ??= () => PoppopController.Instance?.PlayAudio(pushBack: !IsInteractive);
        ToyFeedback.Press(this, _playAudio);
        _bubble.Morph(callBack);
    }

    // After the frame's animations, so the last step of a morph reaches the mesh too; a bubble
    // hidden mid-morph shows its final shape when it is shown again.
    protected override void LateUpdate()
    {
        if (_bubble.WriteMesh()) _bubble.mesh!.RecalculateTangents();
    }

    /// <summary>Sets the colour of the bubble's own material.</summary>
    public void OnChange(Color color) => _bubble.SetColor(color);

    /// <summary>Standing again at once: the loaded mesh is restored.</summary>
    public void OnReset()
    {
        _bubble.SetUp();
        IsInteractive = false;
        _bubble.Restore();
    }

    /// <summary>Gives the bubble's renderer this material (shared until the bubble's first colour write).</summary>
    public void OnSetupMa(Material material) => _bubble.ShareMaterial(material);
}
