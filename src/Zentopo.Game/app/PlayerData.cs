namespace Zentopo.Game.App;

/// <summary>The persisted root record: the player's settings and the app configuration.</summary>
[Serializable]
public sealed class PlayerData
{
    public PlayerInfo? info;
    public AppInfor? appinfor;
}

/// <summary>The player's settings and flags. First-run values come from <see cref="DataBaseModel.CreateData"/>.</summary>
[Serializable]
public sealed class PlayerInfo
{
    public bool isfirstplay;
    public bool vibrate;
    public bool sound;
    public bool israte;
    public double musicnumber;
    public int seasonumber;
}

/// <summary>
/// The app configuration record (ad switches, pacing, ad unit ids, update prompt). Every field is
/// text, also those holding numbers or flags; a field missing from stored or fetched text reads "".
/// </summary>
[Serializable]
public sealed class AppInfor
{
    public string version_name = "";
    public string version_code = "";
    public string admob_show_banner = "";
    public string admob_show_inter = "";
    public string admob_show_native = "";
    public string admob_show_reward = "";
    public string inter_start = "";
    public string inter_delay = "";
    public string admob_banner = "";
    public string admob_inter = "";
    public string admob_native = "";
    public string admob_reward = "";
    public string admob_account = "";
    public string product = "";
    public string update_mode = "";
    public string update_tile = "";
    public string update_message = "";
    public string update_action = "";
    public string update_link = "";
}

/// <summary>Names of the stored record and its paths.</summary>
public static class DataPath
{
    public const string DataKey = "DataPlayer";
    public const string INFO = "info";
    public const string AppInfor = "appinfor";

    /// <summary>Where a stored record that could not be read is kept (a number is added when it is taken).</summary>
    public const string UnreadableKey = "DataPlayer.unreadable";
}
