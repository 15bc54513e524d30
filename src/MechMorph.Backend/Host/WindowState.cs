using MechMorph.Engine.Storage;

namespace MechMorph.Backend.Host;

/// <summary>What the command line asks of the window for one run.</summary>
/// <param name="SizeGiven">A size was given (--window): open windowed at it, whatever was saved.</param>
/// <param name="Fullscreen">--fullscreen: open fullscreen this run.</param>
public readonly record struct WindowRequest(int Width, int Height, bool SizeGiven, bool Fullscreen);

/// <summary>
/// The window between runs: its windowed size and position, fullscreen, vsync, the frame cap and the
/// render scale live in the saved settings. The command line wins for the run it starts: a given size
/// opens windowed at that size, fullscreen opens fullscreen.
/// </summary>
public static class WindowState
{
    /// <summary>How the window opens this run.</summary>
    public static WindowSettings Load(IPreferenceStore prefs, SavedWindowKeys keys, WindowRequest request)
    {
        bool savedSize = prefs.HasKey(keys.Width) && prefs.HasKey(keys.Height);
        bool savedPlace = prefs.HasKey(keys.X) && prefs.HasKey(keys.Y);
        var settings = new WindowSettings
        {
            Width = request.SizeGiven || !savedSize ? request.Width : prefs.GetInt(keys.Width),
            Height = request.SizeGiven || !savedSize ? request.Height : prefs.GetInt(keys.Height),
            SizeFromMonitor = !request.SizeGiven && !savedSize,
            X = savedPlace && !request.SizeGiven ? prefs.GetInt(keys.X) : null,
            Y = savedPlace && !request.SizeGiven ? prefs.GetInt(keys.Y) : null,
            Fullscreen = request.Fullscreen || (!request.SizeGiven && prefs.GetInt(keys.Fullscreen) == 1),
            VSync = prefs.GetInt(keys.VSync, 1) != 0,
            FrameCap = prefs.GetInt(keys.FrameCap, 0),
            RenderScale = prefs.GetFloat(keys.RenderScale, 1f),
        };
        return settings;
    }

    /// <summary>Keeps where the window was and whether it was fullscreen, for the next run.</summary>
    public static void Save(IPreferenceStore prefs, SavedWindowKeys keys, RaylibHost window)
    {
        var placement = window.WindowedPlacement;
        if (placement.Width > 0 && placement.Height > 0)
        {
            prefs.SetInt(keys.Width, placement.Width);
            prefs.SetInt(keys.Height, placement.Height);
            prefs.SetInt(keys.X, placement.X);
            prefs.SetInt(keys.Y, placement.Y);
        }
        prefs.SetInt(keys.Fullscreen, window.Fullscreen ? 1 : 0);
    }
}
