using System.Diagnostics;
using System.Text;

namespace Zentopo.Testing;

/// <summary>The outcome of a finished external program.</summary>
public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr, bool TimedOut);

/// <summary>
/// Starts programs the way a user would (window tests run the real executable, never GL in the
/// test runner). Output is collected while it runs; a run that outlives its time limit is killed.
/// </summary>
public sealed class ExternalProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _out = new();
    readonly StringBuilder _err = new();

    ExternalProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public static ExternalProcess Start(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var kv in env)
            {
                if (kv.Value is null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        var p = new Process { StartInfo = psi };
        var ep = new ExternalProcess(p);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (ep._out) ep._out.AppendLine(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (ep._err) ep._err.AppendLine(e.Data);
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return ep;
    }

    /// <summary>Runs a program to the end (or kills it after <paramref name="timeout"/>).</summary>
    public static ProcessResult Run(string file, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? env = null)
    {
        using var p = Start(file, args, env);
        return p.WaitForExit(timeout);
    }

    public ProcessResult WaitForExit(TimeSpan timeout)
    {
        bool done = _process.WaitForExit(timeout);
        if (!done)
        {
            Kill();
            _process.WaitForExit(5000);
        }
        else _process.WaitForExit(); // drains the output readers
        string o, e;
        lock (_out) o = _out.ToString();
        lock (_err) e = _err.ToString();
        return new ProcessResult(done ? _process.ExitCode : -1, o, e, !done);
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

/// <summary>Paths of this checkout, found from the test assembly's folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The build configuration the tests were built with (Release or Debug).</summary>
    public static string Configuration { get; } =
        typeof(RepoPaths).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .OfType<System.Reflection.AssemblyConfigurationAttribute>().FirstOrDefault()?.Configuration ?? "Release";

    /// <summary>The desktop executable built next to its project.</summary>
    public static string DesktopExecutable => Executable(Path.Combine("src", "Zentopo.Desktop"), "zentopo");

    /// <summary>The renderer probe executable.</summary>
    public static string RenderProbeExecutable => Executable(Path.Combine("tests", "Zentopo.RenderProbe"), "zentopo-render-probe");

    static string Executable(string projectDir, string name)
    {
        var path = Path.Combine(Root, projectDir, "bin", Configuration, "net10.0", OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(path)) throw new FileNotFoundException($"'{path}' is not built; build the solution first (dotnet build Zentopo.sln -c {Configuration}).", path);
        return path;
    }

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zentopo.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Zentopo.sln not found above " + AppContext.BaseDirectory);
    }
}
