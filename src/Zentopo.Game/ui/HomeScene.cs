using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.UI;

/// <summary>The home scene (build index 1): a soft sky behind the home view, and its controller.</summary>
public static class HomeScene
{
    public const string Name = "home";
    public const int BuildIndex = 1;

    public static void Register(SceneManager scenes) =>
        scenes.Register(new SceneDefinition(BuildIndex, Name, "Home", Build));

    static void Build(SceneBuildContext ctx)
    {
        ToyStage.Backdrop(ctx.Engine, new StageLook(FrameStyle.SkyBottom, FrameStyle.SkyTop));
        new GameObject(ctx.Engine, "UIMain").AddComponent<UIMain>();
    }
}
