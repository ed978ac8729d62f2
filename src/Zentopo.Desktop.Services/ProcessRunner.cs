using System.Diagnostics;

namespace Zentopo.Desktop.Services;

/// <summary>What a finished command returned.</summary>
public sealed record CommandResult(int ExitCode, string Output, string Error)
{
    public bool Succeeded => ExitCode == 0;
}

/// <summary>
/// Starts desktop programs. Every call takes the program and an argument list, which are handed
/// to the operating system as they are: no shell ever sees them. Tests use a recording fake.
/// </summary>
public interface IProcessRunner
{
    /// <summary>The full path of a program found on PATH, or null.</summary>
    string? FindExecutable(string name);

    /// <summary>Runs a program to its end (killed after <paramref name="timeout"/>); exit code -1 when it could not start or ran over.</summary>
    CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout);

    /// <summary>Starts a program and leaves it running. False when it could not be started.</summary>
    bool Launch(string program, IReadOnlyList<string> arguments);
}

public sealed class SystemProcessRunner : IProcessRunner
{
    public string? FindExecutable(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative PATH entry would depend on the working folder
            string candidate = Path.Combine(dir, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return candidate;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    static ProcessStartInfo Info(string program, IReadOnlyList<string> arguments, bool capture)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = capture,
            RedirectStandardError = capture,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        try
        {
            using var p = Process.Start(Info(program, arguments, true));
            if (p is null) return new CommandResult(-1, "", "could not start " + program);
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit((int)Math.Clamp(timeout.TotalMilliseconds, 1, int.MaxValue)))
            {
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                }
                return new CommandResult(-1, "", program + " did not finish in time");
            }
            p.WaitForExit();
            return new CommandResult(p.ExitCode, output.Result, error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return new CommandResult(-1, "", e.Message);
        }
    }

    public bool Launch(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            using var p = Process.Start(Info(program, arguments, false));
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
