/*
 * Builds the bubble sheet scene from the table of sheet specs, each of which yields a sheet in the
 * world and the picture on its button. Build makes the controller before the sheets, because the
 * bubbles take their shader and surface values from it, and wires the buttons last, because they
 * hold on to the finished sheets. The sheets stay loaded together, with one active at a time.
 * After that BubbleController runs the toy, finding bubbles by their place in the hierarchy and
 * colour schemes as components on the sheet.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.BubbleWrap.BubbleWrapTuning;

namespace Zentopo.Game.Toys.BubbleWrap;

/// <summary>
/// The two-sided bubble sheet: three sheets (rainbow bands, one colour, a patterned film) with
/// sheet buttons, colour swatches, a texture button and a button back to the sheet's own colours.
/// </summary>
public sealed class BubbleWrapScene : ToyScene
{
    public const string SceneName = "bubble_wrap";

    public override ToyInfo Info { get; } = new(number: 2, buildIndex: 13, sceneName: SceneName, title: "Bubble Wrap")
    {
        Icon = size => SheetIcon(size, IconCols, IconRows, null),
        Tint = IconTint,
    };

    /// <summary>The look of the sheet pictures' bubbles.</summary>
    public static readonly BubbleGridStyle IconStyle = new(TileHalf: 0.88f, TileCorner: 0.14f, GridSpan: 0.74f,
        BubbleRadius: 0.4f, GlintOffset: 0.13f, GlintRadius: 0.1f, GlintAlpha: 0.75f);

    /// <summary>
    /// One sheet: its bubble grid (lengths in world units), its colour scheme and texture, whether the
    /// film shows that texture from the start, and the colour of its button's bubbles (none: rainbow rows).
    /// </summary>
    sealed record SheetSpec(string Name, int Cols, int Rows, float Radius, float Height, float Spacing, bool Staggered,
        Func<GameObject, Texture2D, ColorCustom> Scheme, Func<Texture2D> Texture, bool ShowTexture, Color? ButtonColour);

    /// <summary>
    /// Order matters: the first entry is the sheet shown at the start, and Interface pairs entries
    /// with sheets by index. Names must differ, since Button_ChangeFidget ignores a sheet named
    /// like the current one. The rainbow bands 3 + 5 + 6 + 6 + 5 + 5 add up to its 5 * 6 = 30
    /// bubbles, so a change of grid needs new bands, here and in BubbleController.FirstColouring.
    /// </summary>
    static readonly SheetSpec[] Sheets =
    [
        new("Sheet Rainbow", 5, 6, 0.42f, 0.22f, 1.0f, false,
            (s, t) => Multiple(s, t, [3, 5, 6, 6, 5, 5], ToyPalette.Rainbow),
            () => TextureGen.Dots(256, 256, Color.white, new Color(0.84f, 0.9f, 1f), 8, 8, 0.22f, true), false, null),
        new("Sheet Mint", 4, 5, 0.55f, 0.28f, 1.26f, false,
            (s, t) => Single(s, t, PopItColor.Single, Mint),
            () => TextureGen.Stripes(256, 256, Color.white, new Color(0.8f, 0.95f, 0.9f), 8, 45f), false, Mint),
        new("Sheet Pattern", 6, 7, 0.36f, 0.2f, 0.86f, true,
            (s, t) => Single(s, t, PopItColor.Texture, Lilac),
            () => TextureGen.Checker(256, 256, new Color(1f, 0.93f, 0.96f), new Color(0.9f, 0.88f, 1f), 8), true, Lilac),
    ];

    public override void Build(SceneBuildContext ctx)
    {
        var textureDefault = TextureGen.Noise(128, 128, 11, new Color(0.94f, 0.95f, 0.97f), Color.white, 6f, 3);
        var camera = ToyStage.Perspective(ctx.Engine, ToyPalette.SiliconeStage, CameraPosition, CameraTarget, FieldOfView);
        var speaker = ToyParts.Speaker(ctx.Engine);
        var controller = Controller(ctx.Engine, camera, speaker, textureDefault);
        // ToList builds the sheets once, here; a lazy query would build them again each time it
        // was read.
        var sheetObjects = Sheets.Select(spec => Sheet(ctx.Engine, spec, controller, textureDefault)).ToList();
        for (int i = 1; i < sheetObjects.Count; i++) sheetObjects[i].SetActive(false);
        // Must be set before the controller's Start, which collects and colours this sheet's
        // bubbles. Left null, it would also make Button_ChangeFidget return at once.
        controller._currentFidgetBubble = sheetObjects[0];
        Interface(ctx.Engine, controller, sheetObjects);
    }

    static BubbleController Controller(GameEngine engine, Camera camera, AudioSource speaker, Texture2D textureDefault)
    {
        var root = new GameObject(engine, "Bubble Wrap");
        var controller = root.AddComponent<BubbleController>();
        controller.mainCamera = camera;
        controller._rangeCheck = RangeCheck;
        // The pick ray wants a bit mask, not a layer number: layer 3, say, becomes 8. Bubbles puts
        // its objects on this layer, so they are what a touch can hit.
        controller._layerCheck = 1 << BubbleLayer;
        controller._audioSource = speaker;
        controller._audioClip = ToyClips.Takes(BubbleWrapSounds.Pop, PopVariants);
        controller.colors = ToyPalette.Rainbow.ToArray();
        controller._textureDefault = textureDefault;
        return controller;
    }

    /// <summary>One sheet: the perforated film with its colour scheme, and its bubbles under a holder.</summary>
    static GameObject Sheet(GameEngine engine, SheetSpec spec, BubbleController controller, Texture2D textureDefault)
    {
        var centres = BubbleCentres(spec);
        // Largest distance of a centre from zero on each axis, which suits a film symmetrical
        // about the origin. The rainbow sheet gives (2, 2.5), to which the bubble radius and
        // margin are added.
        var half = new Vector2(centres.Max(p => MathF.Abs(p.X)), centres.Max(p => MathF.Abs(p.Y)));
        var extent = half + new Vector2(spec.Radius + FilmMargin);
        Func<Vector2, float> outline = p => Sdf.RoundedBox(p, extent, FilmCorner);
        var texture = spec.Texture();
        var film = ToyPalette.Silicone(FilmColour, spec.Name + " Film");
        film.glossiness = FilmGlossiness;
        film.specular = FilmSpecular;
        film.mainTexture = spec.ShowTexture ? texture : textureDefault;
        // The bounds go 0.05 past the outline so that the film's rim lies inside them. DomePlane
        // and FilmBack are also given to the bubble mesh, and Bubble mirrors its dome about
        // DomePlane, so film and bubbles must keep the same values.
        var filmMesh = PopItMeshes.PerforatedSlab(outline, -extent - new Vector2(0.05f), extent + new Vector2(0.05f),
            centres, spec.Radius + HoleClearance, Bubble.DomePlane, FilmBack, GridStep);
        var sheet = ToyParts.Mesh(engine, spec.Name, filmMesh, film, SheetPosition);
        // A standing bubble takes a press only while its forward is within 90 degrees of the
        // direction to the camera, so a yaw that turns the sheet away would make the first touches
        // do nothing.
        sheet.transform.eulerAngles = new Vector3(0f, SheetYaw, 0f);
        // The result is not needed: the scheme is now a component of the sheet, where the
        // controller looks it up.
        spec.Scheme(sheet, texture);
        Bubbles(sheet.transform, spec, centres, controller);
        return sheet;
    }

    /// <summary>Bubble centres row by row, the first at the top left as seen, centred across.</summary>
    static List<Vector2> BubbleCentres(SheetSpec spec)
    {
        // 0.8660254 is half the square root of 3, the row height of equilateral triangles. At
        // spacing 0.86 the rows are about 0.745 apart, and with the half-step shift of 0.43
        // neighbours in adjacent rows are still 0.86 apart.
        float pitch = spec.Staggered ? spec.Spacing * 0.8660254f : spec.Spacing;
        var centres = new List<Vector2>();
        for (int r = 0; r < spec.Rows; r++)
            for (int c = 0; c < spec.Cols; c++)
            {
                float shift = spec.Staggered && (r & 1) == 1 ? spec.Spacing / 2f : 0f;
                // X falls as the column rises, because the sheet is seen from the side where
                // positive X is on the left. The rainbow sheet runs from (2, 2.5) for the first
                // bubble to (-2, -2.5) for the last.
                centres.Add(new Vector2(((spec.Cols - 1) / 2f - c) * spec.Spacing - shift, ((spec.Rows - 1) / 2f - r) * pitch));
            }
        // Only a staggered sheet is off centre. In the pattern sheet 3 of 7 rows are shifted by
        // 0.43, a mean of about -0.184, which is taken off again. Average throws on an empty list,
        // so a spec needs at least one row and one column.
        float meanX = centres.Average(p => p.X);
        for (int i = 0; i < centres.Count; i++) centres[i] -= new Vector2(meanX, 0f);
        return centres;
    }

    /// <summary>The sheet's bubbles under its first child, sharing one material until they are coloured.</summary>
    static void Bubbles(Transform sheet, SheetSpec spec, List<Vector2> centres, BubbleController controller)
    {
        // BubbleController.Fill reads the children of the sheet's first child, so this holder must
        // stay first. Bubbles are added in row order because colours are dealt out by index.
        var holder = new GameObject(sheet.gameObject.engine, "Bubbles");
        holder.transform.SetParent(sheet, false);
        var bubbleMesh = PopItMeshes.Bubble(spec.Radius, spec.Height, Bubble.DomePlane, FilmBack, 24, 7, 1);
        var firstMaterial = new Material(controller.standardShader) { name = spec.Name + " Bubbles", doubleSided = true };
        for (int i = 0; i < centres.Count; i++)
        {
            var bubble = ToyParts.Mesh(holder.transform, $"Bubble {i + 1}", bubbleMesh, firstMaterial, new Vector3(centres[i], 0f), layer: BubbleLayer);
            var box = bubble.AddComponent<BoxCollider>();
            // Centred on the mirror plane and twice the dome's height deep, the box covers the
            // bubble both standing and pressed. With height 0.22 it spans z from -0.17 to 0.27,
            // and 0.27 mirrors to 2 * 0.05 - 0.27 = -0.17.
            box.center = new Vector3(0f, 0f, Bubble.DomePlane);
            box.size = new Vector3(2f * spec.Radius, 2f * spec.Radius, 2f * spec.Height);
            bubble.AddComponent<Bubble>();
        }
        // Reaches the bubbles made above because they share this material. The controller uses the
        // same two values for the band materials it gives the first sheet, so the sheets' surfaces
        // match.
        firstMaterial.glossiness = controller.bubbleGlossiness;
        firstMaterial.specular = controller.bubbleSpecular;
    }

    /// <summary>Swatches above the sheet buttons, the texture button and the default-colours button.</summary>
    static void Interface(GameEngine engine, BubbleController controller, List<GameObject> sheetObjects)
    {
        var panel = ToyPanel.Bottom(engine, PanelHeight);
        ToyPanel.SwatchRow(panel, ToyPalette.Rainbow.Concat(ToyPalette.Pastels.Skip(1).Take(1)).ToArray(), SwatchRowY, SwatchSize, SwatchGap, controller.Button_ChangeColor);
        var row = ToyPanel.Row(panel, "Buttons", ButtonRowY, ButtonSize, ButtonGap);
        Button Tile(string name, Texture2D icon) => ToyPanel.IconButton(row, name, icon, ButtonSize, ButtonIconScale, ButtonCorner);
        for (int i = 0; i < sheetObjects.Count; i++)
        {
            // A fresh local for each pass, so that each listener keeps its own sheet; capturing i
            // would leave them all with its final value, past the end of the list.
            var target = sheetObjects[i];
            var spec = Sheets[i];
            Tile("Sheet " + (i + 1), SheetIcon(ButtonIconSize, spec.Cols, spec.Rows, spec.ButtonColour))
                .onClick.AddListener(() => controller.Button_ChangeFidget(target));
        }
        Tile("Texture", TextureGen.Icon(IconShape.Sparkle, ButtonIconSize, TextureButtonColour)).onClick.AddListener(controller.Button_ChangeTexture);
        var typeDefault = Tile("Default Colours", TextureGen.Icon(IconShape.Drop, ButtonIconSize, ToyPalette.Rainbow[0]));
        typeDefault.onClick.AddListener(controller.Button_TypeDefault);
        // The controller's Start leaves this button visible, which suits the first sheet with its
        // Multiple scheme; Button_ChangeFidget then shows or hides it at each switch.
        controller.btn_TypeDefault = typeDefault.gameObject;
    }

    /// <summary>
    /// The controller calls OnReset and then OnGetColor once per bubble in child order, so the
    /// bands are counted along the rows. ToList gives the scheme its own list, apart from the
    /// palette.
    /// </summary>
    static ColorCustom Multiple(GameObject sheet, Texture2D texture, int[] bands, IReadOnlyList<Color> colours)
    {
        var scheme = sheet.AddComponent<ColorCustom_MultipleColor>();
        scheme._popItColor = PopItColor.Multiple;
        scheme._mainTexture = texture;
        scheme._Number = bands;
        scheme._color = colours.ToList();
        return scheme;
    }

    /// <summary>
    /// Serves both the Single and Texture kinds. The controller tests only for Multiple, so either
    /// kind hides the default-colours button.
    /// </summary>
    static ColorCustom Single(GameObject sheet, Texture2D texture, PopItColor kind, Color colour)
    {
        var scheme = sheet.AddComponent<ColorCustom_SingleColor>();
        scheme._popItColor = kind;
        scheme._mainTexture = texture;
        scheme._defaultColor = colour;
        return scheme;
    }

    /// <summary>A small picture of a sheet: round bubbles on a pale film, in rainbow rows or one colour.</summary>
    static Texture2D SheetIcon(int size, int cols, int rows, Color? colour) =>
        ToyIcons.BubbleGrid("Bubble Sheet Icon", size, rows, cols, IconFilm,
            r => colour ?? ToyPalette.Rainbow[r * ToyPalette.Rainbow.Length / rows], IconStyle);
}
