using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.UI;

/// <summary>
/// Guards an item's button in a toy scene until the player watches a rewarded video; the unlock is
/// remembered for good under the stored-settings key <see cref="nameLock"/>.
/// </summary>
public sealed class ButtonRewardUnlock : Component
{
    public const string LockedTitle = "解锁道具";
    public const string LockedBody = "看视频解锁!";
    public const string FailTitle = "Unlock Fail";
    public const string FailBody = "视频播放失败";

    /// <summary>The item's button; its first scene-bound listener is the item's own action.</summary>
    public Button? _btnEffect;
    public GameObject? _spriteLock;
    public string nameLock = "";
    [NotSceneValue] public bool islock = true;

    protected override void Start()
    {
        var store = engine.Services.Store;
        islock = store is null || !store.HasKey(nameLock);
        if (!islock || GameSettingMgr.Instance is { IsCanPlayAll: true })
        {
            _spriteLock?.SetActive(false);
            return;
        }
        _spriteLock?.SetActive(true);
        if (_btnEffect is null) return;
        if (_btnEffect.onClick.GetPersistentEventCount() > 0) _btnEffect.onClick.SetPersistentListenerState(0, SceneListenerState.Off);
        _btnEffect.onClick.AddListener(OnItemLocked);
    }

    public void OnItemLocked() =>
        DialogManager.Instance?.ShowDialog(DialogIndex.DialogMessage,
            new DialogMessageParam { _title = LockedTitle, _bodyText = LockedBody, callBack = OnShowRewardUnlock }, null);

    public void OnShowRewardUnlock()
    {
        var ads = AdsControl.Instance;
        if (ads is null) OnRewardFail();
        else ads.Show_Reward(OnRewardComplete, OnRewardFail);
    }

    public void OnRewardComplete()
    {
        if (!this) return;
        var store = engine.Services.Store;
        if (store is not null)
        {
            store.SetString(nameLock, nameLock);
            store.Save();
        }
        islock = false;
        _spriteLock?.SetActive(false);
        if (_btnEffect is null) return;
        if (_btnEffect.onClick.GetPersistentEventCount() > 0) _btnEffect.onClick.SetPersistentListenerState(0, SceneListenerState.RuntimeOnly);
        _btnEffect.onClick.RemoveListener(OnItemLocked);
    }

    public void OnRewardFail()
    {
        if (!this) return;
        DialogManager.Instance?.ShowDialog(DialogIndex.DialogMessage, new DialogMessageParam { _title = FailTitle, _bodyText = FailBody }, null);
    }
}

/// <summary>Preloads a rewarded video when a toy scene with locked items starts.</summary>
public sealed class GameLoadReward : Component
{
    protected override void Start()
    {
        if (GameSettingMgr.Instance is { IsCanPlayAll: true }) return;
        var ads = FindObjectOfType<AdsControl>();
        ads?.LoadRewardedAd();
    }
}
