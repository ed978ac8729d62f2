/*
 * Builds the memory game's table, places, cards and score in code and passes them to
 * CardController, which deals and plays. Cards and places are separate lists: a card carries only
 * its picture's id, and each deal moves it to a random place. A card at zero rotation shows its
 * back to the camera, and a half turn about the vertical axis shows its face, so the prints' sides
 * and the controller's turns depend on each other.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Cards.CardTuning;

namespace Zentopo.Game.Toys.Cards;

/// <summary>The card match: twelve cards, six pairs of bright pictures, face down on a felt table seen from above.</summary>
public sealed class CardScene : ToyScene
{
    public const string SceneName = "card_match";

    /// <summary>
    /// Icon is a lambda, so the heart is drawn only when a caller asks for it at a given size.
    /// </summary>
    public override ToyInfo Info { get; } = new(number: 35, buildIndex: 123, sceneName: SceneName, title: "Card match")
    {
        Icon = size => TextureGen.Icon(IconShape.Heart, size, Pictures[0].Colour, FaceTile, 0.26f),
        Tint = IconTint,
    };

    /// <summary>The six pictures, in id order from 1.</summary>
    static readonly (IconShape Shape, Color Colour)[] Pictures =
    [
        (IconShape.Heart, new Color(0.93f, 0.28f, 0.36f)),
        (IconShape.Star, new Color(0.98f, 0.72f, 0.12f)),
        (IconShape.Drop, new Color(0.24f, 0.58f, 0.95f)),
        (IconShape.MusicNote, new Color(0.58f, 0.36f, 0.88f)),
        (IconShape.Sparkle, new Color(1f, 0.5f, 0.2f)),
        (IconShape.Circle, new Color(0.3f, 0.75f, 0.4f)),
    ];

    /// <summary>
    /// The backdrop reuses the felt's two greens, so anything seen past the table's edge keeps its
    /// colours.
    /// </summary>
    static readonly StageLook Look = new(Felt, FeltLight)
    {
        Ambient = new Color(0.62f, 0.62f, 0.64f),
        Light = new KeyLight(new Color(1f, 0.98f, 0.95f), new Vector3(28f, -20f, 0f)),
    };

    /// <summary>
    /// Places and Cards fill the controller's lists before its Start deals; until then the cards
    /// all lie at the origin.
    /// </summary>
    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Look, CameraPosition, CameraTarget, FieldOfView);
        Table(ctx.Engine);
        var controller = new GameObject(ctx.Engine, "Card Controller").AddComponent<CardController>();
        controller.mainCamera = camera;
        Places(controller);
        Cards(ctx.Engine, controller);
        controller.numberText = Score(ctx.Engine);
    }

    /// <summary>The felt, with a collider: a tap on it must leave the game playable.</summary>
    static void Table(GameEngine engine)
    {
        var felt = TextureGen.Noise(128, 128, 5, Felt, FeltLight, 10f, 3);
        var table = ToyParts.Mesh(engine, "Table", MeshBuilder.Plane(TableSize.X, TableSize.Y, facing: PlaneFacing.Back),
            MaterialPresets.Unlit(Color.white, felt), new Vector3(0f, 0f, TableZ));
        // Lies behind the cards' colliders, so a ray over a card meets the card first. A hit on
        // the felt finds no Card and returns before the controller sets its busy flag.
        table.AddComponent<BoxCollider>().size = new Vector3(TableSize.X, TableSize.Y, 0.02f);
    }

    /// <summary>Twelve places, four rows of three, the first at the top left.</summary>
    static void Places(CardController controller)
    {
        var root = new GameObject(controller.engine, "Points").transform;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var place = new GameObject(controller.engine, $"Point {r * Cols + c + 1}").transform;
                place.SetParent(root, false);
                // Columns fall at x = -1.9, 0 and 1.9, rows from y = 3.325 down to -4.025, leaving
                // 0.3 between cards both ways.
                place.position = new Vector3((c - (Cols - 1) / 2f) * Spacing.X, BoardY + ((Rows - 1) / 2f - r) * Spacing.Y, 0f);
                controller.points.Add(place);
            }
    }

    /// <summary>Two cards of each picture: a stiff rounded card, the patterned back towards the camera, the picture on the far side.</summary>
    static void Cards(GameEngine engine, CardController controller)
    {
        var body = MeshBuilder.RoundedBox(CardWidth, CardHeight, CardThickness, CardCorner, 3);
        var print = MeshBuilder.Plane(CardWidth * PrintShare, CardHeight * PrintShare, facing: PlaneFacing.Back);
        var stock = MaterialPresets.Plastic(CardStock);
        var back = MaterialPresets.Unlit(Color.white, BackTexture());
        var faces = Pictures.Select((p, i) => MaterialPresets.Unlit(Color.white, FaceTexture(p.Shape, p.Colour, i + 1))).ToArray();
        // Twelve cards need twelve places, since dealing stops when places run out. DealEvery
        // equals Pairs, so a deal comes just when the last pair is open; change these numbers
        // together.
        for (int i = 0; i < 2 * Pairs; i++)
        {
            // Integer division pairs neighbours: i = 0 and 1 give id 1, i = 10 and 11 give id 6.
            // Pictures needs at least Pairs entries, or the face lookup runs out of range.
            int id = i / 2 + 1;
            var card = new GameObject(engine, $"Card {i + 1}") { layer = CardLayer };
            card.AddComponent<BoxCollider>().size = new Vector3(CardWidth, CardHeight, CardThickness);
            var component = card.AddComponent<Card>();
            component.id = id;
            ToyParts.Mesh(card.transform, "Body", body, stock, layer: CardLayer);
            // The small lift keeps the print from flickering against the body's surface at the
            // same depth.
            ToyParts.Mesh(card.transform, "Back", print, back, new Vector3(0f, 0f, -CardThickness / 2f - PrintLift), layer: CardLayer);
            // Turned half round to look away from the camera. The card's own half turn about the
            // same axis completes the circle, so the picture arrives upright and not mirrored.
            ToyParts.Mesh(card.transform, "Face", print, faces[id - 1], new Vector3(0f, 0f, CardThickness / 2f + PrintLift),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), CardLayer);
            controller.cards.Add(component);
        }
    }

    /// <summary>Diagonal stripes in two blues inside a pale frame.</summary>
    static Texture2D BackTexture()
    {
        // 256 x 344 pixels, the card's own proportions, so circles are not stretched on the print.
        int w = FacePixels, h = (int)(FacePixels * CardHeight / CardWidth);
        var t = TextureGen.Stripes(w, h, BackDeep, BackLight, 14, 45f);
        t.name = "Card Back";
        float frame = w * 0.06f;
        var inner = new Vector2(w / 2f - frame, h / 2f - frame);
        // The minus sign turns the box inside out: what lies outside it is painted, giving a frame
        // about 15 pixels wide with rounded inner corners.
        TextureGen.DrawSdf(t, p => -Sdf.RoundedBox(p - new Vector2(w / 2f, h / 2f), inner, frame), CardStock);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(w / 2f, h / 2f), w * 0.16f), CardStock.WithAlpha(0.85f));
        TextureGen.DrawSdf(t, p => Sdf.Star(p - new Vector2(w / 2f, h / 2f), w * 0.11f, 4, 0.4f), BackDeep);
        t.Apply();
        return t;
    }

    /// <summary>A bright picture on the card's face, with small copies in two corners.</summary>
    static Texture2D FaceTexture(IconShape shape, Color colour, int id)
    {
        int w = FacePixels, h = (int)(FacePixels * CardHeight / CardWidth);
        var t = TextureGen.Solid(w, h, FaceTile);
        t.name = $"Card Face {id}";
        var centre = new Vector2(w / 2f, h / 2f);
        // The icon is measured in its own units, so the point is divided by the scale (about 92
        // pixels) and the distance multiplied back to pixels for DrawSdf.
        TextureGen.DrawSdf(t, p => TextureGen.IconDistance(shape, (p - centre) / (w * 0.36f)) * w * 0.36f, colour);
        // Opposite corners, both inset by 0.16 of the width (41 pixels) from their two edges.
        foreach (var corner in new[] { new Vector2(w * 0.16f, h - w * 0.16f), new Vector2(w * 0.84f, w * 0.16f) })
            TextureGen.DrawSdf(t, p => TextureGen.IconDistance(shape, (p - corner) / (w * 0.09f)) * w * 0.09f, colour.WithAlpha(0.8f));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Starts at "0" to match the controller's count, which rewrites the text on each match and
    /// runs on through new deals.
    /// </summary>
    static Text Score(GameEngine engine)
    {
        var root = UIFactory.CreateCanvas(engine, "Canvas").GetComponent<RectTransform>()!;
        var score = UIFactory.CreateText(root, "Score", "0", ScoreSize, ScoreColour, ScoreBox);
        score.rectTransform.anchoredPosition = new Vector2(0f, ScoreY);
        return score;
    }
}
