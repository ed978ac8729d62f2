using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop.Services;

/// <summary>
/// Opens an address through the desktop opener (xdg-open), for https addresses and store links
/// (market:) only. The address is checked first and then passed as one argument: never a shell.
/// </summary>
public sealed class DesktopUrlOpener(IProcessRunner runner, EngineLog log) : IUrlOpener
{
    public const int MaxLength = 2048;

    /// <summary>Why an address may not be opened, or null when it may.</summary>
    public static string? Check(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "it is empty";
        if (address.Length > MaxLength) return $"it is longer than {MaxLength} characters";
        foreach (char c in address)
        {
            if (char.IsControl(c)) return "it holds control characters";
            if (char.IsWhiteSpace(c)) return "it holds spaces";
            // Characters a well-formed address never holds unescaped (RFC 3986); the opener is a script.
            if (c is '\\' or '"' or '<' or '>' or '^' or '`' or '{' or '|' or '}') return $"it holds the character '{c}'";
        }
        if (address[0] == '-') return "it starts with '-'";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "it is not an absolute address";
        if (!string.IsNullOrEmpty(uri.UserInfo)) return "it carries user information";
        switch (uri.Scheme)
        {
            case "https":
                if (string.IsNullOrEmpty(uri.Host)) return "it names no host";
                if (!address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return "it is not of the form https://host/...";
                return null;
            case "market":
                if (!address.StartsWith("market://", StringComparison.OrdinalIgnoreCase)) return "it is not of the form market://...";
                if (uri.Host is not ("details" or "search")) return "it is not a store page link";
                return null;
            default:
                return $"the scheme '{uri.Scheme}' is not allowed";
        }
    }

    public bool OpenURL(string address)
    {
        string? problem = Check(address);
        if (problem is not null)
        {
            log.LogWarning($"OpenURL refused an address: {problem}.");
            return false;
        }
        string? opener = runner.FindExecutable("xdg-open");
        if (opener is null)
        {
            log.LogWarning("OpenURL: no desktop opener (xdg-open) is installed; the address was not opened.");
            return false;
        }
        if (address.StartsWith("market:", StringComparison.OrdinalIgnoreCase) && !HasHandler("market"))
        {
            log.LogWarning("OpenURL: no app on this desktop handles store links (market:); the address was not opened.");
            return false;
        }
        if (!runner.Launch(opener, [address]))
        {
            log.LogWarning("OpenURL: the desktop opener could not be started.");
            return false;
        }
        return true;
    }

    bool HasHandler(string scheme)
    {
        string? mime = runner.FindExecutable("xdg-mime");
        if (mime is null) return false;
        var r = runner.Run(mime, ["query", "default", "x-scheme-handler/" + scheme], TimeSpan.FromSeconds(5));
        return r.Succeeded && !string.IsNullOrWhiteSpace(r.Output);
    }
}
