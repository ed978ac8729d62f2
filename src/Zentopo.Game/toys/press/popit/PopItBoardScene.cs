/*
 * Builds the pop-it board in code: camera, speaker, a root with its controller, a perforated
 * sheet, the bubbles and a row of colour swatches. The root comes first because sheet and bubbles
 * are its children and use its local space. One list of centres, in row order, places both the
 * holes and the domes, so they line up, and the bubbles' row numbers are worked out from that
 * order.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.PopIt.PopItBoardTuning;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>The pop-it board: a double-sided 6 x 6 silicone board in front of a fixed camera.</summary>
public sealed class PopItBoardScene : ToyScene
{
    public const string SceneName = "popit_board";

    public override ToyInfo Info { get; } = new(number: 15, buildIndex: 10, sceneName: SceneName, title: "Pop It")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>The look of the board's icon bubbles.</summary>
    public static readonly BubbleGridStyle IconStyle = new(TileHalf: 0.86f, TileCorner: 0.16f, GridSpan: 0.72f,
        BubbleRadius: 0.38f, GlintOffset: 0.12f, GlintRadius: 0.1f, GlintAlpha: 0.7f);

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, ToyPalette.SiliconeStage, CameraPosition, CameraTarget, FieldOfView);
        var speaker = ToyParts.Speaker(ctx.Engine);
        var controller = Board(ctx.Engine, camera, speaker);
        var centres = BubbleCentres();
        Sheet(controller.transform, centres);
        Bubbles(controller.transform, centres);
        Swatches(ctx.Engine, controller);
    }

    /// <summary>The board's root with its controller, turned so the bubbles face the camera.</summary>
    static PoppopController Board(GameEngine engine, Camera camera, AudioSource speaker)
    {
        var board = new GameObject(engine, "PopIt Board");
        board.transform.position = BoardPosition;
        board.transform.eulerAngles = new Vector3(0f, BoardYaw, 0f);
        var controller = board.AddComponent<PoppopController>();
        // The mask holds only the bubbles' layer, the one Bubbles gives each dome, so the touch
        // ray skips objects on other layers.
        controller.Wire(camera, RangeCheck, 1 << BubbleLayer, speaker,
            ToyClips.Takes(PopItSounds.Push, PopTakes), ToyClips.Takes(PopItSounds.PushBack, PopTakes));
        return controller;
    }

    /// <summary>
    /// Distance from the board's middle to the outermost bubble centres, not to its edge: six
    /// columns have five gaps, so 2.5 spacings. Sheet adds the bubble radius and margin.
    /// </summary>
    static float HalfWidth => (Cols - 1) * Spacing / 2f;
    static float HalfHeight => (Rows - 1) * Spacing / 2f;

    /// <summary>Bubble centres row by row, the first at the top left as the camera sees it.</summary>
    static List<Vector2> BubbleCentres()
    {
        var centres = new List<Vector2>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                centres.Add(new Vector2(HalfWidth - c * Spacing, HalfHeight - r * Spacing));
        return centres;
    }

    /// <summary>The perforated silicone slab, coloured in rainbow rows.</summary>
    static void Sheet(Transform board, List<Vector2> centres)
    {
        var half = new Vector2(HalfWidth + BubbleRadius + BoardMargin, HalfHeight + BubbleRadius + BoardMargin);
        Func<Vector2, float> outline = p => Sdf.RoundedBox(p, half, CornerRadius);
        static Color RowColour(Vector2 p)
        {
            // Half a spacing is added so that colours change midway between rows: a point at the
            // centre of row 2 gives 2.5, floored to 2.
            int row = (int)MathF.Floor((HalfHeight + Spacing / 2f - p.Y) / Spacing);
            // The margin beyond the outer rows can give -1 or Rows, hence the clamp; the remainder
            // repeats the palette if there are more rows than colours.
            return ToyPalette.Rainbow[Math.Clamp(row, 0, Rows - 1) % ToyPalette.Rainbow.Length];
        }
        // The sampled rectangle is 0.05 larger than the outline on each side, so the rounded edge
        // lies wholly within it. Holes are wider than the bubbles by HoleClearance.
        var mesh = PopItMeshes.PerforatedSlab(outline, -half - new Vector2(0.05f), half + new Vector2(0.05f),
            centres, BubbleRadius + HoleClearance, SheetFront, SheetBack, GridStep, RowColour);
        // White, as the row colours are supplied through the mesh.
        ToyParts.Mesh(board, "Sheet", mesh, ToyPalette.Silicone(Color.white, "Board Silicone"));
    }

    /// <summary>One bubble per centre: dome, collider and <see cref="Poppop"/>, in its row's colour.</summary>
    static void Bubbles(Transform board, List<Vector2> centres)
    {
        var bubbleMesh = PopItMeshes.Bubble(BubbleRadius, DomeHeight, DomeBase, CollarBottom);
        var rowMaterials = ToyPalette.Rainbow.Select((c, i) => ToyPalette.Silicone(c, $"Bubble Row {i + 1}")).ToArray();
        for (int i = 0; i < centres.Count; i++)
        {
            // Relies on the row-by-row order of the centres: with six columns, i = 8 gives r = 1
            // and c = 2, named "Bubble 2-3".
            int r = i / Cols, c = i % Cols;
            var bubble = ToyParts.Mesh(board, $"Bubble {r + 1}-{c + 1}", bubbleMesh, rowMaterials[r % rowMaterials.Length],
                new Vector3(centres[i], 0f), layer: BubbleLayer);
            var box = bubble.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0f, CollarBottom);
            // Centred on CollarBottom with twice the distance to the dome's top, the box reaches
            // as far behind that plane as the dome rises in front of it.
            box.size = new Vector3(2f * BubbleRadius, 2f * BubbleRadius, 2f * (DomeBase + DomeHeight - CollarBottom));
            bubble.AddComponent<Poppop>();
        }
    }

    /// <summary>Colour swatches: recolour the bubble touched last.</summary>
    static void Swatches(GameEngine engine, PoppopController controller)
    {
        var panel = ToyPanel.Bottom(engine, PanelHeight);
        // The rainbow colours followed by the first pastel.
        var swatches = ToyPalette.Rainbow.Concat(ToyPalette.Pastels.Take(1)).ToArray();
        ToyPanel.SwatchRow(panel, swatches, SwatchRowY, SwatchSize, SwatchGap, controller.SelectColor);
    }

    /// <summary>
    /// Row colours wrap round the palette just as on the board, so the icon's rows follow the same
    /// colour order.
    /// </summary>
    static Texture2D DrawIcon(int size) =>
        ToyIcons.BubbleGrid("Pop It Icon", size, IconRows, IconCols, IconTile, r => ToyPalette.Rainbow[r % ToyPalette.Rainbow.Length], IconStyle);
}
