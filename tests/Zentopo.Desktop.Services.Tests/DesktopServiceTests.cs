using Zentopo.Engine;
using Zentopo.Engine.Services;
using Zentopo.Testing;

namespace Zentopo.Desktop.Services.Tests;

public class UrlOpenerTests
{
    static (DesktopUrlOpener opener, RecordingProcessRunner runner, MemoryLogSink log) Make(bool marketHandler = false)
    {
        var runner = new RecordingProcessRunner();
        runner.Installed["xdg-open"] = "/usr/bin/xdg-open";
        runner.Installed["xdg-mime"] = "/usr/bin/xdg-mime";
        runner.Answer = (_, args) => new CommandResult(0, marketHandler && args.Contains("x-scheme-handler/market") ? "store.desktop\n" : "", "");
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new DesktopUrlOpener(runner, log), runner, sink);
    }

    [Theory]
    [InlineData("https://example.com/feedback?from=game")]
    [InlineData("https://例え.jp/パス")]
    [InlineData("https://example.com/form?from=game%26more")]
    [InlineData("https://example.com/emoji/\U0001F600")]
    public void Https_addresses_go_to_the_opener_as_one_argument(string address)
    {
        var (opener, runner, _) = Make();
        Assert.True(opener.OpenURL(address));
        var (program, args) = Assert.Single(runner.Launches);
        Assert.Equal("/usr/bin/xdg-open", program);
        Assert.Equal([address], args);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("ssh://host")]
    [InlineData("-https://example.com")]
    [InlineData("--help")]
    [InlineData("https://user:pass@example.com/")]
    [InlineData("https://example.com@evil.com/")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/\"onmouseover=x")]
    [InlineData("https://example.com/a|b")]
    [InlineData("https:example.com")]
    [InlineData("https://good.com\\@evil.com")]
    [InlineData("market://launch?id=x")]
    [InlineData("relative/path")]
    [InlineData("")]
    public void Hostile_addresses_are_refused_with_a_log_line(string address)
    {
        var (opener, runner, log) = Make(marketHandler: true);
        Assert.False(opener.OpenURL(address));
        Assert.Empty(runner.Launches);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    public static TheoryData<string, string, string> RefusedCharacters => new()
    {
        { "left-to-right embedding", "https://example.com/\u202Aa", "U+202A" },
        { "right-to-left override", "https://example.com/\u202Efdp.exe", "U+202E" },
        { "left-to-right isolate", "https://example.com/\u2066a", "U+2066" },
        { "pop directional isolate", "https://example.com/a\u2069", "U+2069" },
        { "zero-width space", "https://exa\u200Bmple.com/", "U+200B" },
        { "zero-width joiner", "https://example.com/\u200D", "U+200D" },
        { "byte order mark", "https://example.com/\uFEFF", "U+FEFF" },
        { "lone high surrogate", "https://example.com/\uD83D", "unpaired surrogate" },
        { "lone low surrogate", "https://example.com/\uDE00x", "unpaired surrogate" },
        { "backquote", "https://example.com/`id`", "'`'" },
        { "dollar", "https://example.com/$(id)", "'$'" },
        { "semicolon", "https://example.com/a;id", "';'" },
        { "ampersand", "https://example.com/form?a=1&b=2", "'&'" },
        { "bar", "https://example.com/a|id", "'|'" },
        { "single quote", "https://example.com/'a'", "'''" },
        { "double quote", "https://example.com/\"a\"", "'\"'" },
        { "less than", "https://example.com/<a", "'<'" },
        { "greater than", "https://example.com/>a", "'>'" },
        { "mail link", "mailto:someone@example.com", "only https addresses and store links (market://) open" },
    };

    [Theory]
    // Not enumerated at discovery: an unpaired surrogate would not survive the trip to the test runner.
    [MemberData(nameof(RefusedCharacters), DisableDiscoveryEnumeration = true)]
    public void Invisible_and_shell_characters_and_other_schemes_are_refused_and_named(string what, string address, string named)
    {
        var (opener, runner, log) = Make(marketHandler: true);
        Assert.False(opener.OpenURL(address), what);
        Assert.Empty(runner.Launches);
        Assert.Contains(named, Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Over_long_addresses_are_refused()
    {
        var (opener, runner, _) = Make();
        Assert.False(opener.OpenURL("https://example.com/" + new string('a', DesktopUrlOpener.MaxLength)));
        Assert.Empty(runner.Launches);
    }

    [Fact]
    public void Store_links_open_only_where_an_app_handles_them()
    {
        const string link = "market://details?id=com.example.toys";
        var (without, r1, log) = Make(marketHandler: false);
        Assert.False(without.OpenURL(link));
        Assert.Empty(r1.Launches);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("market"));

        var (with, r2, _) = Make(marketHandler: true);
        Assert.True(with.OpenURL(link));
        Assert.Equal([link], r2.Launches.Single().arguments);
    }

    [Fact]
    public void The_real_runner_passes_arguments_untouched_and_never_through_a_shell()
    {
        using var dir = new TempFolder();
        string marker = Path.Combine(dir.Path, "pwned");
        string echo = new SystemProcessRunner().FindExecutable("printf") ?? "/usr/bin/printf";
        string hostile = $"$(touch {marker}); touch {marker} `touch {marker}` \"'";
        var r = new SystemProcessRunner().Run(echo, ["%s", hostile], TimeSpan.FromSeconds(10));
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(hostile, r.Output);
        Assert.False(File.Exists(marker));
    }
}

public class NotificationTests
{
    static readonly ScheduledNotification Daily = new(1, "daily_notify", "Zentopo", "Time to relax & twitch your finger!", "icon_0", "icon_1",
        new DateTime(2026, 12, 23, 19, 0, 0, DateTimeKind.Local), TimeSpan.FromDays(1));

    static (SystemdUserNotifications n, RecordingProcessRunner runner, MemoryLogSink log, string dir) Make(TempFolder tmp, bool systemd = true, bool notifySend = true)
    {
        var runner = new RecordingProcessRunner();
        if (systemd) runner.Installed["systemctl"] = "/usr/bin/systemctl";
        string fake = Path.Combine(tmp.Path, "bin", "notify-send");
        Directory.CreateDirectory(Path.GetDirectoryName(fake)!);
        File.WriteAllText(fake, "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (notifySend) runner.Installed["notify-send"] = fake;
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        string units = Path.Combine(tmp.Path, "config", "systemd", "user");
        return (new SystemdUserNotifications(runner, log, units), runner, sink, units);
    }

    static void ScheduleDaily(ILocalNotifications n, ScheduledNotification what)
    {
        n.DeleteChannel("daily_notify");
        n.CreateChannel("daily_notify", "", "", 4);
        n.Schedule(what);
    }

    [Fact]
    public void Scheduling_writes_the_expected_timer_and_service_and_starts_the_timer()
    {
        using var tmp = new TempFolder();
        var (n, runner, log, dir) = Make(tmp);
        ScheduleDaily(n, Daily);

        string timer = File.ReadAllText(Path.Combine(dir, "zentopo-daily_notify.timer"));
        string service = File.ReadAllText(Path.Combine(dir, "zentopo-daily_notify.service"));
        Assert.Contains("OnCalendar=*-*-* 19:00:00\n", timer);
        Assert.Contains("Unit=zentopo-daily_notify.service\n", timer);
        Assert.Contains("Persistent=false\n", timer);
        Assert.Contains("WantedBy=timers.target\n", timer);
        string notifySend = runner.Installed["notify-send"];
        Assert.Contains($"ExecStart=\"{notifySend}\" \"--app-name=Zentopo\" \"--urgency=normal\" \"--\" \"Zentopo\" \"Time to relax & twitch your finger!\"\n", service);
        Assert.Contains(runner.Runs, r => r.arguments.SequenceEqual(["--user", "enable", "--now", "zentopo-daily_notify.timer"]));
        Assert.Empty(log.Snapshot());

        Verify(dir);
    }

    [Fact]
    public void Scheduling_again_replaces_the_old_reminder()
    {
        using var tmp = new TempFolder();
        var (n, runner, _, dir) = Make(tmp);
        ScheduleDaily(n, Daily);
        runner.Runs.Clear();
        ScheduleDaily(n, Daily with { FireTime = Daily.FireTime.AddHours(2), Text = "Antistress with new fidget!" });
        Assert.Contains(runner.Runs, r => r.arguments.SequenceEqual(["--user", "disable", "--now", "zentopo-daily_notify.timer"]));
        Assert.Single(Directory.GetFiles(dir, "*.timer"));
        Assert.Contains("21:00:00", File.ReadAllText(Path.Combine(dir, "zentopo-daily_notify.timer")));
        Assert.Contains("Antistress", File.ReadAllText(Path.Combine(dir, "zentopo-daily_notify.service")));
    }

    [Theory]
    [InlineData(false, true, "no user systemd")]
    [InlineData(true, false, "notify-send")]
    public void Without_user_systemd_or_a_notification_service_nothing_is_written_and_one_line_says_so(bool systemd, bool notifySend, string reason)
    {
        using var tmp = new TempFolder();
        var (n, runner, log, dir) = Make(tmp, systemd, notifySend);
        ScheduleDaily(n, Daily);
        ScheduleDaily(n, Daily);
        Assert.False(Directory.Exists(dir));
        Assert.DoesNotContain(runner.Runs, r => r.arguments.Contains("enable"));
        Assert.Contains(reason, Assert.Single(log.Snapshot()).message);
    }

    [Fact]
    public void A_user_manager_that_does_not_answer_counts_as_none()
    {
        using var tmp = new TempFolder();
        var (n, runner, log, dir) = Make(tmp);
        runner.Answer = (_, args) => new CommandResult(args.Contains("show-environment") ? 1 : 0, "", "Failed to connect to bus");
        ScheduleDaily(n, Daily);
        Assert.False(Directory.Exists(dir));
        Assert.Single(log.Snapshot());
    }

    [Fact]
    public void Hostile_texts_stay_literal_words_of_the_command()
    {
        using var tmp = new TempFolder();
        var (n, _, _, dir) = Make(tmp);
        ScheduleDaily(n, Daily with { Title = "-x \"quoted\" %h $HOME ;", Text = "line\nbreak \\ ; rm -rf ~" });
        Verify(dir);
        string service = File.ReadAllText(Path.Combine(dir, "zentopo-daily_notify.service"));
        Assert.Contains("\"--\" \"-x \\\"quoted\\\" %%h $$HOME \\x3b\" \"line break \\\\ \\x3b rm -rf ~\"", service);
        Assert.Equal(1, service.Split('\n').Count(l => l.StartsWith("ExecStart=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deleting_the_channel_removes_the_units_and_bad_channel_ids_are_refused()
    {
        using var tmp = new TempFolder();
        var (n, _, log, dir) = Make(tmp);
        ScheduleDaily(n, Daily);
        n.DeleteChannel("daily_notify");
        Assert.Empty(Directory.GetFiles(dir));
        n.CreateChannel("../../evil", "", "", 4);
        n.Schedule(Daily with { ChannelId = "../../evil" });
        Assert.Empty(Directory.GetFiles(dir));
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    /// <summary>Runs systemd's own checker on the written units where it is installed.</summary>
    static void Verify(string dir)
    {
        string? analyze = new SystemProcessRunner().FindExecutable("systemd-analyze");
        if (analyze is null) return;
        var r = new SystemProcessRunner().Run(analyze, ["verify", Path.Combine(dir, "zentopo-daily_notify.timer"), Path.Combine(dir, "zentopo-daily_notify.service")], TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
    }
}

public class HapticsTests
{
    [Fact]
    public void Rumble_without_a_pad_or_with_a_plain_file_in_its_place_is_silent()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(Path.Combine(tmp.Path, "usb-fake-event-joystick"), "not a device");
        using var haptics = new EvdevHaptics(tmp.Path);
        haptics.PlayMedium(this);
        haptics.PlayMedium();
        using var none = new EvdevHaptics(Path.Combine(tmp.Path, "missing"));
        none.PlayMedium();
    }
}

public class DesktopServicesTests
{
    [Fact]
    public void Attach_fills_every_service_and_keeps_ones_already_set()
    {
        using var tmp = new TempFolder();
        using var runner = new SceneRunner();
        var haptics = new RecordingHaptics();
        runner.Engine.Services.Haptics = haptics;
        var services = DesktopServices.Attach(runner.Engine, tmp.Path, runner: new RecordingProcessRunner());
        Assert.IsType<SettingsStore>(services.Store);
        Assert.IsType<HttpWebRequests>(services.Web);
        Assert.Same(haptics, services.Haptics);
        Assert.NotNull(services.Notifications);
        Assert.NotNull(services.Urls);
        Assert.Equal(tmp.Path, services.DataDirectory);
        services.Store!.SetString("k", "v");
        runner.Step();
        Assert.Equal("v", SettingsStore.Open(tmp.Path).GetString("k"));
        ((IDisposable)services.Web!).Dispose();
    }
}
