using Zentopo.Engine;
using Zentopo.Game.Sandbox;

namespace Zentopo.Game;

/// <summary>Registers every scene of the game with the engine's scene manager.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        SandboxScene.Register(scenes);
        ToyCatalog.RegisterAll(scenes);
    }
}
