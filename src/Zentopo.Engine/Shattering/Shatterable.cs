using System.Numerics;

namespace Zentopo.Engine.Shattering;

/// <summary>
/// The common part of the breaking components: the settings, the hull built when the object starts,
/// <see cref="Shatter"/> (random planes through a point) and the first steps of <see cref="Split"/>
/// (checks, the mapper, the "PreSplit" message, the planes carried to local space and the hulls cut
/// plane by plane). What becomes of the hulls is the subclass's <see cref="MakePieces"/>.
/// A clone carries the settings, never the hull or the centre.
/// </summary>
public abstract class Shatterable : Component
{
    [SceneValue] int generation = 1;
    [SceneValue] int generationLimit = 3;
    [SceneValue] int cuts = 2;
    [SceneValue] bool fillCut = true;
    [SceneValue] bool sendPreSplitMessage;
    [SceneValue] bool sendPostSplitMessage;
    [SceneValue] int internalHullType;

    /// <summary>The sub-mesh the cut faces go to (0: the first material; one past the last adds a sub-mesh for an inner material).</summary>
    [SceneValue] int capSubMesh;

    ShatterHull? hull;
    Vector3 center;

    public int Generation { get => generation; set => generation = Math.Max(value, 1); }
    public int GenerationLimit { get => generationLimit; set => generationLimit = Math.Max(value, 1); }
    public int Cuts { get => cuts; set => cuts = Math.Max(value, 1); }
    public bool FillCut { get => fillCut; set => fillCut = value; }
    public bool SendPreSplitMessage { get => sendPreSplitMessage; set => sendPreSplitMessage = value; }
    public bool SendPostSplitMessage { get => sendPostSplitMessage; set => sendPostSplitMessage = value; }

    /// <summary>0 the fast hull, 1 the legacy hull; any other value builds none (the object cannot break).</summary>
    public int InternalHullType { get => internalHullType; set => internalHullType = value; }

    public int CapSubMesh { get => capSubMesh; set => capSubMesh = Math.Max(value, 0); }

    public bool IsFirstGeneration => generation == 1;
    public bool IsLastGeneration => generation >= generationLimit;

    /// <summary>The mesh's bounding-box centre in world space.</summary>
    public Vector3 Center => transform.TransformPoint(center);

    /// <summary>The hull (none until built or given).</summary>
    public ShatterHull? Hull => hull;

    /// <summary>Hands a piece its hull, so it does not build one from its mesh when it starts.</summary>
    public void GiveHull(ShatterHull? value) => hull = value;

    protected internal override void Start()
    {
        var source = GetComponent<MeshFilter>()?.sharedMesh;
        BeforeHull();
        if (hull is null && source is not null) BuildHull(source);
        CalculateCenter();
    }

    /// <summary>Runs in <see cref="Start"/> after the source mesh is taken and before the hull is built.</summary>
    protected virtual void BeforeHull()
    {
    }

    void BuildHull(Mesh source)
    {
        if (internalHullType == 0) hull = ShatterHull.FromMesh(source, HullKind.Fast, capSubMesh);
        else if (internalHullType == 1) hull = ShatterHull.FromMesh(source, HullKind.Legacy, capSubMesh);
    }

    /// <summary>Sets the centre to the middle of the shared mesh's bounding box.</summary>
    public void CalculateCenter()
    {
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        center = mesh is null ? Vector3.Zero : mesh.bounds.center;
    }

    /// <summary>Breaks the object with <see cref="Cuts"/> random planes through a world point (also the message "Shatter").</summary>
    public void Shatter(Vector3 point)
    {
        if (generation >= generationLimit) return;
        generation++;
        var planes = new Plane3[cuts];
        for (int i = 0; i < planes.Length; i++) planes[i] = new Plane3(Random.onUnitSphere, point);
        Split(planes);
    }

    /// <summary>Breaks the object along world planes; the new pieces in hull order (none when the split is refused).</summary>
    public GameObject[] Split(Plane3[]? planes)
    {
        var hulls = CreateNewHulls(planes);
        if (hulls is null) return [];
        return MakePieces(hulls);
    }

    /// <summary>
    /// The pieces' hulls in order of creation, or none when the split is refused (no planes, no hull,
    /// no mapper). Sends "PreSplit" when asked.
    /// </summary>
    protected List<ShatterHull>? CreateNewHulls(Plane3[]? planes)
    {
        if (planes is null || planes.Length == 0 || hull is null || hull.IsEmpty) return null;
        var mapper = GetComponent<CutFaceMapper>();
        if (mapper is null)
        {
            Debug.LogWarning($"{name} has no cut-face mapper attached: it cannot be split.");
            return null;
        }
        if (sendPreSplitMessage) SendMessage("PreSplit", planes);
        ConvertPlanesToLocalspace(planes, out var points, out var normals);
        var list = new List<ShatterHull> { hull };
        for (int p = 0; p < planes.Length; p++)
        {
            int k = list.Count;
            for (int i = 0; i < k; i++)
            {
                var h = list[0];
                h.Split(points[p], normals[p], fillCut, mapper, out var a, out var b);
                list.RemoveAt(0);
                if (!a.IsEmpty) list.Add(a);
                if (!b.IsEmpty) list.Add(b);
            }
        }
        return list;
    }

    /// <summary>Each world plane as a local point (the plane's point nearest the world origin) and a local normal, correct under non-uniform scale.</summary>
    public void ConvertPlanesToLocalspace(Plane3[] planes, out Vector3[] points, out Vector3[] normals)
    {
        points = new Vector3[planes.Length];
        normals = new Vector3[planes.Length];
        var t = transform;
        var scale = t.lossyScale;
        for (int i = 0; i < planes.Length; i++)
        {
            var n = planes[i].normal;
            points[i] = t.InverseTransformPoint(-planes[i].distance * n);
            normals[i] = (t.InverseTransformDirection(n) * scale).SafeNormalize();
        }
    }

    /// <summary>Turns the hulls into piece objects and removes this object; the pieces in hull order.</summary>
    protected abstract GameObject[] MakePieces(List<ShatterHull> hulls);

    /// <summary>Sends "PostSplit" when asked, then destroys the broken object.</summary>
    protected GameObject[] FinishSplit(GameObject[] pieces)
    {
        if (sendPostSplitMessage) SendMessage("PostSplit", pieces);
        Destroy(gameObject);
        return pieces;
    }

    /// <summary>Builds each hull's mesh and clears this object's mesh filter and mesh colliders, so the copies start without a mesh.</summary>
    protected Mesh[] PieceMeshes(List<ShatterHull> hulls)
    {
        var meshes = new Mesh[hulls.Count];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = hulls[i].ToMesh(name + " piece " + i);
        if (TryGetComponent<MeshFilter>(out var filter)) filter.sharedMesh = null;
        foreach (var c in GetComponents<MeshCollider>()) c.sharedMesh = null;
        return meshes;
    }
}
