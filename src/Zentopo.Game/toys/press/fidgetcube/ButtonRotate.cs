using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>The cube's dial: its turning part keeps the x and y it started with and turns about its local z.</summary>
public sealed class ButtonRotate : CubeDial
{
    /// <summary>A point at the dial's centre whose parent is the part that turns.</summary>
    public Transform? pencilTr;

    /// <summary>The turning part's local Euler angles, taken at the start.</summary>
    [NotSceneValue] public Vector3 _currentParentEuler;

    protected override Transform? Centre => pencilTr;

    protected override void Start()
    {
        if (pencilTr?.parent is { } part) _currentParentEuler = part.localEulerAngles;
    }

    protected override void Turn(Transform part)
    {
        part.localEulerAngles = new Vector3(_currentParentEuler.X, _currentParentEuler.Y, -wheelAngle * direction);
        _currentParentEuler.Z = part.localEulerAngles.Z;
    }
}
