using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The small spirit level of the toys that read tilt: a bubble in a ring that runs to the raised
/// side (away from the lowered edge), centred while the device lies flat, with a hint how to tilt
/// on the desktop. Sizes are in reference canvas pixels.
/// </summary>
public sealed class ToySpiritLevel : Component
{
    public const string Hint = "Arrows/WASD or right-drag to tilt";
    public const float RingSize = 132f;
    public const float BubbleSize = 40f;
    public const float RingWidth = 7f;
    public const float TopInset = 250f;
    public const float HintGap = 16f;
    public const int HintFontSize = 34;
    public static readonly Color RingColour = new(1f, 1f, 1f, 0.85f);
    public static readonly Color GlassColour = new(0.75f, 0.95f, 0.72f, 0.55f);
    public static readonly Color BubbleColour = new(1f, 1f, 1f, 0.95f);
    public static readonly Color HintColour = new(1f, 1f, 1f, 0.9f);

    /// <summary>The bubble; its offset from the ring's middle follows the tilt.</summary>
    public RectTransform? bubble;

    /// <summary>How far the bubble may run from the middle, in reference pixels.</summary>
    public float travel = (RingSize - BubbleSize) / 2f - RingWidth;

    protected override void LateUpdate()
    {
        if (bubble is null) return;
        var t = Input.tilt;
        if (t.LengthSquared() > 1f) t = Vector2.Normalize(t);
        bubble.anchoredPosition = -t * travel;
    }

    /// <summary>A canvas with the level near the top of the screen and the hint under it, in <paramref name="hintColour"/>.</summary>
    public static ToySpiritLevel Make(GameEngine engine, Color? hintColour = null)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Tilt Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        var ring = UIFactory.CreateImage(root, "Spirit Level", RingColour, new Vector2(RingSize), RingSize / 2f);
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -TopInset), new Vector2(RingSize));
        var glass = UIFactory.CreateImage(ring.rectTransform, "Glass", GlassColour, new Vector2(RingSize - 2f * RingWidth), RingSize / 2f - RingWidth);
        glass.raycastTarget = false;
        var bubble = UIFactory.CreateImage(glass.rectTransform, "Bubble", BubbleColour, new Vector2(BubbleSize), BubbleSize / 2f);
        bubble.raycastTarget = false;
        var hint = UIFactory.CreateText(root, "Tilt Hint", Hint, HintFontSize, hintColour ?? HintColour, new Vector2(900f, 50f));
        hint.raycastTarget = false;
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -TopInset - RingSize - HintGap), new Vector2(900f, 50f));
        var level = ring.gameObject.AddComponent<ToySpiritLevel>();
        level.bubble = bubble.rectTransform;
        return level;
    }
}
