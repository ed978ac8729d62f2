/*
 * Turns scheduled reminders into systemd user units, so that systemd shows them even when the
 * program is not running. CreateChannel must come first and only records an importance in memory;
 * Schedule then checks the tools, removes the channel's old pair, writes the service and the
 * timer, reloads systemd and enables the timer. Unit names derive from the channel id, so a
 * channel holds one reminder at a time, and CancelAll can find those of earlier runs from the
 * directory alone. Failed writes and a timer that does not start are logged, not thrown.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop.Services;

/// <summary>
/// Local notifications on a Linux desktop: each channel's scheduled notification becomes a
/// systemd user timer and service pair ("zentopo-&lt;channel&gt;.timer" / ".service") that runs
/// notify-send at the fire time. Scheduling removes the old pair and writes it again. Where there
/// is no user systemd or no notify-send, nothing is written and one log line says so.
/// </summary>
public sealed partial class SystemdUserNotifications : ILocalNotifications
{
    readonly IProcessRunner _runner;
    readonly EngineLog _log;
    /// <summary>
    /// Channel id to importance. It is not saved, so channels must be created again in each run
    /// before Schedule accepts them, while units already on disk stay active.
    /// </summary>
    readonly Dictionary<string, int> _channels = new(StringComparer.Ordinal);
    readonly string? _iconDirectory;
    /// <summary>
    /// Stays set once the message is logged, so it appears at most once per instance.
    /// </summary>
    bool _reportedUnavailable;
    static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(10);

    /// <param name="runner"></param>

    /// <param name="log"></param>    /// <param name="unitDirectory">Where user units live (normally $XDG_CONFIG_HOME/systemd/user).</param>
    /// <param name="iconDirectory">A folder of "&lt;icon name&gt;.png" files; icons without a file are left out.</param>
    public SystemdUserNotifications(IProcessRunner runner, EngineLog log, string unitDirectory, string? iconDirectory = null)
    {
        _runner = runner;
        _log = log;
        UnitDirectory = unitDirectory;
        _iconDirectory = iconDirectory;
    }

    public string UnitDirectory { get; }

    /// <summary>$XDG_CONFIG_HOME/systemd/user, or ~/.config/systemd/user.</summary>
    public static string DefaultUnitDirectory(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_CONFIG_HOME");
        // A relative XDG_CONFIG_HOME is ignored, and an empty HOME falls back to the user profile
        // folder.
        string config = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "systemd", "user");
    }

    /// <summary>
    /// Neither '/' nor '.' can pass, so an id put into a path stays a single name inside the unit
    /// directory. Icon names and the ids found by CancelAll go through the same pattern.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ChannelIdPattern();

    public static string UnitName(string channelId) => "zentopo-" + channelId;

    public string TimerPath(string channelId) => Path.Combine(UnitDirectory, UnitName(channelId) + ".timer");
    public string ServicePath(string channelId) => Path.Combine(UnitDirectory, UnitName(channelId) + ".service");

    /// <summary>
    /// Writes nothing to disk. Calling it again for the same id replaces the importance, which
    /// takes effect at the next Schedule.
    /// </summary>
    public void CreateChannel(string id, string name, string description, int importance)
    {
        if (!ValidId(id)) return;
        _channels[id] = importance;
    }

    /// <summary>
    /// Also removes units left by an earlier run, since RemoveUnits looks at the files and not at
    /// the channel table.
    /// </summary>
    public void DeleteChannel(string id)
    {
        if (!ValidId(id)) return;
        _channels.Remove(id);
        RemoveUnits(id);
    }

    public void CancelAll()
    {
        if (!Directory.Exists(UnitDirectory)) return;
        foreach (var timer in Directory.GetFiles(UnitDirectory, "zentopo-*.timer"))
        {
            // "zentopo-daily.timer" gives "daily". A name such as "zentopo-a.b.timer" gives "a.b",
            // which fails the pattern and is left alone.
            string id = Path.GetFileNameWithoutExtension(timer)["zentopo-".Length..];
            if (ChannelIdPattern().IsMatch(id)) RemoveUnits(id);
        }
    }

    public void Schedule(ScheduledNotification n)
    {
        if (!ValidId(n.ChannelId)) return;
        if (!_channels.TryGetValue(n.ChannelId, out int importance))
        {
            _log.LogWarning($"Notification {n.Id} not scheduled: the channel '{n.ChannelId}' was not created.");
            return;
        }
        // Checked before the old pair is removed, so an existing reminder is not dropped when a
        // new one could not be set.
        if (!Available(out string? systemctl, out string? notifySend)) return;
        RemoveUnits(n.ChannelId);
        try
        {
            Directory.CreateDirectory(UnitDirectory);
            // The service goes first because the timer refers to it by name.
            WriteFile(ServicePath(n.ChannelId), ServiceText(n, notifySend!, importance));
            WriteFile(TimerPath(n.ChannelId), TimerText(n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"The reminder could not be written to {UnitDirectory}: {e.Message}");
            return;
        }
        // systemd must read the new files before the timer is enabled, or it could act on what it
        // had loaded earlier.
        Systemctl(systemctl!, "daemon-reload");
        // "enable" links the timer into timers.target so it returns at later logins, and "--now"
        // starts it in this session. The service is not enabled; the timer triggers it.
        var r = Systemctl(systemctl!, "enable", "--now", UnitName(n.ChannelId) + ".timer");
        if (!r.Succeeded) _log.LogWarning($"The reminder timer could not be started: {FirstLine(r.Error)}");
    }

    /// <summary>
    /// Logs the refusal itself, so callers simply return on false.
    /// </summary>
    bool ValidId(string? id)
    {
        if (id is not null && ChannelIdPattern().IsMatch(id)) return true;
        _log.LogWarning($"Notification channel id '{id}' refused: use letters, digits, '_' or '-' (at most 64).");
        return false;
    }

    bool Available(out string? systemctl, out string? notifySend)
    {
        systemctl = _runner.FindExecutable("systemctl");
        notifySend = _runner.FindExecutable("notify-send");
        string? missing = null;
        // Finding systemctl is not enough: show-environment succeeds only if the user's systemd
        // instance answers. A true result means both out values are set, which Schedule relies on.
        if (systemctl is null || !_runner.Run(systemctl, ["--user", "show-environment"], CommandTimeout).Succeeded) missing = "no user systemd";
        else if (notifySend is null) missing = "no notification service (notify-send)";
        if (missing is null) return true;
        if (!_reportedUnavailable) _log.Log($"Reminders are off on this desktop: {missing}.");
        _reportedUnavailable = true;
        return false;
    }

    void RemoveUnits(string id)
    {
        // One file of the pair is enough to go on, so half a pair left by a failed write is
        // cleaned up too.
        bool any = File.Exists(TimerPath(id)) || File.Exists(ServicePath(id));
        if (!any) return;
        string? systemctl = _runner.FindExecutable("systemctl");
        // Must run while the unit file still exists, because systemd reads its [Install] section
        // to find the links to remove. The result is not checked, and the files are deleted either
        // way.
        if (systemctl is not null) Systemctl(systemctl, "disable", "--now", UnitName(id) + ".timer");
        try
        {
            File.Delete(TimerPath(id));
            File.Delete(ServicePath(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"The old reminder could not be removed: {e.Message}");
        }
        // Makes systemd forget the deleted units.
        if (systemctl is not null) Systemctl(systemctl, "daemon-reload");
    }

    CommandResult Systemctl(string systemctl, params string[] args) => _runner.Run(systemctl, ["--user", .. args], CommandTimeout);

    static void WriteFile(string path, string text)
    {
        // Written beside the target and then moved over it, so a reader does not meet a
        // half-written unit. The ".tmp" ending is not a unit type, so systemd ignores a leftover,
        // and the encoding writes no byte order mark.
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    static string FirstLine(string s) => s.Split('\n', 2)[0].Trim();

    // ---------------------------------------------------------------- unit text

    public string ServiceText(ScheduledNotification n, string notifySend, int importance)
    {
        // Importance 4 and above gives normal urgency, 3 and below gives low. The first entry is
        // the program itself, the rest are its arguments.
        var args = new List<string> { notifySend, "--app-name=Zentopo", importance >= 4 ? "--urgency=normal" : "--urgency=low" };
        string? icon = IconFile(n.LargeIcon) ?? IconFile(n.SmallIcon);
        if (icon is not null) args.Add("--icon=" + icon);
        // Ends the options, so a title that starts with '-' is shown as text and not parsed as a
        // switch.
        args.Add("--");
        args.Add(n.Title);
        args.Add(n.Text);
        var sb = new StringBuilder();
        sb.Append("# Written by Zentopo; removed and written again each time a reminder is scheduled.\n");
        sb.Append("[Unit]\n");
        sb.Append("Description=Zentopo reminder (").Append(n.ChannelId).Append(")\n\n");
        sb.Append("[Service]\n");
        sb.Append("Type=oneshot\n");
        sb.Append("ExecStart=").Append(string.Join(' ', args.Select(QuoteExecArgument))).Append('\n');
        return sb.ToString();
    }

    public string TimerText(ScheduledNotification n)
    {
        // OnCalendar without a zone is read as local time, and the fire time is written with its
        // digits unchanged.
        var t = n.FireTime;
        string clock = t.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        string date = t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("# Written by Zentopo; removed and written again each time a reminder is scheduled.\n");
        sb.Append("[Unit]\n");
        sb.Append("Description=Zentopo reminder timer (").Append(n.ChannelId).Append(")\n\n");
        sb.Append("[Timer]\n");
        var every = n.RepeatInterval;
        // Daily and weekly repeats become pure calendar rules without the date. A fire time on a
        // Monday at 08:30 gives "*-*-* 08:30:00" for one day and "Mon *-*-* 08:30:00" for seven.
        if (every == TimeSpan.FromDays(1)) sb.Append("OnCalendar=*-*-* ").Append(clock).Append('\n');
        else if (every == TimeSpan.FromDays(7)) sb.Append("OnCalendar=").Append(t.ToString("ddd", CultureInfo.InvariantCulture)).Append(" *-*-* ").Append(clock).Append('\n');
        else
        {
            // A first fire time that has passed is not made up for: the reminder comes at its next time.
            sb.Append("OnCalendar=").Append(date).Append(' ').Append(clock).Append('\n');
            // Counts from the last start of the service, so repeats follow on from the dated first
            // run. 90 minutes gives "5400s", 30 seconds is raised to "60s", and a zero interval
            // adds no line, leaving a single reminder.
            if (every > TimeSpan.Zero) sb.Append("OnUnitActiveSec=").Append(((long)Math.Max(60, every.TotalSeconds)).ToString(CultureInfo.InvariantCulture)).Append("s\n");
        }
        // A run missed while the timer was inactive is not caught up later. The accuracy below
        // lets systemd fire up to a minute late to group wake-ups.
        sb.Append("Persistent=false\n");
        sb.Append("AccuracySec=1min\n");
        sb.Append("Unit=").Append(UnitName(n.ChannelId)).Append(".service\n\n");
        sb.Append("[Install]\n");
        sb.Append("WantedBy=timers.target\n");
        return sb.ToString();
    }

    string? IconFile(string? name)
    {
        // The pattern keeps the name to a plain file inside the icon folder. Null makes
        // ServiceText try the small icon next and then leave the option out.
        if (_iconDirectory is null || string.IsNullOrEmpty(name) || !ChannelIdPattern().IsMatch(name)) return null;
        string path = Path.Combine(_iconDirectory, name + ".png");
        // Made absolute because systemd runs the command from a different working folder.
        return File.Exists(path) ? Path.GetFullPath(path) : null;
    }

    /// <summary>
    /// One ExecStart word: double-quoted, with C-style escapes, '%' and '$' doubled so systemd
    /// neither expands specifiers nor variables, ';' escaped, and line breaks and other controls made spaces.
    /// </summary>
    public static string QuoteExecArgument(string value)
    {
        // For example, 50% "off" becomes "50%% \"off\"". The surrounding quotes keep spaces inside
        // one argument, and an empty value still yields a word.
        var sb = new StringBuilder("\"");
        foreach (char c in value)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '"': sb.Append("\\\""); break;
                case '%': sb.Append("%%"); break;
                case '$': sb.Append("$$"); break;
                case ';': sb.Append("\\x3b"); break; // a lone ';' would end the command
                // A raw line break would end the ExecStart line and let the rest be read as
                // another directive.
                default: sb.Append(char.IsControl(c) ? ' ' : c); break;
            }
        }
        return sb.Append('"').ToString();
    }
}
