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
}
