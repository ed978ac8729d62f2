using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// A toy scene: every toy folder holds one subclass (with a parameterless constructor) that
/// describes the toy and builds its scene. The catalogue finds them all, so adding a toy needs no
/// edit anywhere else.
/// </summary>
public abstract class ToyScene
{
    public abstract ToyInfo Info { get; }

    /// <summary>Makes the toy's whole scene: camera, lights, objects, clips and interface.</summary>
    public abstract void Build(SceneBuildContext ctx);
}
