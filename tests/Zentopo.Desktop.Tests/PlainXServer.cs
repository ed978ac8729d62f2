using System.Diagnostics;

namespace Zentopo.Desktop.Tests;

/// <summary>
/// A virtual X server of a test's own, on a display number the server picks (so it never meets
/// another run's). Plain: it resets whenever its last client leaves, as a desktop session's server
/// can, which is what start-up has to survive.
/// </summary>
public sealed class PlainXServer : IDisposable
{
    readonly Process _server;

    PlainXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The display name, ":N".</summary>
    public string Display { get; }

    public static PlainXServer Start()
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server writes its display number to stdout once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            p.Kill();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }
        return new PlainXServer(p, ":" + number.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
