using MechMorph.Backend.Host;
using MechMorph.Engine.Core;
using MechMorph.Engine.Diagnostics;

namespace MechMorph.App;

/// <summary>The frame-time overlay (F3) in a window and the --frame-log file, for one run.</summary>
public sealed class FrameDiagnostics : IDisposable
{
    private FrameLog? log;

    private FrameDiagnostics(FrameLog? log) => this.log = log;

    /// <summary>Line writer for the headless host; null without --frame-log.</summary>
    public Action<FrameRecord>? Sink => log != null ? log.Write : null;

    /// <summary>
    /// Opens the frame log when asked for (a file that cannot be made is one clear message, exit code 2)
    /// and, with a window, adds the overlay and feeds the log from it.
    /// </summary>
    public static FrameDiagnostics? Start(string? frameLogPath, RaylibHost? window, Log runLog, Func<string>? overlayLine, out string? error)
    {
        error = null;
        FrameLog? log = null;
        if (frameLogPath != null)
        {
            try { log = FrameLog.Create(frameLogPath, runLog); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"MechMorph: cannot write the frame log '{Log.Escape(frameLogPath)}': {Log.Escape(e.Message)}";
                return null;
            }
        }
        var diagnostics = new FrameDiagnostics(log);
        if (window != null)
        {
            window.AddPass(new FrameTimeOverlay(window.Frames, overlayLine));
            if (log != null) window.FrameDone += log.Write;
        }
        return diagnostics;
    }

    public void Dispose()
    {
        log?.Dispose();
        log = null;
    }
}
