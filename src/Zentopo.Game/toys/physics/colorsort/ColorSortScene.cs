/*
 * Builds the colour sort's canvas and hands its live pieces to the row's ColorController, which
 * then runs the game. Build makes the score text, goal strip and empty row first, stores them in
 * the controller's fields, and only then fills the row with tiles. The controller's Start deals
 * the first colour through those fields and colorItems. After that, drags reorder the row's
 * children, and each ColorItem that is dropped asks the controller to check the order.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.ColorSort.ColorSortTuning;

namespace Zentopo.Game.Toys.ColorSort;

/// <summary>The colour sort: the score, the goal strip and a row of eight tiles to drag into order.</summary>
public sealed class ColorSortScene : ToyScene
{
    public const string SceneName = "color_sort";

    public override ToyInfo Info { get; } = new(number: 37, buildIndex: 122, sceneName: SceneName, title: "Colour sort")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    public override void Build(SceneBuildContext ctx)
    {
        ToyStage.Backdrop(ctx.Engine, new StageLook(BackdropBottom, BackdropTop));
        var root = UIFactory.CreateCanvas(ctx.Engine, "Canvas").GetComponent<RectTransform>()!;
        var score = Score(root);
        var strip = Strip(root);
        var controller = Row(root);
        controller.numberText = score;
        controller.ma_Gradient = strip;
        controller.audioSource = ToyParts.Speaker(ctx.Engine);
        controller.audioComplete = ToyClips.Get(ToneSounds.Chime);
        Tiles(controller);
        Hint(root);
    }

    static Text Score(RectTransform root)
    {
        var score = UIFactory.CreateText(root, "Score", "0", ScoreSize, TextColour, ScoreBox);
        score.rectTransform.anchoredPosition = new Vector2(0f, ScoreY);
        return score;
    }

    /// <summary>The goal: a rounded strip blending from the strongest shade to the weakest.</summary>
    static Material Strip(RectTransform root)
    {
        // The controller keeps this material and rewrites color (strongest shade) and color2
        // (weakest) on each deal, so the strip itself needs no further updating.
        var gradient = new Material(ShaderNames.Unlit) { name = "ma_Gradient", gradientMode = GradientMode.TextureV };
        var strip = UIFactory.CreateImage(root, "Goal Strip", Color.white, StripSize, StripCorner);
        strip.material = gradient;
        strip.raycastTarget = false;
        strip.rectTransform.anchoredPosition = new Vector2(0f, StripY);
        return gradient;
    }

    /// <summary>The row: cells of one size side by side in sibling order, under a group that can stop the tiles reacting.</summary>
    static ColorController Row(RectTransform root)
    {
        // Eight cells and the seven gaps between them: 8 × 116 + 7 × 8 = 984 reference pixels.
        var width = TileCount * TileCell.X + (TileCount - 1) * TileGap;
        var row = UIFactory.CreateRect(root, "Row", new Vector2(width, TileCell.Y));
        row.anchoredPosition = new Vector2(0f, RowY);
        // The grid places children by sibling index, so the shuffle and the drag move tiles just
        // by changing that index. A dragged tile leaves the row and its placeholder takes the
        // slot, keeping eight children in the eight columns.
        var grid = row.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = TileCell;
        grid.spacing = new Vector2(TileGap, 0f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = TileCount;
        // The controller turns this group's blocksRaycasts off when a row is solved and on again
        // at the next deal, so it sits on the row that holds the tiles.
        var group = row.gameObject.AddComponent<CanvasGroup>();
        var controller = row.gameObject.AddComponent<ColorController>();
        controller.canvasGroup = group;
        return controller;
    }

    /// <summary>Eight rounded tiles, each with a material of its own, in sorted order.</summary>
    static void Tiles(ColorController controller)
    {
        var row = controller.GetComponent<RectTransform>()!;
        for (int i = 0; i < TileCount; i++)
        {
            var tile = UIFactory.CreateImage(row, $"Tile {i + 1}", Color.white, TileCell, TileCorner);
            // ColorItem recolours its tile by writing to this material; a shared one would give
            // the whole row the last colour written.
            var material = new Material(ShaderNames.Unlit) { name = $"Tile Colour {i + 1}" };
            tile.material = material;
            var item = tile.gameObject.AddComponent<ColorItem>();
            item._imageColor = material;
            item.parentPlace = row;
            // List position is the sorted position: CheckComplete compares it with the sibling
            // index, and Deal gives item i the largest channel less i steps. With a largest
            // channel of 210 the step is 20, so the tiles run 210, 190 and so on down to 70.
            controller.colorItems.Add(item);
        }
    }

    static void Hint(RectTransform root)
    {
        var hint = UIFactory.CreateText(root, "Hint", "Drag the tiles into the order of the strip", HintSize, TextColour.WithAlpha(0.7f), HintBox);
        hint.rectTransform.anchoredPosition = new Vector2(0f, HintY);
    }

    /// <summary>Five tall shades of coral on a pale tile.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Colour Sort Icon" };
        t.Fill(ToyIcons.ShapeTile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.88f), size * 0.16f), ToyIcons.ShapeTile);
        const int bars = 5;
        float cell = size * 0.62f / bars;
        for (int i = 0; i < bars; i++)
        {
            // Bars are centred on the middle one: i = 0 sits two cells to the left, i = 2 at the
            // centre and i = 4 two cells to the right. Each bar is 0.8 of a cell wide, which
            // leaves a gap.
            var centre = new Vector2(half + (i - (bars - 1) / 2f) * cell, half);
            var shade = new Color(0.95f, 0.25f + 0.13f * i, 0.3f + 0.1f * i);
            TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - centre, new Vector2(cell * 0.4f, size * 0.26f), cell * 0.25f), shade);
        }
        t.Apply();
        return t;
    }
}
