using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.PopIt.PopItShapesTuning;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// Shape pop-its in auto-turn mode: the shape turns half a turn by itself once every bubble has
/// popped, and the next cycle pops them back.
/// </summary>
public sealed class PopItShapesScene : ToyScene
{
    public const string SceneName = "popit_shapes";

    public override ToyInfo Info { get; } = new(number: 16, buildIndex: 11, sceneName: SceneName, title: "Pop It Shapes")
    {
        Icon = size => ToyIcons.ShapeOnTile(IconShape.Heart, size, ToyPalette.Rainbow[0]),
        Tint = ShapesTint,
    };

    public override void Build(SceneBuildContext ctx) => PopItShapesBuilder.Build(ctx, autoRotate: true);
}
