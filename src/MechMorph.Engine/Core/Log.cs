using System.Globalization;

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

    public void Write(LogLevel level, string message)
    {
        for (int i = sinks.Count - 1; i >= 0; i--)
        {
            try { sinks[i].Write(level, message); }
            catch { sinks.RemoveAt(i); }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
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

/// <summary>Appends timestamped lines to a file, flushed per line so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {level,-7} {message}"));

    public void Dispose() => writer.Dispose();
}
