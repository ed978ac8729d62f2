namespace Zentopo.Engine;

/// <summary>Holds the mesh a renderer draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;

    /// <summary>The shared mesh (the same object other filters may use).</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>This filter's own mesh: a copy is made the first time it is asked for.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null) return null;
            if (!_ownsMesh)
            {
                _mesh = _mesh.Copy();
                _ownsMesh = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _ownsMesh = true;
        }
    }

    bool _ownsMesh;

    protected internal override void CopySceneValues(Component source, CloneContext context)
    {
        var s = (MeshFilter)source;
        _mesh = s._mesh;
        _ownsMesh = false;
    }
}

/// <summary>Base of everything drawn: materials, visibility, sort order.</summary>
public abstract class Renderer : Component
{
    Material?[] _materials = new Material?[1];
    bool[] _owned = new bool[1];

    /// <summary>Whether it is drawn (separate from the component's enabled flag, which also stops it).</summary>
    public bool visible => enabled && IsAttached && gameObject.IsLive;

    public int sortingOrder { get; set; }
    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _owned = new bool[1];
            }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, so a write never reaches other renderers.</summary>
    public Material? material
    {
        get => GetOwnMaterial(0);
        set
        {
            sharedMaterial = value;
            if (_owned.Length > 0) _owned[0] = true;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _owned = new bool[_materials.Length];
        }
    }

    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) GetOwnMaterial(i);
            return (Material?[])_materials.Clone();
        }
        set
        {
            sharedMaterials = value;
            Array.Fill(_owned, true);
        }
    }

    /// <summary>The material of slot <paramref name="i"/> as it is (no renderer copy is made), or none.</summary>
    public Material? MaterialAt(int i) => (uint)i < (uint)_materials.Length ? _materials[i] : null;
    public int MaterialCount => _materials.Length;

    Material? GetOwnMaterial(int i)
    {
        if ((uint)i >= (uint)_materials.Length || _materials[i] is null) return null;
        if (!_owned[i])
        {
            _materials[i] = new Material(_materials[i]!) { name = _materials[i]!.name + " (Instance)" };
            _owned[i] = true;
        }
        return _materials[i];
    }

    protected internal override void CopySceneValues(Component source, CloneContext context)
    {
        var s = (Renderer)source;
        _materials = (Material?[])s._materials.Clone();
        _owned = new bool[_materials.Length];
        sortingOrder = s.sortingOrder;
        castShadows = s.castShadows;
        receiveShadows = s.receiveShadows;
        base.CopySceneValues(source, context);
    }

    /// <summary>World-space bounds of what it draws.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>Draws the mesh of the object's MeshFilter with its materials (one per sub-mesh).</summary>
public class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, System.Numerics.Vector3.Zero);
            var lb = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(System.Numerics.Vector3.Transform(lb.center, m), System.Numerics.Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = lb.center + new System.Numerics.Vector3(
                    (i & 1) == 0 ? -lb.extents.X : lb.extents.X,
                    (i & 2) == 0 ? -lb.extents.Y : lb.extents.Y,
                    (i & 4) == 0 ? -lb.extents.Z : lb.extents.Z);
                b.Encapsulate(System.Numerics.Vector3.Transform(corner, m));
            }
            return b;
        }
    }
}

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light: a directional light shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    internal static IEnumerable<Light> Enabled(GameEngine engine)
    {
        foreach (var root in engine.AllRootObjects())
            foreach (var l in root.GetComponentsInChildren<Light>())
                if (l.enabled) yield return l;
    }
}
