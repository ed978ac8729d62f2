/*
 * Builds the breathing scene and describes it through Info. Build sets the backdrop and canvas,
 * puts the circle and text under the canvas root, makes a speaker, and last hands all three to a
 * new BreathController. Nothing is animated here: the controller moves and scales the circle once
 * it starts, taking the layout made here as its resting state.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Breathe.BreathTuning;

namespace Zentopo.Game.Toys.Breathe;

/// <summary>The breathing guide: a soft circle that breathes in and out above a line of text.</summary>
public sealed class BreathScene : ToyScene
{
    public const string SceneName = "breathe";

    public override ToyInfo Info { get; } = new(number: 34, buildIndex: 120, sceneName: SceneName, title: "Breathe")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    public override void Build(SceneBuildContext ctx)
    {
        ToyStage.Backdrop(ctx.Engine, new StageLook(BackdropBottom, BackdropTop));
        var root = UIFactory.CreateCanvas(ctx.Engine, "Canvas").GetComponent<RectTransform>()!;
        var circle = Circle(root);
        var text = Instruction(root);
        var speaker = ToyParts.Speaker(ctx.Engine);
        Controller(ctx.Engine, circle, text, speaker);
    }

    /// <summary>The soft glow and, in front of it, the circle that breathes.</summary>
    static RectTransform Circle(RectTransform root)
    {
        var soft = Sprite.Create(TextureGen.SoftCircle(CircleTexture, CircleHardness));
        // Created before the circle so that the circle draws in front. The controller never gets
        // the halo, so it stays still. At full breath the circle is 560 * 1.3 = 728 across, still
        // inside the 900 of the glow.
        var halo = UIFactory.CreateImage(root, "Halo", HaloColour, new Vector2(HaloSize));
        halo.sprite = Sprite.Create(TextureGen.SoftCircle(CircleTexture, 0f));
        halo.raycastTarget = false;
        halo.rectTransform.anchoredPosition = new Vector2(0f, CircleY);
        var circle = UIFactory.CreateImage(root, "Breath Circle", CircleColour, new Vector2(CircleSize));
        circle.sprite = soft;
        circle.raycastTarget = false;
        // BreathController.Start reads this position as the centre of its drift, so it has to be
        // set before then.
        circle.rectTransform.anchoredPosition = new Vector2(0f, CircleY);
        circle.rectTransform.localScale = Vector3.One;
        return circle.rectTransform;
    }

    static Text Instruction(RectTransform root)
    {
        // Shows the words of the coroutine's first phase from the outset, so the text doesn't
        // change when the breathing starts.
        var text = UIFactory.CreateText(root, "Text Breath", BreathController.BreathIn, TextSize, TextColour, TextBox);
        text.rectTransform.anchoredPosition = new Vector2(0f, TextY);
        return text;
    }

    static void Controller(GameEngine engine, RectTransform circle, Text text, AudioSource speaker)
    {
        // The references are filled in after AddComponent but must be there by Start, which skips
        // the rest position when rectImage is null.
        var controller = new GameObject(engine, "Breath Controller").AddComponent<BreathController>();
        controller.rectImage = circle;
        controller.textBreath = text;
        controller.audioSource = speaker;
        controller.audio_breathIn = ToyClips.Get(BreathSounds.BreatheIn);
        controller.audio_breathOut = ToyClips.Get(BreathSounds.BreatheOut);
    }

    /// <summary>Three soft rings, one inside the other, on a pale tile.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Breathe Icon" };
        t.Fill(ToyIcons.ShapeTile.WithAlpha(0f));
        float half = size / 2f;
        // Painted from the largest shape to the smallest, or the tile would cover the rings. For
        // size 100 the tile reaches 44 from the centre and the rings have radii 34, 26 and 17.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * 0.88f), size * 0.16f), ToyIcons.ShapeTile);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(half), size * 0.34f), CircleColour.WithAlpha(0.35f));
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(half), size * 0.26f), CircleColour.WithAlpha(0.6f));
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(half), size * 0.17f), CircleColour);
        t.Apply();
        return t;
    }
}
