using System.Text.Json;
using System.Text.Json.Serialization;
using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Game.App;

/// <summary>How the player's reduced-motion choice meets the desktop's preference.</summary>
public enum MotionChoice
{
    /// <summary>Follow the desktop: reduced when it asks for it, full motion when it does not or cannot tell.</summary>
    Desktop,

    /// <summary>Always reduced, whatever the desktop says.</summary>
    Reduced,

    /// <summary>Always full motion, whatever the desktop says.</summary>
    Full,
}

/// <summary>
/// The comfort settings, stored as JSON under their own key (<see cref="ComfortSettings.StoreKey"/>)
/// beside the player record, which they leave untouched. A field missing from stored text keeps its
/// default, so older or hand-trimmed text reads as it should.
/// </summary>
[Serializable]
public sealed class ComfortSettings
{
    public const string StoreKey = "DataComfort";

    /// <summary>Levels of a volume: 0 is silence, <see cref="MaxLevel"/> full volume.</summary>
    public const int MaxLevel = 20;

    /// <summary>Each level above 0 is this many decibels louder than the one below.</summary>
    public const float DecibelsPerLevel = 3f;

    /// <summary>The anti-aliasing sample counts the panel offers, in the order it cycles through them.</summary>
    public static readonly int[] AntiAliasingChoices = [0, 2, 4];

    public int effects = MaxLevel;
    public int ambience = MaxLevel;

    [JsonConverter(typeof(JsonStringEnumConverter<MotionChoice>))]
    public MotionChoice reducedMotion = MotionChoice.Desktop;

    public bool fullScreen;
    public int antiAliasing;

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };

    /// <summary>
    /// The gain of a volume level: exactly 0 at level 0, 1 at <see cref="MaxLevel"/>, and equal
    /// steps of <see cref="DecibelsPerLevel"/> between, so the quiet end has fine steps
    /// (level 1 is 57 dB below full).
    /// </summary>
    public static float Gain(int level)
    {
        if (level <= 0) return 0f;
        if (level >= MaxLevel) return 1f;
        return MathF.Pow(10f, (level - MaxLevel) * DecibelsPerLevel / 20f);
    }

    /// <summary>Whether motion is reduced: the player's choice wins; "like the desktop" takes the desktop's answer, and full motion when it has none.</summary>
    public static bool ReducesMotion(MotionChoice choice, bool? desktop) => choice switch
    {
        MotionChoice.Reduced => true,
        MotionChoice.Full => false,
        _ => desktop ?? false,
    };

    public static int ClampLevel(int level) => Math.Clamp(level, 0, MaxLevel);

    /// <summary>The nearest offered sample count at or below <paramref name="samples"/>.</summary>
    public static int ClampAntiAliasing(int samples)
    {
        int best = AntiAliasingChoices[0];
        foreach (int c in AntiAliasingChoices)
            if (c <= samples) best = c;
        return best;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads stored text; text that cannot be read gives the defaults (and says why in <paramref name="problem"/>).</summary>
    public static ComfortSettings FromJson(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return new ComfortSettings();
        try
        {
            var s = JsonSerializer.Deserialize<ComfortSettings>(text, Json) ?? new ComfortSettings();
            s.Normalise();
            return s;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return new ComfortSettings();
        }
    }

    /// <summary>Brings every value into its range (levels, a known motion choice, an offered sample count).</summary>
    public void Normalise()
    {
        effects = ClampLevel(effects);
        ambience = ClampLevel(ambience);
        if (!Enum.IsDefined(reducedMotion)) reducedMotion = MotionChoice.Desktop;
        antiAliasing = ClampAntiAliasing(antiAliasing);
    }
}

/// <summary>
/// Keeps the comfort settings: loads them when the boot object wakes, applies them (bus volumes,
/// reduced motion, full screen, anti-aliasing) and stores every change. A full-screen switch made
/// with the window's own keys is noticed and stored too.
/// </summary>
public sealed class ComfortMgr : SingletonComponent<ComfortMgr>
{
    [NotSceneValue] public ComfortSettings settings = new();

