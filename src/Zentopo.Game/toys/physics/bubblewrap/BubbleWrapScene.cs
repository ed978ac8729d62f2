using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Press.PopIt;

namespace Zentopo.Game.Toys.BubbleWrap;

/// <summary>
/// The two-sided bubble sheet: three sheets (rainbow bands, one colour, a patterned film) with
/// sheet buttons, colour swatches, a texture button and a button back to the sheet's own colours.
/// </summary>
public sealed class BubbleWrapScene : ToyScene
{
    public const string SceneName = "bubble_wrap";
    public const int BubbleLayer = 9;

    public override ToyInfo Info { get; } = new(2, "Bong Bong", 13, SceneName, "Bubble Wrap")
    {
        Icon = Icon,
        Tint = new Color(0.78f, 0.92f, 0.98f),
    };

    sealed record SheetSpec(string Name, int Cols, int Rows, float Radius, float Height, float Spacing, bool Staggered,
        Func<GameObject, Texture2D, ColorCustom> Scheme, Func<Texture2D> Texture, bool ShowTexture);

    public override void Build(SceneBuildContext ctx)
    {
        // Scene values.
        const float domePlane = Bubble.DomePlane; // domes above this local z; the film lies just below it
        const float filmBack = 0f;
        const float holeClearance = 0.01f;
        const float filmMargin = 0.42f;
        const float filmCorner = 0.5f;
        const float gridStep = 0.1f;        // holes and outline stay round: their grid points are pulled onto the edge
        var sheetPosition = new Vector3(0f, 0.9f, 0f);
        const float sheetYaw = 180f;      // the domes' forward axes face the camera
        var cameraPosition = new Vector3(0f, 4.4f, -20f);
        var cameraTarget = new Vector3(0f, 0.4f, 0f);
        const float fieldOfView = 38f;
        const float rangeCheck = 60f;
        var bandColours = PopItLook.Rainbow;
        var mint = new Color(0.52f, 0.88f, 0.78f);
        var lilac = new Color(0.76f, 0.64f, 1f);
        var filmColour = Color.white;
        var sheets = new SheetSpec[]
        {
            new("Sheet Rainbow", 5, 6, 0.42f, 0.22f, 1.0f, false,
                (s, t) => Multiple(s, t, [3, 5, 6, 6, 5, 5], bandColours), () => TextureGen.Dots(256, 256, Color.white, new Color(0.84f, 0.9f, 1f), 8, 8, 0.22f, true), false),
            new("Sheet Mint", 4, 5, 0.55f, 0.28f, 1.26f, false,
                (s, t) => Single(s, t, PopItColor.Single, mint), () => TextureGen.Stripes(256, 256, Color.white, new Color(0.8f, 0.95f, 0.9f), 8, 45f), false),
            new("Sheet Pattern", 6, 7, 0.36f, 0.2f, 0.86f, true,
                (s, t) => Single(s, t, PopItColor.Texture, lilac), () => TextureGen.Checker(256, 256, new Color(1f, 0.93f, 0.96f), new Color(0.9f, 0.88f, 1f), 8), true),
        };
        var textureDefault = TextureGen.Noise(128, 128, 11, new Color(0.94f, 0.95f, 0.97f), Color.white, 6f, 3);
        const float swatchSize = 104f, swatchGap = 20f;
        const float buttonSize = 118f, buttonGap = 26f;

        var camera = PopItLook.Stage(ctx.Engine, cameraPosition, cameraTarget, fieldOfView);
        var speaker = PopItLook.Speaker();

        var root = new GameObject("Bubble Wrap");
        var controller = root.AddComponent<BubbleController>();
        controller.mainCamera = camera;
        controller._rangeCheck = rangeCheck;
        controller._layerCheck = 1 << BubbleLayer;
        controller._audioSource = speaker;
        controller._audioClip = ToyClips.Takes(BubbleWrapSounds.Pop, 3);
        controller.colors = bandColours.ToArray();
        controller._textureDefault = textureDefault;

        var sheetObjects = new List<GameObject>();
        foreach (var sheetLayout in sheets)
        {
            var sheet = new GameObject(sheetLayout.Name);
            sheet.transform.position = sheetPosition;
            sheet.transform.eulerAngles = new Vector3(0f, sheetYaw, 0f);
            float pitch = sheetLayout.Staggered ? sheetLayout.Spacing * 0.8660254f : sheetLayout.Spacing;
            var centres = new List<Vector2>();
            for (int r = 0; r < sheetLayout.Rows; r++)
                for (int c = 0; c < sheetLayout.Cols; c++)
                {
                    float shift = sheetLayout.Staggered && (r & 1) == 1 ? sheetLayout.Spacing / 2f : 0f;
                    centres.Add(new Vector2(((sheetLayout.Cols - 1) / 2f - c) * sheetLayout.Spacing - shift, ((sheetLayout.Rows - 1) / 2f - r) * pitch)); // first bubble top left as seen
                }
            float meanX = centres.Average(p => p.X);
            for (int i = 0; i < centres.Count; i++) centres[i] -= new Vector2(meanX, 0f);
            var half = new Vector2(centres.Max(p => MathF.Abs(p.X)), centres.Max(p => MathF.Abs(p.Y)));
            var extent = half + new Vector2(sheetLayout.Radius + filmMargin);
            Func<Vector2, float> outline = p => Sdf.RoundedBox(p, extent, filmCorner);
            var texture = sheetLayout.Texture();
            var film = PopItLook.Silicone(filmColour, sheetLayout.Name + " Film");
            film.glossiness = 0.8f;
            film.specular = 0.55f;
            film.mainTexture = sheetLayout.ShowTexture ? texture : textureDefault;
            sheet.AddComponent<MeshFilter>().sharedMesh = PopItMeshes.PerforatedSlab(outline, -extent - new Vector2(0.05f), extent + new Vector2(0.05f),
                centres, sheetLayout.Radius + holeClearance, domePlane, filmBack, gridStep);
            sheet.AddComponent<MeshRenderer>().sharedMaterial = film;
            sheetLayout.Scheme(sheet, texture);

            var holder = new GameObject("Bubbles");
            holder.transform.SetParent(sheet.transform, false);
            var bubbleMesh = PopItMeshes.Bubble(sheetLayout.Radius, sheetLayout.Height, domePlane, filmBack, 24, 7, 1);
            var firstMaterial = new Material(controller.standardShader) { name = sheetLayout.Name + " Bubbles", doubleSided = true };
            for (int i = 0; i < centres.Count; i++)
            {
                var bubble = new GameObject($"Bubble {i + 1}") { layer = BubbleLayer };
                bubble.transform.SetParent(holder.transform, false);
                bubble.transform.localPosition = new Vector3(centres[i], 0f);
                bubble.AddComponent<MeshFilter>().sharedMesh = bubbleMesh;
                bubble.AddComponent<MeshRenderer>().sharedMaterial = firstMaterial;
                var box = bubble.AddComponent<BoxCollider>();
                box.center = new Vector3(0f, 0f, domePlane);
                box.size = new Vector3(2f * sheetLayout.Radius, 2f * sheetLayout.Radius, 2f * sheetLayout.Height);
                bubble.AddComponent<Bubble>();
            }
            firstMaterial.glossiness = controller.bubbleGlossiness;
            firstMaterial.specular = controller.bubbleSpecular;
            sheetObjects.Add(sheet);
        }
        for (int i = 1; i < sheetObjects.Count; i++) sheetObjects[i].SetActive(false);
        controller._currentFidgetBubble = sheetObjects[0];

        // Interface: swatches above the sheet buttons, the texture button and the default-colours button.
        var panel = PopItLook.BottomPanel(ctx.Engine, 330f);
        PopItLook.SwatchRow(panel, bandColours.Concat(PopItLook.Pastels.Skip(1).Take(1)).ToArray(), 245f, swatchSize, swatchGap, controller.Button_ChangeColor);
        int count = sheetObjects.Count + 2;
        float width = count * buttonSize + (count - 1) * buttonGap;
        Button Tile(string name, int slot, Texture2D icon)
        {
            var button = UIFactory.CreateButton(panel, name, "", new Vector2(buttonSize), new Color(1f, 1f, 1f, 0.95f), Color.white, 30f);
            float x = -width / 2f + buttonSize / 2f + slot * (buttonSize + buttonGap);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, 95f), new Vector2(buttonSize));
            var image = UIFactory.CreateImage(button.GetComponent<RectTransform>()!, "Icon", Color.white, new Vector2(buttonSize * 0.78f));
            image.sprite = Sprite.Create(icon);
            image.raycastTarget = false;
            return button;
        }
        for (int i = 0; i < sheetObjects.Count; i++)
        {
            var target = sheetObjects[i];
            var sheetLayout = sheets[i];
            var tile = Tile("Sheet " + (i + 1), i, SheetIcon(96, sheetLayout.Cols, sheetLayout.Rows, i == 0 ? null : i == 1 ? mint : lilac));
            tile.onClick.AddListener(() => controller.Button_ChangeFidget(target));
        }
        Tile("Texture", sheetObjects.Count, TextureGen.Icon(IconShape.Sparkle, 96, new Color(0.62f, 0.55f, 0.95f))).onClick.AddListener(controller.Button_ChangeTexture);
        var typeDefault = Tile("Default Colours", sheetObjects.Count + 1, TextureGen.Icon(IconShape.Drop, 96, bandColours[0]));
        typeDefault.onClick.AddListener(controller.Button_TypeDefault);
        controller.btn_TypeDefault = typeDefault.gameObject;
    }

    static ColorCustom Multiple(GameObject sheet, Texture2D texture, int[] bands, IReadOnlyList<Color> colours)
    {
        var scheme = sheet.AddComponent<ColorCustom_MultipleColor>();
        scheme._popItColor = PopItColor.Multiple;
        scheme._mainTexture = texture;
        scheme._Number = bands;
        scheme._color = colours.ToList();
        return scheme;
    }

    static ColorCustom Single(GameObject sheet, Texture2D texture, PopItColor kind, Color colour)
    {
        var scheme = sheet.AddComponent<ColorCustom_SingleColor>();
        scheme._popItColor = kind;
        scheme._mainTexture = texture;
        scheme._defaultColor = colour;
        return scheme;
    }

    static Texture2D Icon(int size) => SheetIcon(size, 4, 4, null);

    /// <summary>A small picture of a sheet: round bubbles on a pale film, in rainbow rows or one colour.</summary>
    static Texture2D SheetIcon(int size, int cols, int rows, Color? colour)
    {
        var t = new Texture2D(size, size) { name = "Bubble Sheet Icon" };
        var film = new Color(0.93f, 0.96f, 1f);
        t.Fill(film.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.88f), size * 0.14f), film);
        float cell = size * 0.74f / Math.Max(rows, cols);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var centre = new Vector2(half + (c - (cols - 1) / 2f) * cell, half + ((rows - 1) / 2f - r) * cell);
                var tint = colour ?? PopItLook.Rainbow[r * PopItLook.Rainbow.Length / rows];
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - centre, cell * 0.4f), tint);
                var glint = centre + new Vector2(-cell * 0.13f, cell * 0.13f);
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - glint, cell * 0.1f), new Color(1f, 1f, 1f, 0.75f));
            }
        t.Apply();
        return t;
    }
}
