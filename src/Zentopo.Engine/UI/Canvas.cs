using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>Base of interface components: gives the rectangle of the object (made a rectangle on first use).</summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rectangle transform; a plain transform is turned into one.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The interface system of this engine.</summary>
    protected CanvasSystem canvasSystem => CanvasSystem.Get(engine);

    protected internal override void Awake()
    {
        _ = rectTransform;
    }
}

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels (the only mode of this engine).</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of an interface tree, drawn over the scene after every camera. Its rectangle covers the
/// screen divided by the scale factor (from a <see cref="CanvasScaler"/> on the same object).
/// Canvases are drawn in <see cref="sortingOrder"/> (higher on top); a canvas inside another
/// canvas is part of that one.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    [SceneValue] int _sortingOrder;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (isActiveAndEnabled) canvasSystem.SortCanvases();
        }
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    internal int _registrationOrder;

    /// <summary>No canvas above it in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        canvasSystem.Register(this);
        canvasSystem.LayoutCanvas(this);
    }

    protected internal override void OnDisable() => canvasSystem.Unregister(this);
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Scales its canvas from a reference resolution: by width, by height or between them (in log space).</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, in between blends in log space.</summary>
    public float matchWidthOrHeight;

    /// <summary>The factor used in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        float rw = referenceResolution.X > 0f ? referenceResolution.X : 1080f;
        float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 1920f;
        float lw = MathF.Log2(MathF.Max(1f, screenWidth) / rw);
        float lh = MathF.Log2(MathF.Max(1f, screenHeight) / rh);
        float m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Controls its subtree as a whole: opacity (multiplied down the tree), whether its selectables are
/// interactable, and whether it receives the pointer at all. A fully transparent group is treated as
/// absent for the pointer, so an invisible panel never swallows touches.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SceneValue] float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha;
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Starts a fresh group: groups above this one are not applied below it.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing of its subtree, and the pointer, to its own rectangle (scroll views use it).</summary>
public sealed class RectMask2D : UIBehaviour
{
}