    /// <summary>What the desktop said about reduced motion when the game started (null: nothing).</summary>
    [NotSceneValue] public bool? desktopReducedMotion;

    int? _pinnedAntiAliasing;

    /// <summary>Raised after any setting changed (the settings panel refreshes from it).</summary>
    public event Action? Changed;

    IKeyValueStore? Store => engine.Services.Store;

    protected override void Awake()
    {
        Load();
    }

    public void Load()
    {
        var store = Store;
        string? text = store is not null && store.HasKey(ComfortSettings.StoreKey) ? store.GetString(ComfortSettings.StoreKey) : null;
        settings = ComfortSettings.FromJson(text, out var problem);
        if (problem is not null) Debug.LogWarning("ComfortMgr: the stored comfort settings could not be read, defaults are used: " + problem);
        desktopReducedMotion = ReadDesktop();
        Apply();
    }

    bool? ReadDesktop()
    {
        try
        {
            return engine.Services.MotionPreference?.ReducedMotion;
        }
        catch (Exception e)
        {
            Debug.LogWarning("ComfortMgr: the desktop's motion preference could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether motion is reduced now (the player's choice with the desktop's preference).</summary>
    public bool ReducedMotion => ComfortSettings.ReducesMotion(settings.reducedMotion, desktopReducedMotion);

    /// <summary>The host's command line chose the anti-aliasing for this run: it is used, not stored.</summary>
    public void PinAntiAliasing(int samples)
    {
        _pinnedAntiAliasing = samples;
        engine.Render.antiAliasing = samples;
    }

    void Apply()
    {
        var mixer = AudioSystem.Of(engine).Mixer;
        mixer.SetBusVolume(AudioBus.Effects, ComfortSettings.Gain(settings.effects));
        mixer.SetBusVolume(AudioBus.Ambience, ComfortSettings.Gain(settings.ambience));
        ComfortSystem.Of(engine).reducedMotion = ReducedMotion;
        engine.Render.antiAliasing = _pinnedAntiAliasing ?? settings.antiAliasing;
        var display = engine.Services.Display;
        if (display is not null && display.FullScreen != settings.fullScreen) display.FullScreen = settings.fullScreen;
    }

    void Save()
    {
        Store?.SetString(ComfortSettings.StoreKey, settings.ToJson());
        Apply();
        Changed?.Invoke();
    }

    public int EffectsLevel
    {
        get => settings.effects;
        set
        {
            value = ComfortSettings.ClampLevel(value);
            if (value == settings.effects) return;
            settings.effects = value;
            Save();
        }
    }

    public int AmbienceLevel
    {
        get => settings.ambience;
        set
        {
            value = ComfortSettings.ClampLevel(value);
            if (value == settings.ambience) return;
            settings.ambience = value;
            Save();
        }
    }

    public MotionChoice MotionChoice
    {
        get => settings.reducedMotion;
        set
        {
            if (value == settings.reducedMotion || !Enum.IsDefined(value)) return;
            settings.reducedMotion = value;
            Save();
        }
    }

    public bool FullScreen
    {
        get => settings.fullScreen;
        set
        {
            if (value == settings.fullScreen) return;
            settings.fullScreen = value;
            Save();
        }
    }

    /// <summary>The stored anti-aliasing (the run may use another one, given on the command line).</summary>
    public int AntiAliasing
    {
        get => settings.antiAliasing;
        set
        {
            value = ComfortSettings.ClampAntiAliasing(value);
            if (value == settings.antiAliasing) return;
            settings.antiAliasing = value;
            _pinnedAntiAliasing = null;
            Save();
        }
    }

    protected override void Update()
    {
        // The window's own full-screen keys switch the display directly: keep the setting in step.
        var display = engine.Services.Display;
        if (display is not null && display.FullScreen != settings.fullScreen) FullScreen = display.FullScreen;
    }
}
