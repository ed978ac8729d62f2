/*
 * Turns each outline function into a playable scene object: bubble centres are worked out from the
 * outline first, then the sheet is cut with a hole at each centre and a bubble is placed in it.
 * Build runs the steps in a fixed order, since the shapes hang under the controller's object and
 * the buttons need the finished shapes. The list of shape objects keeps the order of the shape
 * table, and the interface relies on that when it pairs buttons with shapes.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.PopIt.PopItShapesTuning;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// Builds the shape pop-its (circle, heart, star, square), one shown at a time, with shape buttons
/// and colour swatches; shared by the auto-turn scene and the drag scene.
/// </summary>
static class PopItShapesBuilder
{
    /// <summary>One shape: its outline (signed distance in the shape's plane), its half extent, and whether its rows are staggered.</summary>
    sealed record Shape(string Name, Func<Vector2, float> Outline, float HalfSize, bool Staggered, IconShape Icon);

    /// <summary>The shapes in button order; the first is shown at the start.</summary>
    static readonly Shape[] Shapes =
    [
        new("Circle", p => p.Length() - 3.1f, 3.2f, true, IconShape.Circle),
        new("Heart", p => Sdf.Heart(p / 3.4f) * 3.4f, 3.5f, true, IconShape.Heart),
        new("Star", p => Sdf.Star(p - new Vector2(0f, -0.25f), 3.6f, 5, 0.6f), 3.7f, true, IconShape.Star),
        new("Square", p => Sdf.RoundedBox(p, new Vector2(2.95f), 0.8f), 3.1f, false, IconShape.RoundedSquare),
    ];

    /// <summary>
    /// The flag reaches only the controller; geometry, camera and buttons are the same in both
    /// modes.
    /// </summary>
    public static void Build(SceneBuildContext ctx, bool autoRotate)
    {
        var camera = ToyStage.Perspective(ctx.Engine, ToyPalette.SiliconeStage, CameraPosition, CameraTarget, FieldOfView);
        var speaker = ToyParts.Speaker(ctx.Engine);
        var controller = Controller(ctx.Engine, camera, speaker, autoRotate);
        var shapeObjects = ShapeObjects(controller.transform);
        // Starts at 1 so the first shape stays active. The controller's current shape, set next,
        // has to be that same one.
        for (int i = 1; i < shapeObjects.Count; i++) shapeObjects[i].SetActive(false);
        controller._currentActive = shapeObjects[0].transform;
        Interface(ctx.Engine, controller, shapeObjects);
    }

    static FidgetPopController Controller(GameEngine engine, Camera camera, AudioSource speaker, bool autoRotate)
    {
        var root = new GameObject(engine, "PopIt Shapes");
        var controller = root.AddComponent<FidgetPopController>();
        // The shift turns the layer index into a mask: 1 << 8 is 256, the bit of the layer the
        // bubbles are put on below. A bubble on another layer would be missed by the touch ray.
        controller.Wire(camera, RangeCheck, 1 << BubbleLayer, speaker,
            ToyClips.Takes(PopItSounds.Push, PopTakes), ToyClips.Takes(PopItSounds.PushBack, PopTakes));
        controller.speedRotate = SpeedRotate;
        controller._autoRotate = autoRotate;
        return controller;
    }

    /// <summary>Every shape under the root: a perforated sheet in rainbow bands and its bubbles.</summary>
    static List<GameObject> ShapeObjects(Transform root)
    {
        // One mesh serves the bubbles of all shapes, so their dimensions can't differ per shape.
        var bubbleMesh = PopItMeshes.Bubble(BubbleRadius, DomeHeight, DomeBase, CollarBottom);
        var sheetMaterial = ToyPalette.Silicone(Color.white, "Shape Silicone");
        var bandMaterials = ToyPalette.Rainbow.Select((c, i) => ToyPalette.Silicone(c, $"Bubble Band {i + 1}")).ToArray();
        var shapeObjects = new List<GameObject>();
        foreach (var shape in Shapes)
        {
            var shapeObject = new GameObject(root.gameObject.engine, shape.Name);
            shapeObject.transform.SetParent(root, false);
            shapeObject.transform.localPosition = ShapePosition;
            shapeObject.transform.localEulerAngles = new Vector3(0f, ShapeYaw, 0f);
            var centres = BubbleCentres(shape);
            // Maps height to a colour index, top band first. At y = HalfSize the fraction is 0,
            // giving band 0; at y = -HalfSize it is 1, which would index one past the end without
            // the clamp.
            int Band(float y) => Math.Clamp((int)MathF.Floor((shape.HalfSize - y) / (2f * shape.HalfSize) * ToyPalette.Rainbow.Length), 0, ToyPalette.Rainbow.Length - 1);

            var extent = new Vector2(shape.HalfSize);
            // Holes have radius 0.33 + 0.012 = 0.342, leaving a thin gap round each bubble. The
            // sheet is coloured point by point, whereas a bubble takes the single band of its
            // centre.
            var sheetMesh = PopItMeshes.PerforatedSlab(shape.Outline, -extent, extent, centres,
                BubbleRadius + HoleClearance, SheetFront, SheetBack, GridStep, p => ToyPalette.Rainbow[Band(p.Y)]);
            ToyParts.Mesh(shapeObject.transform, "Sheet", sheetMesh, sheetMaterial);

            for (int i = 0; i < centres.Count; i++)
            {
                var bubble = ToyParts.Mesh(shapeObject.transform, $"Pop {i + 1}", bubbleMesh, bandMaterials[Band(centres[i].Y)],
                    new Vector3(centres[i], 0f), layer: BubbleLayer);
                var box = bubble.AddComponent<BoxCollider>();
                box.center = new Vector3(0f, 0f, NumberMin);
                // Centred on the mirror plane, the box is 2 * (-0.6 + 0.25 + 0.9) = 1.1 deep and
                // spans z -1.45 to -0.35. That covers the dome both standing and mirrored, so the
                // collider needn't move with it.
                box.size = new Vector3(2f * BubbleRadius, 2f * BubbleRadius, 2f * (DomeBase + DomeHeight - NumberMin));
                bubble.AddComponent<PopCon>().numberMin = NumberMin;
            }
            shapeObjects.Add(shapeObject);
        }
        return shapeObjects;
    }

    /// <summary>A grid of bubbles inside the outline, then more where the points, tips and lobes leave room.</summary>
    static List<Vector2> BubbleCentres(Shape shape)
    {
        var extent = new Vector2(shape.HalfSize);
        // Centres keep 0.33 + 0.14 = 0.47 from the outline, so a whole bubble plus its margin fits
        // inside.
        var centres = PopItMeshes.GridInside(shape.Outline, -extent, extent, Spacing, BubbleRadius + EdgeMargin, shape.Staggered);
        // Try spots out from the middle in every direction, outermost first.
        var spokes = Enumerable.Range(0, SpokeCount).SelectMany(k => Enumerable.Range(0, SpokeSteps).Select(j =>
            new Vector2(MathF.Cos(k * MathF.Tau / SpokeCount), MathF.Sin(k * MathF.Tau / SpokeCount)) * (shape.HalfSize - j * SpokeStep))).ToList();
        // Adds to the grid's own list. The required distance is 0.84 * 0.98 = 0.8232, slightly
        // under the grid spacing.
        PopItMeshes.AddWhereRoom(centres, spokes, shape.Outline, Spacing * 0.98f, BubbleRadius + EdgeMargin);
        return centres;
    }

    /// <summary>Colour swatches above a row of shape buttons.</summary>
    static void Interface(GameEngine engine, FidgetPopController controller, List<GameObject> shapeObjects)
    {
        var panel = ToyPanel.Bottom(engine, PanelHeight);
        ToyPanel.SwatchRow(panel, ToyPalette.Rainbow.Concat(ToyPalette.Pastels.Take(1)).ToArray(), SwatchRowY, SwatchSize, SwatchGap, controller.SelectColor);
        var row = ToyPanel.Row(panel, "Shapes", ShapeRowY, ShapeButtonSize, ShapeButtonGap);
        for (int i = 0; i < shapeObjects.Count; i++)
        {
            // A fresh local per pass gives each click handler its own shape; capturing the loop
            // counter would leave them all with its final value.
            var target = shapeObjects[i];
            // Steps two colours per button, and the remainder wraps the index within the palette.
            var icon = TextureGen.Icon(Shapes[i].Icon, ButtonIconSize, ToyPalette.Rainbow[i * 2 % ToyPalette.Rainbow.Length]);
            var button = ToyPanel.IconButton(row, "Shape " + target.name, icon, ShapeButtonSize, ShapeIconScale, ShapeButtonCorner);
            button.onClick.AddListener(() => controller.OnChange_Fidget(target));
        }
    }
}
