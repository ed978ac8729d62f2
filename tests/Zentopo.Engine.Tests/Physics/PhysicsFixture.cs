/*
 * Supplies the 3D physics tests with ready-made colliders, a cube mesh and a component that logs
 * physics messages. Box and Sphere build an object in the engine that is current, so a SceneRunner
 * must be open before they are called. Recorder appends to its lists as callbacks arrive, and
 * tests read them afterwards through Count or Folded.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a headless runner.</summary>
internal static class Make
{
    /// <summary>
    /// Without body the result is a bare collider that stays where it is put, and kinematic is then
    /// ignored. The size is the full edge length.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, bool kinematic = false, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().isKinematic = kinematic;
        return go;
    }

    /// <summary>
    /// Unlike Box, this adds a Rigidbody unless told otherwise, so pass body: false for a sphere
    /// that must not fall.
    /// </summary>
    public static GameObject Sphere(string name, Vector3 position, float radius = 0.5f, bool body = true, bool kinematic = false, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().isKinematic = kinematic;
        return go;
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public static GameObject Floor(int layer = 0) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: layer);

    public static PhysicsWorld World(SceneRunner r) => PhysicsWorld.Of(r.Engine);

    /// <summary>A unit cube mesh (centred, size 1) with per-face uvs, built at run time.</summary>
    public static Mesh Cube(float size = 1f)
    {
        float h = size / 2f;
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The tangent must not be parallel to the normal, or the cross product below would be
            // zero and the face would collapse. Faces along y therefore take the x axis and the
            // others the y axis.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var b = Vector3.Cross(n, a);
            // Each face gets its own four vertices because a corner needs different uvs on each
            // face it belongs to. That makes 24 vertices, and i is the face's first: 0, 4, up to
            // 20.
            int i = v.Count;
            v.Add((n - a - b) * h);
            v.Add((n + a - b) * h);
            v.Add((n + a + b) * h);
            v.Add((n - a + b) * h);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            // The corners run -a-b, +a-b, +a+b, -a+b, so the cross product of a triangle's edges
            // points along n. Reversing the order would turn the faces inward, and mesh colliders
            // are hit from the front only.
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        return new Mesh { vertices = v.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
    }
}

/// <summary>Writes down every physics message its object gets.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    /// <summary>
    /// Makes both enter callbacks throw after they have recorded the event, so a test can see the
    /// message and the failure of its receiver together.
    /// </summary>
    public bool ThrowOnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("TriggerEnter:" + other.name);
        if (ThrowOnEnter) throw new InvalidOperationException("faulty receiver");
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.collider.name);
        Collisions.Add(collision);
        if (ThrowOnEnter) throw new InvalidOperationException("faulty receiver");
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.collider.name);

    /// <summary>
    /// Matches the start of the entry, so "TriggerEnter" counts all objects and "TriggerEnter:Ball"
    /// also counts Ball1 and Ball2.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The events with stays folded: "TriggerEnter:A TriggerStay:A* TriggerExit:A".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        foreach (var e in Events)
        {
            if (e.Contains("Stay", StringComparison.Ordinal))
            {
                // Collapses a run of equal stays into one starred entry, since their number
                // depends on how many steps the contact lasted. Collision stays have no override
                // here, so the stars come from triggers alone.
                if (parts.Count > 0 && parts[^1] == e + "*") continue;
                parts.Add(e + "*");
            }
            else parts.Add(e);
        }
        return string.Join(" ", parts);
    }
}
