using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>The cube's gear: turned like the dial, its part keeps its local x and turns about its local z.</summary>
public sealed class FidgetCube_Gear : CubeDial
{
    /// <summary>A point at the gear's centre whose parent is the part that turns.</summary>
    public Transform? gearTr;

    protected override Transform? Centre => gearTr;

    protected override void Turn(Transform part) =>
        part.localEulerAngles = new Vector3(part.localEulerAngles.X, 0f, -wheelAngle * direction);
}
