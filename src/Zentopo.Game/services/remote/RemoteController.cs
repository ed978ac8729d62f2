/*
 * Downloads a JSON configuration and copies selected fields into the stored AppInfor record.
 * Initilize starts the Get_Json coroutine, which checks the address, waits for the request and
 * passes a successful body to Merge. Merge reads the known fields with ReadFields, refuses the
 * whole file if a basic check fails, then takes fields over one by one and saves the record once.
 * Failures handled along the way are logged and leave the stored values alone, and the callback
 * still runs so that the caller can go on.
 */
using System.Collections;
using System.Globalization;
using IPAddress = System.Net.IPAddress;
using System.Text.Json;
using Zentopo.Engine;
using Zentopo.Engine.Services;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>
/// Fetches the remote configuration once per launch and merges the ad switches, pacing and ad
/// unit ids into the stored <see cref="AppInfor"/>. Only https addresses are fetched.
/// </summary>
public sealed class RemoteController : SingletonComponent<RemoteController>
{
    /// <summary>The fields taken over from the remote file, in the order they are copied.</summary>
    internal static readonly string[] MergedFields =
    {
        "version_code", "admob_account", "admob_banner", "admob_inter", "admob_native", "admob_reward",
        "admob_show_banner", "admob_show_inter", "admob_show_native", "admob_show_reward", "inter_delay", "inter_start",
    };

    /// <summary>
    /// A file lacking any of these is refused as a whole. update_mode is checked but is not in
    /// MergedFields, so the stored one is not replaced.
    /// </summary>
    static readonly string[] RequiredFields = { "version_code", "update_mode", "admob_show_reward" };

    /// <summary>Longest remote value taken over; ad unit ids and switches are a few dozen characters at most.</summary>
    public const int MaxValueLength = 256;

    /// <summary>Lets tests fetch from a plain-http loopback server. Never set outside tests.</summary>
    internal bool allowLoopbackHttpForTests;

    /// <summary>Starts the fetch of the configured endpoint in the background and returns at once.</summary>
    public void Initilize(Action? callBack) => StartCoroutine(Get_Json(GameConfig.Of(engine).Remote.AndroidUrl, callBack));

    /// <summary>
    /// Invokes callBack on the refused, failed and merged paths alike, so it signals that the
    /// attempt is over, not that new values arrived.
    /// </summary>
    public IEnumerator Get_Json(string uri, Action? callBack)
    {
        // Only the last path segment appears in log lines; "a/b/config.json" gives "config.json",
        // and a text without a slash is used whole.
        string fileName = uri[(uri.LastIndexOf('/') + 1)..];
        var web = engine.Services.Web;
        if (!IsAllowedAddress(uri))
        {
            Debug.LogWarning($"{fileName}: Error: the remote configuration address must be an https:// address; nothing is fetched.");
            callBack?.Invoke();
            yield break;
        }
        if (web is null)
        {
            Debug.LogWarning($"{fileName}: Error: there is no web service; nothing is fetched.");
            callBack?.Invoke();
            yield break;
        }

        var timeout = TimeSpan.FromSeconds(GameConfig.Of(engine).Remote.TimeoutSeconds);
        var request = web.Get(uri, null, timeout, this);
        yield return new WaitUntil(() => request.isDone);

        // Replaces a missing response so that the branches below need no null check.
        var response = request.Response ?? new WebResponse(true, 0, "", "No response.");
        if (response.IsConnectionError)
        {
            Debug.Log(fileName + ": Error: " + response.Error);
        }
        else if (!response.IsSuccess)
        {
            Debug.Log(fileName + ": Error: " + (response.Error ?? string.Create(CultureInfo.InvariantCulture, $"HTTP {response.StatusCode}")));
        }
        else
        {
            Merge(fileName, response.Text);
        }
        // Comes after Merge, which has read the response text by then, and before the callback.
        request.Dispose();
        callBack?.Invoke();
    }

