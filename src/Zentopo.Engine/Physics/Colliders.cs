using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zentopo.Engine;

/// <summary>
/// A collision shape on a scene object. Without a rigid body in its parents it is static and
/// follows its transform when a script moves it; with one, it is part of that body.
/// </summary>
public abstract class Collider : Component, IContactCollider
{
    [SceneValue] bool _isTrigger;
    [SceneValue] PhysicMaterial? _material;

    internal PhysicsWorld? _world;
    internal PhysicsBody? _body;
    internal readonly List<RigidBodyShape> _shapes = new();
    internal long _id;
    internal bool _dirty = true;
    internal Vector3 _builtScale;
    internal int _triggerIndex = -1;
    internal int _layer;
    internal bool _pending;
    internal GameObject? _go;

    long IContactCollider.ContactId => _id;
    Component? IContactCollider.ContactBody => _body?.rigidbody;

    /// <summary>Trigger colliders report overlaps and never push anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.OnTriggerFlagChanged(this);
            MarkDirty();
        }
    }

    /// <summary>The surface material (friction, bounciness); null means the default.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            MarkDirty();
        }
    }

    public PhysicMaterial? material
    {
        get => _material;
        set => sharedMaterial = value;
    }

    internal PhysicMaterial EffectiveMaterial => _material is { } m && !m.IsDestroyed ? m : PhysicMaterial.Default;

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (_pending) _world?.FlushPending();
            return _body?.rigidbody;
        }
    }

    /// <summary>World-space bounds of the collider as the physics sees it now.</summary>
    public Bounds bounds
    {
        get
        {
            _world?.SyncTransforms();
            if (_shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++) JBoundingBox.CreateMerged(box, _shapes[i].WorldBoundingBox, out box);
            var b = new Bounds();
            b.SetMinMax(PhysicsConvert.ToVector3(box.Min), PhysicsConvert.ToVector3(box.Max));
            return b;
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (_world is null || !isActiveAndEnabled) return false;
        return _world.RaycastCollider(this, ray, maxDistance, out hitInfo);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(engine).AddCollider(this);

    protected internal override void OnDisable() => _world?.RemoveCollider(this);

    /// <summary>Shape settings changed: the shape is rebuilt before the next step or query.</summary>
    /// <summary>Takes a new setting unless it is not finite, and rebuilds the shape before the next step.</summary>
    protected void SetFinite(ref float field, float value)
    {
        if (!float.IsFinite(value)) return;
        field = value;
        MarkDirty();
    }

    /// <inheritdoc cref="SetFinite(ref float, float)"/>
    protected void SetFinite(ref Vector3 field, Vector3 value)
    {
        if (!value.IsFinite()) return;
        field = value;
        MarkDirty();
    }

    protected void MarkDirty()
    {
        _dirty = true;
        _world?.MarkColliderDirty(this);
    }

    /// <summary>
    /// Builds the shape in the collider's own frame (scale applied), with the pose of that shape
    /// inside the frame. Null when the settings give no usable shape (logged).
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>True for shapes made of many triangle proxies (static triangle meshes).</summary>
    internal virtual bool BuildsTriangles => false;

    internal virtual void CreateTriangleShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
    }

    internal static float Positive(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;
}

/// <summary>A box given by centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SceneValue] Vector3 _center;
    [SceneValue] Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set => SetFinite(ref _center, value);
    }

    public Vector3 size
    {
        get => _size;
        set => SetFinite(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * scale;
        rotation = Quaternion.Identity;
        var s = Vector3.Abs(_size * scale);
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}

/// <summary>A sphere given by centre and radius; the radius scales with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [SceneValue] Vector3 _center;
    [SceneValue] float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set => SetFinite(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => SetFinite(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * scale;
        rotation = Quaternion.Identity;
        var a = Vector3.Abs(scale);
        return new SphereShape(Positive(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}

/// <summary>A capsule: radius, total height (caps included) and the axis it runs along (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    [SceneValue] Vector3 _center;
    [SceneValue] float _radius = 0.5f;
    [SceneValue] float _height = 2f;
    [SceneValue] int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set => SetFinite(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => SetFinite(ref _radius, value);
    }

    public float height
    {
        get => _height;
        set => SetFinite(ref _height, value);
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * scale;
        var a = Vector3.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case 0:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case 2:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = Positive(_radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        return new CapsuleShape(r, length);
    }
}

/// <summary>
/// A collider made from a mesh: convex (the hull of its vertices, usable on moving bodies) or a
/// triangle mesh (for static and kinematic colliders). A mesh changed at run time is picked up
/// before the next step. Ray hits report the texture coordinate of the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SceneValue] Mesh? _mesh;
    [SceneValue] bool _convex;
    internal int _builtVersion = -1;
    internal Mesh? _builtMesh;
    internal bool _warnedDynamicConcave;
    string? _lastWarning;
    int _lastWarningVersion = -1;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkDirty();
        }
    }

    public bool convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            MarkDirty();
        }
    }

    protected internal override void Awake()
    {
        if (_mesh is null && TryGetComponent<MeshFilter>(out var filter)) _mesh = filter.sharedMesh;
    }

    internal bool MeshChanged => !ReferenceEquals(_builtMesh, _mesh) || (_mesh is not null && _mesh.version != _builtVersion);

    /// <summary>Concave meshes cannot move dynamically; such a collider on a dynamic body is treated as convex.</summary>
    internal bool UsesTriangles => !_convex && (_body?.rigidbody is not { } rb || rb.isKinematic);

    internal override bool BuildsTriangles => UsesTriangles;

    /// <summary>Warns once per problem and mesh version, not at every rebuild.</summary>
    void Warn(string message)
    {
        int version = _mesh?.version ?? -1;
        if (message == _lastWarning && version == _lastWarningVersion) return;
        _lastWarning = message;
        _lastWarningVersion = version;
        engine.Log.LogWarning(message);
    }

    void NoteBuilt()
    {
        _builtMesh = _mesh;
        _builtVersion = _mesh?.version ?? -1;
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        NoteBuilt();
        if (!_convex && !_warnedDynamicConcave)
        {
            _warnedDynamicConcave = true;
            engine.Log.LogWarning($"MeshCollider on '{name}': a concave mesh cannot move with a dynamic rigid body; its convex hull is used.");
        }
        var mesh = _mesh;
        if (mesh is null) return null; // not given yet: nothing to collide with, nothing to report
        if (mesh.vertexCount == 0)
        {
            Warn($"MeshCollider on '{name}': the mesh has no vertices; it collides with nothing.");
            return null;
        }
        var src = mesh.vertices;
        var points = new List<JVector>(src.Length);
        var seen = new HashSet<Vector3>();
        foreach (var v in src)
        {
            if (!v.IsFinite()) continue;
            var p = v * scale;
            if (seen.Add(p)) points.Add(PhysicsConvert.ToJ(p));
        }
        if (points.Count == 0)
        {
            Warn($"MeshCollider on '{name}': the mesh has no usable vertices; it collides with nothing.");
            return null;
        }
        try
        {
            return new PointCloudShape(points.ToArray());
        }
        catch (Exception)
        {
            // Flat or degenerate: use its bounds, given a little thickness, so it still collides.
            var b = new Bounds(PhysicsConvert.ToVector3(points[0]), Vector3.Zero);
            foreach (var p in points) b.Encapsulate(PhysicsConvert.ToVector3(p));
            Warn($"MeshCollider on '{name}': the mesh encloses no volume; a thin box around it is used.");
            offset = b.center;
            var s = b.size;
            return new BoxShape(MathF.Max(s.X, 0.01f), MathF.Max(s.Y, 0.01f), MathF.Max(s.Z, 0.01f));
        }
    }

    internal override void CreateTriangleShapes(Vector3 scale, Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        NoteBuilt();
        var mesh = _mesh;
        if (mesh is null) return;
        if (mesh.vertexCount == 0 || mesh.triangles.Length < 3)
        {
            Warn($"MeshCollider on '{name}': the mesh has no triangles; it collides with nothing.");
            return;
        }
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        var soup = new List<JTriangle>(tris.Length / 3);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= (uint)verts.Length || (uint)ib >= (uint)verts.Length || (uint)ic >= (uint)verts.Length) continue;
            var a = Vector3.Transform(verts[ia] * scale, toBody);
            var b = Vector3.Transform(verts[ib] * scale, toBody);
            var c = Vector3.Transform(verts[ic] * scale, toBody);
            if (!a.IsFinite() || !b.IsFinite() || !c.IsFinite()) continue;
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue; // the library drops these too
            var ja = PhysicsConvert.ToJ(a);
            var jb = PhysicsConvert.ToJ(b);
            var jc = PhysicsConvert.ToJ(c);
            soup.Add(new JTriangle(ja, jb, jc));
        }
        if (soup.Count == 0)
        {
            Warn($"MeshCollider on '{name}': every triangle of the mesh is degenerate; it collides with nothing.");
            return;
        }
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(soup.ToArray(), true);
        }
        catch (Exception e)
        {
            Warn($"MeshCollider on '{name}': the mesh could not be used ({e.Message}); it collides with nothing.");
            return;
        }
        foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
    }

    /// <summary>The texture coordinate where a world-space ray meets the mesh, from its nearest triangle.</summary>
    internal bool FindTriangle(Vector3 worldOrigin, Vector3 worldDir, float nearDistance, out int triangle, out Vector3 bary, out Vector2 uv)
    {
        triangle = -1;
        bary = default;
        uv = default;
        var mesh = _mesh;
        if (mesh is null) return false;
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(worldOrigin, toLocal);
        var d = Vector3.TransformNormal(worldDir, toLocal);
        var l2w = transform.localToWorldMatrix;
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        float best = float.MaxValue;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= (uint)verts.Length || (uint)ib >= (uint)verts.Length || (uint)ic >= (uint)verts.Length) continue;
            if (!RayTriangle(o, d, verts[ia], verts[ib], verts[ic], out float t, out float u, out float v)) continue;
            // Compare in world distances: the local ray direction may be scaled.
            var hitWorld = Vector3.Transform(o + d * t, l2w);
            float dist = Vector3.Distance(hitWorld, worldOrigin);
            float score = MathF.Abs(dist - nearDistance);
            if (score < best)
            {
                best = score;
                triangle = i / 3;
                bary = new Vector3(1f - u - v, u, v);
            }
        }
        if (triangle < 0) return false;
        var uvs = mesh.uv;
        if (uvs.Length == verts.Length)
        {
            int t0 = tris[triangle * 3], t1 = tris[triangle * 3 + 1], t2 = tris[triangle * 3 + 2];
            uv = uvs[t0] * bary.X + uvs[t1] * bary.Y + uvs[t2] * bary.Z;
        }
        return true;
    }

    /// <summary>Two-sided ray-triangle test (Moller-Trumbore).</summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < -1e-4f || u > 1f + 1e-4f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < -1e-4f || u + v > 1f + 1e-4f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class PhysicsConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToVector3(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToJMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));
}
