using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>A rocker key: its parent (the pivot) tilts from its rest rotation to <see cref="eulerEnd"/> and back.</summary>
public sealed class Game74_ButtonRotateParent : SensoryKey
{
    /// <summary>The pressed local Euler angles of the parent, in degrees.</summary>
    public Vector3 eulerEnd;

    /// <summary>The parent's transform.</summary>
    [NotSceneValue] public Transform? thisTrans;

    /// <summary>The rotation of <see cref="eulerEnd"/>.</summary>
    [NotSceneValue] public Quaternion posEnd;

    /// <summary>The parent's local rotation when the scene starts.</summary>
    [NotSceneValue] public Quaternion posStart;

    protected override void Awake()
    {
        thisTrans = transform.parent ?? transform;
        posEnd = Quat.Euler(eulerEnd);
        posStart = thisTrans.localRotation;
    }

    protected override void Pose(float t) => thisTrans!.localRotation = Quaternion.Lerp(posStart, posEnd, t);
}
