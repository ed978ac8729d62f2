using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// A rectangle cut from a texture, with a pivot and a scale in pixels per world unit; used by
/// <see cref="SpriteRenderer"/> in the world and by interface images on the canvas.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }

    /// <summary>The cut in texture pixels (origin bottom-left).</summary>
    public Rect rect { get; }

    /// <summary>The point the sprite is placed and turned about, 0..1 across the rect ((0.5, 0.5) = centre).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Edges kept unstretched when an interface image is drawn sliced: left, bottom, right, top in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The cut in texture coordinates (0..1, v up).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>Local bounds in world units around the pivot (z is flat).</summary>
    public Bounds bounds
    {
        get
        {
            var s = size;
            var c = new Vector2((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y);
            return new Bounds(new Vector3(c, 0f), new Vector3(s, 0f));
        }
    }

    /// <summary>
    /// Cuts a sprite. The rect must lie inside the texture and have a size; pixelsPerUnit must be positive.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.width > 0f && rect.height > 0f) || rect.x < 0f || rect.y < 0f || rect.x + rect.width > texture.width + 1e-3f || rect.y + rect.height > texture.height + 1e-3f)
            throw new ArgumentException($"Sprite rect {rect} does not fit the {texture.width} x {texture.height} texture '{texture.name}'.", nameof(rect));
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"pixelsPerUnit must be positive, got {pixelsPerUnit}.");
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y)) pivot = new Vector2(0.5f);
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>The whole texture, centred.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f), pixelsPerUnit);
}

/// <summary>Draws a sprite on the object's xy plane, facing -z (towards a camera looking along +z).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    /// <summary>Tint and opacity, multiplied with the sprite's pixels.</summary>
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    protected internal override void OnEnable() => WorldRenderables.Of(engine).Add(this);
    protected internal override void OnDisable() => engine.GetSystem<WorldRenderables>()?.Remove(this);

    /// <summary>The sprite's size in local units (zero without a sprite).</summary>
    public Vector2 size => sprite?.size ?? Vector2.Zero;

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            if (sprite is null) return b;
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            b = new Bounds(c[0], Vector3.Zero);
            for (int i = 1; i < 4; i++) b.Encapsulate(c[i]);
            return b;
        }
    }

    /// <summary>
    /// The quad's corners in world space: bottom-left, bottom-right, top-right, top-left (flips mirror
    /// about the pivot). False without a sprite.
    /// </summary>
    public bool GetWorldCorners(Span<Vector3> corners)
    {
        if (sprite is null || corners.Length < 4) return false;
        var s = sprite.size;
        float x0 = -sprite.pivot.X * s.X, x1 = x0 + s.X;
        float y0 = -sprite.pivot.Y * s.Y, y1 = y0 + s.Y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        return true;
    }
}

/// <summary>A polyline drawn as a camera-facing strip of a given width.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _positions = Array.Empty<Vector3>();
    int _count;

    /// <summary>Positions are world points (true) or points in the object's local space (false).</summary>
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Extra vertices that round each end (0 = square ends).</summary>
    public int numCapVertices;

    protected internal override void OnEnable() => WorldRenderables.Of(engine).Add(this);
    protected internal override void OnDisable() => engine.GetSystem<WorldRenderables>()?.Remove(this);

    /// <summary>Moves whenever the points change.</summary>
    public int version { get; private set; }

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
            version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} positions; index {index} is outside.");
        _positions[index] = position;
        version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_count} positions; index {index} is outside.");
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
        version++;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies the positions into a buffer; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        _positions.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>The positions as stored (local or world, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, _count);

    public Vector3 GetWorldPosition(int index) =>
        useWorldSpace ? GetPosition(index) : Vector3.Transform(GetPosition(index), transform.localToWorldMatrix);

    /// <summary>The width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
            b.SetMinMax(b.min - new Vector3(w / 2f), b.max + new Vector3(w / 2f));
            return b;
        }
    }

    protected internal override void CopySceneValues(Component source, CloneContext context)
    {
        base.CopySceneValues(source, context);
        var s = (LineRenderer)source;
        _positions = s._positions.AsSpan(0, s._count).ToArray();
        _count = s._count;
        version++;
    }
}
