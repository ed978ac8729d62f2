namespace Zentopo.Engine;

public sealed partial class GameEngine
{
    /// <summary>Counts transform changes of this engine's objects; the physics syncs bodies only when it moved on.</summary>
    internal long TransformChanges;
}
