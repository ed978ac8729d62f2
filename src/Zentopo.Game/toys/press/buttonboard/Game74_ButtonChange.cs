using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>A push key that slides from its rest position to <see cref="posEnd"/> and back.</summary>
public sealed class Game74_ButtonChange : SensoryKey
{
    /// <summary>The pressed local position.</summary>
    public Vector3 posEnd;

    /// <summary>The rest position: the local position when the scene starts.</summary>
    [NotSceneValue] public Vector3 posStart;

    [NotSceneValue] public Transform? thisTrans;

    protected override void Awake()
    {
        thisTrans = transform;
        posStart = thisTrans.localPosition;
    }

    protected override void Pose(float t) => thisTrans!.localPosition = posStart + (posEnd - posStart) * t;
}
