namespace Zentopo.Testing;

/// <summary>
/// A test that needs an X display (test.sh gives each test project a virtual one). Without one the test
/// fails with a clear message; set ZENTOPO_SKIP_WINDOW_TESTS=1 to skip such tests instead.
/// </summary>
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowTests.SkipRequested) Skip = "ZENTOPO_SKIP_WINDOW_TESTS=1";
    }
}

/// <summary>A table of cases that needs an X display, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : Xunit.TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowTests.SkipRequested) Skip = "ZENTOPO_SKIP_WINDOW_TESTS=1";
    }
}

public static class WindowTests
{
    public static bool SkipRequested => Environment.GetEnvironmentVariable("ZENTOPO_SKIP_WINDOW_TESTS") == "1";

    /// <summary>Fails the test clearly when there is no display to open a window on.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException(
                "This window test needs an X display: run it through ./test.sh (which starts a virtual one), or with DISPLAY set to a virtual X server (Xvfb), or set ZENTOPO_SKIP_WINDOW_TESTS=1 to skip window tests.");
    }
}
