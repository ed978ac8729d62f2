using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Which way a flat plane faces.</summary>
public enum PlaneFacing
{
    /// <summary>In the XZ plane, facing +y (a floor).</summary>
    Up,

    /// <summary>In the XY plane, facing -z (towards a camera that looks along +z).</summary>
    Back,
}

/// <summary>
/// Procedural meshes with normals, uv and tangents, centred on the origin. Triangles wind
/// clockwise seen from outside (left-handed), so cross(b - a, c - a) points out of the surface and
/// <see cref="Mesh.RecalculateNormals"/> agrees with the built normals. Sizes must be finite and not
/// negative; segment counts below a shape's minimum are raised to it.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box with one flat face (four vertices) per side; uv 0..1 on every face.</summary>
    public static Mesh Box(Vector3 size)
    {
        CheckSize(size.X, nameof(size));
        CheckSize(size.Y, nameof(size));
        CheckSize(size.Z, nameof(size));
        var b = new Builder();
        var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the
    /// smallest side), each rounding made of <paramref name="segments"/> steps.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        CheckSize(size.X, nameof(size));
        CheckSize(size.Y, nameof(size));
        CheckSize(size.Z, nameof(size));
        CheckSize(radius, nameof(radius));
        var h = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-6f) return Named(Box(size), "RoundedBox");
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(r);
        var b = new Builder();
        foreach (var (n, u, v) in Faces)
        {
            // Face-plane coordinates: the rounded band (projected from the inner box) then the flat middle.
            float hu = MathF.Abs(Vector3.Dot(u, h)), hv = MathF.Abs(Vector3.Dot(v, h));
            float iu = MathF.Abs(Vector3.Dot(u, inner)), iv = MathF.Abs(Vector3.Dot(v, inner));
            float[] us = FaceSamples(iu, r, segments), vs = FaceSamples(iv, r, segments);
            float hn = MathF.Abs(Vector3.Dot(n, h));
            int cols = us.Length;
            int start = b.Count;
            foreach (float sv in vs)
            {
                foreach (float su in us)
                {
                    var onBox = n * hn + u * su + v * sv;
                    var core = Vector3.Clamp(onBox, -inner, inner);
                    var nrm = (onBox - core).SafeNormalize();
                    if (nrm == Vector3.Zero) nrm = n;
                    var p = core + nrm * r;
                    b.Vertex(p, nrm, new Vector2((su / hu + 1f) * 0.5f, (sv / hv + 1f) * 0.5f));
                }
            }
            for (int y = 0; y + 1 < vs.Length; y++)
                for (int x = 0; x + 1 < cols; x++)
                {
                    int a = start + y * cols + x;
                    b.Quad(a, a + 1, a + 1 + cols, a + cols);
                }
        }
        return b.Build("RoundedBox");
    }

    public static Mesh RoundedBox(float width, float height, float depth, float radius, int segments = 4) =>
        RoundedBox(new Vector3(width, height, depth), radius, segments);

    /// <summary>A UV sphere: <paramref name="longitudeSegments"/> around, <paramref name="latitudeSegments"/> pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        CheckSize(radius, nameof(radius));
        latitudeSegments = Math.Max(2, latitudeSegments);
        var profile = new List<ProfilePoint>();
        for (int j = 0; j <= latitudeSegments; j++)
        {
            float a = MathF.PI * j / latitudeSegments - MathF.PI / 2f; // -90 (bottom) .. +90 (top)
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add(new ProfilePoint(n * radius, n, j / (float)latitudeSegments));
        }
        var b = new Builder();
        b.Lathe(profile, longitudeSegments);
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder centred on the origin, with or without flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool caps = true)
    {
        CheckSize(radius, nameof(radius));
        CheckSize(height, nameof(height));
        float hy = height * 0.5f;
        var b = new Builder();
        b.Lathe([new(new Vector2(radius, -hy), Vector2.UnitX, 0f), new(new Vector2(radius, hy), Vector2.UnitX, 1f)], segments);
        if (caps)
        {
            b.Lathe([new(new Vector2(0f, hy), Vector2.UnitY, 0f), new(new Vector2(radius, hy), Vector2.UnitY, 1f)], segments);
            b.Lathe([new(new Vector2(0f, -hy), -Vector2.UnitY, 0f), new(new Vector2(radius, -hy), -Vector2.UnitY, 1f)], segments);
        }
        return b.Build("Cylinder");
    }

    /// <summary>An upright cone standing on the XZ plane: base radius <paramref name="radius"/>, tip at <paramref name="height"/>, with or without a flat base.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, bool cap = true)
    {
        CheckSize(radius, nameof(radius));
        CheckSize(height, nameof(height));
        var side = new Vector2(height, radius).SafeNormalize();
        var b = new Builder();
        b.Lathe([new(new Vector2(radius, 0f), side, 0f), new(new Vector2(0f, height), side, 1f)], segments);
        if (cap) b.Lathe([new(Vector2.Zero, -Vector2.UnitY, 0f), new(new Vector2(radius, 0f), -Vector2.UnitY, 1f)], segments);
        return b.Build("Cone");
    }

    /// <summary>An upright capsule: <paramref name="height"/> is the whole length, caps included (at least 2 x radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        CheckSize(radius, nameof(radius));
        CheckSize(height, nameof(height));
        ringsPerCap = Math.Max(1, ringsPerCap);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        float total = 2f * half + MathF.PI * radius;
        var profile = new List<ProfilePoint>();
        for (int j = 0; j <= ringsPerCap; j++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * j / ringsPerCap;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float arc = radius * (a + MathF.PI / 2f);
            profile.Add(new ProfilePoint(n * radius - new Vector2(0, half), n, Arc(arc, total)));
        }
        for (int j = 0; j <= ringsPerCap; j++)
        {
            float a = MathF.PI / 2f * j / ringsPerCap;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float arc = radius * MathF.PI / 2f + 2f * half + radius * a;
            profile.Add(new ProfilePoint(n * radius + new Vector2(0, half), n, Arc(arc, total)));
        }
        var b = new Builder();
        b.Lathe(profile, segments);
        return b.Build("Capsule");
    }

    /// <summary>
    /// A closed solid of revolution round the y axis (a plate, bowl, can or bottle): the
    /// <paramref name="outline"/> is (distance from the axis, height), running from a point on the
    /// axis at the bottom, outwards, up the outside and back to a point on the axis (round the inside
    /// of a hollow first, for a bowl). Where the outline turns by more than
    /// <paramref name="creaseDegrees"/> the edge is sharp; elsewhere shading is smooth. Normals point
    /// away from the solid; v runs 0..1 along the outline.
    /// </summary>
    public static Mesh ClosedLathe(IReadOnlyList<Vector2> outline, int segments = 32, float creaseDegrees = 40f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("A closed lathe needs at least three outline points.", nameof(outline));
        if (MathF.Abs(outline[0].X) > 1e-6f || MathF.Abs(outline[^1].X) > 1e-6f)
            throw new ArgumentException("A closed lathe's outline starts and ends on the axis (distance 0).", nameof(outline));
        foreach (var p in outline)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < 0f) throw new ArgumentException("Outline points must be finite and not left of the axis.", nameof(outline));

        int count = outline.Count;
        var segmentNormals = new Vector2[count - 1];
        var along = new float[count];
        for (int i = 0; i + 1 < count; i++)
        {
            var d = outline[i + 1] - outline[i];
            segmentNormals[i] = Vector2.Normalize(new Vector2(d.Y, -d.X) + new Vector2(1e-12f, 0f));
            along[i + 1] = along[i] + d.Length();
        }
        float total = MathF.Max(along[^1], 1e-6f);
        float creaseCos = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var profile = new List<ProfilePoint>();
        for (int i = 0; i < count; i++)
        {
            float v = along[i] / total;
            if (i == 0)
            {
                profile.Add(new ProfilePoint(outline[i], segmentNormals[0], v));
                continue;
            }
            if (i == count - 1)
            {
                profile.Add(new ProfilePoint(outline[i], segmentNormals[^1], v));
                continue;
            }
            var before = segmentNormals[i - 1];
            var after = segmentNormals[i];
            if (Vector2.Dot(before, after) < creaseCos)
            {
                profile.Add(new ProfilePoint(outline[i], before, v));
                profile.Add(new ProfilePoint(outline[i], after, v));
            }
            else profile.Add(new ProfilePoint(outline[i], Vector2.Normalize(before + after + new Vector2(1e-12f, 0f)), v));
        }
        var b = new Builder();
        b.Lathe(profile, segments);
        return b.Build("ClosedLathe");
    }

    /// <summary>A ring lying in the XZ plane: the tube of <paramref name="minorRadius"/> runs round at <paramref name="majorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.2f, int majorSegments = 32, int minorSegments = 16)
    {
        CheckSize(majorRadius, nameof(majorRadius));
        CheckSize(minorRadius, nameof(minorRadius));
        minorSegments = Math.Max(3, minorSegments);
        var profile = new List<ProfilePoint>();
        for (int j = 0; j <= minorSegments; j++)
        {
            float a = 2f * MathF.PI * j / minorSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add(new ProfilePoint(new Vector2(majorRadius, 0f) + n * minorRadius, n, j / (float)minorSegments));
        }
        var b = new Builder();
        b.Lathe(profile, majorSegments);
        return b.Build("Torus");
    }

    /// <summary>
    /// A flat plane of <paramref name="width"/> x <paramref name="length"/> split into a grid of quads:
    /// in the XZ plane facing +y, or in the XY plane facing -z. uv runs 0..1 along x and along z (or y).
    /// </summary>
    public static Mesh Plane(float width = 10f, float length = 10f, int widthSegments = 1, int lengthSegments = 1, PlaneFacing facing = PlaneFacing.Up)
    {
        CheckSize(width, nameof(width));
        CheckSize(length, nameof(length));
        widthSegments = Math.Max(1, widthSegments);
        lengthSegments = Math.Max(1, lengthSegments);
        var n = facing == PlaneFacing.Up ? Vector3.UnitY : -Vector3.UnitZ;
        var along = facing == PlaneFacing.Up ? Vector3.UnitZ : Vector3.UnitY;
        var b = new Builder();
        int cols = widthSegments + 1;
        for (int j = 0; j <= lengthSegments; j++)
        {
            float v = j / (float)lengthSegments;
            for (int i = 0; i <= widthSegments; i++)
            {
                float u = i / (float)widthSegments;
                var p = Vector3.UnitX * ((u - 0.5f) * width) + along * ((v - 0.5f) * length);
                b.Vertex(p, n, new Vector2(u, v));
            }
        }
        for (int j = 0; j < lengthSegments; j++)
            for (int i = 0; i < widthSegments; i++)
            {
                int a = j * cols + i;
                b.Quad(a, a + 1, a + 1 + cols, a + cols);
            }
        return b.Build("Plane");
    }

    /// <summary>A subdivided plane (the same as <see cref="Plane"/> with a grid of segments).</summary>
    public static Mesh Grid(float width, float length, int widthSegments, int lengthSegments, PlaneFacing facing = PlaneFacing.Up) =>
        Named(Plane(width, length, widthSegments, lengthSegments, facing), "Grid");

    /// <summary>
    /// A bubble: a spherical cap standing on the XZ plane with base radius <paramref name="radius"/> and
    /// top at <paramref name="height"/> (equal for a hemisphere; at most the radius), made of
    /// <paramref name="segments"/> around and <paramref name="rings"/> from the top down. A collar
    /// wider than zero adds a flat ring around the base, facing +y, out to radius + collarWidth.
    /// </summary>
    public static Mesh Dome(float radius = 0.5f, float height = 0.5f, int segments = 24, int rings = 8, float collarWidth = 0f, int collarRings = 1)
    {
        CheckSize(radius, nameof(radius));
        CheckSize(height, nameof(height));
        CheckSize(collarWidth, nameof(collarWidth));
        rings = Math.Max(1, rings);
        height = MathF.Min(height, radius);
        var b = new Builder();
        if (height > 1e-6f)
        {
            // The sphere through the base circle and the top (its centre is at or below the base).
            float sr = (radius * radius + height * height) / (2f * height);
            float cy = height - sr;
            float maxAngle = MathF.Asin(Math.Clamp(radius / sr, 0f, 1f));
            var profile = new List<ProfilePoint>();
            for (int j = 0; j <= rings; j++)
            {
                float a = maxAngle * j / rings; // 0 at the top
                var n = new Vector2(MathF.Sin(a), MathF.Cos(a));
                var p = new Vector2(sr * n.X, cy + sr * n.Y);
                if (j == rings) p = new Vector2(radius, 0f);
                profile.Add(new ProfilePoint(p, n, 1f - j / (float)rings));
            }
            b.Lathe(profile, segments);
        }
        else
        {
            b.Lathe([new(Vector2.Zero, Vector2.UnitY, 0f), new(new Vector2(radius, 0f), Vector2.UnitY, 1f)], segments);
        }
        if (collarWidth > 1e-6f)
        {
            collarRings = Math.Max(1, collarRings);
            var collar = new List<ProfilePoint>();
            for (int j = 0; j <= collarRings; j++)
            {
                float t = j / (float)collarRings;
                collar.Add(new ProfilePoint(new Vector2(radius + collarWidth * t, 0f), Vector2.UnitY, t));
            }
            b.Lathe(collar, segments);
        }
        return b.Build("Dome");
    }

    // ------------------------------------------------------------------ helpers

    // Each face: its normal, then u and v as seen from outside (u = n x v, so textures are not mirrored).
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    static float Arc(float arc, float total) => total <= 0f ? 0f : arc / total;

    static Mesh Named(Mesh m, string name)
    {
        m.name = name;
        return m;
    }

    static void CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, "Mesh sizes must be finite and not negative.");
    }

    /// <summary>
    /// Coordinates across one face of a rounded box, from -edge to +edge: the rounded band steps
    /// evenly in angle (0 to 45 degrees, the neighbouring face does the rest), the middle is flat.
    /// </summary>
    static float[] FaceSamples(float inner, float r, int segments)
    {
        var list = new List<float>();
        for (int k = segments; k >= 1; k--) list.Add(-inner - r * MathF.Tan(MathF.PI / 4f * k / segments));
        list.Add(-inner);
        if (inner > 1e-6f) list.Add(inner);
        for (int k = 1; k <= segments; k++) list.Add(inner + r * MathF.Tan(MathF.PI / 4f * k / segments));
        return list.ToArray();
    }

    /// <summary>A point of a profile revolved round the y axis: (distance from the axis, height), its normal in that plane, and v.</summary>
    readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float V);

    sealed class Builder
    {
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _tris = new();

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>Adds a triangle wound so that cross(b - a, c - a) agrees with the vertex normals; drops slivers of no area.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            float scale = MathF.Max((_v[b] - _v[a]).LengthSquared(), (_v[c] - _v[a]).LengthSquared());
            if (face.LengthSquared() <= 1e-12f * scale * scale || scale <= 1e-20f) return;
            var want = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
            _tris.Add(a);
            _tris.Add(b);
            _tris.Add(c);
        }

        /// <summary>A quad given round its edge; split along the a-c diagonal.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Revolves a profile round the y axis; the seam is doubled so uv runs 0..1 around.</summary>
        public void Lathe(IReadOnlyList<ProfilePoint> profile, int segments)
        {
            segments = Math.Max(3, segments);
            int rows = profile.Count;
            int start = _v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float phi = 2f * MathF.PI * (i % segments) / segments;
                float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
                foreach (var p in profile)
                {
                    var pos = new Vector3(p.Position.X * cos, p.Position.Y, p.Position.X * sin);
                    var n = new Vector3(p.Normal.X * cos, p.Normal.Y, p.Normal.X * sin).SafeNormalize();
                    Vertex(pos, n, new Vector2(i / (float)segments, p.V));
                }
            }
            for (int i = 0; i < segments; i++)
                for (int j = 0; j + 1 < rows; j++)
                {
                    int a = start + i * rows + j;
                    int b = a + rows;
                    Quad(a, b, b + 1, a + 1);
                }
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.vertices = _v.ToArray();
            m.normals = _n.ToArray();
            m.uv = _uv.ToArray();
            m.triangles = _tris.ToArray();
            m.RecalculateTangents();
            m.RecalculateBounds();
            return m;
        }
    }
}
