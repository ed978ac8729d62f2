using System.Numerics;

namespace Zentopo.Engine;

public enum PaintMode
{
    /// <summary>Moves pixels towards the brush colour.</summary>
    Paint,
    /// <summary>Moves pixels towards the texture's clear colour (wiping).</summary>
    Clear,
    /// <summary>Moves pixels back towards the starting content.</summary>
    Restore,
}

/// <summary>
/// A round brush in texture space. <see cref="radius"/> is a fraction of the texture (0.05 = a twentieth
/// of its width across the radius); inside <see cref="hardness"/> of the radius it acts fully, then fades
/// to the rim; <see cref="strength"/> is how far one dab moves a pixel towards its target (1 = all the way).
/// </summary>
public struct PaintBrush
{
    public float radius;
    public float hardness;
    public float strength;
    public Color color;
    public PaintMode mode;

    public PaintBrush(PaintMode mode, float radius, float hardness = 0.6f, float strength = 1f, Color? color = null)
    {
        this.mode = mode;
        this.radius = radius;
        this.hardness = hardness;
        this.strength = strength;
        this.color = color ?? Color.white;
    }
}

/// <summary>
/// A texture on this object's renderer that a brush paints at texture coordinates (for example from a
/// ray cast's texture coordinate), with its starting content kept so it can be restored at once.
/// <see cref="PaintChangeCounter"/> measures how much of it differs from a reference.
/// </summary>
public sealed class PaintableTexture : Component
{
    /// <summary>The starting content; painting works on a copy made when the component wakes (or at <see cref="Init"/>).</summary>
    public Texture2D? startTexture;
    /// <summary>The material property the painted texture is shown through.</summary>
    public string materialProperty = Material.MainTexProperty;
    /// <summary>Target of <see cref="PaintMode.Clear"/>.</summary>
    public Color clearColor = Color.clear;
    public PaintBrush brush = new(PaintMode.Clear, 0.06f);

    Texture2D? _texture;
    byte[] _start = Array.Empty<byte>();
    internal readonly List<PaintChangeCounter> _counters = new();

    /// <summary>The texture being painted (null until initialised).</summary>
    public Texture2D? texture => _texture;

    /// <summary>The starting pixels, as raw RGBA.</summary>
    internal ReadOnlySpan<byte> StartPixels => _start;

    /// <summary>Moves whenever the painted content changes.</summary>
    public int contentVersion { get; private set; }

    protected internal override void Awake()
    {
        if (_texture is null && startTexture is not null) Init(startTexture);
    }

    /// <summary>
    /// Starts painting on a copy of <paramref name="start"/> (the original is left alone) and shows it
    /// on this object's renderer (its own material copy) under <see cref="materialProperty"/>.
    /// </summary>
    public void Init(Texture2D start)
    {
        ArgumentNullException.ThrowIfNull(start);
        startTexture = start;
        _texture = start.Clone();
        _texture.name = start.name + " (Painted)";
        _start = (byte[])start.RawRgba.Clone();
        var r = GetComponent<Renderer>();
        if (r is not null && r.sharedMaterial is not null) r.material!.SetTexture(materialProperty, _texture);
        Changed(0, 0, _texture.width - 1, _texture.height - 1, full: true);
    }

    /// <summary>One dab of the component's brush at a texture coordinate.</summary>
    public void Paint(Vector2 uv) => Paint(uv, brush);

