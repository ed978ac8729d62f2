using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Shatter;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>
/// The simple slicing set-up: a box moved along x and a katana moved along y by two sliders; the
/// katana's trigger cuts the box, and the slice's cut shader follows the katana down.
/// </summary>
public sealed class GameManager : Component
{
    [ThreadStatic] static GameManager? s_instance;

    /// <summary>The most recently made <see cref="GameManager"/>.</summary>
    public static GameManager? instance => s_instance;

    [NotSceneValue] public bool _inProgress;
    [NotSceneValue] public GameObject? _slice;
    [NotSceneValue] public Material?[] _materials = [];
    [NotSceneValue] public float _pointY = float.MaxValue;
    public Transform? _box;
    public Transform? _katana;

    Action<SliceResult>? _onSliced;

    public GameManager() => s_instance = this;

    /// <summary>Asks the slicing kit to cut <paramref name="target"/> by the plane x = 0.</summary>
    public void Cut(GameObject target, int id)
    {
        if (!target.TryGetComponent<Sliceable>(out var sliceable)) return;
        _onSliced ??= OnSliced;
        sliceable.Slice(new Plane3 { normal = Vector3.UnitX, distance = 0f }, id, _onSliced);
    }

    void OnSliced(SliceResult result)
    {
        if (!result.Sliced || result.Positive is null) return;
        _pointY = float.MaxValue;
        _inProgress = true;
        _slice = result.Positive;
        var centre = _slice.GetComponent<MeshFilter>()?.sharedMesh?.bounds.center ?? Vector3.Zero;
        _materials = _slice.GetComponent<MeshRenderer>()?.materials ?? [];
        foreach (var m in _materials) m?.SetFloat(AsmrSlicingController.PointXProperty, centre.X);
    }

    /// <summary>Puts the box at world x.</summary>
    public void MoveBox(float x)
    {
        if (_box is null) return;
        var p = _box.position;
        _box.position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Puts the katana at world y; a slice being cut follows it and drops once it reaches 0.</summary>
    public void MoveKatana(float y)
    {
        if (_katana is null) return;
        var p = _katana.position;
        _katana.position = new Vector3(p.X, y, p.Z);
        if (!_inProgress || !_slice) return;
        var local = _slice!.transform.InverseTransformPoint(_katana.position);
        if (local.Y < _pointY) _pointY = local.Y;
        foreach (var m in _materials) m?.SetFloat(AsmrSlicingController.PointYProperty, _pointY);
        if (y > 0f) return;
        if (_slice.TryGetComponent<Rigidbody>(out var body)) body.isKinematic = false;
        _inProgress = false;
    }
}
