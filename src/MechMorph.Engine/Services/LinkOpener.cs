using System.Diagnostics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Services;

/// <summary>
/// Opens a web address in the desktop's browser. Only absolute http/https addresses of sane length
/// without control characters are accepted, and the opener gets the address as one argument:
/// never through a shell, so an address can never become a command.
/// </summary>
public sealed class LinkOpener
{
    public const int MaxLength = 2048;
    private readonly Log log;
    private readonly Func<string, string, bool> start;

    /// <param name="start">Starts a program with one argument; the default runs xdg-open (tests pass a fake).</param>
    public LinkOpener(Log log, Func<string, string, bool>? start = null)
    {
        this.log = log;
        this.start = start ?? StartProcess;
    }

    public static bool IsSafe(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength) return false;
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens the address; false (with a log line) when it is refused or no opener runs.</summary>
    public bool Open(string? address)
    {
        if (!IsSafe(address, out var uri))
        {
            log.Warning($"Refused to open a link that is not a plain http(s) address: '{Shorten(address)}'");
            return false;
        }
        string program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        if (start(program, uri!.AbsoluteUri)) return true;
        log.Warning($"Could not open {uri.AbsoluteUri}: no browser opener ran.");
        return false;
    }

    private static bool StartProcess(string program, string argument)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(argument);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (Exception) { return false; }
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length > 80 ? s[..80] + "…" : s;
}
