/*
 * The contract AdsControl calls through; callbacks are handed over with each show request, and the
 * provider decides when they run.
 */
namespace Zentopo.Game.Services;

/// <summary>An ad provider behind <see cref="AdsControl"/>.</summary>
public interface IAds
{
    void Init(Action? callback);
    void Show_Interstitial(Action? actionCallback);
    void Show_Banner_OnGame();
    void Show_Reward(Action? callBackDone, Action? callBackFail);
    void Hide_Banner_OnGame();
    void LoadRewardedAd();
    bool IsInterReady();
    bool IsRewardReady();
}