    /// <summary>One dab at a texture coordinate (0..1; outside the texture nothing happens).</summary>
    public void Paint(Vector2 uv, in PaintBrush b)
    {
        if (_texture is null || !float.IsFinite(uv.X) || !float.IsFinite(uv.Y)) return;
        int w = _texture.width, h = _texture.height;
        float rx = MathF.Max(b.radius, 0f) * w, ry = MathF.Max(b.radius, 0f) * h;
        if (rx < 0.5f && ry < 0.5f)
        {
            rx = ry = 0.5f;
        }
        float cx = uv.X * w, cy = uv.Y * h;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(cy + ry));
        if (x0 > x1 || y0 > y1) return;
        float strength = Mathf.Clamp01(b.strength);
        if (strength <= 0f) return;
        float hard = Mathf.Clamp(b.hardness, 0f, 0.999f);
        var px = _texture.RawRgba;
        byte cr = Texture2D.ToByte(b.color.r), cg = Texture2D.ToByte(b.color.g), cb = Texture2D.ToByte(b.color.b), ca = Texture2D.ToByte(b.color.a);
        if (b.mode == PaintMode.Clear)
        {
            cr = Texture2D.ToByte(clearColor.r);
            cg = Texture2D.ToByte(clearColor.g);
            cb = Texture2D.ToByte(clearColor.b);
            ca = Texture2D.ToByte(clearColor.a);
        }
        bool any = false;
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 1f) continue;
                float k = d <= hard ? 1f : 1f - Mathf.SmoothStep(0f, 1f, (d - hard) / (1f - hard));
                float amount = strength * k;
                if (amount <= 0f) continue;
                int i = (y * w + x) * 4;
                if (b.mode == PaintMode.Restore)
                {
                    any |= Toward(px, i, _start[i], amount);
                    any |= Toward(px, i + 1, _start[i + 1], amount);
                    any |= Toward(px, i + 2, _start[i + 2], amount);
                    any |= Toward(px, i + 3, _start[i + 3], amount);
                }
                else
                {
                    any |= Toward(px, i, cr, amount);
                    any |= Toward(px, i + 1, cg, amount);
                    any |= Toward(px, i + 2, cb, amount);
                    any |= Toward(px, i + 3, ca, amount);
                }
            }
        }
        if (any) Changed(x0, y0, x1, y1, full: false);
    }

    /// <summary>Moves one channel towards a target by a fraction, at least one step, so repeated dabs always arrive.</summary>
    static bool Toward(byte[] px, int i, byte target, float amount)
    {
        int cur = px[i];
        int delta = target - cur;
        if (delta == 0) return false;
        int step = (int)MathF.Round(delta * amount);
        if (step == 0) step = Math.Sign(delta);
        px[i] = (byte)(cur + step);
        return true;
    }

    /// <summary>Dabs along a stroke from one texture coordinate to another, a quarter radius apart.</summary>
    public void PaintLine(Vector2 fromUv, Vector2 toUv) => PaintLine(fromUv, toUv, brush);

    public void PaintLine(Vector2 fromUv, Vector2 toUv, in PaintBrush b)
    {
        float spacing = MathF.Max(b.radius * 0.25f, 1e-3f);
        float len = Vector2.Distance(fromUv, toUv);
        if (!float.IsFinite(len)) return;
        int steps = Math.Clamp((int)MathF.Ceiling(len / spacing), 1, 1024);
        for (int i = 1; i <= steps; i++) Paint(Vector2.Lerp(fromUv, toUv, i / (float)steps), b);
    }

    /// <summary>
    /// Paints where a world ray meets this object's mesh (the nearest triangle hit, either side).
    /// Returns the texture coordinate hit, or null when the ray misses.
    /// </summary>
    public Vector2? PaintRay(Ray ray) => PaintRay(ray, brush);

    public Vector2? PaintRay(Ray ray, in PaintBrush b)
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.sharedMesh is null) return null;
        if (!MeshRaycast.Raycast(filter.sharedMesh, transform.localToWorldMatrix, ray, float.PositiveInfinity, out var hit)) return null;
        Paint(hit.textureCoord, b);
        return hit.textureCoord;
    }

    /// <summary>Puts the starting content back at once.</summary>
    public void Restore()
    {
        if (_texture is null) return;
        _start.CopyTo(_texture.RawRgba, 0);
        Changed(0, 0, _texture.width - 1, _texture.height - 1, full: true);
    }

    void Changed(int x0, int y0, int x1, int y1, bool full)
    {
        contentVersion++;
        _texture!.Apply();
        foreach (var c in _counters) c.RegionChanged(x0, y0, x1, y1, full);
    }
}

public enum PaintCompareTo
{
    /// <summary>Counts pixels changed from the starting content (0 untouched or restored).</summary>
    StartContent,
    /// <summary>Counts pixels not yet at <see cref="PaintChangeCounter.targetColor"/> (0 when fully painted or wiped).</summary>
    TargetColor,
}

/// <summary>
/// The share of a <see cref="PaintableTexture"/>'s pixels that differ from a reference, kept up to date
/// as the brush paints (only the painted region is re-counted).
/// </summary>
public sealed class PaintChangeCounter : Component
{
    public PaintableTexture? paintable;
    public PaintCompareTo compareTo = PaintCompareTo.StartContent;
    public Color targetColor = Color.clear;
    /// <summary>Compare only alpha (a wiped mask) instead of every channel.</summary>
    public bool alphaOnly;
    /// <summary>Largest difference per channel (0..1) still counted as the same.</summary>
    public float tolerance = 0.02f;

    /// <summary>
    /// Above 0, the ratio counts cells instead of pixels: the texture is cut into this many cells
    /// across and down, and a cell counts as differing while at least <see cref="cellShare"/> of its
    /// pixels do (so the last specks a finger cannot reach do not hold the ratio up).
    /// </summary>
    public int cellGrid;

    /// <summary>The share of a cell's pixels (0..1) that must differ for the cell to count.</summary>
    public float cellShare = 0.05f;

    bool[] _differs = Array.Empty<bool>();
    int _count;
    int[] _cellCounts = Array.Empty<int>();
    int[] _cellLimits = Array.Empty<int>();
    int _cells, _cellsDiffering, _grid, _across;
    PaintableTexture? _bound;
    Texture2D? _boundTexture;

