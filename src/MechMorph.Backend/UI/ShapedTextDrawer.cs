using System.Numerics;
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using Raylib_cs;

namespace MechMorph.Backend.UI;

/// <summary>
/// Draws UI text through the shaped, font-fallback text textures. Plain text is rasterized white and
/// tinted when drawn, so fades and disabled looks reuse one texture; outlined or shadowed text bakes
/// its colours and is only faded. Styles are kept per look, so a steady frame allocates nothing.
/// </summary>
internal sealed class ShapedTextDrawer : IUiTextDrawer
{
    private readonly record struct StyleKey(
        float Size, float Wrap, bool Bold, TextAlign Align, Rgba Color,
        float Outline, Rgba OutlineColor, Vector2 Shadow, Rgba ShadowColor);

    private readonly TextTextures textures;
    private readonly Dictionary<StyleKey, TextStyle> styles = new();

    public ShapedTextDrawer(TextTextures textures) => this.textures = textures;

    public void DrawLabel(Label label, ScreenRect box, float scale, float visualScale, float opacity)
    {
        float size = MathF.Round(label.FittedFontSize(textures) * scale * 2) / 2; // half-pixel steps bound the texture count
        if (size <= 0) return;
        bool baked = label.OutlineWidth > 0 || label.ShadowOffset != Vector2.Zero;
        var color = label.EffectiveColor;
        var key = new StyleKey(size, label.Wrap ? MathF.Floor(box.Width / visualScale) : 0, label.Bold, label.Align,
            baked ? color : Rgba.White,
            label.OutlineWidth * scale, label.OutlineColor, label.ShadowOffset * scale, label.ShadowColor);
        var tex = textures.Get(label.ShownText(textures), StyleOf(key));
        if (tex.IsEmpty) return;

        float ax = label.Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };
        float ay = label.VerticalAlign switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f };
        var tint = baked ? new Rgba(255, 255, 255, color.A) : color;
        var shown = tex.Size * visualScale;
        var origin = new Vector2(box.X + (box.Width - shown.X) * ax, box.Y + (box.Height - shown.Y) * ay);
        Blit(tex, origin, visualScale, tint.Faded(opacity));
    }

    public void DrawLine(string text, float x, float centerY, float pixelSize, Rgba color)
    {
        float size = MathF.Round(pixelSize * 2) / 2;
        if (size <= 0 || text.Length == 0) return;
        var tex = textures.Get(text, StyleOf(new StyleKey(size, 0, false, TextAlign.Left, Rgba.White, 0, default, default, default)));
        if (tex.IsEmpty) return;
        Blit(tex, new Vector2(x, centerY - tex.Size.Y * 0.5f), 1f, color);
    }

    private static void Blit(TextTexture tex, Vector2 origin, float scale, Rgba tint)
    {
        var color = UiShapeShader.ToColor(tint);
        if (scale == 1f)
        {
            // Whole pixels keep glyph edges as sharp as they were rasterized.
            var at = new Vector2(MathF.Round(origin.X + tex.Offset.X), MathF.Round(origin.Y + tex.Offset.Y));
            Raylib.DrawTextureV(tex.Texture, at, color);
            return;
        }
        Raylib.DrawTextureEx(tex.Texture, origin + tex.Offset * scale, 0, scale, color);
    }

    private TextStyle StyleOf(StyleKey k)
    {
        if (styles.TryGetValue(k, out var style)) return style;
        if (styles.Count > 4096) styles.Clear(); // animated sizes must not grow this forever
        style = new TextStyle
        {
            Size = k.Size,
            WrapWidth = k.Wrap,
            Bold = k.Bold,
            Align = k.Align,
            Color = k.Color,
            OutlineWidth = k.Outline,
            OutlineColor = k.OutlineColor,
            ShadowOffset = k.Shadow,
            ShadowColor = k.ShadowColor,
        };
        styles.Add(k, style);
        return style;
    }
}
