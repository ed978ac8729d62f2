/*
 * Builds the mixer's screen and its sound from one table, Channels. For each entry Build starts a
 * looping source, adds a row with picture, name and slider, and then stores slider and source in
 * that channel's fields on the controller. From then on a moved slider calls the controller's
 * handler by name, which copies the slider's value to the source's volume. The loops are started
 * here and play on together; sliders change only their loudness. Layout values come from
 * AmbientTuning.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;
using Zentopo.Engine.UI;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.AmbientMixer.AmbientTuning;

namespace Zentopo.Game.Toys.AmbientMixer;

/// <summary>The ambient mixer: seven large sliders, each with its picture and name, over seven loops playing together.</summary>
public sealed class AmbientScene : ToyScene
{
    public const string SceneName = "ambient_mixer";

    public override ToyInfo Info { get; } = new(number: 7, buildIndex: 121, sceneName: SceneName, title: "Ambient mixer")
    {
        Icon = size => AmbientIcons.DrawStar(size, new Color(0.3f, 0.32f, 0.55f)),
        Tint = IconTint,
    };

    /// <summary>One channel: its name, loop, picture and the handler its slider calls.</summary>
    sealed record Channel(string Name, ClipRecipe Loop, Func<int, Color, Texture2D> Icon, Color Fill, string Handler,
        Action<AmbientRelaxingController, Slider, AudioSource> Wire);

    /// <summary>
    /// The order here is the order of the rows. Handler and Wire of an entry must belong to the
    /// same channel, or a slider would steer another channel's loop. A new entry also needs its two
    /// fields and its handler on the controller, and a line in the controller's SetMute, without
    /// which it would go on sounding when sound is switched off.
    /// </summary>
    static readonly Channel[] Channels =
    [
        new("Sea", AmbientSounds.Sea, AmbientIcons.DrawSea, new(0.35f, 0.65f, 0.95f), nameof(AmbientRelaxingController.OnValueChange_Sea),
            (c, s, a) => (c.slider_Sea, c.audio_Sea) = (s, a)),
        new("Rain", AmbientSounds.Rain, AmbientIcons.DrawRain, new(0.5f, 0.72f, 1f), nameof(AmbientRelaxingController.OnValueChange_Rain),
            (c, s, a) => (c.slider_Rain, c.audio_Rain) = (s, a)),
        new("Fire", AmbientSounds.Fire, AmbientIcons.DrawFire, new(1f, 0.58f, 0.3f), nameof(AmbientRelaxingController.OnValueChange_Fire),
            (c, s, a) => (c.slider_Fire, c.audio_Fire) = (s, a)),
        new("River", AmbientSounds.River, AmbientIcons.DrawRiver, new(0.35f, 0.82f, 0.8f), nameof(AmbientRelaxingController.OnValueChange_River),
            (c, s, a) => (c.slider_River, c.audio_River) = (s, a)),
        new("Bird", AmbientSounds.Birds, AmbientIcons.DrawBird, new(0.7f, 0.86f, 0.45f), nameof(AmbientRelaxingController.OnValueChange_Bird),
            (c, s, a) => (c.slider_Bird, c.audio_Bird) = (s, a)),
        new("Star", AmbientSounds.Star, AmbientIcons.DrawStar, new(1f, 0.85f, 0.4f), nameof(AmbientRelaxingController.OnValueChange_Star),
            (c, s, a) => (c.slider_Star, c.audio_Star) = (s, a)),
        new("Keyboard", AmbientSounds.Keyboard, AmbientIcons.DrawKeyboard, new(0.7f, 0.6f, 0.98f), nameof(AmbientRelaxingController.OnValueChange_Keyboard),
            (c, s, a) => (c.slider_Keyboard, c.audio_Keyboard) = (s, a)),
    ];

    public override void Build(SceneBuildContext ctx)
    {
        ToyStage.Backdrop(ctx.Engine, new StageLook(BackdropBottom, BackdropTop));
        // Made before the rows, because each slider binds its listener to this object.
        var controller = new GameObject(ctx.Engine, "Ambient Controller").AddComponent<AmbientRelaxingController>();
        var list = List(ctx.Engine);
        foreach (var channel in Channels)
        {
            var source = Loop(ctx.Engine, channel);
            var slider = Row(list, channel, controller);
            // Copied by hand, since Row sets the slider's starting value without raising its event
            // and so the handler hasn't run.
            source.volume = slider.value;
            // Until this runs the controller's fields for the channel are null, and its handler
            // does nothing when called.
            channel.Wire(controller, slider, source);
        }
    }

    /// <summary>The canvas with the title and the column the rows stand in, top to bottom.</summary>
    static RectTransform List(GameEngine engine)
    {
        var root = UIFactory.CreateCanvas(engine, "Canvas").GetComponent<RectTransform>()!;
        var title = UIFactory.CreateText(root, "Title", "Ambient mixer", TitleSize, LabelColour, TitleBox);
        title.rectTransform.anchoredPosition = new Vector2(0f, TitleY);
        // One gap fewer than rows: the seven channels take 7 row heights and 6 gaps, so the column
        // fits its rows exactly.
        float height = Channels.Length * RowHeight + (Channels.Length - 1) * RowGap;
        var list = UIFactory.CreateRect(root, "Channels", new Vector2(RowWidth, height));
        list.anchoredPosition = new Vector2(0f, ListY);
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = RowGap;
        column.childAlignment = TextAnchor.UpperCenter;
        return list;
    }

    /// <summary>A looping source on the ambience bus, playing from the start.</summary>
    static AudioSource Loop(GameEngine engine, Channel channel)
    {
        var source = new GameObject(engine, "Audio " + channel.Name).AddComponent<AudioSource>();
        source.bus = AudioBus.Ambience;
        source.clip = ToyClips.Get(channel.Loop);
        source.loop = true;
        // Started by the explicit Play below and not by waking, so the start doesn't hang on when
        // the object wakes.
        source.playOnAwake = false;
        source.Play();
        return source;
    }

    /// <summary>A rounded card holding the channel's picture, its name and its slider (0 to 1), bound to its handler.</summary>
    static Slider Row(RectTransform list, Channel channel, AmbientRelaxingController controller)
    {
        var card = UIFactory.CreateImage(list, "Row " + channel.Name, CardColour, new Vector2(RowWidth, RowHeight), CardCorner);
        // The card is only a background; left as a target it could take touches meant for the
        // controls.
        card.raycastTarget = false;
        var row = card.rectTransform;
        // Places the children from left to right in the order they are created below: picture,
        // name, slider. Height control is off, so each child keeps the height it is given.
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlHeight = false;
        group.childAlignment = TextAnchor.MiddleLeft;
        group.spacing = RowGap;
        group.padding = new RectOffset(RowGap, RowGap, 0f, 0f);

        var icon = UIFactory.CreateImage(row, "Icon " + channel.Name, Color.white, new Vector2(IconSize));
        // Drawn at IconPixels and shown at IconSize, so sharpness can be changed without touching
        // the layout.
        icon.sprite = Sprite.Create(channel.Icon(IconPixels, IconTile));
        icon.raycastTarget = false;
        UIFactory.CreateText(row, "Label " + channel.Name, channel.Name, LabelSize, LabelColour, new Vector2(LabelWidth, RowHeight), TextAnchor.MiddleLeft);

        var slider = UIFactory.CreateSlider(row, "Slider " + channel.Name, SliderSize, TrackColour, channel.Fill, HandleColour);
        // The whole height of the row takes the finger, not just the thin track.
        var reach = UIFactory.CreateImage(slider.GetComponent<RectTransform>()!, "Touch Area", new Color(1f, 1f, 1f, 0f), new Vector2(SliderSize.X, RowHeight));
        // First among the slider's children, the clear image lies behind the track and the handle.
        reach.transform.SetAsFirstSibling();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Follows the range, so the start value is placed on a 0 to 1 scale. No event is raised,
        // which is why the volume and the picture's size are each set once by hand.
        slider.SetValueWithoutNotify(StartVolume);
        // Bound by method name; the table takes that name from nameof, so a renamed handler can't
        // leave a stale string behind.
        slider.onValueChanged.AddPersistentListener(controller, channel.Handler);
        // The picture grows a little with its volume.
        var iconRect = icon.rectTransform;
        // Goes in a straight line from IconQuiet at volume 0 to IconLoud at 1; a volume of 0.5
        // gives the size midway between them.
        void Size(float volume) => iconRect.localScale = new Vector3(IconQuiet + (IconLoud - IconQuiet) * volume);
        Size(StartVolume);
        slider.onValueChanged.AddListener(Size);
        return slider;
    }
}
