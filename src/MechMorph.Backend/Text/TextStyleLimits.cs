using System.Numerics;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Backend.Text;

/// <summary>
/// Keeps a style's numbers drawable: non-finite values fall back to their defaults and effects are
/// bounded by the font size, so a bad value can neither throw nor ask for a giant bitmap.
/// </summary>
internal static class TextStyleLimits
{
    /// <summary>The style itself when it is already sound (no allocation), else a corrected copy.</summary>
    public static TextStyle Clean(TextStyle style)
    {
        float size = TextLayoutEngine.EffectiveSize(style);
        float outline = Bounded(style.OutlineWidth, 0, size);
        float blur = Bounded(style.ShadowBlur, 0, size);
        var shadow = new Vector2(Bounded(style.ShadowOffset.X, -4 * size, 4 * size), Bounded(style.ShadowOffset.Y, -4 * size, 4 * size));
        float spacing = float.IsFinite(style.LineSpacing) && style.LineSpacing > 0 ? MathF.Min(style.LineSpacing, 10f) : 1.25f;
        float wrap = float.IsFinite(style.WrapWidth) && style.WrapWidth > 0 ? style.WrapWidth : 0;
        if (outline == style.OutlineWidth && blur == style.ShadowBlur && shadow == style.ShadowOffset &&
            spacing == style.LineSpacing && wrap == style.WrapWidth)
            return style;
        return style with { OutlineWidth = outline, ShadowBlur = blur, ShadowOffset = shadow, LineSpacing = spacing, WrapWidth = wrap };
    }

    private static float Bounded(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, MathF.Max(min, max)) : 0f;
}
