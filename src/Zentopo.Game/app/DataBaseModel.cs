/*
 * Loads, creates, changes and saves the player record. CreateData must run first: it takes the
 * stored record through LoadData or builds a first-run one, and until then playerData is null and
 * path access throws. ReadData and UpdateData then walk the record's public fields by reflection,
 * following a path split at "/". UpdateData also notifies listeners and saves, and a last save
 * runs when the engine quits.
 */
using System.Reflection;
using System.Text.Json;
using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Game.App;

/// <summary>
/// Owns the live <see cref="PlayerData"/> and keeps it as compact JSON under "DataPlayer" in the
/// stored settings. Values are read and replaced by field paths ("info", "appinfor"); every
/// replacement is announced through <see cref="DataTrigger"/> and saved.
/// </summary>
public sealed class DataBaseModel : Component
{
    /// <summary>
    /// IncludeFields is essential: the serializer skips public fields by default, and the record
    /// keeps its values in fields. Reading and writing share these options so that the text
    /// round-trips.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };

    [NotSceneValue] public PlayerData? playerData;

    /// <summary>
    /// The store is looked up on each load and save, so this flag limits the error to one message
    /// per component.
    /// </summary>
    bool _warnedNoStore;

    IKeyValueStore? Store
    {
        get
        {
            var store = engine.Services.Store;
            if (store is null && !_warnedNoStore)
            {
                _warnedNoStore = true;
                Debug.LogError("DataBaseModel: there is no stored-settings service; the player record lives in memory only.");
            }
            return store;
        }
    }

    protected override void Awake() => engine.Quitting += OnApplicationQuit;

    /// <summary>
    /// Pairs with the subscription in Awake; without it the engine's event would keep a destroyed
    /// component alive and still save its record on quitting.
    /// </summary>
    protected override void OnDestroy() => engine.Quitting -= OnApplicationQuit;

    void OnApplicationQuit() => SaveData();

    /// <summary>
    /// DataAPIController calls this from both Start and InitData. With a stored record, each call
    /// reads it again and puts a new object in playerData, so a PlayerInfo fetched before is no
    /// longer the live one. The callback runs whether the record was loaded or created.
    /// </summary>
    public void CreateData(Action? callBack)
    {
        if (!LoadData())
        {
            playerData = new PlayerData
            {
                info = CreatePlayerInfo(),
                appinfor = CreateAppInfor(),
            };
            SaveData();
        }
        callBack?.Invoke();
    }

    static PlayerInfo CreatePlayerInfo() => new()
    {
        isfirstplay = true,
        vibrate = false,
        sound = true,
        israte = false,
        musicnumber = 1.0,
        seasonumber = 0,
    };

    /// <summary>
    /// The ad unit ids are copied from the configuration into the record, and LoadData does not
    /// refresh them afterwards. Switches and numbers are kept as text, such as "1" or "30".
    /// </summary>
    public AppInfor CreateAppInfor()
    {
        var ads = GameConfig.Of(engine).Ads;
        return new AppInfor
        {
            version_name = "1.0.0",
            version_code = "1",
            admob_show_banner = "1",
            admob_show_inter = "1",
            admob_show_native = "0",
            admob_show_reward = "0",
            inter_start = "0",
            inter_delay = "30",
            admob_banner = ads.BannerAdUnitId,
            admob_inter = ads.InterstitialAdUnitId,
            admob_native = "not-have",
            admob_reward = ads.RewardedAdUnitId,
            admob_account = ads.AccountLabel,
            product = "android_Zentopo",
            update_mode = "0",
            update_tile = "New Version Available",
            update_message = "not-have",
            update_action = "Update Now!",
            update_link = "not-have",
        };
    }

