using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Press.PopIt;

/// <summary>The pop-it board: a double-sided 6 x 6 silicone board in front of a fixed camera.</summary>
public sealed class PopItBoardScene : ToyScene
{
    public const string SceneName = "popit_board";
    public const int BubbleLayer = 8;

    public override ToyInfo Info { get; } = new(15, "Game Add 1", 10, SceneName, "Pop It")
    {
        Icon = size => PopItLook.BoardIcon(size, 4, 4, new Color(1f, 0.97f, 0.95f)),
        Tint = new Color(1f, 0.80f, 0.84f),
    };

    public override void Build(SceneBuildContext ctx)
    {
        // Scene values.
        const int rows = 6, cols = 6;
        const float spacing = 1.0f;
        const float bubbleRadius = 0.4f;
        const float domeHeight = 0.3f;
        const float domeBase = -0.6f;      // the dome stands above this local z ...
        const float collarBottom = -0.9f;  // ... on a collar down to the mirror plane
        const float sheetFront = -0.6f, sheetBack = -1.2f;
        const float holeClearance = 0.012f;
        const float boardMargin = 0.48f;
        const float cornerRadius = 0.75f;
        const float gridStep = 0.1f;        // holes and outline stay round: their grid points are pulled onto the edge
        var boardPosition = new Vector3(0f, 0.9f, 0f);
        const float boardYaw = 180f;       // the bubbles' forward axes face the camera
        var cameraPosition = new Vector3(0f, 4.6f, -20.5f);
        var cameraTarget = new Vector3(0f, 0.35f, 0.9f);
        const float fieldOfView = 38f;
        const float rangeCheck = 60f;
        const int popTakes = 4;            // fresh takes of each pop, one picked per press
        const float swatchSize = 118f, swatchGap = 22f;

        // Camera, light, sound.
        var camera = PopItLook.Stage(ctx.Engine, cameraPosition, cameraTarget, fieldOfView);
        var speaker = PopItLook.Speaker();

        // The board and its bubbles.
        var board = new GameObject("PopIt Board");
        board.transform.position = boardPosition;
        board.transform.eulerAngles = new Vector3(0f, boardYaw, 0f);
        var controller = board.AddComponent<PoppopController>();
        controller._mainCamera = camera;
        controller._rangeCheck = rangeCheck;
        controller._layerCheck = 1 << BubbleLayer;
        controller.audioSource = speaker;
        controller.clipClick = ToyClips.Takes(PopItSounds.Push, popTakes);
        controller.clipClickBack = ToyClips.Takes(PopItSounds.PushBack, popTakes);

        float halfW = (cols - 1) * spacing / 2f, halfH = (rows - 1) * spacing / 2f;
        var centres = new List<Vector2>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                centres.Add(new Vector2(halfW - c * spacing, halfH - r * spacing));

        var half = new Vector2(halfW + bubbleRadius + boardMargin, halfH + bubbleRadius + boardMargin);
        Func<Vector2, float> outline = p => Sdf.RoundedBox(p, half, cornerRadius);
        Color RowColour(Vector2 p)
        {
            int row = (int)MathF.Floor((halfH + spacing / 2f - p.Y) / spacing);
            return PopItLook.Rainbow[Math.Clamp(row, 0, rows - 1) % PopItLook.Rainbow.Length];
        }
        var sheet = new GameObject("Sheet");
        sheet.transform.SetParent(board.transform, false);
        sheet.AddComponent<MeshFilter>().sharedMesh = PopItMeshes.PerforatedSlab(outline, -half - new Vector2(0.05f), half + new Vector2(0.05f),
            centres, bubbleRadius + holeClearance, sheetFront, sheetBack, gridStep, RowColour);
        sheet.AddComponent<MeshRenderer>().sharedMaterial = PopItLook.Silicone(Color.white, "Board Silicone");

        var bubbleMesh = PopItMeshes.Bubble(bubbleRadius, domeHeight, domeBase, collarBottom);
        var rowMaterials = PopItLook.Rainbow.Select((c, i) => PopItLook.Silicone(c, $"Bubble Row {i + 1}")).ToArray();
        for (int i = 0; i < centres.Count; i++)
        {
            int r = i / cols, c = i % cols;
            var bubble = new GameObject($"Bubble {r + 1}-{c + 1}") { layer = BubbleLayer };
            bubble.transform.SetParent(board.transform, false);
            bubble.transform.localPosition = new Vector3(centres[i], 0f);
            bubble.AddComponent<MeshFilter>().sharedMesh = bubbleMesh;
            bubble.AddComponent<MeshRenderer>().sharedMaterial = rowMaterials[r % rowMaterials.Length];
            var box = bubble.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0f, collarBottom);
            box.size = new Vector3(2f * bubbleRadius, 2f * bubbleRadius, 2f * (domeBase + domeHeight - collarBottom));
            bubble.AddComponent<Poppop>();
        }

        // Colour swatches: recolour the bubble touched last.
        var panel = PopItLook.BottomPanel(ctx.Engine, 190f);
        var swatches = PopItLook.Rainbow.Concat(PopItLook.Pastels.Take(1)).ToArray();
        PopItLook.SwatchRow(panel, swatches, 95f, swatchSize, swatchGap, controller.SelectColor);
    }
}
