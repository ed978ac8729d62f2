using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using Zentopo.Engine.UI;

namespace Zentopo.Game.Toys.Press.PopIt;

/// <summary>
/// Shape pop-its (circle, heart, star, square), one shown at a time, with shape buttons and colour
/// swatches. The auto-turn scene turns the shape by itself once every bubble has popped.
/// </summary>
public class PopItShapesScene : ToyScene
{
    public const string SceneName = "popit_shapes";
    public const int BubbleLayer = 8;

    /// <summary>The shapes in button order; the first is shown at the start.</summary>
    public static readonly string[] ShapeNames = ["Circle", "Heart", "Star", "Square"];

    public override ToyInfo Info { get; } = new(16, "Game Add 2", 11, SceneName, "Pop It Shapes")
    {
        Icon = size => ShapeIcon(size, IconShape.Heart),
        Tint = new Color(0.80f, 0.86f, 1f),
    };

    /// <summary>Auto-turn mode (this scene) or drag mode (<see cref="PopItSpinScene"/>).</summary>
    protected virtual bool AutoRotate => true;

    public override void Build(SceneBuildContext ctx)
    {
        // Scene values.
        const float bubbleRadius = 0.33f;
        const float domeHeight = 0.25f;
        const float domeBase = -0.6f;
        const float collarBottom = -1.2f;  // every vertex is mirrored about -0.9: the collar maps onto itself
        const float numberMin = -0.9f;
        const float sheetFront = -0.6f, sheetBack = -1.2f;
        const float holeClearance = 0.012f;
        const float spacing = 0.84f;
        const float edgeMargin = 0.14f;
        const float gridStep = 0.1f;        // holes and outline stay round: their grid points are pulled onto the edge
        var shapePosition = new Vector3(0f, 1.0f, 0f);
        const float shapeYaw = 180f;
        var cameraPosition = new Vector3(0f, 4.2f, -21f);
        var cameraTarget = new Vector3(0f, 0.55f, 0.9f);
        const float fieldOfView = 38f;
        const float rangeCheck = 60f;
        const int popTakes = 4;            // fresh takes of each pop, one picked per press
        const float speedRotate = 40f;
        var shapes = new (string name, Func<Vector2, float> outline, float halfSize, bool staggered)[]
        {
            ("Circle", p => p.Length() - 3.1f, 3.2f, true),
            ("Heart", p => Sdf.Heart(p / 3.4f) * 3.4f, 3.5f, true),
            ("Star", p => Sdf.Star(p - new Vector2(0f, -0.25f), 3.6f, 5, 0.6f), 3.7f, true),
            ("Square", p => Sdf.RoundedBox(p, new Vector2(2.95f), 0.8f), 3.1f, false),
        };
        const float swatchSize = 104f, swatchGap = 20f;
        const float shapeButtonSize = 128f, shapeButtonGap = 34f;

        var camera = PopItLook.Stage(ctx.Engine, cameraPosition, cameraTarget, fieldOfView);
        var speaker = PopItLook.Speaker();

        var root = new GameObject("PopIt Shapes");
        var controller = root.AddComponent<FidgetPopController>();
        controller._mainCamera = camera;
        controller._rangeCheck = rangeCheck;
        controller._layerCheck = 1 << BubbleLayer;
        controller.audioSource = speaker;
        controller.clipClick = ToyClips.Takes(PopItSounds.Push, popTakes);
        controller.clipClickBack = ToyClips.Takes(PopItSounds.PushBack, popTakes);
        controller.speedRotate = speedRotate;
        controller._autoRotate = AutoRotate;

        var bubbleMesh = PopItMeshes.Bubble(bubbleRadius, domeHeight, domeBase, collarBottom);
        var sheetMaterial = PopItLook.Silicone(Color.white, "Shape Silicone");
        var bandMaterials = PopItLook.Rainbow.Select((c, i) => PopItLook.Silicone(c, $"Bubble Band {i + 1}")).ToArray();
        var shapeObjects = new List<GameObject>();
        foreach (var (name, outline, halfSize, staggered) in shapes)
        {
            var shape = new GameObject(name);
            shape.transform.SetParent(root.transform, false);
            shape.transform.localPosition = shapePosition;
            shape.transform.localEulerAngles = new Vector3(0f, shapeYaw, 0f);
            var extent = new Vector2(halfSize);
            var centres = PopItMeshes.GridInside(outline, -extent, extent, spacing, bubbleRadius + edgeMargin, staggered);
            // Points, tips and lobes: try spots out from the middle in every direction, outermost first.
            var spokes = Enumerable.Range(0, 40).SelectMany(k => Enumerable.Range(0, 30).Select(j =>
                new Vector2(MathF.Cos(k * MathF.Tau / 40f), MathF.Sin(k * MathF.Tau / 40f)) * (halfSize - j * 0.1f))).ToList();
            PopItMeshes.AddWhereRoom(centres, spokes, outline, spacing * 0.98f, bubbleRadius + edgeMargin);
            int Band(float y) => Math.Clamp((int)MathF.Floor((halfSize - y) / (2f * halfSize) * PopItLook.Rainbow.Length), 0, PopItLook.Rainbow.Length - 1);

            var sheet = new GameObject("Sheet");
            sheet.transform.SetParent(shape.transform, false);
            sheet.AddComponent<MeshFilter>().sharedMesh = PopItMeshes.PerforatedSlab(outline, -extent, extent, centres,
                bubbleRadius + holeClearance, sheetFront, sheetBack, gridStep, p => PopItLook.Rainbow[Band(p.Y)]);
            sheet.AddComponent<MeshRenderer>().sharedMaterial = sheetMaterial;

            for (int i = 0; i < centres.Count; i++)
            {
                var bubble = new GameObject($"Pop {i + 1}") { layer = BubbleLayer };
                bubble.transform.SetParent(shape.transform, false);
                bubble.transform.localPosition = new Vector3(centres[i], 0f);
                bubble.AddComponent<MeshFilter>().sharedMesh = bubbleMesh;
                bubble.AddComponent<MeshRenderer>().sharedMaterial = bandMaterials[Band(centres[i].Y)];
                var box = bubble.AddComponent<BoxCollider>();
                box.center = new Vector3(0f, 0f, numberMin);
                box.size = new Vector3(2f * bubbleRadius, 2f * bubbleRadius, 2f * (domeBase + domeHeight - numberMin));
                bubble.AddComponent<PopCon>().numberMin = numberMin;
            }
            shapeObjects.Add(shape);
        }
        for (int i = 1; i < shapeObjects.Count; i++) shapeObjects[i].SetActive(false);
        controller._currentActive = shapeObjects[0].transform;

        // Interface: colour swatches above a row of shape buttons.
        var panel = PopItLook.BottomPanel(ctx.Engine, 330f);
        PopItLook.SwatchRow(panel, PopItLook.Rainbow.Concat(PopItLook.Pastels.Take(1)).ToArray(), 245f, swatchSize, swatchGap, controller.SelectColor);
        var icons = new[] { IconShape.Circle, IconShape.Heart, IconShape.Star, IconShape.RoundedSquare };
        float width = shapeObjects.Count * shapeButtonSize + (shapeObjects.Count - 1) * shapeButtonGap;
        for (int i = 0; i < shapeObjects.Count; i++)
        {
            var target = shapeObjects[i];
            var button = UIFactory.CreateButton(panel, "Shape " + target.name, "", new Vector2(shapeButtonSize), new Color(1f, 1f, 1f, 0.95f), Color.white, 32f);
            float x = -width / 2f + shapeButtonSize / 2f + i * (shapeButtonSize + shapeButtonGap);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(x, 95f), new Vector2(shapeButtonSize));
            var icon = UIFactory.CreateImage(button.GetComponent<RectTransform>()!, "Icon", Color.white, new Vector2(shapeButtonSize * 0.7f));
            icon.sprite = Sprite.Create(TextureGen.Icon(icons[i], 96, PopItLook.Rainbow[i * 2 % PopItLook.Rainbow.Length]));
            icon.raycastTarget = false;
            button.onClick.AddListener(() => controller.OnChange_Fidget(target));
        }
    }

    static Texture2D ShapeIcon(int size, IconShape shape)
    {
        var t = TextureGen.Icon(shape, size, PopItLook.Rainbow[0], new Color(1f, 0.97f, 0.95f), 0.24f);
        return t;
    }
}

/// <summary>The shape pop-its in drag mode: a sideways drag that starts beside the bubbles turns the shape.</summary>
public sealed class PopItSpinScene : PopItShapesScene
{
    public new const string SceneName = "popit_shapes_drag";

    public override ToyInfo Info { get; } = new(17, "Game Add 3", 12, SceneName, "Pop It Spin")
    {
        Icon = size => TextureGen.Icon(IconShape.Star, size, PopItLook.Rainbow[4], new Color(1f, 0.97f, 0.95f), 0.24f),
        Tint = new Color(0.84f, 0.95f, 0.86f),
    };

    protected override bool AutoRotate => false;
}
