using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.PopWrap.PopWrapTuning;

namespace Zentopo.Game.Toys.PopWrap;

/// <summary>
/// The classic bubble wrap: clear plastic sheets whose bubbles pop once, in front of a fixed camera,
/// with a button for each sheet (a grid, a round sheet and a heart).
/// </summary>
public sealed class PopWrapScene : ToyScene
{
    public const string SceneName = "classic_bubble_wrap";

    public override ToyInfo Info { get; } = new(number: 95, buildIndex: 80, sceneName: SceneName, title: "Classic bubble wrap", nameChange: "Classic Bubble Wrap")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>The look of the home-screen icon's bubbles.</summary>
    public static readonly BubbleGridStyle IconStyle = new(TileHalf: 0.88f, TileCorner: 0.14f, GridSpan: 0.74f,
        BubbleRadius: 0.4f, GlintOffset: 0.14f, GlintRadius: 0.11f, GlintAlpha: 0.9f);

    /// <summary>
    /// One sheet: its object name, the prefix of its bubbles' names, the outline the bubbles stay
    /// inside (signed distance in the sheet's plane, negative inside; the film reaches
    /// <see cref="Margin"/> beyond it), its half extent, and its bubble centres.
    /// </summary>
    /// <paramref name="HugBubbles"/>: the film is also trimmed to a band round the bubbles, so a shape
    /// with narrow parts (the heart's point) carries no bare film where no bubble fits.
    sealed record SheetSpec(string Name, string Prefix, Func<Vector2, float> Outline, float HalfExtent, Func<SheetSpec, List<Vector2>> Centres, bool HugBubbles = false);

    static float GridHalfWidth => (GridCols - 1) * Spacing / 2f;
    static float GridHalfHeight => (GridRows - 1) * Spacing / 2f;

    static readonly SheetSpec[] Sheets =
    [
        new("Sheet Grid", "Grid", p => Sdf.RoundedBox(p, new Vector2(GridHalfWidth + BubbleRadius, GridHalfHeight + BubbleRadius), BubbleRadius),
            GridHalfHeight + BubbleRadius, _ => GridCentres()),
        new("Sheet Round", "Round", p => p.Length() - RoundRadius, RoundRadius, InsideOutline),
        new("Sheet Heart", "Heart", p => Sdf.Heart(p / HeartSize) * HeartSize, HeartSize, InsideOutline, HugBubbles: true),
    ];

    public override void Build(SceneBuildContext ctx)
    {
        var look = new StageLook(BackdropBottom, BackdropTop) { Ambient = Ambient, Light = new KeyLight(LightColour, LightAngles) };
        var camera = ToyStage.Perspective(ctx.Engine, look, CameraPosition, CameraTarget, FieldOfView);
        var speaker = ToyParts.Speaker(ctx.Engine);
        var controller = Controller(ctx.Engine, camera, speaker);
        var sheets = SheetObjects(ctx.Engine);
        for (int i = 1; i < sheets.Count; i++) sheets[i].SetActive(false);
        controller._currentBubbles = sheets[0];
        Interface(ctx.Engine, controller, sheets);
    }

    static BubbleController Controller(GameEngine engine, Camera camera, AudioSource speaker)
    {
        var controller = new GameObject(engine, "Bubble Wrap").AddComponent<BubbleController>();
        controller.mainCamera = camera;
        controller.rangeCheck = RangeCheck;
        controller.layerCheck = 1 << BubbleLayer;
        controller.audioSource = speaker;
        controller.audioClick = ToyClips.Takes(BubbleWrapSounds.Pop, PopTakes);
        return controller;
    }

