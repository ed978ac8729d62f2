/*
 * Shows and edits the stored comfort and sound settings. Start wires the controls: comfort changes
 * go through Set to ComfortMgr, while the sound and vibration switches write to GameSettingMgr
 * themselves. Both paths end in Refresh, which reads the managers back into the controls, so the
 * panel shows what was kept and not what was asked for.
 */
using Zentopo.Engine.UI;
using Zentopo.Game.App;

namespace Zentopo.Game.UI;

/// <summary>
/// The settings panel opened from the home screen: effects and ambience volumes, the sound and
/// vibration switches, reduced motion, full screen and anti-aliasing. Every change is stored at once.
/// </summary>
public sealed class Dialog_Settings : BaseDialog
{
    public Slider? _sliderEffects;
    public Slider? _sliderAmbience;
    public Text? _txtEffects;
    public Text? _txtAmbience;
    public Toggle? _toggleSound;
    public Toggle? _toggleVibration;
    public Toggle? _toggleFullScreen;
    public Button? btn_Motion;
    public Text? _txtMotion;
    public Button? btn_AntiAliasing;
    public Text? _txtAntiAliasing;
    public Button? btn_Close;

    /// <summary>
    /// True while Refresh writes to the controls. Set, the two switch handlers and a nested Refresh
    /// then change nothing, so showing a value cannot store it again.
    /// </summary>
    bool _refreshing;

    protected override void Start()
    {
        // The slider delivers a float and the level is an int, so it is rounded: 6.999 gives 7,
        // where a bare cast would give 6.
        _sliderEffects?.onValueChanged.AddListener(v => Set(c => c.EffectsLevel = (int)MathF.Round(v)));
        _sliderAmbience?.onValueChanged.AddListener(v => Set(c => c.AmbienceLevel = (int)MathF.Round(v)));
        _toggleSound?.onValueChanged.AddListener(on =>
        {
            if (!_refreshing && GameSettingMgr.Instance is { } s) s.IsSoundOn = on;
            Refresh();
        });
        _toggleVibration?.onValueChanged.AddListener(on =>
        {
            if (!_refreshing && GameSettingMgr.Instance is { } s) s.IsVibration = on;
            Refresh();
        });
        _toggleFullScreen?.onValueChanged.AddListener(on => Set(c => c.FullScreen = on));
        btn_Motion?.onClick.AddListener(() => Set(c => c.MotionChoice = NextMotion(c.MotionChoice)));
        btn_AntiAliasing?.onClick.AddListener(() => Set(c => c.AntiAliasing = NextAntiAliasing(c.AntiAliasing)));
        btn_Close?.onClick.AddListener(() => DialogManager.Instance?.HideDialog(DialogIndex.DialogSettings, null));
    }

    public override void OnSetup(DialogParam? param) => Refresh();

    void Set(Action<ComfortMgr> change)
    {
        if (_refreshing) return;
        if (ComfortMgr.Instance is { } c) change(c);
        Refresh();
    }

    /// <summary>
    /// Cycles Desktop, Reduced, Full and back to Desktop; a value outside these also lands on
    /// Desktop.
    /// </summary>
    public static MotionChoice NextMotion(MotionChoice c) => c switch
    {
        MotionChoice.Desktop => MotionChoice.Reduced,
        MotionChoice.Reduced => MotionChoice.Full,
        _ => MotionChoice.Desktop,
    };

    /// <summary>
    /// Clamps first, so the lookup works on an adjusted count, then steps on, the remainder
    /// wrapping the last choice to the first. If the lookup still finds nothing, its -1 becomes
    /// index 0, the first choice.
    /// </summary>
    public static int NextAntiAliasing(int samples)
    {
        var choices = ComfortSettings.AntiAliasingChoices;
        int i = Array.IndexOf(choices, ComfortSettings.ClampAntiAliasing(samples));
        return choices[(i + 1) % choices.Length];
    }

    /// <summary>How a volume level reads on the panel: "Off", or its place on the slider in percent.</summary>
    public static string VolumeText(int level) =>
        level <= 0 ? "Off" : (level * 100 / ComfortSettings.MaxLevel).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The desktop flag matters only for the Desktop choice, and null reads the same as false.
    /// </summary>
    public static string MotionText(MotionChoice choice, bool? desktop) => choice switch
    {
        MotionChoice.Reduced => "Reduced",
        MotionChoice.Full => "Full",
        _ => desktop switch
        {
            true => "As desktop (reduced)",
            false => "As desktop (full)",
            null => "As desktop (full)",
        },
    };

    public static string AntiAliasingText(int samples) => samples <= 0 ? "Off" : samples.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";

    /// <summary>Shows the stored values (without storing anything).</summary>
    public void Refresh()
    {
        if (_refreshing) return;
        _refreshing = true;
        try
        {
            var comfort = ComfortMgr.Instance;
            if (comfort is not null)
            {
                // The WithoutNotify setters raise no change event, so the listeners from Start
                // stay quiet here.
                _sliderEffects?.SetValueWithoutNotify(comfort.EffectsLevel);
                _sliderAmbience?.SetValueWithoutNotify(comfort.AmbienceLevel);
                if (_txtEffects is not null) _txtEffects.text = VolumeText(comfort.EffectsLevel);
                if (_txtAmbience is not null) _txtAmbience.text = VolumeText(comfort.AmbienceLevel);
                _toggleFullScreen?.SetIsOnWithoutNotify(comfort.FullScreen);
                if (_txtMotion is not null) _txtMotion.text = MotionText(comfort.MotionChoice, comfort.desktopReducedMotion);
                if (_txtAntiAliasing is not null) _txtAntiAliasing.text = AntiAliasingText(comfort.AntiAliasing);
            }
            var settings = GameSettingMgr.Instance;
            if (settings is not null)
            {
                _toggleSound?.SetIsOnWithoutNotify(settings.isSoundOn);
                _toggleVibration?.SetIsOnWithoutNotify(settings.isVibration);
            }
        }
        finally
        {
            // Reset even when a read or a setter throws; a flag left true would make the panel
            // ignore later changes.
            _refreshing = false;
        }
    }
}
