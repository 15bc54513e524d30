namespace MechMorph.Backend.Rendering;

/// <summary>
/// How much the 3D view costs to draw. <see cref="RenderScale"/> is the share of the window's pixels the
/// 3D view is drawn at (then stretched to fill it); screen passes (UI, HUD) are always drawn at full size.
/// </summary>
public sealed record RenderQuality
{
    public const float MinScale = 0.5f, MaxScale = 1f;

    public required string Name { get; init; }
    /// <summary>Sun shadows from a depth map.</summary>
    public bool Shadows { get; init; }
    /// <summary>Side of the sun's shadow map in texels (256..4096).</summary>
    public int ShadowMapSize { get; init; } = 1024;
    /// <summary>
    /// Filtered shadow-map lookups a pixel makes: 4 fade the edge over about three texels; 1 is a single
    /// 2x2-filtered test, as smooth on a map whose texels are a quarter the size, at a fifth less frame time
    /// on a software renderer. Where the GPU cannot filter depth comparisons, four are taken anyway.
    /// </summary>
    public int ShadowTaps { get; init; } = 4;
    /// <summary>Multisampled edges where the window has samples (never on a software renderer, where each sample is shaded).</summary>
    public bool Antialiasing { get; init; }
    /// <summary>Distance fog; off skips its per-pixel work and shows the far edge plainly.</summary>
    public bool Fog { get; init; } = true;
    public float RenderScale { get; init; } = 1f;

    public static readonly RenderQuality Low = new() { Name = "low", Shadows = false, ShadowMapSize = 512, Antialiasing = false, Fog = false, RenderScale = 0.5f };
    public static readonly RenderQuality Medium = new() { Name = "medium", Shadows = true, ShadowMapSize = 1024, Antialiasing = false, Fog = true, RenderScale = 0.75f };
    public static readonly RenderQuality High = new() { Name = "high", Shadows = true, ShadowMapSize = 2048, ShadowTaps = 1, Antialiasing = true, Fog = true, RenderScale = 1f };

    public static IReadOnlyList<RenderQuality> Presets { get; } = new[] { Low, Medium, High };

    /// <summary>The preset of that name (case-insensitive), or null.</summary>
    public static RenderQuality? Named(string? name)
    {
        foreach (var p in Presets)
            if (string.Equals(p.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>A copy drawn at <paramref name="scale"/> (clamped to 0.5..1; not a number keeps the preset's).</summary>
    public RenderQuality WithScale(float scale) =>
        float.IsFinite(scale) ? this with { RenderScale = Math.Clamp(scale, MinScale, MaxScale) } : this;

    /// <summary>The 3D view's size for a window of <paramref name="width"/> x <paramref name="height"/> pixels (at least 1x1).</summary>
    public (int Width, int Height) ViewSize(int width, int height) => ViewSize(width, height, RenderScale);

    /// <summary>The 3D view's size at <paramref name="scale"/> (clamped to 0.5..1, not a number: 1).</summary>
    public static (int Width, int Height) ViewSize(int width, int height, float scale)
    {
        float s = Math.Clamp(float.IsFinite(scale) ? scale : 1f, MinScale, MaxScale);
        return (Math.Max(1, (int)MathF.Round(width * s)), Math.Max(1, (int)MathF.Round(height * s)));
    }
}