    /// <summary>Every sheet: a film and its bubbles, each bubble a dome of its own with a popped twin.</summary>
    static List<GameObject> SheetObjects(GameEngine engine)
    {
        var dome = PopItMeshes.Bubble(BubbleRadius, DomeHeight, DomeBase, DomeBase, DomeSegments, DomeRings, collarRings: 0);
        var popped = Enumerable.Range(0, WrinkleVariants).Select(k => PoppedDome(dome, k)).ToArray();
        var bubbleMaterial = MaterialPresets.Glass(BubbleTint, BubbleOpacity);
        bubbleMaterial.name = "Bubble Plastic";
        bubbleMaterial.glossiness = BubbleGlossiness;
        bubbleMaterial.specular = BubbleSpecular;
        var filmMaterial = MaterialPresets.Glass(FilmColour, FilmOpacity);
        filmMaterial.name = "Film Plastic";
        filmMaterial.doubleSided = false;
        filmMaterial.renderQueue = RenderQueue.Transparent - 1; // under the bubbles, whatever their distance
        return Sheets.Select(spec => Sheet(engine, spec, dome, popped, filmMaterial, bubbleMaterial)).ToList();
    }

    static GameObject Sheet(GameEngine engine, SheetSpec spec, Mesh dome, Mesh[] popped, Material film, Material plastic)
    {
        var sheet = new GameObject(engine, spec.Name);
        sheet.transform.position = SheetPosition;
        sheet.transform.eulerAngles = new Vector3(0f, SheetYaw, 0f);
        var extent = new Vector2(spec.HalfExtent + Margin + 0.1f);
        var centres = spec.Centres(spec);
        var filmMesh = PopItMeshes.PerforatedSlab(FilmOutline(spec, centres), -extent, extent, Array.Empty<Vector2>(), 0f, FilmFront, FilmBack, FilmStep);
        ToyParts.Mesh(sheet.transform, "Film", filmMesh, film);

        for (int i = 0; i < centres.Count; i++)
        {
            var go = ToyParts.Mesh(sheet.transform, $"{spec.Prefix} Bubble {i + 1}", dome, plastic, new Vector3(centres[i], 0f), layer: BubbleLayer);
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0f, DomeBase + DomeHeight / 2f);
            box.size = new Vector3(2f * BubbleRadius, 2f * BubbleRadius, DomeHeight);
            go.AddComponent<Bubble>()._targetMesh_1 = popped[i % popped.Length];
        }
        return sheet;
    }

    /// <summary>The film's outline: <see cref="Margin"/> beyond the sheet's, and for a hugging sheet no further than <see cref="HugMargin"/> from a bubble.</summary>
    static Func<Vector2, float> FilmOutline(SheetSpec spec, List<Vector2> centres)
    {
        if (!spec.HugBubbles) return p => spec.Outline(p) - Margin;
        var discs = centres.ToArray();
        return p => MathF.Max(spec.Outline(p) - Margin, Blob(discs, p));
    }

    /// <summary>The smooth union of discs reaching <see cref="HugMargin"/> beyond each bubble (signed distance, roughly).</summary>
    static float Blob(Vector2[] centres, Vector2 p)
    {
        // Exponential smooth minimum: gaps narrower than about the smoothing width are filled.
        float sum = 0f;
        foreach (var c in centres) sum += MathF.Exp(-(Vector2.Distance(p, c) - BubbleRadius - HugMargin) / HugSmoothing);
        return sum > 0f ? -HugSmoothing * MathF.Log(sum) : float.MaxValue;
    }

    /// <summary>The grid's centres row by row, the first at the top left as the camera sees it.</summary>
    static List<Vector2> GridCentres()
    {
        var centres = new List<Vector2>();
        for (int r = 0; r < GridRows; r++)
            for (int c = 0; c < GridCols; c++)
                centres.Add(new Vector2(GridHalfWidth - c * Spacing, GridHalfHeight - r * Spacing));
        return centres;
    }

    /// <summary>
    /// A staggered grid of bubbles inside the sheet's outline, slid up and down within one row
    /// (whole steps of <see cref="GridFitSteps"/>) to where the most bubbles fit.
    /// </summary>
    static List<Vector2> InsideOutline(SheetSpec spec)
    {
        var half = new Vector2(spec.HalfExtent);
        float pitch = Spacing * 0.8660254f;
        List<Vector2> best = new();
        for (int k = 0; k < GridFitSteps; k++)
        {
            var shift = new Vector2(0f, pitch * k / GridFitSteps);
            var points = PopItMeshes.GridInside(p => spec.Outline(p + shift), -half, half, Spacing, BubbleRadius * InsideShare, staggered: true);
            if (points.Count > best.Count) best = points.Select(p => p + shift).ToList();
        }
        return best;
    }

    /// <summary>
    /// The dome after a pop: the same vertices in the same order, squashed nearly flat onto the
    /// film, with crinkles that die out towards the rim (rim and base stay where they are).
    /// <paramref name="variant"/> picks the crinkles' phases, so neighbouring pops differ.
    /// </summary>
    public static Mesh PoppedDome(Mesh dome, int variant)
    {
        var v = (Vector3[])dome.vertices.Clone();
        float p1 = MathF.Tau * TextureGen.Hash01(variant, 1, 17), p2 = MathF.Tau * TextureGen.Hash01(variant, 2, 17);
        float p3 = MathF.Tau * TextureGen.Hash01(variant, 3, 17);
        int k1 = 3 + variant % 3, k2 = 5 + variant % 4;
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i].Z <= DomeBase + 1e-5f) continue;
            var xy = new Vector2(v[i].X, v[i].Y);
            float r = Math.Min(xy.Length() / BubbleRadius, 1f);
            float phi = MathF.Atan2(xy.Y, xy.X);
            float inner = 1f - r * r;
            float crinkle = 0.6f * MathF.Sin(k1 * phi + p1 + 5f * r) + 0.4f * MathF.Sin(k2 * phi + p2 - 7f * r);
            float z = (v[i].Z - DomeBase) * Flatness + WrinkleDepth * inner * crinkle;
            float spread = 1f + WrinkleSpread * inner * MathF.Sin(k2 * phi + p3);
            v[i] = new Vector3(xy * spread, DomeBase + MathF.Max(z, WrinkleDepth * 0.1f));
        }
        var mesh = dome.Copy();
        mesh.name = $"Popped Bubble {variant + 1}";
        mesh.vertices = v;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A button per sheet along the bottom, each showing its sheet's layout.</summary>
    static void Interface(GameEngine engine, BubbleController controller, List<GameObject> sheets)
    {
        var panel = ToyPanel.Bottom(engine, PanelHeight);
        var row = ToyPanel.Row(panel, "Sheets", ButtonRowY, ButtonSize, ButtonGap);
        for (int i = 0; i < sheets.Count; i++)
        {
            var target = sheets[i];
            ToyPanel.IconButton(row, Sheets[i].Name, SheetIcon(ButtonIconSize, Sheets[i]), ButtonSize, ButtonIconScale, ButtonCorner)
                .onClick.AddListener(() => controller.OnChangeBubbleWrap(target));
        }
    }

    /// <summary>A small picture of a sheet: its film and its bubbles, with a glint on each.</summary>
    static Texture2D SheetIcon(int size, SheetSpec spec)
    {
        var t = new Texture2D(size, size) { name = spec.Name + " Icon" };
        t.Fill(IconFilm.WithAlpha(0f));
        float reach = spec.HalfExtent + Margin;
        float scale = size * 0.48f / reach;  // pixels per world unit
        var middle = new Vector2(size / 2f);
        var centres = spec.Centres(spec);
        var outline = FilmOutline(spec, centres);
        TextureGen.DrawSdf(t, p => outline(new Vector2(middle.X - p.X, p.Y - middle.Y) / scale) * scale, IconFilm);
        var glint = Color.white.WithAlpha(IconStyle.GlintAlpha);
        foreach (var c in centres)
        {
            var at = middle + new Vector2(-c.X, c.Y) * scale; // the sheet is turned to face the camera: its x runs right to left
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - at, BubbleRadius * scale), IconBubble);
            var spot = at + new Vector2(-0.3f, 0.3f) * BubbleRadius * scale;
            TextureGen.DrawSdf(t, p => Sdf.Circle(p - spot, 0.3f * BubbleRadius * scale), glint);
        }
        t.Apply();
        return t;
    }

    static Texture2D DrawIcon(int size) =>
        ToyIcons.BubbleGrid("Classic Bubble Wrap Icon", size, IconRows, IconCols, IconFilm, _ => IconBubble, IconStyle);
}
