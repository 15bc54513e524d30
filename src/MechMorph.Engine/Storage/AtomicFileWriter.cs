namespace MechMorph.Engine.Storage;

/// <summary>
/// Replaces a file so that a reader, or a crash at any instant, sees either the old content or the
/// new one, never a mix: write a temporary file beside it, flush it to disk, rename it over the
/// target, then flush the folder so the rename itself is durable.
/// </summary>
internal static class AtomicFileWriter
{
    /// <summary>Temporary files are "target.pid.random.tmp", so concurrent writers never share one.</summary>
    public const string TempSuffix = ".tmp";

    public static string TempPattern(string target) => Path.GetFileName(target) + ".*" + TempSuffix;

    /// <param name="beforeReplace">Test seam: runs with the temporary file's path after its bytes are on disk, before the rename.</param>
    public static void Replace(string target, ReadOnlySpan<byte> content, Action<string>? beforeReplace = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        string temp = Path.Combine(folder, $"{Path.GetFileName(target)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (UnixFileSystem.IsUnix) options.UnixCreateMode = UnixFileSystem.OwnerOnlyFile;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        UnixFileSystem.SyncFolder(folder);
    }

    /// <summary>Removes temporary files a killed writer left behind. Call only while holding the write lock.</summary>
    public static int DeleteLeftovers(string target)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(target))!;
        int removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, TempPattern(target)))
            if (TryDelete(path)) removed++;
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
