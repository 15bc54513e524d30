/*
 * Process entry point: parses the arguments, answers the options that need no game (help, version,
 * icon), and otherwise returns GameApp's exit code. The first of these that is set wins, so help
 * hides the rest.
 */
using System.Reflection;
using MechMorph.Backend.Pictures;
using MechMorph.Game.Content.Pictures;

namespace MechMorph.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"MechMorph {Version}");
            return 0;
        }
        if (options.WriteIconPath != null) return WriteIcon(options.WriteIconPath);
        return GameApp.Run(options);
    }

    /// <summary>The version the build was given (Directory.Build.props, or the packaging script), without the source revision.</summary>
    public static string Version
    {
        get
        {
            // The informational version is preferred; when it is missing or empty, the assembly
            // version's first three parts are used, or 0.0.0.
            var info = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(info)) return typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // Cuts at the first plus sign: 1.4.0+abc123 gives 1.4.0, and text without one is
            // returned whole.
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
    }

    /// <summary>
    /// Returns 0 when written, 2 when the path cannot be used.
    /// </summary>
    private static int WriteIcon(string path)
    {
        try
        {
            PictureFiles.Write(AppIcon.Picture, path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"MechMorph: could not write the icon to '{path}': {e.Message}");
            return 2;
        }
    }
}
