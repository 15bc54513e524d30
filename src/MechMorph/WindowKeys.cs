/*
 * Maps each window setting to the key it is saved under, so that loading, saving and the quality
 * settings in GameApp share one set of keys.
 */
using MechMorph.Backend.Host;
using MechMorph.Game.Common;

namespace MechMorph.App;

/// <summary>The game's saved keys that the window's settings live under.</summary>
internal static class WindowKeys
{
    public static readonly SavedWindowKeys Saved = new(
        Quality: SettingsKeys.Quality, RenderScale: SettingsKeys.RenderScale,
        Fullscreen: SettingsKeys.Fullscreen, VSync: SettingsKeys.VSync, FrameCap: SettingsKeys.FrameCap,
        X: SettingsKeys.WindowX, Y: SettingsKeys.WindowY, Width: SettingsKeys.WindowWidth, Height: SettingsKeys.WindowHeight);
}
