using System.Globalization;

namespace MechMorph.Engine.Storage;

// The disk side: reading the file at start, setting a bad file aside, and the locked merge-and-replace write.
public sealed partial class FilePreferenceStore
{
    /// <summary>After a Tick found another instance writing, try again this soon (seconds).</summary>
    private const float BusyRetrySeconds = 0.25f;

    private bool writeScheduled;
    private float secondsUntilWrite;
    // The file is missing or was set aside, so the next Save must write one even with no changes.
    private bool fileNeedsRewrite;
    private bool writeFailing;
    private bool badFileReported;
    private readonly HashSet<string> warnedMemoryOnly = new(StringComparer.Ordinal);

    private enum ReadStatus { Ok, Missing, Bad }

    /// <param name="Dropped">Values left out because each was unusable on its own (the rest of the file is good).</param>
    private readonly record struct FileRead(ReadStatus Status, Dictionary<string, PreferenceValue>? Values, string? Problem, List<string>? Dropped = null);

    private void Load()
    {
        try { EnsureFolder(); }
        catch (Exception e)
        {
            log.Warning($"Preferences: cannot create the data folder {Folder} ({e.Message}); starting from defaults.");
        }
        FileWriteLock? held = null;
        try { held = FileWriteLock.TryAcquire(LockPath, TimeSpan.FromSeconds(LockWaitSeconds)); }
        catch (Exception) { /* a read-only folder can still be read; the first write says what is wrong */ }

        using (held)
        {
            // Under the lock no writer is mid-write, so every temporary file left is from a killed one.
            if (held != null) TryDeleteLeftovers();
            var read = ReadFile();
            switch (read.Status)
            {
                case ReadStatus.Ok:
                    foreach (var (key, value) in read.Values!) values[key] = value;
                    if (read.Dropped is { Count: > 0 } dropped) ReportDropped(dropped);
                    break;
                case ReadStatus.Missing:
                    fileNeedsRewrite = true;
                    break;
                default:
                    fileNeedsRewrite = true;
                    if (held != null) SetAside(read.Problem!, "started from defaults");
                    else ReportBadFile($"Preferences file {FilePath} is unusable ({read.Problem}); started from defaults. It will be set aside at the next write.");
                    break;
            }
        }
    }

    /// <summary>Merges this process's changes into the file as it is now and replaces it atomically. Never throws.</summary>
    private bool WriteBack(bool waitForLock)
    {
        try
        {
            EnsureFolder();
            using var held = FileWriteLock.TryAcquire(LockPath, waitForLock ? TimeSpan.FromSeconds(LockWaitSeconds) : TimeSpan.Zero);
            if (held == null)
            {
                if (waitForLock) return Fail(new IOException("another running copy of the game kept the file locked"));
                secondsUntilWrite = BusyRetrySeconds;
                return false;
            }

            TryDeleteLeftovers();
            var read = ReadFile();
            Dictionary<string, PreferenceValue> merged;
            if (read.Status == ReadStatus.Ok) merged = read.Values!;
            else
            {
                if (read.Status == ReadStatus.Bad) SetAside(read.Problem!, "this run's values replace it");
                merged = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
            }
            foreach (var (key, change) in changes)
            {
                if (change is { } value) merged[key] = value;
                else merged.Remove(key);
            }

            var bytes = PreferenceFileFormat.Serialize(merged.Where(IsPersistable));
            if (bytes.Length > PreferenceLimits.MaxFileBytes)
                return Fail(new FileRefusedException($"the values would take {bytes.Length} bytes, more than the {PreferenceLimits.MaxFileBytes} a preference file may hold"));
            AtomicFileWriter.Replace(FilePath, bytes, BeforeReplace);
        }
        catch (Exception e)
        {
            return Fail(e);
        }

        changes.Clear();
        fileNeedsRewrite = false;
        writeScheduled = false;
        if (writeFailing)
        {
            writeFailing = false;
            log.Info($"Preferences written to {FilePath} again.");
        }
        failures?.Recover(Subject);
        return true;
    }

