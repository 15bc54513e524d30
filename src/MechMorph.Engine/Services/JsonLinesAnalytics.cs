using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;

namespace MechMorph.Engine.Services;

/// <summary>
/// Appends each event as one JSON line ({"time":..,"event":..}) to a private file, each line in one
/// write, so nothing sent is lost when the game quits or dies. When the file cannot be opened or
/// written, the failure is reported once and the lines wait in memory (up to
/// <see cref="MaxPending"/>, oldest dropped first) for the next event to try again.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string Subject = "analytics";
    /// <summary>Most event lines kept while the file cannot be written.</summary>
    public const int MaxPending = 1000;
    // One writer and buffer for every line: names are escaped as JSON strings (control characters too),
    // other scripts are kept readable.
    private readonly ArrayBufferWriter<byte> buffer = new(128);
    private readonly Utf8JsonWriter json;

    private readonly Log log;
    private readonly WriteFailures? failures;
    private readonly Queue<string> pending = new();
    private AppendOnlyFile? file;

    public JsonLinesAnalytics(string path, Log log, WriteFailures? failures = null)
    {
        this.log = log;
        this.failures = failures;
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Path = System.IO.Path.GetFullPath(path);
        TryOpen();
    }

    public string Path { get; }
    /// <summary>Every event sent in this run, in order.</summary>
    public List<string> Sent { get; } = new();
    /// <summary>Event lines not yet on disk.</summary>
    public int PendingCount => pending.Count;

    public void CustomEvent(string name)
    {
        Sent.Add(name);
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        json.WriteString("event", name);
        json.WriteEndObject();
        json.Flush();
        if (pending.Count >= MaxPending) pending.Dequeue();
        pending.Enqueue(Encoding.UTF8.GetString(buffer.WrittenSpan));
        Flush();
    }

    /// <summary>Writes the waiting lines, opening the file first if it is not open.</summary>
    public void Flush()
    {
        if (file == null && !TryOpen()) return;
        try
        {
            while (pending.Count > 0)
            {
                file!.AppendLine(pending.Peek());
                pending.Dequeue();
            }
            if (failures?.Recover(Subject) == true) log.Info($"Analytics events are written to {Path} again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private bool TryOpen()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            file = AppendOnlyFile.Open(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return false;
        }
    }

    private void Fail(Exception e)
    {
        bool first = failures?.Report(Subject, Path, e) ?? !warned;
        warned = true;
        if (first) log.Warning($"Analytics events cannot be written to {Path}: {e.Message}. They are kept and written when it works again.");
    }

    private bool warned;

    public void Dispose()
    {
        json.Dispose();
        file?.Dispose();
        file = null;
    }
}

/// <summary>Keeps events in memory only (tests, headless runs without a data folder).</summary>
public sealed class MemoryAnalytics : IAnalyticsService
{
    public List<string> Sent { get; } = new();
    public void CustomEvent(string name) => Sent.Add(name);
}
