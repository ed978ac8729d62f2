using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Sandbox;
using Zentopo.Game.Toys.Kit;
using Zentopo.Game.UI;

namespace Zentopo.Game;

/// <summary>Registers every scene of the game with the engine's scene manager.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        BootScene.Register(scenes);
        HomeScene.Register(scenes);
        SandboxScene.Register(scenes);
        ToyCatalog.RegisterAll(scenes);
    }
}
