using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop.Services;

/// <summary>
/// Opens an address through the desktop opener (xdg-open), for https addresses and store links
/// (market:) only. The address is checked first (no invisible or shell characters) and then
/// passed as one argument: never a shell.
/// </summary>
public sealed class DesktopUrlOpener(IProcessRunner runner, EngineLog log) : IUrlOpener
{
    public const int MaxLength = 2048;

    /// <summary>Why an address may not be opened, or null when it may.</summary>
    public static string? Check(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "it is empty";
        if (address.Length > MaxLength) return $"it is longer than {MaxLength} characters";
        for (int i = 0; i < address.Length; i++)
        {
            char c = address[i];
            if (char.IsControl(c)) return "it holds control characters";
            if (char.IsWhiteSpace(c)) return "it holds spaces";
            if (char.IsHighSurrogate(c) && i + 1 < address.Length && char.IsLowSurrogate(address[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return "it holds a broken character (an unpaired surrogate)";
            // Invisible characters that make an address read as another one.
            if (c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or >= '\u200B' and <= '\u200D' or '\uFEFF')
                return $"it holds the invisible character U+{(int)c:X4}";
            // Characters a well-formed address never holds unescaped (RFC 3986), and the shell's
            // own characters, which no store or form address needs: older desktop openers are
            // scripts that have passed them to a shell.
            if (c is '\\' or '"' or '<' or '>' or '^' or '`' or '{' or '|' or '}' or '$' or ';' or '&' or '\'')
                return $"it holds the character '{c}'";
        }
        if (address[0] == '-') return "it starts with '-'";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "it is not an absolute address";
        if (uri.Scheme is not ("https" or "market")) return $"the scheme '{uri.Scheme}' is not allowed: only https addresses and store links (market://) open";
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
                return $"the scheme '{uri.Scheme}' is not allowed: only https addresses and store links (market://) open";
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
