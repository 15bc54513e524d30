using System.Diagnostics;

namespace MechMorph.TestSupport;

/// <summary>How a run of the game executable ended, and what it printed.</summary>
public sealed record GameExit(int Code, string Out, string Err);

/// <summary>
/// The game executable built beside the tests, run as a child process the way a person starts it:
/// headless, or with a window on a given X display (software drawing on four threads). A run that does
/// not end in time is killed and reported as a <see cref="TimeoutException"/>.
/// </summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "MechMorph.dll");

    /// <param name="display">The X display for a window run; null for none.</param>
    /// <param name="pinToCore">A CPU list for taskset to hold the game to; null to run it freely.</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display = null, string? pinToCore = null)
    {
        var psi = new ProcessStartInfo(pinToCore != null ? "taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (pinToCore != null)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(pinToCore);
            psi.ArgumentList.Add("dotnet");
        }
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment["LP_NUM_THREADS"] = "4";
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs to the end; both streams go to <paramref name="output"/> (the test's log) when given.</summary>
    public static GameExit Run(ProcessStartInfo start, Action<string>? output = null, int timeoutSeconds = 120)
    {
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        output?.Invoke(stdout.Result + stderr.Result);
        return new GameExit(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static GameExit Run(IEnumerable<string> args, string? display = null, Action<string>? output = null, int timeoutSeconds = 120) =>
        Run(StartInfo(args, display), output, timeoutSeconds);
}