    private bool Fail(Exception e)
    {
        writeScheduled = true;
        secondsUntilWrite = WriteInterval;
        failures?.Report(Subject, FilePath, e);
        if (!writeFailing)
        {
            writeFailing = true; // one warning per run of failures, not one per retry
            log.Warning($"Could not write preferences to {FilePath}: {e.Message.TrimEnd('.')}. The previous file is untouched and this run's values are kept; retrying every {WriteInterval:0.#} s.");
        }
        return false;
    }

    private FileRead ReadFile()
    {
        try
        {
            if (Directory.Exists(FilePath)) return new(ReadStatus.Bad, null, "it is a folder, not a file");
            if (!File.Exists(FilePath)) return new(ReadStatus.Missing, null, null);
            // Only a regular file of bounded size: a pipe or a device in its place is refused, never waited on.
            var bytes = RegularFile.ReadAll(FilePath, PreferenceLimits.MaxFileBytes);
            var dropped = new List<string>();
            var parsed = PreferenceFileFormat.Parse(bytes, dropped);
            return new(ReadStatus.Ok, parsed, null, dropped);
        }
        catch (FileNotFoundException) { return new(ReadStatus.Missing, null, null); }
        catch (PreferenceFileException e) { return new(ReadStatus.Bad, null, e.Message); }
        catch (FileRefusedException e) { return new(ReadStatus.Bad, null, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(ReadStatus.Bad, null, $"it cannot be read: {e.Message}"); }
    }

    /// <summary>Some values were unusable: the rest stands, those keys read as their defaults, and a copy of the file is kept so nothing is lost.</summary>
    private void ReportDropped(List<string> dropped)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string copy = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(copy) || Directory.Exists(copy); n++) copy = $"{FilePath}.corrupt-{stamp}-{n}";
        string kept;
        try
        {
            File.Copy(FilePath, copy);
            kept = $"the file as it was is kept as {Path.GetFileName(copy)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"a copy could not be kept ({e.Message})"; }
        const int listed = 10;
        string list = string.Join("; ", dropped.Take(listed)) + (dropped.Count > listed ? $"; and {dropped.Count - listed} more" : "");
        ReportBadFile($"Preferences file {FilePath}: {dropped.Count} value(s) unusable, each set back to its default, the rest kept ({list}); {kept}.");
    }

    /// <summary>Moves a bad file (or folder) out of the way under a dated name, so nothing is lost and the next write can take its place.</summary>
    private void SetAside(string problem, string outcome)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss.fff'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
            ReportBadFile($"Preferences file {FilePath} is unusable ({problem}); kept it as {Path.GetFileName(aside)} and {outcome}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportBadFile($"Preferences file {FilePath} is unusable ({problem}) and could not be set aside ({e.Message}); {outcome}.");
        }
    }

    private void ReportBadFile(string message)
    {
        if (badFileReported) log.Info(message);
        else log.Warning(message);
        badFileReported = true;
    }

    private bool IsPersistable(KeyValuePair<string, PreferenceValue> entry)
    {
        string? why = PreferenceLimits.WhyNotPersistable(entry.Key, entry.Value);
        if (why == null) return true;
        if (warnedMemoryOnly.Add(entry.Key))
        {
            string shown = entry.Key.Length <= 40 ? entry.Key : entry.Key[..40] + "…";
            log.Warning($"Preference \"{shown}\" is kept for this run only and not saved: {why}.");
        }
        return false;
    }

    private void EnsureFolder()
    {
        if (Directory.Exists(Folder)) return;
        // Owner only: the folder also holds the lock file, and other users have no business in either.
        if (UnixFileSystem.IsUnix) Directory.CreateDirectory(Folder, UnixFileSystem.OwnerOnlyFolder);
        else Directory.CreateDirectory(Folder);
    }

    private void TryDeleteLeftovers()
    {
        try { AtomicFileWriter.DeleteLeftovers(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless: leftovers are never read */ }
    }
}