    /// <summary>
    /// Accepts absolute https addresses without user info. The http exception for tests needs a
    /// literal loopback IP; the name "localhost" is refused because IPAddress.TryParse does not
    /// resolve names.
    /// </summary>
    bool IsAllowedAddress(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var u) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        return allowLoopbackHttpForTests && u.Scheme == Uri.UriSchemeHttp && IPAddress.TryParse(u.Host, out var ip) && IPAddress.IsLoopback(ip);
    }

    void Merge(string fileName, string text)
    {
        Dictionary<string, string> remote;
        try
        {
            remote = ReadFields(text);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"{fileName}: the remote configuration is not valid JSON ({e.Message}); nothing changed.");
            return;
        }
        // A required field set to JSON null counts as missing, because ReadFields leaves nulls
        // out.
        var missing = RequiredFields.Where(f => !remote.ContainsKey(f)).ToArray();
        if (missing.Length > 0)
        {
            Debug.LogWarning($"{fileName}: the remote configuration lacks {string.Join(", ", missing.Select(f => "\"" + f + "\""))}; nothing changed.");
            return;
        }

        var data = DataAPIController.Instance!;
        var current = data.GetAppInfo();
        // The stored version_code is checked along with the remote values, so an unreadable stored
        // one also stops the merge. These checks come before the first field is copied, so a
        // refusal changes nothing.
        foreach (var (name, value, whose) in new[] { ("version_code", remote["version_code"], "remote"), ("update_mode", remote["update_mode"], "remote"), ("version_code", current.version_code, "stored") })
        {
            if (value.Length <= MaxValueLength && IsWholeNumber(value)) continue;
            Debug.LogWarning($"{fileName}: the {whose} \"{name}\" is not a whole number; nothing changed.");
            return;
        }

        foreach (var name in MergedFields)
        {
            // A field the remote file leaves out keeps its stored value.
            if (!remote.TryGetValue(name, out var value)) continue;
            // Checked before it is stored: the stored record is read at every start.
            if (value.Length > MaxValueLength)
            {
                Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"{fileName}: \"{name}\" is longer than {MaxValueLength} characters; the stored value is kept."));
                continue;
            }
            if (name == "inter_delay" && !AdsControl.TryReadInterDelay(value, out _))
            {
                Debug.LogWarning($"{fileName}: \"inter_delay\" is not a number of seconds; the stored value is kept.");
                continue;
            }
            // ReadFields keeps only names of public AppInfor fields, so the lookup finds one. If
            // an optional field is renamed in AppInfor but not in MergedFields, it is silently
            // skipped; a field that is not a string would make SetValue throw.
            typeof(AppInfor).GetField(name)!.SetValue(current, value);
        }
        var settings = GameSettingMgr.Instance;
        if (settings is not null)
        {
            // Decided on the merged values. admob_show_reward "1" turns the flag off; otherwise a
            // version_code other than "1" turns it on. With "0" and version "1" neither branch
            // applies and the flag stays as it was.
            if (GameSettingMgr.Trimmed(current.admob_show_reward) == "1") settings.IsCanPlayAll = false;
            else if (GameSettingMgr.Trimmed(current.version_code) != "1") settings.IsCanPlayAll = true;
        }
        // Saved once, after all fields are settled, so the stored record does not pass through
        // half-merged states.
        data.UpdateAppInfor(current);
    }

    /// <summary>
    /// Must also fit a 32-bit int: " 12 " passes, while "1.5" and "3000000000" do not.
    /// </summary>
    static bool IsWholeNumber(string? s) => int.TryParse((s ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>The AppInfor fields of a remote file: texts as they are, numbers as their JSON text.</summary>
    static Dictionary<string, string> ReadFields(string text)
    {
        using var doc = JsonDocument.Parse(text);
        // Thrown as a JsonException so that Merge handles it like a syntax error and changes
        // nothing.
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
        var known = typeof(AppInfor).GetFields().Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // Tested before the value's kind, so an unknown property may hold an object or array
            // without spoiling the file.
            if (!known.Contains(p.Name)) continue;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String:
                    // If a name occurs twice, the later text or number wins.
                    fields[p.Name] = p.Value.GetString()!;
                    break;
                case JsonValueKind.Number:
                    // The number is kept as written: 30 becomes "30", and 1e1 stays "1e1", which
                    // IsWholeNumber would refuse.
                    fields[p.Name] = p.Value.GetRawText();
                    break;
                case JsonValueKind.Null:
                    break;
                default:
                    // A boolean, array or object under a known name rejects the whole file, not
                    // just that field.
                    throw new JsonException($"\"{p.Name}\" is not a text");
            }
        }
        return fields;
    }
}
