using Zentopo.Testing;

namespace Zentopo.Desktop.Services.Tests;

public class PortalMotionPreferenceTests
{
    [Theory]
    [InlineData("(<uint32 1>,)\n", true)]
    [InlineData("(<uint32 0>,)\n", false)]
    [InlineData("(<<uint32 1>>,)\n", true)]
    [InlineData("(<uint32 2>,)", false)]
    [InlineData("(<'dark'>,)", null)]
    [InlineData("", null)]
    public void Gdbus_replies_read_as_the_preference(string output, bool? expected) =>
        Assert.Equal(expected, PortalMotionPreference.ParseGdbus(output));

    [Theory]
    [InlineData("v u 1\n", true)]
    [InlineData("v v u 0\n", false)]
    [InlineData("v s \"x\"", null)]
    public void Busctl_replies_read_as_the_preference(string output, bool? expected) =>
        Assert.Equal(expected, PortalMotionPreference.ParseBusctl(output));

    static string? Bus(string name) => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/run/user/1/bus" : null;

    [Fact]
    public void An_old_portal_is_asked_with_Read_and_the_answer_is_asked_for_once()
    {
        var runner = new RecordingProcessRunner();
        runner.Installed["gdbus"] = "/usr/bin/gdbus";
        runner.Answer = (_, args) => args.Contains("org.freedesktop.portal.Settings.ReadOne")
            ? new CommandResult(1, "", "No such method")
            : new CommandResult(0, "(<<uint32 1>>,)\n", "");
        var pref = new PortalMotionPreference(runner, Bus);
        Assert.True(pref.ReducedMotion);
        Assert.True(pref.ReducedMotion);
        Assert.Equal(2, runner.Runs.Count);
        Assert.Equal(["call", "--session", "--dest", "org.freedesktop.portal.Desktop", "--object-path", "/org/freedesktop/portal/desktop",
            "--method", "org.freedesktop.portal.Settings.Read", "org.freedesktop.appearance", "reduced-motion"], runner.Runs[1].arguments);
    }

    [Fact]
    public void Without_a_tool_or_an_answer_it_cannot_tell()
    {
        Assert.Null(new PortalMotionPreference(new RecordingProcessRunner(), Bus).ReducedMotion);
        // No session bus: nothing is run at all.
        var none = new RecordingProcessRunner();
        none.Installed["gdbus"] = "/usr/bin/gdbus";
        Assert.Null(new PortalMotionPreference(none, _ => null).ReducedMotion);
        Assert.Empty(none.Runs);
        var runner = new RecordingProcessRunner();
        runner.Installed["busctl"] = "/usr/bin/busctl";
        runner.Answer = (_, _) => new CommandResult(-1, "", "did not finish in time");
        Assert.Null(new PortalMotionPreference(runner, Bus).ReducedMotion);
        Assert.Equal("--user", runner.Runs[0].arguments[0]);
    }
}
