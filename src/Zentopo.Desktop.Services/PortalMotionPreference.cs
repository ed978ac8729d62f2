using System.Globalization;
using System.Text.RegularExpressions;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop.Services;

/// <summary>
/// The desktop's reduced-motion preference, read once from the settings portal on the session bus
/// (namespace org.freedesktop.appearance, key reduced-motion: 0 no preference, 1 reduce) with
/// gdbus, or busctl where gdbus is missing. Without a portal, a session bus or either tool the
/// answer is null ("cannot tell"), and nothing is logged. Nothing is asked when there is no session
/// bus to ask, so no tool ever starts a bus of its own.
/// </summary>
public sealed partial class PortalMotionPreference(IProcessRunner runner, Func<string, string?>? environment = null) : IMotionPreference
{
    public const string Namespace = "org.freedesktop.appearance";
    public const string Key = "reduced-motion";
    const string Destination = "org.freedesktop.portal.Desktop";
    const string ObjectPath = "/org/freedesktop/portal/desktop";
    const string Interface = "org.freedesktop.portal.Settings";

    /// <summary>How long one query may take before it counts as no answer.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);

    readonly Lazy<bool?> _value = new(() => HasSessionBus(environment ?? Environment.GetEnvironmentVariable) ? Query(runner) : null);

    static bool HasSessionBus(Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(env("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    public bool? ReducedMotion => _value.Value;

    static bool? Query(IProcessRunner runner)
    {
        if (runner.FindExecutable("gdbus") is { } gdbus)
        {
            // ReadOne is the portal's newer call; older portals only have Read, which wraps the value once more.
            foreach (var method in new[] { "ReadOne", "Read" })
            {
                var r = runner.Run(gdbus, ["call", "--session", "--dest", Destination, "--object-path", ObjectPath, "--method", Interface + "." + method, Namespace, Key], Timeout);
                if (r.Succeeded && ParseGdbus(r.Output) is { } v) return v;
            }
        }
        if (runner.FindExecutable("busctl") is { } busctl)
        {
            foreach (var method in new[] { "ReadOne", "Read" })
            {
                var r = runner.Run(busctl, ["--user", "call", Destination, ObjectPath, Interface, method, "ss", Namespace, Key], Timeout);
                if (r.Succeeded && ParseBusctl(r.Output) is { } v) return v;
            }
        }
        return null;
    }

    /// <summary>gdbus prints the reply as "(&lt;uint32 1&gt;,)" (or nested once more from Read).</summary>
    public static bool? ParseGdbus(string output)
    {
        var m = GdbusValue().Match(output);
        return m.Success ? Meaning(m.Groups[1].Value) : null;
    }

    /// <summary>busctl prints the reply as "v u 1" (or "v v u 1" from Read).</summary>
    public static bool? ParseBusctl(string output)
    {
        var m = BusctlValue().Match(output);
        return m.Success ? Meaning(m.Groups[1].Value) : null;
    }

    static bool? Meaning(string number) =>
        uint.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out uint v) ? v == 1 : null;

    [GeneratedRegex(@"^\(\s*<+\s*(?:uint32\s+)?(\d+)\s*>+\s*,\s*\)\s*$")]
    private static partial Regex GdbusValue();

    [GeneratedRegex(@"^v\s+(?:v\s+)?u\s+(\d+)\s*$")]
    private static partial Regex BusctlValue();
}
