using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>Starts the crash reporter and records the exceptions the game catches as non-fatal reports.</summary>
public sealed class CrashReporterInit : SingletonComponent<CrashReporterInit>
{
    AnalyticsEnvironment? _env;
    CrashReporterService? _reporter;

    /// <summary>The app services' default app object once the dependency check succeeded.</summary>
    public AppServicesApp? app { get; private set; }

    AnalyticsEnvironment Env => _env ??= new AnalyticsEnvironment(engine);

    protected override void Start()
    {
        AppServices.CheckAndFixDependencies(Env, status =>
        {
            if (status == DependencyStatus.Available) app = AppServices.DefaultInstance(Env);
            else Debug.LogError($"Could not resolve all app services dependencies: {status}");
        });
    }

    /// <summary>Records <paramref name="e"/> as a non-fatal report in crash/reports.jsonl.</summary>
    public void OnSendMetadata(Exception e)
    {
        _reporter ??= new CrashReporterService(Env);
        bool kept = _reporter.LogException(e);
        Debug.LogWarning($"Non-fatal {e.GetType().Name} {(kept ? "reported" : "not kept (no report file)")}: {e.Message}");
    }
}
