using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.UI;

/// <summary>
/// The home view: a scrolling grid of toy buttons. On its second appearance in a run, in a launch
/// with an even session count, it opens the rate dialog unless the player has rated.
/// </summary>
public sealed class StartView : BaseView
{
    [NotSceneValue] public App.PlayerInfo? playerInfo;
    [NotSceneValue] public int number;
    public int numberShow = 1;
    [NotSceneValue] public bool isShow;

    /// <summary>Opens the settings panel (set on the template).</summary>
    public Engine.UI.Button? btn_Settings;

    protected override void Start() =>
        btn_Settings?.onClick.AddListener(() => DialogManager.Instance?.ShowDialog(DialogIndex.DialogSettings, null, null));

    public override void On_Show(object? data)
    {
        var dataApi = DataAPIController.Instance;
        playerInfo = dataApi?.GetPlayerInfo();
        var settings = GameSettingMgr.Instance;
        if (playerInfo is { israte: false } && number == numberShow && settings is not null && settings.NumberGameSession % 2 == 0)
            DialogManager.Instance?.ShowDialog(DialogIndex.DialogRate, null, null);
        isShow = true;
        number += 1;
    }

    public override void On_Hide() => isShow = false;
}
