using System.Globalization;
using System.Text;
using MechMorph.Engine.Storage;

namespace MechMorph.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. Sinks must not throw.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's diagnostic log. One per runtime; lines go to every sink.
/// A sink that throws is dropped so logging can never take the game down.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Sends a line to every sink. Control characters in it (from file names, addresses, typed text) are
    /// escaped first, so one call is always one line and nothing outside can steer a terminal or fake a line.</summary>
    public void Write(LogLevel level, string message)
    {
        message = Escape(message);
        for (int i = sinks.Count - 1; i >= 0; i--)
        {
            try { sinks[i].Write(level, message); }
            catch { sinks.RemoveAt(i); }
        }
    }

    /// <summary>The text with control, line-separator and bidirectional-override characters written as \uXXXX (\n, \r, \t as such).</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = -1;
        for (int i = 0; i < text.Length; i++)
            if (NeedsEscape(text[i])) { first = i; break; }
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F';
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Information lines go to standard error too (the log file's stand-in), keeping standard output for results.</summary>
    public bool AllToStandardError { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Info && !AllToStandardError ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();
    public void Write(LogLevel level, string message) => Lines.Add((level, message));
    public bool Contains(string text) => Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}

/// <summary>
/// Appends timestamped lines to a file, each in one write in append mode, so a crash keeps every
/// line written and two running copies never cut into each other's lines. When the disk refuses a
/// line, the failure is reported once, the line goes to standard error, and writing is tried
/// again at the next line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string Subject = "log";
    private readonly AppendOnlyFile file;
    private readonly WriteFailures? failures;

    /// <summary>Opens (or creates) the file; throws with the reason when it cannot be opened.</summary>
    public FileLogSink(string path, WriteFailures? failures = null)
    {
        file = AppendOnlyFile.Open(path);
        this.failures = failures;
    }

    public string Path => file.Path;

    public void Write(LogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
        try
        {
            file.AppendLine(line);
            failures?.Recover(Subject);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failures?.Report(Subject, file.Path, e) ?? true)
                Console.Error.WriteLine($"[Warning] The log file {file.Path} cannot be written ({e.Message}); log lines go here until it can.");
            if (level == LogLevel.Info) Console.Error.WriteLine(line); // warnings and errors are on the console already
        }
    }

    public void Dispose() => file.Dispose();
}
