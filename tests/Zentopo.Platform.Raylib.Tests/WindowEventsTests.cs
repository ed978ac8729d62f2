using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zentopo.Platform.Raylib.Tests;

/// <summary>The window's own keys from the frame's key events, and the event capture's way into the graphics library.</summary>
public sealed class WindowEventsTests
{
    const int Ctrl = GlfwEvents.ModControl, Alt = GlfwEvents.ModAlt;

    static DeviceEvent Down(KeyboardKey key, int mods = 0) => new((int)key, true, mods);

    static DeviceEvent Up(KeyboardKey key, int mods = 0) => new((int)key, false, mods);

    public static TheoryData<string, DeviceEvent[], bool, bool> Frames => new()
    {
        // A chord sent all at once: every key is up again when the frame reads its input.
        { "quick ctrl+q", [Down(KeyboardKey.LeftControl), Down(KeyboardKey.Q, Ctrl), Up(KeyboardKey.Q, Ctrl), Up(KeyboardKey.LeftControl, Ctrl)], true, false },
        { "right ctrl", [Down(KeyboardKey.Q, Ctrl)], true, false },
        { "q after ctrl was let go", [Down(KeyboardKey.LeftControl), Up(KeyboardKey.LeftControl, Ctrl), Down(KeyboardKey.Q)], false, false },
        { "ctrl after q", [Down(KeyboardKey.Q), Down(KeyboardKey.LeftControl)], false, false },
        { "plain q", [Down(KeyboardKey.Q)], false, false },
        { "q released with ctrl", [Up(KeyboardKey.Q, Ctrl)], false, false },
        { "quick alt+enter", [Down(KeyboardKey.LeftAlt), Down(KeyboardKey.Enter, Alt), Up(KeyboardKey.Enter, Alt), Up(KeyboardKey.LeftAlt, Alt)], false, true },
        { "keypad enter with alt", [Down(KeyboardKey.KpEnter, Alt)], false, true },
        { "plain enter", [Down(KeyboardKey.Enter)], false, false },
        { "f11", [Down(KeyboardKey.F11)], false, true },
        { "ctrl+enter", [Down(KeyboardKey.Enter, Ctrl)], false, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void ChordsCountWithTheModifiersHeldAtTheKey(string what, DeviceEvent[] events, bool quit, bool fullscreen)
    {
        var keys = WindowKeys.Decide(events);
        Assert.True((quit, fullscreen) == (keys.Quit, keys.Fullscreen), $"{what}: quit {keys.Quit}, full screen {keys.Fullscreen}");
    }

    /// <summary>
    /// The event capture finds the windowing library's functions in the graphics library's symbol
    /// table: a package update that strips it would quietly bring back lost quick clicks.
    /// </summary>
    [Fact]
    public void TheBundledGraphicsLibraryNamesTheFunctionsTheEventCaptureNeeds()
    {
        if (!OperatingSystem.IsLinux()) return;
        string rid = "linux-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libraylib.so");
        Assert.True(File.Exists(path), path + " is missing");
        string[] names = ["InitWindow", "glfwGetCurrentContext", "glfwGetVersionString", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];
        var found = ElfSymbols.Find(File.ReadAllBytes(path), names);
        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void AFileThatIsNoLibraryNamesNothing()
    {
        Assert.Empty(ElfSymbols.Find("not a library at all, just text"u8, ["InitWindow"]));
        Assert.Empty(ElfSymbols.Find(new byte[80], ["InitWindow"]));
    }
}
