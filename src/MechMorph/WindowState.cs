using MechMorph.Backend.Host;
using MechMorph.Engine.Storage;
using MechMorph.Game.Common;

namespace MechMorph.App;

/// <summary>
/// The window between runs: its windowed size and position, fullscreen, vsync, the frame cap and the
/// render scale live in the saved settings. The command line wins for the run it starts: --window
/// opens windowed at that size, --fullscreen fullscreen.
/// </summary>
public static class WindowState
{
    /// <summary>How the window opens this run.</summary>
    public static WindowSettings Load(IPreferenceStore prefs, LaunchOptions options)
    {
        bool savedSize = prefs.HasKey(SettingsKeys.WindowWidth) && prefs.HasKey(SettingsKeys.WindowHeight);
        bool savedPlace = prefs.HasKey(SettingsKeys.WindowX) && prefs.HasKey(SettingsKeys.WindowY);
        var settings = new WindowSettings
        {
            Width = options.WindowSizeGiven || !savedSize ? options.WindowWidth : prefs.GetInt(SettingsKeys.WindowWidth),
            Height = options.WindowSizeGiven || !savedSize ? options.WindowHeight : prefs.GetInt(SettingsKeys.WindowHeight),
            SizeFromMonitor = !options.WindowSizeGiven && !savedSize,
            X = savedPlace && !options.WindowSizeGiven ? prefs.GetInt(SettingsKeys.WindowX) : null,
            Y = savedPlace && !options.WindowSizeGiven ? prefs.GetInt(SettingsKeys.WindowY) : null,
            Fullscreen = options.Fullscreen || (!options.WindowSizeGiven && prefs.GetInt(SettingsKeys.Fullscreen) == 1),
            VSync = prefs.GetInt(SettingsKeys.VSync, 1) != 0,
            FrameCap = prefs.GetInt(SettingsKeys.FrameCap, 0),
            RenderScale = prefs.GetFloat(SettingsKeys.RenderScale, 1f),
        };
        return settings;
    }

    /// <summary>Keeps where the window was and whether it was fullscreen, for the next run.</summary>
    public static void Save(IPreferenceStore prefs, RaylibHost window)
    {
        var placement = window.WindowedPlacement;
        if (placement.Width > 0 && placement.Height > 0)
        {
            prefs.SetInt(SettingsKeys.WindowWidth, placement.Width);
            prefs.SetInt(SettingsKeys.WindowHeight, placement.Height);
            prefs.SetInt(SettingsKeys.WindowX, placement.X);
            prefs.SetInt(SettingsKeys.WindowY, placement.Y);
        }
        prefs.SetInt(SettingsKeys.Fullscreen, window.Fullscreen ? 1 : 0);
    }
}
