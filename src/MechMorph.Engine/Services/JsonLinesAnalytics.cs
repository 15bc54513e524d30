using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Services;

/// <summary>
/// Appends each event as one JSON line ({"time":..,"event":..}) to a file, flushed at once so
/// nothing sent is lost when the game quits or dies. A failing disk is logged once and events
/// are kept in memory instead.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    private readonly Log log;
    private FileStream? stream;
    private bool warned;

    public JsonLinesAnalytics(string path, Log log)
    {
        this.log = log;
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) { Warn(e); }
    }

    public string Path { get; }
    /// <summary>Every event sent in this run, in order.</summary>
    public List<string> Sent { get; } = new();

    public void CustomEvent(string name)
    {
        Sent.Add(name);
        if (stream == null) return;
        var line = new StringBuilder(64);
        line.Append("{\"time\":\"").Append(DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture)).Append("\",\"event\":");
        line.Append(JsonSerializer.Serialize(name, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        line.Append("}\n");
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line.ToString());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e)
        {
            Warn(e);
            stream.Dispose();
            stream = null;
        }
    }

    private void Warn(Exception e)
    {
        if (warned) return;
        warned = true;
        log.Warning($"Analytics events cannot be written to {Path}: {e.Message}");
    }

    public void Dispose() => stream?.Dispose();
}

/// <summary>Keeps events in memory only (tests, headless runs without a data folder).</summary>
public sealed class MemoryAnalytics : IAnalyticsService
{
    public List<string> Sent { get; } = new();
    public void CustomEvent(string name) => Sent.Add(name);
}
