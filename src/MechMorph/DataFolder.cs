/*
 * Picks the folder path from the first usable source and only builds the string, creating nothing
 * on disk.
 */
namespace MechMorph.App;

/// <summary>Where saves, logs and analytics live: the option, else $XDG_DATA_HOME/mechmorph, else ~/.local/share/mechmorph.</summary>
public static class DataFolder
{
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is passed over, as it would make the folder depend on the working
        // directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "mechmorph");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "mechmorph");
    }
}
