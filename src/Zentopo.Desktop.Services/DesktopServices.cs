using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop.Services;

/// <summary>Fills an engine's services with the desktop implementations.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Stored settings in <paramref name="dataDirectory"/> (see <see cref="DataFolders.ResolveDataDirectory"/>),
    /// HTTPS web GET, gamepad rumble, systemd user timer reminders, the xdg-open address opener and
    /// the desktop's reduced-motion preference.
    /// Services already set on the engine are left as they are.
    /// </summary>
    public static EngineServices Attach(GameEngine engine, string dataDirectory, WebRequestOptions? webOptions = null, IProcessRunner? runner = null)
    {
        var services = engine.Services;
        runner ??= new SystemProcessRunner();
        services.DataDirectory ??= dataDirectory;
        if (services.Store is null) SettingsStore.Attach(engine, dataDirectory);
        if (services.Web is null) HttpWebRequests.Attach(engine, webOptions);
        services.Haptics ??= OperatingSystem.IsLinux() ? new EvdevHaptics() : new NoHaptics();
        services.Notifications ??= new SystemdUserNotifications(runner, engine.Log, SystemdUserNotifications.DefaultUnitDirectory());
        services.Urls ??= new DesktopUrlOpener(runner, engine.Log);
        services.MotionPreference ??= new PortalMotionPreference(runner);
        return services;
    }
}
