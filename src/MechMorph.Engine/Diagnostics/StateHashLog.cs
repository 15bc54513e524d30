using System.Globalization;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Diagnostics;

/// <summary>
/// Writes "SECOND FRAME HASH" for every whole second of game time (a run asks for it), so two runs of
/// the same seed and input can be compared line by line, and the first line that differs says when
/// they parted.
/// </summary>
public sealed class StateHashLog : IDisposable
{
    private readonly StreamWriter writer;

    private StateHashLog(GameRuntime runtime, StreamWriter writer)
    {
        this.writer = writer;
        StateHashes.Of(runtime).EverySecond += (second, hash) =>
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{second} {runtime.Clock.FrameCount} {hash:x16}"));
    }

    /// <summary>Opens the log; null (with the reason on <paramref name="error"/>) when the file cannot be written.</summary>
    public static StateHashLog? Open(GameRuntime runtime, string path, out string? error)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            error = null;
            return new StateHashLog(runtime, new StreamWriter(path, append: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the state hash log '{path}': {e.Message}";
            return null;
        }
    }

    public void Dispose() => writer.Dispose();
}
