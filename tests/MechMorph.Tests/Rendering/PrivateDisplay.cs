using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MechMorph.Tests.Rendering;

/// <summary>
/// A private virtual X display for tests that open the real game window in this process. Raylib
/// keeps one window per process, so these tests share the "Window" collection and never run in
/// parallel. When Xvfb is not installed, <see cref="Available"/> is false and the tests report themselves skipped.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process? xvfb;

    public PrivateDisplay()
    {
        var exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            Reason = "Xvfb is not installed; window tests skipped.";
            return;
        }
        // -displayfd 1: Xvfb picks a free display and prints its number once it accepts clients.
        // -noreset: no server reset when the last window closes, which would refuse the next test's window.
        var start = new ProcessStartInfo(exe, "-displayfd 1 -noreset -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        xvfb = Process.Start(start);
        var line = xvfb?.StandardOutput.ReadLine();
        if (xvfb == null || !int.TryParse(line, out int display))
        {
            Reason = $"Xvfb did not start ({line ?? "no output"}); window tests skipped.";
            return;
        }
        xvfb.BeginErrorReadLine();
        // glfw reads DISPLAY from the native environment, which Environment.SetEnvironmentVariable does not touch.
        setenv("DISPLAY", $":{display}", 1);
        Display = $":{display}";
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null) setenv("LP_NUM_THREADS", "4", 1);
        Available = true;
    }

    public bool Available { get; }
    /// <summary>The X display name (":N") for child processes, which take it from their environment.</summary>
    public string Display { get; private set; } = "";
    public string Reason { get; } = "";

    public void Dispose()
    {
        if (xvfb == null || xvfb.HasExited) return;
        xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<PrivateDisplay> { }
