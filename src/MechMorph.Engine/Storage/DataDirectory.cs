namespace MechMorph.Engine.Storage;

/// <summary>Where the game keeps its saves, logs and analytics.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "mechmorph";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given (the <c>--data-dir</c> option),
    /// else <c>$XDG_DATA_HOME/mechmorph</c>, else <c>~/.local/share/mechmorph</c>. Always a full path;
    /// the folder is not created here.
    /// </summary>
    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        // The base-directory convention says a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(Path.GetFullPath(xdg), AppFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return Path.GetFullPath(AppFolderName + "-data"); // no home at all: beside where we run
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Creates the folder (and its missing parents) owner-only, 0700, whatever the umask. An existing
    /// folder is made owner-only too when <paramref name="tightenExisting"/> is set (the game's own
    /// default folder, which earlier versions made with the umask's permissions); a folder the player
    /// chose is left as it is. Returns the full path; throws when the folder cannot be made.
    /// </summary>
    public static string Ensure(string folder, bool tightenExisting)
    {
        folder = Path.GetFullPath(folder);
        if (File.Exists(folder)) throw new IOException($"'{folder}' is a file, not a folder");
        bool existed = Directory.Exists(folder);
        if (!UnixFileSystem.IsUnix)
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        if (!existed)
        {
            string? parent = Path.GetDirectoryName(folder);
            if (parent != null && !Directory.Exists(parent)) Directory.CreateDirectory(parent);
            Directory.CreateDirectory(folder, UnixFileSystem.OwnerOnlyFolder);
        }
        // The creation mode passes through the umask, which can only take bits away; set it exactly.
        if (!existed || tightenExisting)
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget == null && info.UnixFileMode != UnixFileSystem.OwnerOnlyFolder)
            {
                try { File.SetUnixFileMode(folder, UnixFileSystem.OwnerOnlyFolder); }
                catch (UnauthorizedAccessException) when (existed) { /* not ours: leave it, its files are still 0600 */ }
            }
        }
        return folder;
    }
}
