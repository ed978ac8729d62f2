using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Where and how dark a blob shadow lies on the ground this frame.</summary>
public readonly record struct ShadowFootprint(Vector3 Center, Vector2 Size, float Alpha);

/// <summary>
/// A soft dark ellipse on a flat ground below the object: the cheap, calm contact shadow. It sits
/// under the middle of the object's renderer bounds (or its position when it has none), as wide as
/// the bounds' footprint times <see cref="scale"/> unless <see cref="size"/> is given, and grows wider
/// and fainter as the object rises, gone at <see cref="fadeHeight"/> above the ground. A renderer
/// on the object with castShadows off turns it off too.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>World height of the ground the shadow lies on.</summary>
    public float groundHeight;

    /// <summary>Diameters of the ellipse along world x and z; zero means "from the renderer bounds".</summary>
    public Vector2 size;

    /// <summary>Multiplies the footprint taken from the bounds.</summary>
    public float scale = 1.3f;

    /// <summary>Darkness right under an object resting on the ground (0 to 1).</summary>
    public float opacity = 0.36f;

    /// <summary>Height of the object's bottom above the ground at which the shadow has faded away.</summary>
    public float fadeHeight = 3f;

    /// <summary>How much wider the shadow is at <see cref="fadeHeight"/> than on contact.</summary>
    public float spread = 0.6f;

    /// <summary>The shadow's colour (alpha is ignored; <see cref="opacity"/> sets the darkness).</summary>
    public Color color = new(0.1f, 0.09f, 0.16f, 1f);

    /// <summary>
    /// Where the shadow lies now, or false when there is none (turned off, faded, fully transparent,
    /// or the object is under the ground).
    /// </summary>
    public bool TryGetFootprint(out ShadowFootprint footprint)
    {
        footprint = default;
        if (!enabled || !IsAttached || !gameObject.activeInHierarchy) return false;
        Vector3 center, extent;
        var r = GetComponent<Renderer>();
        if (r is not null && !r.castShadows) return false;
        if (r is not null && r.enabled)
        {
            var b = r.bounds;
            center = b.center;
            extent = b.size;
        }
        else
        {
            center = transform.position;
            extent = Vector3.Zero;
        }
        float bottom = center.Y - extent.Y * 0.5f;
        float height = MathF.Max(0f, bottom - groundHeight);
        // An object sunk below the ground casts nothing onto it.
        if (center.Y + extent.Y * 0.5f < groundHeight) return false;
        float fade = fadeHeight > 0f ? Mathf.Clamp01(height / fadeHeight) : (height > 0f ? 1f : 0f);
        // Eases out: a lifted toy loses its contact shadow gently rather than all at once.
        float alpha = Mathf.Clamp01(opacity) * (1f - fade) * (1f - fade);
        if (alpha <= 0.002f) return false;
        var baseSize = size.X > 0f || size.Y > 0f ? size : new Vector2(extent.X, extent.Z) * scale;
        if (baseSize.X <= 0f || baseSize.Y <= 0f) return false;
        footprint = new ShadowFootprint(new Vector3(center.X, groundHeight, center.Z), baseSize * (1f + spread * fade), alpha);
        return true;
    }

    protected internal override void OnEnable() => BlobShadows.Of(engine).Add(this);
    protected internal override void OnDisable() => engine.GetSystem<BlobShadows>()?.Remove(this);
}

/// <summary>The blob shadows that are enabled on live objects, for the renderer.</summary>
public sealed class BlobShadows : EngineSystem
{
    readonly List<BlobShadow> _shadows = new();

    public IReadOnlyList<BlobShadow> All => _shadows;

    internal static BlobShadows Of(GameEngine engine) => engine.GetOrAddSystem(static () => new BlobShadows());

    internal void Add(BlobShadow s)
    {
        if (!_shadows.Contains(s)) _shadows.Add(s);
    }

    internal void Remove(BlobShadow s) => _shadows.Remove(s);
}
