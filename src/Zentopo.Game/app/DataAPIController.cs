namespace Zentopo.Game.App;

/// <summary>The facade through which the rest of the game reads and replaces the player record.</summary>
public sealed class DataAPIController : SingletonComponent<DataAPIController>
{
    /// <summary>The record's owner on the same boot object (set on the scene object).</summary>
    public DataBaseModel? model;

    DataBaseModel Model => model ??= GetComponent<DataBaseModel>() ?? throw new InvalidOperationException("DataAPIController has no DataBaseModel.");

    protected override void Start() => Model.CreateData(null);

    /// <summary>Loads or creates the player record, then calls back. Boot step 2.</summary>
    public void InitData(Action? callBack) => Model.CreateData(callBack);

    public PlayerInfo GetPlayerInfo() => Model.ReadData<PlayerInfo>(DataPath.INFO);

    public AppInfor GetAppInfo() => Model.ReadData<AppInfor>(DataPath.AppInfor);

    public void UpdateInfo(PlayerInfo playerInfo) => Model.UpdateData(DataPath.INFO, playerInfo, null);

    public void UpdateAppInfor(AppInfor appInfor) => Model.UpdateData(DataPath.AppInfor, appInfor, null);
}
