using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// The fidget cube's controller: a press on a gadget ("Item") sends it "Action" and its release
/// "DeAction"; a drag that starts anywhere else turns the whole cube. While the cube turns or a
/// gadget is held, new presses are not looked at. Presses over the interface are ignored.
/// </summary>
public sealed class FixgetCubeController : SingletonComponent<FixgetCubeController>
{
    /// <summary>The tag of gadget objects.</summary>
    public const string ItemTag = "Item";

    /// <summary>Degrees of cube turn per screen pixel of drag.</summary>
    public float speedRotate = 2f;

    /// <summary>Length of the touch ray in world units.</summary>
    public float rangeCheck = 10f;

    /// <summary>The gadgets' collider layers.</summary>
    public int layerCheck = Physics.DefaultRaycastLayers;

    /// <summary>The cube may be turned by dragging.</summary>
    public bool useRotate = true;

    /// <summary>The shared source the gadgets play their one-shots on.</summary>
    public AudioSource? audioSource;

    /// <summary>The cube's material; its main texture is the skin.</summary>
    public Material? _mainMaterials;

    public Camera? mainCamera;
    public Transform? fixgetTrans;

    [NotSceneValue] public bool isRotate;
    [NotSceneValue] public bool isCheck;

    /// <summary>The pointer at the previous turning step (screen pixels).</summary>
    [NotSceneValue] public Vector3 posStart;

    /// <summary>The gadget being held, or none.</summary>
    [NotSceneValue] public Transform? nowAction;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (isRotate && !isCheck)
        {
            if (useRotate) TurnStep();
            // A turn started before turning was switched off still ends with its release.
            else if (Input.GetMouseButtonUp(0)) isRotate = false;
            return;
        }
        if (!isRotate && !isCheck) PressStep();
        if (Input.GetMouseButtonUp(0) && nowAction is not null)
        {
            isCheck = false;
            var released = nowAction;
            nowAction = null;
            released.gameObject.SendMessage("DeAction");
        }
    }

    void PressStep()
    {
        if (!Input.GetMouseButtonDown(0) || this.IsPointerOverGameObject()) return;
        posStart = Input.mousePosition;
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is not null && TouchRay.Cast(camera, posStart, rangeCheck, layerCheck, out var hit) && hit.transform!.CompareTag(ItemTag))
        {
            isCheck = true;
            nowAction = hit.transform;
            nowAction.gameObject.SendMessage("Action");
            return;
        }
        if (useRotate) isRotate = true;
    }

    void TurnStep()
    {
        if (Input.GetMouseButtonUp(0)) isRotate = false;
        if (!Input.GetMouseButton(0) || this.IsPointerOverGameObject()) return;
        var now = Input.mousePosition;
        var d = now - posStart;
        posStart = now;
        if (fixgetTrans is null) return;
        fixgetTrans.Rotate(Vector3.UnitX, d.Y * speedRotate, Space.World);
        fixgetTrans.Rotate(Vector3.UnitY, -d.X * speedRotate, Space.World);
    }

    /// <summary>A skin button: shows <paramref name="texture"/> on the cube, unless it is already shown.</summary>
    public void ChangeTexture2D(Texture2D texture)
    {
        if (_mainMaterials is null || _mainMaterials.mainTexture?.name == texture.name) return;
        _mainMaterials.mainTexture = texture;
        ToyAnalytics.VariantChosen(texture.name);
    }

    /// <summary>One one-shot of <paramref name="clip"/> on <paramref name="source"/>, while sound is on.</summary>
    public static void PlayOn(AudioSource? source, AudioClip? clip)
    {
        if (source is not null && clip is not null && ToyFeedback.SoundOn) source.PlayOneShot(clip);
    }

    /// <summary>One one-shot of <paramref name="clip"/> on the cube's shared source, while sound is on.</summary>
    public static void Play(AudioClip? clip) => PlayOn(Instance?.audioSource, clip);

    /// <summary>A medium pulse, while vibration is on.</summary>
    public static void Pulse(Component owner) => ToyFeedback.Press(owner, null);
}
