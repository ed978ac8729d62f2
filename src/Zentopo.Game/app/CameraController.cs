using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.App;

/// <summary>
/// Orbits its camera around <see cref="target"/>: 0.035 degrees a frame by itself, and with the
/// finger while one drags sideways (a drag never starts on the interface). With reduced motion the
/// camera does not turn by itself; the drag turns it as usual.
/// </summary>
public sealed class CameraController : Component
{
    public const float AutoOrbitDegreesPerFrame = 0.035f;

    public Transform? target;
    public float speed_ = 2f;

    [NotSceneValue] public Transform? _thisTrans;
    [NotSceneValue] public bool isRotate;
    [NotSceneValue] public Vector2 previousPos;

    protected override void Start() => _thisTrans = transform;

    protected override void Update()
    {
        var me = _thisTrans ??= transform;
        HandleDrag(me);
        if (!isRotate && target is not null && !ComfortSystem.Of(engine).reducedMotion) me.RotateAround(target.position, Vector3.UnitY, AutoOrbitDegreesPerFrame);
    }

    void HandleDrag(Transform me)
    {
        if (!isRotate)
        {
            if (Input.touchCount == 0) return;
            var first = Input.GetTouch(0);
            if (first.phase != TouchPhase.Began) return;
            if (this.IsPointerOverGameObject(first.fingerId)) return;
            isRotate = true;
            previousPos = first.position;
            return;
        }
        if (Input.touchCount == 0)
        {
            isRotate = false;
            return;
        }
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Moved:
                if (target is null) break;
                float dx = touch.deltaPosition.X;
                float angle = MathF.Abs(dx) * Time.deltaTime * speed_;
                me.RotateAround(target.position, dx > 0f ? Vector3.UnitY : -Vector3.UnitY, angle);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isRotate = false;
                break;
        }
    }
}

/// <summary>Keeps an interface panel inside the screen's safe area vertically (applied once, when its scene starts).</summary>
public sealed class MySafeArea : UIBehaviour
{
    [NotSceneValue] public CanvasScaler? canvasScaler;
    [NotSceneValue] public float bottomUnits;
    [NotSceneValue] public float topUnits;

    protected override void Start()
    {
        canvasScaler = FindObjectOfType<CanvasScaler>();
        float h = Screen.height;
        var s = Screen.safeArea;
        float r = canvasScaler?.referenceResolution.Y ?? 1920f;
        if (h <= 0f) return;
        bottomUnits = s.y / h * r;
        topUnits = (h - (s.y + s.height)) / h * r;
        var rt = rectTransform;
        rt.offsetMin = new Vector2(rt.offsetMin.X, bottomUnits);
        rt.offsetMax = new Vector2(rt.offsetMax.X, -topUnits);
    }
}
