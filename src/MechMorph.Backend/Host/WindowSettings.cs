using MechMorph.Engine.Core;

namespace MechMorph.Backend.Host;

/// <summary>How the game window opens. Sizes in pixels.</summary>
public sealed record WindowSettings
{
    public const int MinWidth = 320, MinHeight = 200;
    public const int MaxWidth = 7680, MaxHeight = 4320;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>
    /// Choose the windowed size from the monitor instead (the largest 16:9 window in four fifths of it,
    /// never below the default), so a dense screen does not open a postage stamp. Default false.
    /// </summary>
    public bool SizeFromMonitor { get; init; }
    /// <summary>Where the window's top-left corner goes on the desktop; null (or off every monitor) centres it.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    /// <summary>Borderless fullscreen at the monitor's own resolution.</summary>
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Frames per second at most; 0 for no cap (clamped to 0..1000).</summary>
    public int FrameCap { get; init; }
    /// <summary>Fraction of the window's pixels the 3D scene is drawn at (clamped to 0.5..1).</summary>
    public float RenderScale { get; init; } = 1f;
    /// <summary>
    /// Multisample anti-aliasing: 0 off, anything above asks for 4x (what the window layer offers).
    /// On a software renderer it is switched off after the window opens (it would double the frame time);
    /// pass 0 there to also skip the resolve.
    /// </summary>
    public int Msaa { get; init; } = 4;
    /// <summary>Sun shadows from a depth map (default on); off for slow software renderers.</summary>
    public bool Shadows { get; init; } = true;
    /// <summary>Side of the sun's shadow map in texels (default 1024, clamped to 256..4096).</summary>
    public int ShadowMapSize { get; init; } = 1024;
    public string Title { get; init; } = "MechMorph";

    /// <summary>
    /// A copy with usable numbers: a missing size (0 or less) becomes the default, a tiny or huge
    /// one is clamped. Each change is logged as a warning.
    /// </summary>
    public WindowSettings Sanitized(Log log)
    {
        int w = Width, h = Height;
        if (w <= 0 || h <= 0)
        {
            log.Warning($"Window size {Width}x{Height} is not usable; opening at {DefaultWidth}x{DefaultHeight}.");
            w = DefaultWidth;
            h = DefaultHeight;
        }
        int cw = Math.Clamp(w, MinWidth, MaxWidth), ch = Math.Clamp(h, MinHeight, MaxHeight);
        if (cw != w || ch != h) log.Warning($"Window size {w}x{h} is out of range; using {cw}x{ch} (from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}).");
        int msaa = Msaa <= 0 ? 0 : 4;
        if (msaa != Msaa && Msaa > 0) log.Info($"MSAA {Msaa}x is not offered; asking for 4x.");
        int shadow = Math.Clamp(ShadowMapSize, 256, 4096);
        if (shadow != ShadowMapSize) log.Warning($"Shadow map size {ShadowMapSize} is out of range; using {shadow}.");
        int cap = Math.Clamp(FrameCap, 0, 1000);
        float renderScale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.5f, 1f) : 1f;
        return this with { Width = cw, Height = ch, Msaa = msaa, FrameCap = cap, RenderScale = renderScale, ShadowMapSize = shadow, Title = string.IsNullOrWhiteSpace(Title) ? "MechMorph" : Title };
    }
}
