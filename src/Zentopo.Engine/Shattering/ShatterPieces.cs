using System.Numerics;

namespace Zentopo.Engine.Shattering;

/// <summary>
/// The generic breaking component: on "Shatter" (or <see cref="Shatterable.Split"/>) the object is
/// replaced by separate physical pieces under its own parent. Each piece's colliders become convex
/// colliders of its own mesh (same trigger flag, same layer); a piece with a rigid body gets the
/// broken body's mass times its share of the summed bounding-box volumes, and a moving piece starts
/// with the broken body's velocity at its centre, times <see cref="speedFactor"/>. A body turns
/// about its own origin, so each piece is moved to the middle of its bounds and its mesh and hull
/// shifted back to match: it looks where it was cut from, and falls and tumbles like a shard.
/// </summary>
public sealed class ShatterPieces : Shatterable
{
    /// <summary>Scales the velocity a piece starts with.</summary>
    public float speedFactor = 1f;

    protected override GameObject[] MakePieces(List<ShatterHull> hulls)
    {
        var meshes = PieceMeshes(hulls);
        var body = GetComponent<Rigidbody>();
        float mass = body?.mass ?? 1f;
        var volumes = new float[meshes.Length];
        float total = 0f;
        for (int i = 0; i < meshes.Length; i++)
        {
            var size = meshes[i].bounds.size;
            volumes[i] = MathF.Max(size.X * size.Y * size.Z, 0f);
            total += volumes[i];
        }
        var triggers = new List<bool>();
        foreach (var c in GetComponents<Collider>()) triggers.Add(c.isTrigger);

        var t = transform;
        var pieces = new GameObject[hulls.Count];
        for (int i = 0; i < hulls.Count; i++)
        {
            var middle = meshes[i].bounds.center;
            Recentre(meshes[i], hulls[i], middle);
            var piece = Instantiate(gameObject, t.TransformPoint(middle), t.rotation, t.parent);
            if (piece.TryGetComponent<Shatterable>(out var shatter)) shatter.GiveHull(hulls[i]);
            if (piece.TryGetComponent<MeshFilter>(out var filter)) filter.sharedMesh = meshes[i];
            RebuildColliders(piece, meshes[i], triggers);
            if (piece.TryGetComponent<Rigidbody>(out var rb) && body is not null)
            {
                float share = total > 0f ? volumes[i] / total : 1f / hulls.Count;
                rb.mass = MathF.Max(mass * share, 1e-6f);
                if (!rb.isKinematic)
                {
                    rb.velocity = body.GetPointVelocity(piece.transform.position) * speedFactor;
                }
            }
            shatter?.CalculateCenter();
            pieces[i] = piece;
        }
        return FinishSplit(pieces);
    }

    /// <summary>Shifts a piece's mesh and hull so that <paramref name="middle"/> (in the broken object's space) becomes their origin.</summary>
    static void Recentre(Mesh mesh, ShatterHull hull, Vector3 middle)
    {
        if (middle == Vector3.Zero) return;
        var vertices = mesh.vertices;
        for (int v = 0; v < vertices.Length; v++) vertices[v] -= middle;
        mesh.vertices = vertices;
        mesh.RecalculateBounds();
        hull.Translate(-middle);
    }

    /// <summary>Makes the piece's own colliders convex colliders of its mesh, keeping each one's trigger flag (other shapes are replaced).</summary>
    static void RebuildColliders(GameObject piece, Mesh mesh, List<bool> triggers)
    {
        var old = piece.GetComponents<Collider>();
        for (int i = 0; i < old.Length; i++)
        {
            bool trigger = i < triggers.Count ? triggers[i] : old[i].isTrigger;
            if (old[i] is not MeshCollider collider)
            {
                piece.engine.DestroyImmediate(old[i]);
                collider = piece.AddComponent<MeshCollider>();
            }
            collider.convex = true;
            collider.sharedMesh = mesh;
            collider.isTrigger = trigger;
        }
    }
}