    /// <summary>
    /// Loads the stored record. False when nothing is stored, and also when the stored text
    /// cannot be read: that text is then moved aside under "DataPlayer.unreadable" (never
    /// destroyed) with a warning, and the caller builds a first-run record in its place.
    /// </summary>
    public bool LoadData()
    {
        var store = Store;
        if (store is null || !store.HasKey(DataPath.DataKey)) return false;
        string text = store.GetString(DataPath.DataKey);
        PlayerData? data;
        string? problem = null;
        try
        {
            data = JsonSerializer.Deserialize<PlayerData>(text, Json);
            // The JSON text "null" parses without an exception but yields no object, so it needs
            // its own check.
            if (data is null) problem = "it holds no record";
        }
        catch (JsonException e)
        {
            data = null;
            problem = e.Message;
        }
        catch (NotSupportedException e)
        {
            data = null;
            problem = e.Message;
        }
        if (data is null)
        {
            // The text must be set aside before returning false, because CreateData then saves a
            // new record over the same key.
            string kept = KeepUnreadable(store, text);
            Debug.LogWarning($"DataBaseModel: the stored player record could not be read ({problem}); starting with a new record. The unreadable text is kept under \"{kept}\".");
            return false;
        }
        if (data.info is null || data.appinfor is null)
        {
            string kept = KeepUnreadable(store, text);
            // The warning has to come before the gaps are filled, since it tests data.info to name
            // the missing part; when both are missing it names "info".
            Debug.LogWarning($"DataBaseModel: the stored player record lacks {(data.info is null ? "\"info\"" : "\"appinfor\"")}; first-run values fill the gap. The stored text is kept under \"{kept}\".");
            data.info ??= CreatePlayerInfo();
            data.appinfor ??= CreateAppInfor();
            FillMissingTexts(data.appinfor);
            // Must be assigned before SaveData, which serializes playerData and not the local
            // variable.
            playerData = data;
            SaveData();
            return true;
        }
        FillMissingTexts(data.appinfor);
        playerData = data;
        return true;
    }

    static string KeepUnreadable(IKeyValueStore store, string text)
    {
        string key = DataPath.UnreadableKey;
        // Stops at the first key that is free or already holds this same text. If the plain key
        // holds other text, ".2" is tried, then ".3"; the same text found again reuses its key
        // instead of adding a copy.
        for (int n = 2; store.HasKey(key) && store.GetString(key) != text; n++) key = DataPath.UnreadableKey + "." + n;
        if (!store.HasKey(key)) store.SetString(key, text);
        return key;
    }

    /// <summary>
    /// Turns null string fields into empty ones, so code that reads them need not expect null.
    /// Reflection covers string fields added later too.
    /// </summary>
    static void FillMissingTexts(AppInfor appInfor)
    {
        foreach (var f in typeof(AppInfor).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(string) && f.GetValue(appInfor) is null) f.SetValue(appInfor, "");
    }

    /// <summary>The JSON text of the live record, as it is stored.</summary>
    public string ToJson() => JsonSerializer.Serialize(playerData, Json);

    public void SaveData()
    {
        // Quitting before CreateData has run would otherwise write "null" over the stored record.
        if (playerData is null) return;
        Store?.SetString(DataPath.DataKey, ToJson());
    }

    /// <summary>
    /// For "info" the loop does not run and the field is read straight from the record; a longer
    /// path steps through one holder per name. An object comes back as the live instance, so edits
    /// to it reach the store only with the next save.
    /// </summary>
    public T ReadData<T>(string path)
    {
        var names = path.Split('/');
        object? current = playerData;
        for (int i = 0; i < names.Length - 1; i++) current = Field(current, names[i]).GetValue(current);
        return (T)Field(current, names[^1]).GetValue(current)!;
    }

    public void UpdateData(string path, object? dataNew, Action? callBack)
    {
        var names = path.Split('/');
        var changed = new List<object?>(names.Length);
        object? current = playerData;
        for (int i = 0; i < names.Length - 1; i++)
        {
            current = Field(current, names[i]).GetValue(current);
            changed.Add(current);
        }
        changed.Add(dataNew);
        Field(current, names[^1]).SetValue(current, dataNew);
        callBack?.Invoke();
        // Announces from the outermost path inwards, each with the value at that depth. For
        // "info/sound" set to true, listeners of "info" get the PlayerInfo object, then those of
        // "info/sound" get true.
        for (int i = 1; i <= names.Length; i++)
            DataTrigger.TriggerEventData(engine, changed[i - 1], string.Join('/', names, 0, i));
        // Saved last, so changes that the callback or listeners make to the record are stored as
        // well.
        SaveData();
    }

    /// <summary>
    /// Matches public instance fields by exact, case-sensitive name; properties are not found. A
    /// null holder, such as a record not yet created, throws with the name of the field that was
    /// wanted.
    /// </summary>
    static FieldInfo Field(object? holder, string name)
    {
        ArgumentNullException.ThrowIfNull(holder, name);
        return holder.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException($"{holder.GetType().Name} has no field '{name}'.", nameof(name));
    }
}
