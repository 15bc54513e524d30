using System.Globalization;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Diagnostics;

/// <summary>
/// Writes one line per frame to a text file: frame number, then frame, logic, physics and draw
/// milliseconds, draw calls and triangles, separated by spaces; a first line starting with '#' names the
/// columns. Lines are formatted into a reused buffer (no allocation per frame) and written through a
/// buffered stream; a write error stops the log with one message instead of failing frames.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "# frame frame_ms logic_ms physics_ms draw_ms draw_calls triangles";

    private readonly StreamWriter writer;
    private readonly Log? log;
    private readonly char[] line = new char[160];
    private bool failed;

    private FrameLog(StreamWriter writer, Log? log)
    {
        this.writer = writer;
        this.log = log;
        writer.WriteLine(Header);
    }

    /// <summary>Creates (or replaces) the file; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static FrameLog Create(string path, Log? log = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FrameLog(new StreamWriter(full, append: false) { AutoFlush = false }, log);
    }

    public void Write(FrameRecord r)
    {
        if (failed) return;
        int n = 0;
        var span = line.AsSpan();
        Append(span, ref n, r.Frame);
        Append(span, ref n, r.FrameMs);
        Append(span, ref n, r.LogicMs);
        Append(span, ref n, r.PhysicsMs);
        Append(span, ref n, r.DrawMs);
        Append(span, ref n, r.DrawCalls);
        Append(span, ref n, r.Triangles);
        try { writer.WriteLine(span[..(n - 1)]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            log?.Error($"The frame log stopped: {e.Message}");
        }
    }

    private static void Append(Span<char> to, ref int n, double value)
    {
        if (!value.TryFormat(to[n..], out int w, "F3", CultureInfo.InvariantCulture)) w = 0;
        n += w;
        to[n++] = ' ';
    }

    private static void Append(Span<char> to, ref int n, long value)
    {
        if (!value.TryFormat(to[n..], out int w, default, CultureInfo.InvariantCulture)) w = 0;
        n += w;
        to[n++] = ' ';
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException e) { log?.Error($"The frame log could not be finished: {e.Message}"); }
    }
}
