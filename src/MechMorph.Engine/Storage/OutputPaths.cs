namespace MechMorph.Engine.Storage;

/// <summary>
/// Checks, before the game starts, that a file the run will write at its end (--report,
/// --screenshot) can be written there, so an hour's scripted run does not end by losing its result.
/// </summary>
public static class OutputPaths
{
    /// <summary>Why <paramref name="path"/> cannot be written (one clause), or null when it can.</summary>
    public static string? WhyNotWritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a usable file name"; }
        if (Directory.Exists(full)) return $"'{full}' is a folder";
        if (File.Exists(full))
        {
            // A pipe would block the open below, and writing to a device is never what was meant.
            if (RegularFile.WhatIsIt(full) is { } what) return $"'{full}' is {what}, not a regular file";
            try
            {
                // Open for writing without changing it: no truncation, nothing written.
                using var probe = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"'{full}' cannot be written ({e.Message})"; }
        }

        // The file and maybe folders will be made: the nearest folder that exists must take a new file.
        string? folder = Path.GetDirectoryName(full);
        while (folder != null && !Directory.Exists(folder))
        {
            if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder == null) return $"no folder of '{full}' exists";
        string test = Path.Combine(folder, $".mechmorph-write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(test, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        // A pseudo file system (/proc) answers "not found" for a file it will not make: no detail helps there.
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return $"the folder '{folder}' does not take new files"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the folder '{folder}' cannot be written ({e.Message})"; }
    }
}
