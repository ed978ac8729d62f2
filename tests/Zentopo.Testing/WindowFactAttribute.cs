namespace Zentopo.Testing;

/// <summary>
/// A test that needs an X display (test.sh runs everything under xvfb-run). Without one the test
/// fails with a clear message; set ZENTOPO_SKIP_WINDOW_TESTS=1 to skip such tests instead.
/// </summary>
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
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
                "This window test needs an X display: run it through ./test.sh (which uses xvfb-run), or under xvfb-run -a -s \"-screen 0 1280x1024x24\", or set ZENTOPO_SKIP_WINDOW_TESTS=1 to skip window tests.");
    }
}