    /// <summary>Differing pixels over all pixels, 0..1 (0 without a texture).</summary>
    public float ratio
    {
        get
        {
            if (!Sync()) return 0f;
            if (_cells > 0) return _cellsDiffering / (float)_cells;
            return _differs.Length == 0 ? 0f : _count / (float)_differs.Length;
        }
    }

    public int changedPixels => Sync() ? _count : 0;

    /// <summary>Counts again from scratch (after the reference settings changed).</summary>
    public void Recount()
    {
        if (_boundTexture is not null) Count(0, 0, _boundTexture.width - 1, _boundTexture.height - 1, full: true);
    }

    protected internal override void OnDestroy()
    {
        _bound?._counters.Remove(this);
    }

    bool Sync()
    {
        var p = paintable ?? GetComponent<PaintableTexture>();
        if (p is null || p.texture is null) return false;
        if (!ReferenceEquals(p, _bound))
        {
            _bound?._counters.Remove(this);
            _bound = p;
            p._counters.Add(this);
            _boundTexture = null;
        }
        if (!ReferenceEquals(_boundTexture, p.texture) || _grid != Math.Max(0, cellGrid))
        {
            _boundTexture = p.texture;
            _differs = new bool[_boundTexture.width * _boundTexture.height];
            MakeCells(_boundTexture.width, _boundTexture.height);
            Count(0, 0, _boundTexture.width - 1, _boundTexture.height - 1, full: true);
        }
        return true;
    }

    /// <summary>Sizes the cells and each one's count limit (a cell differs at or above it).</summary>
    void MakeCells(int w, int h)
    {
        _grid = Math.Max(0, cellGrid);
        _across = Math.Min(_grid, Math.Min(w, h));
        _cells = _across * _across;
        _cellCounts = new int[_cells];
        _cellLimits = new int[_cells];
        if (_cells == 0) return;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) _cellLimits[Cell(x, y, w, h)]++;
        float share = Mathf.Clamp01(cellShare);
        for (int c = 0; c < _cells; c++) _cellLimits[c] = Math.Max(1, (int)MathF.Ceiling(share * _cellLimits[c]));
    }

    int Cell(int x, int y, int w, int h) => y * _across / h * _across + x * _across / w;

    void CellChanged(int x, int y, int w, int h, bool differs)
    {
        int c = Cell(x, y, w, h);
        int before = _cellCounts[c];
        int after = before + (differs ? 1 : -1);
        _cellCounts[c] = after;
        int limit = _cellLimits[c];
        if (before < limit && after >= limit) _cellsDiffering++;
        else if (before >= limit && after < limit) _cellsDiffering--;
    }

    internal void RegionChanged(int x0, int y0, int x1, int y1, bool full)
    {
        if (_boundTexture is null || !ReferenceEquals(_bound?.texture, _boundTexture)) return; // resynced on the next read
        Count(x0, y0, x1, y1, full);
    }

    void Count(int x0, int y0, int x1, int y1, bool full)
    {
        var tex = _boundTexture!;
        var px = tex.RawRgba;
        var start = _bound!.StartPixels;
        int w = tex.width;
        int tol = (int)MathF.Round(Mathf.Clamp01(tolerance) * 255f);
        byte tr = Texture2D.ToByte(targetColor.r), tg = Texture2D.ToByte(targetColor.g), tb = Texture2D.ToByte(targetColor.b), ta = Texture2D.ToByte(targetColor.a);
        bool vsStart = compareTo == PaintCompareTo.StartContent;
        int h = tex.height;
        bool cells = _cells > 0;
        if (full)
        {
            _count = 0;
            _cellsDiffering = 0;
            Array.Clear(_cellCounts);
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int p = y * w + x;
                int i = p * 4;
                bool d;
                if (alphaOnly) d = Math.Abs(px[i + 3] - (vsStart ? start[i + 3] : ta)) > tol;
                else if (vsStart)
                    d = Math.Abs(px[i] - start[i]) > tol || Math.Abs(px[i + 1] - start[i + 1]) > tol || Math.Abs(px[i + 2] - start[i + 2]) > tol || Math.Abs(px[i + 3] - start[i + 3]) > tol;
                else
                    d = Math.Abs(px[i] - tr) > tol || Math.Abs(px[i + 1] - tg) > tol || Math.Abs(px[i + 2] - tb) > tol || Math.Abs(px[i + 3] - ta) > tol;
                if (full)
                {
                    _differs[p] = d;
                    if (!d) continue;
                    _count++;
                    if (cells) CellChanged(x, y, w, h, true);
                }
                else if (d != _differs[p])
                {
                    _differs[p] = d;
                    _count += d ? 1 : -1;
                    if (cells) CellChanged(x, y, w, h, d);
                }
            }
    }
}
