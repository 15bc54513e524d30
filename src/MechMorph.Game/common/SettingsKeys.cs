namespace MechMorph.Game.Common;

/// <summary>
/// Saved keys of the player's settings (the settings panel edits them; the systems they steer read
/// them). Master volume is the older saved "sound" key. Volumes and scales are floats, flags ints 0/1.
/// </summary>
public static class SettingsKeys
{
    /// <summary>Master volume, 0..1 (the key the sound toggle has always used).</summary>
    public const string MasterVolume = CommonInfo.SOUND;
    public const string MusicVolume = "musicVolume";
    public const string EffectsVolume = "effectsVolume";
    /// <summary>Mouse-look, degrees of turn per pixel of pointer motion.</summary>
    public const string MouseSensitivity = "mouseSensitivity";
    public const string InvertY = "invertY";
    public const string Fullscreen = "fullscreen";
    public const string VSync = "vsync";
    /// <summary>Frames per second cap; 0 for none.</summary>
    public const string FrameCap = "frameCap";
    /// <summary>3D render scale, 0.5..1 of the window's pixels; the UI is always drawn at full size.</summary>
    public const string RenderScale = "renderScale";
    /// <summary>Quality preset: "low", "medium" or "high".</summary>
    public const string Quality = "quality";
    public const string WindowX = "windowX";
    public const string WindowY = "windowY";
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";
}
