/*
 * Runs the controls over an open toy and the way back to the home scene. ViewMgr calls On_Setup
 * and then OnShow on the one instance it keeps, so the icons are redrawn on each switch to this
 * view and the show count carries over between toys. The toggles flip a flag in GameSettingMgr and
 * redraw from it. OnHomeButton decides whether an interstitial comes first, and both routes end in
 * GoHome.
 */
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.UI;

/// <summary>
/// The view over an open toy: the home button (with the interstitial rule on the way home) and the
/// sound and vibration toggles.
/// </summary>
public sealed class PlayView : BaseView
{
    public Button? btn_Home;
    public Button? btn_Sound;
    public Button? btn_Vibration;
    public Sprite? _sprite_Sound_On;
    public Sprite? _sprite_Sound_Off;
    public Sprite? _sprite_Vibration_On;
    public Sprite? _sprite_Vibration_Off;
    public Image? _iconSound;
    public Image? _iconVibration;

    /// <summary>
    /// Counts the times this view was shown; 1 during the first toy, which OnHomeButton uses to
    /// choose the ad.
    /// </summary>
    [NotSceneValue] public int number;

    protected override void Start()
    {
        btn_Sound?.onClick.AddListener(OnSoundButton);
        btn_Vibration?.onClick.AddListener(OnVibrationButton);
        btn_Home?.onClick.AddListener(OnHomeButton);
    }

    public override void On_Setup(ParamView? param) => RefreshIcons();

    public override void On_Show(object? data) => number += 1;

    public override void On_Hide() => AdsControl.Instance?.Hide_Banner_OnGame();

    void RefreshIcons()
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null) return;
        if (_iconSound is not null) _iconSound.sprite = settings.isSoundOn ? _sprite_Sound_On : _sprite_Sound_Off;
        if (_iconVibration is not null) _iconVibration.sprite = settings.isVibration ? _sprite_Vibration_On : _sprite_Vibration_Off;
    }

    public void OnSoundButton()
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null) return;
        settings.IsSoundOn = !settings.isSoundOn;
        RefreshIcons();
    }

    public void OnVibrationButton()
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null) return;
        settings.IsVibration = !settings.isVibration;
        RefreshIcons();
    }

    /// <summary>
    /// Home button (and Esc in a toy). Ignored while this view is not the one shown, while views
    /// switch or while a scene loads, so a double press goes home once.
    /// </summary>
    public void OnHomeButton()
    {
        var views = ViewMgr.Instance;
        if (views is null || views._nowView != this || views.IsSwitching || LoadingSceneMgr.Instance is { IsLoading: true }) return;
        if (_leaving) return;
        var settings = GameSettingMgr.Instance;
        // Only a first showing in an even session with an unrated player skips the ad: number 1,
        // session 4, isRate false goes straight home. StartView can open its rate dialog on that
        // same return.
        bool offerAd = number > 1 || settings is null || settings.NumberGameSession % 2 != 0 || settings.isRate;
        var ads = AdsControl.Instance;
        if (offerAd && ads is not null)
        {
            // Set before the call, so that GoHome can still clear it if the callback runs at once.
            _leaving = true;
            ads.Show_Interstitial(GoHome);
        }
        else
        {
            GoHome();
        }
    }

    bool _leaving;

    void GoHome()
    {
        _leaving = false;
        var settings = GameSettingMgr.Instance;
        settings?.ClearListernerOnSoundChange();
        // Raises IsSwitching immediately, which keeps further presses out now that _leaving is
        // cleared.
        ViewMgr.Instance?.SwitchView(ViewIndex.StartView, null, null);
        // Whole seconds, so 12.9 becomes 12; without settings the difference is 0.
        float playTime = MathF.Truncate(Time.time - (settings?.timeStartLevel ?? Time.time));
        Debug.Log("Time Play: " + playTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AnalyticsMgr.Instance?.Analytics_SendEvent_LevelTimePlay(settings?.nameLevelPlay ?? "", playTime);
        LoadingSceneMgr.Instance?.LoadSceneByIndex(BootMgr.HomeBuildIndex, null);
    }
}
