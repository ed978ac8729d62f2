using System.Collections;
using System.Globalization;
using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>
/// The one entry point for ads: which formats are on, the pause between interstitials, and the
/// hand-over to the provider. Every <see cref="Show_Interstitial"/> calls back exactly once.
/// </summary>
public sealed class AdsControl : SingletonComponent<AdsControl>
{
    [NotSceneValue] public IAds? _ads;

    /// <summary>When the last interstitial or rewarded video was shown (game seconds); -1 = never.</summary>
    [NotSceneValue] public float _timeShowInters = -1f;

    [NotSceneValue] public float DefaultTimeShow = 30f;
    [NotSceneValue] public bool isShowBanner = true;
    [NotSceneValue] public bool isShowInter = true;

    float Now => Time.time;

    public void Init(Action? callback)
    {
        CheckConfig();
        _ads = new MediationAds(engine, SimulatedAdNetwork.Of(engine), GameConfig.Of(engine));
        _ads.Init(callback);
    }

    void CheckConfig()
    {
        var appInfor = DataAPIController.Instance!.GetAppInfo();
        isShowBanner = GameSettingMgr.Trimmed(appInfor.admob_show_banner) == "1";
        isShowInter = GameSettingMgr.Trimmed(appInfor.admob_show_inter) == "1";
        _timeShowInters = GameSettingMgr.Trimmed(appInfor.inter_start) == "0" ? -1f : Now;
        DefaultTimeShow = TryReadInterDelay(appInfor.inter_delay, out float delay) ? delay : 30f;
    }

    /// <summary>The pause between interstitials as the stored text gives it: a decimal number of seconds, at least 0.</summary>
    internal static bool TryReadInterDelay(string? text, out float seconds) =>
        float.TryParse(GameSettingMgr.Trimmed(text), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds) && seconds >= 0f;

    public void Show_Interstitial(Action? actionCallback)
    {
        if (_ads is not null && isShowInter)
        {
            bool due = _timeShowInters < 0f || Now - _timeShowInters > DefaultTimeShow;
            if (due) due = _ads.IsInterReady();
            if (due)
            {
                _timeShowInters = Now;
                _ads.Show_Interstitial(actionCallback);
                return;
            }
        }
        actionCallback?.Invoke();
    }

    public void Show_Banner_OnGame()
    {
        if (_ads is not null && isShowBanner) _ads.Show_Banner_OnGame();
    }

    public void Hide_Banner_OnGame() => _ads?.Hide_Banner_OnGame();

    public void Show_Reward(Action? callBackDone, Action? callBackFail)
    {
        if (IsRewardReady())
        {
            _timeShowInters = Now;
            _ads!.Show_Reward(callBackDone, callBackFail);
        }
        else
        {
            callBackFail?.Invoke();
        }
    }

    public bool IsRewardReady() => _ads?.IsRewardReady() ?? false;

    public void LoadRewardedAd()
    {
        if (!IsRewardReady()) _ads?.LoadRewardedAd();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="time"/> seconds of game time.</summary>
    public void CallDeLayAction(float time, Action? action) => StartCoroutine(DelayAction(time, action));

    IEnumerator DelayAction(float time, Action? action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }
}
