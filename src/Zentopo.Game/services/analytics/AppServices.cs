namespace Zentopo.Game.Services;

/// <summary>Whether the app services (app analytics and the crash reporter) can run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableOther,
}

/// <summary>The started app services; obtained once the dependency check says they are available.</summary>
public sealed class AppServicesApp
{
    internal AppServicesApp(string folder) => Folder = folder;

    /// <summary>Where the services keep their files.</summary>
    public string Folder { get; }
}

/// <summary>
/// Our local app services: app analytics with its predefined events and a crash reporter, both
/// writing JSON lines under the state directory.
/// </summary>
public static class AppServices
{
    /// <summary>
    /// Checks that the services can keep their files (a state directory that can be created and
    /// written), then calls back with the status on the same frame.
    /// </summary>
    public static void CheckAndFixDependencies(AnalyticsEnvironment env, Action<DependencyStatus> done)
    {
        done(Check(env));
    }

    static DependencyStatus Check(AnalyticsEnvironment env)
    {
        string? state = env.Engine.Services.StateDirectory;
        if (string.IsNullOrEmpty(state)) return DependencyStatus.UnavailableMissing;
        try
        {
            Directory.CreateDirectory(state);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    /// <summary>The default app object; only meaningful after an available status.</summary>
    public static AppServicesApp DefaultInstance(AnalyticsEnvironment env) => new(env.Engine.Services.StateDirectory ?? "");
}

/// <summary>The predefined event and parameter names of the app-analytics service.</summary>
public static class AppAnalyticsNames
{
    public const string EventEarnVirtualCurrency = "earn_virtual_currency";
    public const string EventJoinGroup = "join_group";
    public const string EventLevelEnd = "level_end";
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";
    public const string EventPostScore = "post_score";
    public const string EventSelectContent = "select_content";
    public const string EventSpendVirtualCurrency = "spend_virtual_currency";
    public const string EventTutorialBegin = "tutorial_begin";
    public const string EventTutorialComplete = "tutorial_complete";
    public const string EventUnlockAchievement = "unlock_achievement";

    public const string ParameterVirtualCurrencyName = "virtual_currency_name";
    public const string ParameterCurrency = "currency";
    public const string ParameterGroupId = "group_id";
    public const string ParameterLevelName = "level_name";
    public const string ParameterSuccess = "success";
    public const string ParameterCharacter = "character";
    public const string ParameterLevel = "level";
    public const string ParameterScore = "score";
    public const string ParameterContentType = "content_type";
    public const string ParameterItemId = "item_id";
    public const string ParameterItemName = "item_name";
    public const string ParameterAchievementId = "achievement_id";
}

/// <summary>One parameter of an app-analytics event: a text or a 64-bit integer.</summary>
public readonly record struct AppParameter(string Name, string? Text, long? Number)
{
    public AppParameter(string name, string text) : this(name, text, null)
    {
    }

    public AppParameter(string name, long number) : this(name, null, number)
    {
    }
}

/// <summary>The app-analytics service: logs predefined events to analytics/app_events.jsonl.</summary>
public sealed class AppAnalyticsService
{
    public const string FileName = "app_events.jsonl";

    readonly AnalyticsEnvironment _env;
    readonly JsonLinesFile? _file;

    public AppAnalyticsService(AnalyticsEnvironment env)
    {
        _env = env;
        _file = env.Open(AnalyticsEnvironment.AnalyticsFolder, FileName);
    }

    public void LogEvent(string name, params AppParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _file?.Append(w =>
        {
            _env.WriteStamp(w);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.Number is long n) w.WriteNumber(p.Name, n);
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
        });
    }
}

/// <summary>The crash reporter: non-fatal reports (type, message, stack) in crash/reports.jsonl.</summary>
public sealed class CrashReporterService
{
    public const string FileName = "reports.jsonl";

    readonly AnalyticsEnvironment _env;
    readonly JsonLinesFile? _file;

    public CrashReporterService(AnalyticsEnvironment env)
    {
        _env = env;
        _file = env.Open(AnalyticsEnvironment.CrashFolder, FileName);
    }

    public bool LogException(Exception e)
    {
        if (_file is null) return false;
        return _file.Append(w =>
        {
            _env.WriteStamp(w);
            w.WriteBoolean("fatal", false);
            w.WriteString("type", e.GetType().FullName);
            w.WriteString("message", e.Message);
            w.WriteString("stack", e.StackTrace ?? "");
            if (e.InnerException is { } inner) w.WriteString("inner", inner.ToString());
        });
    }

}
