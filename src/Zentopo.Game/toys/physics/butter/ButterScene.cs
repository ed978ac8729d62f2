/*
 * Builds the butter toy in code: Build makes the camera, a root object with the controller and its
 * audio source, then the board, the pieces and the counter, and hands the controller its
 * references to them. Pictures are painted into textures from distance functions, later shapes
 * covering earlier ones, so the order of the drawing calls matters. After that ButterController
 * does the running work: it casts touches against the pieces' layer, and Butter swaps between the
 * sprites handed out here.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Butter.ButterTuning;

namespace Zentopo.Game.Toys.Butter;

/// <summary>Five rows of seven soft butter pats on a blue board, and a counter of the pats touched.</summary>
public sealed class ButterScene : ToyScene
{
    public const string SceneName = "butter";

    public override ToyInfo Info { get; } = new(number: 101, buildIndex: 112, sceneName: SceneName, title: "Butter", nameChange: "Butter")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>
    /// The controller's rows have to be in place before its Start runs, because its first reset
    /// counts the pieces (5 x 7 = 35) and gives each one a random fresh look.
    /// </summary>
    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Orthographic(ctx.Engine, new StageLook(BackdropBottom, BackdropTop), CameraPosition, ViewSize, 0.1f, 30f);
        var root = new GameObject(ctx.Engine, "Butter");
        var controller = root.AddComponent<ButterController>();
        controller._mainCamera = camera;
        controller._rangeCheck = RangeCheck;
        // A mask with one bit per layer, not a layer number: layer 8 gives 256, so touch rays see
        // the pieces' colliders only.
        controller._layerCheck = 1 << ButterLayer;
        controller._audioSource = root.AddComponent<AudioSource>();
        controller.audioClips = ToyClips.Takes(SquishSounds.ButterSquish, SquishTakes);
        // Written to the field, not to NumberAll, so no text is updated; Counter prints the same
        // constant itself, and the two must agree.
        controller.numberAll = CounterStart;
        Board(root.transform);
        controller.butterLines = Pieces(root.transform);
        controller._txtShow = Counter(ctx.Engine);
    }

    /// <summary>The x and y of a piece's middle.</summary>
    public static Vector2 PiecePosition(int row, int column) =>
        new((column - (Columns - 1) / 2f) * Spacing.X, BoardY + ((Rows - 1) / 2f - row) * Spacing.Y);

    static void Board(Transform root)
    {
        // Outer edges of the grid plus a margin on both sides: 6 x 1.22 + 1.08 + 0.9 = 9.3 wide
        // and 4 x 1.58 + 1.36 + 1 = 8.68 high. At 24 pixels per unit this truncates to 223 x 208
        // pixels, and the sprite below must use the same 24 to come out at that size.
        var size = new Vector2((Columns - 1) * Spacing.X + PieceSize.X, (Rows - 1) * Spacing.Y + PieceSize.Y) + 2f * BoardMargin;
        int w = (int)(size.X * 24f), h = (int)(size.Y * 24f);
        var t = new Texture2D(w, h) { name = "Butter Board" };
        // Transparent, but in the rim's own colour, so that blending at the rounded edge brings in
        // no other tint.
        t.Fill(BoardRim.WithAlpha(0f));
        var half = new Vector2(w, h) / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(1f), 18f), BoardRim);
        // Inset 6 pixels more than the rim shape, which leaves a rim 0.25 world units wide showing
        // round it.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(7f), 14f), BoardColour);
        t.Apply();
        var board = new GameObject(root.gameObject.engine, "Board");
        board.transform.SetParent(root, false);
        // Centred on BoardY like the grid of pieces, and 0.2 further from the camera than they
        // are.
        board.transform.localPosition = new Vector3(0f, BoardY, 0.2f);
        var sr = board.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(t, 24f);
        sr.sortingOrder = -1;
    }

    /// <summary>The rows of pieces, each piece a sprite with a collider and its looks.</summary>
    static ButterLine[] Pieces(Transform root)
    {
        // Three fresh and three marked sprites are shared by the 35 pieces, so changing one of
        // these pictures changes every piece that shows it.
        var fresh = Enumerable.Range(0, Looks).Select(i => Sprite.Create(PieceLook(i, touched: false), PixelsPerUnit)).ToArray();
        var marked = Enumerable.Range(0, Looks).Select(i => Sprite.Create(PieceLook(i, touched: true), PixelsPerUnit)).ToArray();
        var lines = new ButterLine[Rows];
        for (int r = 0; r < Rows; r++)
        {
            var row = new GameObject(root.gameObject.engine, $"Row {r + 1}");
            row.transform.SetParent(root, false);
            lines[r] = row.AddComponent<ButterLine>();
            var butters = new Butter[Columns];
            for (int c = 0; c < Columns; c++)
            {
                var piece = new GameObject(root.gameObject.engine, $"Butter {r + 1}-{c + 1}") { layer = ButterLayer };
                piece.transform.SetParent(row.transform, false);
                // Row 0 is the top one: piece (0, 0) sits at (-3.66, 2.56) and piece (4, 6) at
                // (3.66, -3.76).
                piece.transform.localPosition = new Vector3(PiecePosition(r, c), 0f);
                piece.AddComponent<SpriteRenderer>().sprite = fresh[0];
                // The collider must sit on the same object as Butter, because the controller sends
                // "OnHit" to the object its ray hits. Spacing leaves gaps of 0.14 across and 0.22
                // down between colliders, where a touch marks nothing.
                piece.AddComponent<BoxCollider>().size = new Vector3(PieceSize, 0.2f);
                var butter = piece.AddComponent<Butter>();
                // The sprite renderer is left unset here: Butter looks it up in its first reset,
                // and until then cannot change its look.
                butter._butterData.m_SpriteStart = fresh;
                butter._butterData.m_SpriteEnd = marked;
                butters[c] = butter;
            }
            lines[r].butters = butters;
        }
        return lines;
    }

    /// <summary>A butter pat seen from above: a soft-edged block with a lighter top; touched, a finger dent in it.</summary>
    static Texture2D PieceLook(int variant, bool touched)
    {
        var t = new Texture2D(PictureWidth, PictureHeight) { name = $"Butter {(touched ? "Touched" : "Fresh")} {variant + 1}" };
        t.Fill(ButterSide.WithAlpha(0f));
        var half = new Vector2(PictureWidth, PictureHeight) / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(2f), 16f), ButterSide, 1.5f);
        // Moving the top up by 4 pixels makes the darker side show unevenly, 14 pixels at the
        // low-y edge and 6 at the other, so the pat seems to have height.
        var topCentre = half + new Vector2(0f, 4f);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - topCentre, half - new Vector2(9f, 12f), 12f), ButterTop, 3f);
        // A knife mark or a curl, different on each look.
        switch (variant)
        {
            case 0:
                TextureGen.DrawSdf(t, p => Sdf.Segment(p, half + new Vector2(-26f, 30f), half + new Vector2(22f, 36f), 2.5f), ButterShine, 2f);
                break;
            case 1:
                TextureGen.DrawSdf(t, p => Sdf.Ring(p - (half + new Vector2(14f, 22f)), 12f, 2.2f), ButterShine, 2f);
                break;
            default:
                TextureGen.DrawSdf(t, p => Sdf.Segment(p, half + new Vector2(-24f, -6f), half + new Vector2(20f, 6f), 2.2f), ButterShine, 2f);
                TextureGen.DrawSdf(t, p => Sdf.Segment(p, half + new Vector2(-20f, 10f), half + new Vector2(24f, 22f), 2.2f), ButterShine, 2f);
                break;
        }
        if (touched)
        {
            // A fingertip pressed in: a hollow with a bright rim pushed up along one side.
            var dent = half + new Vector2((variant - 1) * 8f, -6f + variant * 5f);
            // Radians. Variants 0, 1 and 2 tilt the dent by -0.35, 0 and 0.35 and shift it by (-8,
            // -6), (0, -1) and (8, 4) pixels from the middle.
            float tilt = (variant - 1) * 0.35f;
            var axis = new Vector2(MathF.Cos(tilt), MathF.Sin(tilt));
            float Ellipse(Vector2 p, float rx, float ry)
            {
                var d = p - dent;
                var q = new Vector2(Vector2.Dot(d, axis), Vector2.Dot(d, new Vector2(-axis.Y, axis.X)));
                // Approximate distance in pixels, zero on the ellipse's edge and negative inside.
                // It is exact along the shorter axis only: with radii 21 and 27, a point 54 pixels
                // out along the longer axis gives 21 instead of 27.
                return (new Vector2(q.X / rx, q.Y / ry).Length() - 1f) * MathF.Min(rx, ry);
            }
            // Adding (-2, 3) to the point moves the shape by (2, -3). The dent painted over it
            // next hides all but a crescent, in variant 1 about 5 pixels wide on the right and 6
            // at the low-y side.
            TextureGen.DrawSdf(t, p => Ellipse(p + new Vector2(-2f, 3f), 24f, 30f), DentRim, 4f);
            TextureGen.DrawSdf(t, p => Ellipse(p, 21f, 27f), Dent, 4f);
            TextureGen.DrawSdf(t, p => Ellipse(p + new Vector2(5f, -6f), 12f, 16f), ButterSide, 6f);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The returned text goes to the controller, whose NumberAll setter rewrites it after each
    /// touch.
    /// </summary>
    static Text Counter(GameEngine engine)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        var text = UIFactory.CreateText(root, "Counter", CounterStart.ToString(System.Globalization.CultureInfo.InvariantCulture), CounterFontSize, CounterColour, CounterSize);
        text.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -CounterTop), CounterSize);
        return text;
    }

    /// <summary>
    /// Every length is a share of the size, so the icon keeps its proportions at any resolution.
    /// The pats are drawn afresh as two rows of three, with centres at 0.28, 0.50 and 0.72 of the
    /// width.
    /// </summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Butter Icon" };
        var tile = new Color(0.80f, 0.90f, 0.98f);
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
            {
                var centre = new Vector2(size * (0.28f + 0.22f * c), size * (0.38f + 0.26f * r));
                TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - centre, new Vector2(size * 0.09f, size * 0.11f), size * 0.03f), ButterSide);
                TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - centre - new Vector2(0f, size * 0.01f), new Vector2(size * 0.07f, size * 0.085f), size * 0.025f), ButterTop);
            }
        t.Apply();
        return t;
    }
}
