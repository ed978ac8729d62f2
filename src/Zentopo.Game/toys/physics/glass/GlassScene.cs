/*
 * Builds the glass wiping toy: a painted garden, a window frame, a pane covered by a dirt texture,
 * and a faint sheen, stacked in depth before a fixed camera. The pane's object carries the parts
 * that work together: WipeFinger is given the paintable layer, PaintChangeCounter measures how
 * much dirt is left, and CleanScript restores the dirt when that share falls below its limit. Pane
 * has to run before these are wired, as they share its paintable and counter. The pictures are
 * drawn in code, the random ones from fixed seeds.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Glass.GlassTuning;

namespace Zentopo.Game.Toys.Glass;

/// <summary>The glass wiping: a fogged, smudged window onto a sunny garden, wiped clean by a finger.</summary>
public sealed class GlassScene : ToyScene
{
    public const string SceneName = "glass_wiping";

    /// <summary>
    /// Icon is the drawing method, called with the size wanted, not a finished picture.
    /// </summary>
    public override ToyInfo Info { get; } = new(number: 27, buildIndex: 124, sceneName: SceneName, title: "Glass wiping")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    static readonly StageLook Look = new(WallBottom, WallTop)
    {
        Ambient = new Color(0.62f, 0.60f, 0.58f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.92f), new Vector3(30f, -25f, 0f)),
    };

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Look, CameraPosition, CameraTarget, FieldOfView);
        View(ctx.Engine);
        Frame(ctx.Engine);
        // Both components come back so that the wiping and the clean check work on the same dirt
        // layer.
        var (paintable, counter) = Pane(ctx.Engine);
        Reflection(ctx.Engine);
        var finger = paintable.gameObject.AddComponent<WipeFinger>();
        finger.paintable = paintable;
        finger.mainCamera = camera;
        finger.fingertip = Fingertip(ctx.Engine);
        // CleanScript does nothing while either reference is null, so both are needed for the dirt
        // ever to come back.
        var clean = paintable.gameObject.AddComponent<CleanScript>();
        clean.paintable = paintable;
        clean.counter = counter;
    }

    /// <summary>The garden behind the glass.</summary>
    static void View(GameEngine engine) =>
        ToyParts.Mesh(engine, "Garden", MeshBuilder.Plane(PaneSize + FrameWidth, PaneSize + FrameWidth, facing: PlaneFacing.Back),
            MaterialPresets.Unlit(Color.white, GardenTexture()), PanePosition + new Vector3(0f, 0f, ViewDistance));

    /// <summary>A white painted frame round the pane, with a deeper sill below.</summary>
    static void Frame(GameEngine engine)
    {
        // The side bars and the top rail all have the full outer length, so they overlap in the
        // upper corners and leave no notch there.
        var paint = MaterialPresets.Plastic(Wood);
        // half is where the pane ends and the bars begin; a bar's centre therefore lies at half
        // plus half a frame width.
        float half = PaneSize / 2f, outer = PaneSize + 2f * FrameWidth;
        var root = new GameObject(engine, "Frame").transform;
        root.position = PanePosition;
        var side = MeshBuilder.Box(FrameWidth, outer, FrameDepth);
        var rail = MeshBuilder.Box(outer, FrameWidth, FrameDepth);
        ToyParts.Mesh(root, "Frame Left", side, paint, new Vector3(-half - FrameWidth / 2f, 0f, 0f));
        ToyParts.Mesh(root, "Frame Right", side, paint, new Vector3(half + FrameWidth / 2f, 0f, 0f));
        ToyParts.Mesh(root, "Frame Top", rail, paint, new Vector3(0f, half + FrameWidth / 2f, 0f));
        // The sill is 1.2 frame widths high and centred 0.6 below the pane's edge, so its top
        // meets the glass exactly. At three times the frame's depth and moved forward by one, it
        // runs from −2.5 to +0.5 depths: flush with the frame behind, two depths proud in front.
        // It also sticks out 0.25 units on either side.
        ToyParts.Mesh(root, "Sill", MeshBuilder.Box(outer + 0.5f, FrameWidth * 1.2f, FrameDepth * 3f), paint,
            new Vector3(0f, -half - FrameWidth * 0.6f, -FrameDepth));
    }

    /// <summary>The glass: a dirt layer the finger wipes, counted in cells, over nothing but the view.</summary>
    static (PaintableTexture paintable, PaintChangeCounter counter) Pane(GameEngine engine)
    {
        var pane = ToyParts.Mesh(engine, "Pane", MeshBuilder.Plane(PaneSize, PaneSize, facing: PlaneFacing.Back),
            new Material(ShaderNames.UnlitTransparent) { name = "Dirty Glass" }, PanePosition);
        pane.AddComponent<BoxCollider>().size = new Vector3(PaneSize, PaneSize, 0.02f);
        var paintable = pane.AddComponent<PaintableTexture>();
        // Wiping writes white with zero alpha, which lets the garden behind show through. Set this
        // before the counter below copies it as its target.
        paintable.clearColor = new Color(1f, 1f, 1f, 0f);
        paintable.brush = new PaintBrush(PaintMode.Clear, BrushRadius, BrushHardness);
        // The picture passed here is the full dirt that the finger then wipes away.
        paintable.Init(DirtTexture());
        var counter = pane.AddComponent<PaintChangeCounter>();
        counter.paintable = paintable;
        counter.compareTo = PaintCompareTo.TargetColor;
        // Dirt is measured against the colour the brush leaves behind. If the two differed, wiped
        // glass could still count as dirty and CleanScript would not see the pane as clean.
        counter.targetColor = paintable.clearColor;
        // Only the alpha is compared, since the tint of a see-through pixel makes no difference to
        // the eye.
        counter.alphaOnly = true;
        counter.tolerance = DirtTolerance;
        // Counting by cells with a minimum share of dirt lets CleanScript treat the pane as done
        // although stray specks remain.
        counter.cellGrid = CleanGrid;
        counter.cellShare = CellDirtShare;
        return (paintable, counter);
    }

    /// <summary>Faint diagonal sheens in front of the glass: it reads as glass even where it is clean.</summary>
    static void Reflection(GameEngine engine)
    {
        var t = new Texture2D(128, 128) { name = "Glass Sheen" };
        t.Fill(new Color(1f, 1f, 1f, 0f));
        // Each band follows a line where x + y is constant, so the three run parallel on the
        // slant. The sum grows √2 times faster than true distance, so the 9 here gives a band
        // about 18 / 1.41 ≈ 12.7 pixels wide before softening.
        TextureGen.DrawSdf(t, p => MathF.Abs(p.X + p.Y - 150f) - 9f, new Color(1f, 1f, 1f, 0.16f), 10f);
        TextureGen.DrawSdf(t, p => MathF.Abs(p.X + p.Y - 185f) - 3f, new Color(1f, 1f, 1f, 0.12f), 5f);
        TextureGen.DrawSdf(t, p => MathF.Abs(p.X + p.Y - 60f) - 5f, new Color(1f, 1f, 1f, 0.08f), 8f);
        t.Apply();
        var sheen = new Material(ShaderNames.UnlitTransparent) { name = "Glass Sheen", mainTexture = t };
        // A mesh of its own with no paintable layer, so wiping leaves the sheen alone.
        ToyParts.Mesh(engine, "Sheen", MeshBuilder.Plane(PaneSize, PaneSize, facing: PlaneFacing.Back), sheen,
            PanePosition - new Vector3(0f, 0f, ReflectionLift));
    }

    /// <summary>A faint soft spot that shows where the finger wipes; hidden until it does.</summary>
    static GameObject Fingertip(GameEngine engine)
    {
        var spot = new Material(ShaderNames.UnlitTransparent) { name = "Fingertip", mainTexture = TextureGen.SoftCircle(64, 0.3f), color = new Color(1f, 1f, 1f, 0.22f) };
        // Starts at the pane's centre, but switched off, so that place is not seen; WipeFinger
        // receives the object.
        var tip = ToyParts.Mesh(engine, "Fingertip", MeshBuilder.Plane(FingertipSize, FingertipSize, facing: PlaneFacing.Back), spot, PanePosition);
        tip.SetActive(false);
        return tip;
    }

    /// <summary>Fog of breath and rain, finger smudges and drips running down it.</summary>
    static Texture2D DirtTexture()
    {
        // The fog is the base layer; smudges and drips are drawn over it, so it must come first.
        var t = TextureGen.Noise(DirtPixels, DirtPixels, DirtSeed, FogLow, FogHigh, 6f, 4);
        t.name = "Dirt";
        // A fixed seed gives the same dirt each time. The values are drawn in sequence, so adding,
        // removing or reordering a call to R changes every mark after it.
        var random = new Random(DirtSeed);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (int i = 0; i < Smudges; i++)
        {
            var c = new Vector2(R(0.1f, 0.9f), R(0.1f, 0.9f)) * DirtPixels;
            float r = R(0.025f, 0.07f) * DirtPixels, squash = R(0.6f, 1f);
            // Dividing the height by squash flattens the circle: with r = 10 and squash = 0.6 the
            // smudge reaches 10 pixels sideways but only 6 up and down.
            TextureGen.DrawSdf(t, p => Sdf.Circle(new Vector2(p.X - c.X, (p.Y - c.Y) / squash), r), Smudge, DirtPixels * 0.04f);
        }
        for (int i = 0; i < Drips; i++)
        {
            // A drip runs down from top by 10 to 35% of the picture. The lowest case, 0.3 − 0.35 =
            // −0.05, ends just past the lower edge.
            float x = R(0.05f, 0.95f) * DirtPixels, top = R(0.3f, 0.95f) * DirtPixels, bottom = top - R(0.1f, 0.35f) * DirtPixels;
            // A few pixels of slant at most, so the drips don't look ruled.
            float lean = R(-3f, 3f);
            TextureGen.DrawSdf(t, p => Sdf.Segment(p, new Vector2(x, top), new Vector2(x + lean, bottom), 2.5f), new Color(0.72f, 0.76f, 0.8f, 0.55f), 3f);
        }
        t.Apply();
        return t;
    }

    /// <summary>A calm garden: a soft sky with the sun, rolling hills, a tree and flowers.</summary>
    static Texture2D GardenTexture()
    {
        int n = ViewPixels;
        // Painted from back to front: each shape covers the ones before it, so the order of these
        // calls is the order of depth.
        var t = TextureGen.LinearGradient(n, n, new Color(0.78f, 0.90f, 0.98f), new Color(0.38f, 0.66f, 0.93f));
        t.name = "Garden";
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(n * 0.72f, n * 0.8f), n * 0.07f), new Color(1f, 0.95f, 0.7f), 6f);
        // The hills are the tops of huge circles centred below the picture: this one peaks at
        // −0.55 + 1.0 = 0.45 of the height, the next at −0.7 + 1.05 = 0.35.
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(n * 0.25f, -n * 0.55f), n * 1.0f), new Color(0.55f, 0.78f, 0.45f), 2f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(n * 0.85f, -n * 0.7f), n * 1.05f), new Color(0.45f, 0.72f, 0.38f), 2f);
        // The trunk spans 0.34 to 0.50 of the height. Its foot stands on the first hill, about
        // 0.45 high here, and the crown drawn next hides its top.
        TextureGen.DrawSdf(t, p => Sdf.Box(p - new Vector2(n * 0.32f, n * 0.42f), new Vector2(n * 0.018f, n * 0.08f)), new Color(0.45f, 0.32f, 0.22f));
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(n * 0.32f, n * 0.55f), n * 0.1f), new Color(0.3f, 0.6f, 0.32f), 2f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(n * 0.27f, n * 0.5f), n * 0.07f), new Color(0.34f, 0.65f, 0.35f), 2f);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(n * 0.38f, n * 0.5f), n * 0.07f), new Color(0.28f, 0.56f, 0.3f), 2f);
        Color[] petals = [new(0.98f, 0.55f, 0.65f), new(1f, 0.85f, 0.35f), new(0.95f, 0.95f, 1f), new(0.75f, 0.55f, 0.95f)];
        // Seeded apart from the dirt, so the flowers don't repeat its sequence of numbers.
        var random = new Random(DirtSeed + 1);
        for (int i = 0; i < 40; i++)
        {
            // Flowers lie between 0.04 and 0.26 of the height, below the lowest dip of the hills
            // at about 0.34, so none floats in the sky.
            var c = new Vector2((float)random.NextDouble() * n, (float)random.NextDouble() * n * 0.22f + n * 0.04f);
            // The colours take turns, giving ten flowers of each.
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - c, n * 0.012f), petals[i % petals.Length]);
        }
        t.Apply();
        return t;
    }

    /// <summary>A window pane, half fogged, with a clean wiped arc.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Glass Wiping Icon" };
        t.Fill(ToyIcons.ShapeTile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.88f), size * 0.16f), ToyIcons.ShapeTile);
        TextureGen.DrawSdf(t, p => Sdf.Box(p - new Vector2(half), new Vector2(half * 0.62f)), new Color(0.55f, 0.78f, 0.96f));
        // The fog is the pane with a ring cut out, so the blue painted before it shows through the
        // gap. At size 100 the pane spans 19 to 81 and the ring, of radius 35, is centred at
        // height 25: its lower half falls outside the pane and only an arc is left.
        TextureGen.DrawSdf(t, p => Sdf.Subtract(Sdf.Box(p - new Vector2(half), new Vector2(half * 0.62f)), Sdf.Ring(p - new Vector2(half, half * 0.5f), half * 0.7f, half * 0.16f)),
            new Color(0.9f, 0.92f, 0.94f, 0.9f));
        t.Apply();
        return t;
    }
}
