using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Services;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Menus;

/// <summary>
/// The player's settings as saved keys, and how each takes effect at once: volumes on the audio
/// system, display options on the window (when there is one), quality and render scale through the
/// keys the renderer's quality keeper watches, mouse settings through the keys the follow camera reads.
/// Bad saved values (out of range, not a number) read as the nearest good one.
/// </summary>
public static class GameSettings
{
    /// <summary>The frame caps offered, 0 for none.</summary>
    public static readonly int[] FrameCaps = { 0, 30, 60, 120, 144 };
    /// <summary>The quality presets, as saved.</summary>
    public static readonly string[] Qualities = { "low", "medium", "high" };
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;
    public const float MaxMouseSensitivity = 1f;

    public static float Volume(GameRuntime runtime, string key) => Clamp01(runtime.Prefs.GetFloat(key, 1f), 1f);

    /// <summary>Master, music and effects volumes from the saved keys onto the audio system.</summary>
    public static void ApplyAudio(GameRuntime runtime)
    {
        var audio = runtime.Audio();
        audio.MasterVolume = Volume(runtime, SettingsKeys.MasterVolume);
        audio.SetGroupVolume(AudioGroup.Music, Volume(runtime, SettingsKeys.MusicVolume));
        audio.SetGroupVolume(AudioGroup.Effects, Volume(runtime, SettingsKeys.EffectsVolume));
    }

    public static void SetVolume(GameRuntime runtime, string key, float value)
    {
        runtime.Prefs.SetFloat(key, Clamp01(value, 1f));
        ApplyAudio(runtime);
        // The main screen's own volume slider shows the master volume too.
        if (key == SettingsKeys.MasterVolume && MainMenuManager.instance.Exists()) MainMenuManager.instance!.SetSettings();
    }

    public static bool Fullscreen(GameRuntime runtime) =>
        runtime.GetService<IWindowControl>()?.Fullscreen ?? runtime.Prefs.GetInt(SettingsKeys.Fullscreen) == 1;

    public static void SetFullscreen(GameRuntime runtime, bool on)
    {
        runtime.Prefs.SetInt(SettingsKeys.Fullscreen, on ? 1 : 0);
        if (runtime.GetService<IWindowControl>() is { } window) window.Fullscreen = on;
    }

    public static bool VSync(GameRuntime runtime) => runtime.Prefs.GetInt(SettingsKeys.VSync, 1) != 0;

    public static void SetVSync(GameRuntime runtime, bool on)
    {
        runtime.Prefs.SetInt(SettingsKeys.VSync, on ? 1 : 0);
        if (runtime.GetService<IWindowControl>() is { } window) window.VSync = on;
    }

    public static int FrameCap(GameRuntime runtime) => Math.Clamp(runtime.Prefs.GetInt(SettingsKeys.FrameCap, 0), 0, 1000);

    public static void SetFrameCap(GameRuntime runtime, int cap)
    {
        cap = Math.Clamp(cap, 0, 1000);
        runtime.Prefs.SetInt(SettingsKeys.FrameCap, cap);
        if (runtime.GetService<IWindowControl>() is { } window) window.FrameCap = cap;
    }

    /// <summary>The next offered cap after <paramref name="current"/>, wrapping round (for a button that cycles).</summary>
    public static int NextFrameCap(int current)
    {
        for (int i = 0; i < FrameCaps.Length; i++)
            if (FrameCaps[i] > current) return FrameCaps[i];
        return FrameCaps[0];
    }

    public static string FrameCapText(int cap) => cap <= 0 ? "No cap" : $"{cap} fps";

    /// <summary>The saved preset, "" when none is saved yet (the first run picks one).</summary>
    public static string Quality(GameRuntime runtime)
    {
        string q = runtime.Prefs.GetString(SettingsKeys.Quality, "");
        return Array.IndexOf(Qualities, q) >= 0 ? q : "";
    }

    /// <summary>Saves a preset; its own render scale comes with it, so a scale set before is forgotten.</summary>
    public static void SetQuality(GameRuntime runtime, string preset)
    {
        if (Array.IndexOf(Qualities, preset) < 0) return;
        runtime.Prefs.SetString(SettingsKeys.Quality, preset);
        runtime.Prefs.DeleteKey(SettingsKeys.RenderScale);
    }

    /// <summary>The render scale now: the saved one, else what the window draws at, else 1.</summary>
    public static float RenderScale(GameRuntime runtime)
    {
        float fallback = runtime.GetService<IWindowControl>()?.RenderScale ?? 1f;
        float s = runtime.Prefs.HasKey(SettingsKeys.RenderScale) ? runtime.Prefs.GetFloat(SettingsKeys.RenderScale, fallback) : fallback;
        return float.IsFinite(s) ? Math.Clamp(s, MinRenderScale, MaxRenderScale) : 1f;
    }

    public static void SetRenderScale(GameRuntime runtime, float scale) =>
        runtime.Prefs.SetFloat(SettingsKeys.RenderScale, float.IsFinite(scale) ? Math.Clamp(scale, MinRenderScale, MaxRenderScale) : 1f);

    public static float MouseSensitivity(GameRuntime runtime)
    {
        float s = runtime.Prefs.GetFloat(SettingsKeys.MouseSensitivity, SmoothFollow.DefaultMouseSensitivity);
        return float.IsFinite(s) && s > 0 ? Math.Clamp(s, SmoothFollow.MinMouseSensitivity, MaxMouseSensitivity) : SmoothFollow.DefaultMouseSensitivity;
    }

    public static void SetMouseSensitivity(GameRuntime runtime, float value) =>
        runtime.Prefs.SetFloat(SettingsKeys.MouseSensitivity, float.IsFinite(value) ? Math.Clamp(value, SmoothFollow.MinMouseSensitivity, MaxMouseSensitivity) : SmoothFollow.DefaultMouseSensitivity);

    public static bool InvertY(GameRuntime runtime) => runtime.Prefs.GetInt(SettingsKeys.InvertY, 0) != 0;

    public static void SetInvertY(GameRuntime runtime, bool on) => runtime.Prefs.SetInt(SettingsKeys.InvertY, on ? 1 : 0);

    private static float Clamp01(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
