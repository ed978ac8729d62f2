using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.PopIt.PopItShapesTuning;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>The shape pop-its in drag mode: a sideways drag that starts beside the bubbles turns the shape.</summary>
public sealed class PopItSpinScene : ToyScene
{
    public const string SceneName = "popit_shapes_drag";

    public override ToyInfo Info { get; } = new(number: 17, buildIndex: 12, sceneName: SceneName, title: "Pop It Spin")
    {
        Icon = size => ToyIcons.ShapeOnTile(IconShape.Star, size, ToyPalette.Rainbow[4]),
        Tint = SpinTint,
    };

    public override void Build(SceneBuildContext ctx) => PopItShapesBuilder.Build(ctx, autoRotate: false);
}
