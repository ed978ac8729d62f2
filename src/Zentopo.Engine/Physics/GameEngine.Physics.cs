namespace Zentopo.Engine;

public sealed partial class GameEngine
{
    Physics? _physics;
    Physics2D? _physics2D;

    /// <summary>Counts transform changes of this engine's objects; the physics syncs bodies only when it moved on.</summary>
    internal long TransformChanges;

    /// <summary>This engine's 3D physics queries and settings.</summary>
    public Physics Physics => _physics ??= new Physics(this);

    /// <summary>This engine's 2D physics queries and settings.</summary>
    public Physics2D Physics2D => _physics2D ??= new Physics2D(this);
}
