using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.Toys.Press.PopIt;

/// <summary>
/// What the pop-it and bubble-wrap scenes have in common: the silicone palette, the calm backdrop,
/// the soft key light, the swatch row and the home-screen icon.
/// </summary>
public static class PopItLook
{
    /// <summary>Soft, saturated silicone colours, top row first.</summary>
    public static readonly Color[] Rainbow =
    [
        new(0.97f, 0.42f, 0.47f),
        new(1.00f, 0.63f, 0.33f),
        new(1.00f, 0.85f, 0.36f),
        new(0.45f, 0.84f, 0.56f),
        new(0.38f, 0.66f, 0.97f),
        new(0.71f, 0.53f, 0.95f),
    ];

    /// <summary>Extra swatches beside the rainbow.</summary>
    public static readonly Color[] Pastels =
    [
        new(1.00f, 0.60f, 0.78f),
        new(0.40f, 0.86f, 0.86f),
        new(0.96f, 0.96f, 0.96f),
    ];

    public static readonly Color BackdropBottom = new(0.97f, 0.93f, 0.90f);
    public static readonly Color BackdropTop = new(0.80f, 0.86f, 0.97f);
    public static readonly Color Ambient = new(0.50f, 0.50f, 0.56f);
    public static readonly Color KeyLight = new(1f, 0.97f, 0.93f);
    public static readonly Vector3 KeyLightAngles = new(38f, -28f, 0f);
    public static readonly Color PanelColour = new(1f, 1f, 1f, 0.55f);

    /// <summary>Soft silicone with a glossy highlight, seen from both sides.</summary>
    public static Material Silicone(Color colour, string name)
    {
        var m = MaterialPresets.Silicone(colour);
        m.name = name;
        m.glossiness = 0.62f;
        m.specular = 0.5f;
        m.doubleSided = true;
        return m;
    }

    /// <summary>The camera, its backdrop and the key light.</summary>
    public static Camera Stage(GameEngine engine, Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfView)
    {
        engine.Render.ambientLight = Ambient;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.backgroundColor = BackdropBottom;
        camera.backgroundTopColor = BackdropTop;
        cameraObject.transform.position = cameraPosition;
        cameraObject.transform.LookAt(cameraTarget);

        var lightObject = new GameObject("Directional Light");
        var light = lightObject.AddComponent<Light>();
        light.color = KeyLight;
        light.intensity = 1f;
        lightObject.transform.eulerAngles = KeyLightAngles;
        return camera;
    }

    /// <summary>An object with an audio source for the toy's one-shots.</summary>
    public static AudioSource Speaker(string name = "Audio")
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioSource>();
    }

    /// <summary>A canvas with a translucent rounded panel along the bottom.</summary>
    public static RectTransform BottomPanel(GameEngine engine, float height, float bottom = ToyLayout.BottomInset)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        var panel = UIFactory.CreateImage(root, "Panel", PanelColour, new Vector2(1000f, height), 48f);
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(1000f, height));
        return panel.rectTransform;
    }

    /// <summary>
    /// A row of round colour buttons centred at <paramref name="y"/> inside <paramref name="parent"/>;
    /// each calls <paramref name="onPick"/> with its own image.
    /// </summary>
    public static List<Button> SwatchRow(RectTransform parent, IReadOnlyList<Color> colours, float y, float size, float gap, Action<Image> onPick)
    {
        var buttons = new List<Button>();
        float width = colours.Count * size + (colours.Count - 1) * gap;
        for (int i = 0; i < colours.Count; i++)
        {
            var button = UIFactory.CreateButton(parent, $"Color {i + 1}", "", new Vector2(size, size), colours[i], Color.white, size / 2f);
            float x = -width / 2f + size / 2f + i * (size + gap);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));
            var image = button.GetComponent<Image>()!;
            button.onClick.AddListener(() => onPick(image));
            buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>A home-screen icon: a rounded silicone tile with bubbles in rainbow rows.</summary>
    public static Texture2D BoardIcon(int size, int rows, int cols, Color tile)
    {
        var t = new Texture2D(size, size) { name = "Pop It Icon" };
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.86f), size * 0.16f), tile);
        float cell = size * 0.72f / Math.Max(rows, cols);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var centre = new Vector2(half + (c - (cols - 1) / 2f) * cell, half + ((rows - 1) / 2f - r) * cell);
                var colour = Rainbow[r % Rainbow.Length];
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - centre, cell * 0.38f), colour);
                var glint = centre + new Vector2(-cell * 0.12f, cell * 0.12f);
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - glint, cell * 0.1f), new Color(1f, 1f, 1f, 0.7f));
            }
        t.Apply();
        return t;
    }
}
