using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Shattering;
using Zentopo.Game.Toys.Slicing;

namespace Zentopo.Game.Toys.Shatter;

/// <summary>
/// The breaking component of the slicing toy's blocks (and of anything that answers "Shatter" and
/// should hand its first piece to the knife): the pieces are copies of this object, piece 0 follows
/// the slicing knife down and bends under it, and a break that leaves at most one piece brings the
/// next block on. Without a slicing controller in the scene the break is still clean: every piece is
/// made and none follows a knife.
/// </summary>
public sealed class AsmrShatter : Shatterable
{
    /// <summary>How much a vertex above the knife rises per unit it stands above it.</summary>
    public const float BendPerUnit = 0.005f;

    /// <summary>The piece is dropped and removed this long after the knife reaches the bottom.</summary>
    public const float DropSeconds = 2f;

    /// <summary>This object is the piece that follows the slicing knife.</summary>
    public bool _isSlice;

    /// <summary>The knife point the piece follows.</summary>
    public Transform? _pointSlice;

    [NotSceneValue] public Vector3[]? vertices;
    [NotSceneValue] public Vector3[]? displacedVertices;
    [NotSceneValue] public Mesh? currentMesh;
    [NotSceneValue] public float yPointSlice;
    [NotSceneValue] public Transform? thisTrans;

    protected override void BeforeHull()
    {
        if (!_isSlice) return;
        currentMesh = GetComponent<MeshFilter>()?.mesh;
        if (currentMesh is null) return;
        vertices = (Vector3[])currentMesh.vertices.Clone();
        displacedVertices = (Vector3[])currentMesh.vertices.Clone();
        currentMesh.MarkDynamic();
        yPointSlice = _pointSlice is not null ? _pointSlice.position.Y : float.PositiveInfinity;
        thisTrans = transform;
    }

    protected override void Update()
    {
        if (!_isSlice || _pointSlice is null || currentMesh is null || vertices is null || displacedVertices is null || thisTrans is null) return;
        float h = _pointSlice.position.Y;
        if (yPointSlice < h) return; // the knife has risen: the bend stays as it is
        yPointSlice = h;
        var toWorld = thisTrans.localToWorldMatrix;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float y = Vector3.Transform(v, toWorld).Y;
            if (y > yPointSlice) displacedVertices[i] = new Vector3(v.X, v.Y + (y - yPointSlice) * BendPerUnit, v.Z);
        }
        currentMesh.vertices = displacedVertices;
        currentMesh.RecalculateNormals();

        var controller = AsmrSlicingController.Instance;
        if (controller is null || !controller.finishSlice) return;
        _pointSlice = null;
        _isSlice = false;
        if (TryGetComponent<Rigidbody>(out var body)) body.isKinematic = false;
        Destroy(gameObject, DropSeconds);
    }

    protected override GameObject[] MakePieces(List<ShatterHull> hulls)
    {
        // The controller is looked up before anything changes, so a scene without one still breaks cleanly.
        var controller = AsmrSlicingController.Instance;
        var meshes = PieceMeshes(hulls);
        var t = transform;
        var parent = t.parent;
        var pieces = new GameObject[hulls.Count];
        for (int i = 0; i < hulls.Count; i++)
        {
            var clone = Instantiate(gameObject, t.position, t.rotation);
            var shatter = clone.GetComponent<AsmrShatter>();
            shatter?.GiveHull(hulls[i]);
            if (i > 0) clone.transform.SetParent(parent, true);
            else if (shatter is not null && controller is not null)
            {
                shatter._isSlice = true;
                shatter._pointSlice = controller._pointSlicing;
            }
            if (clone.TryGetComponent<MeshFilter>(out var filter)) filter.sharedMesh = meshes[i];
            foreach (var collider in clone.GetComponents<MeshCollider>())
            {
                collider.convex = true;
                collider.sharedMesh = meshes[i];
            }
            shatter?.CalculateCenter();
            pieces[i] = clone;
        }
        if (hulls.Count <= 1) controller?.OnSetUpAfterTime();
        return FinishSplit(pieces);
    }
}
