/*
 * Paint draws a finished layout in passes over one shared text blob, from back to front: shadow,
 * outline, fill. Glyph runs go through the blob, while replacement boxes are drawn one by one
 * beside it in each pass. Decorations computes how far those passes can reach beyond the ink, so a
 * caller can size its bitmap before painting; a change to how the outline or shadow is drawn must
 * be matched there. CreateFont is shared with the layout engine, which measures ink with the same
 * settings.
 */
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>
/// Draws a <see cref="TextLayout"/> onto any Skia canvas: shadow, then outline, then fill.
/// Used for label textures and for text inside pictures.
/// </summary>
internal static class TextPainter
{
    /// <summary>Slant used when a face has no italic of its own.</summary>
    private const float FakeItalicSkew = -0.2f;

    /// <summary>
    /// The caller disposes the font. Bold is faked only below semi-bold weight and italic only on
    /// an upright face, so a face that already has the style is not thickened or slanted twice.
    /// </summary>
    public static SKFont CreateFont(TextFace face, float size, TextStyle style)
    {
        var s = face.Typeface.FontStyle;
        return new SKFont(face.Typeface, size)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.Slight,
            // Fake what the family lacks; colour glyphs are bitmaps and stay as they are.
            Embolden = style.Bold && s.Weight < (int)SKFontStyleWeight.SemiBold && !face.IsColor,
            SkewX = style.Italic && s.Slant == SKFontStyleSlant.Upright && !face.IsColor ? FakeItalicSkew : 0f,
        };
    }

    /// <summary>Extra room (pixels) the outline and shadow need around the ink.</summary>
    public static SKRect Decorations(TextStyle style, SKRect ink)
    {
        // Paint cleans the style in the same way, so the room reserved here fits the effects drawn
        // there.
        style = TextStyleLimits.Clean(style);
        var r = ink;
        if (style.HasOutline) r.Inflate(style.OutlineWidth, style.OutlineWidth);
        if (style.HasShadow)
        {
            // Starts from the outlined box because the shadow includes the outline. Ink from 0 to
            // 10 with outline 1, shadow offset 4 and blur 2 gives a shadow from -3 to 21.
            var s = r;
            s.Offset(style.ShadowOffset.X, style.ShadowOffset.Y);
            // The blur value is a Gaussian sigma, and three sigmas take in nearly all of the fade.
            float blur = float.IsFinite(style.ShadowBlur) ? MathF.Max(0, style.ShadowBlur) * 3 : 0;
            s.Inflate(blur, blur);
            r = SKRect.Union(r, s);
        }
        return r;
    }

    /// <summary>Draws the layout with its box's top-left at (x, y).</summary>
    public static void Paint(SKCanvas canvas, TextLayout layout, TextStyle style, float x, float y)
    {
        if (layout.IsEmpty) return;
        style = TextStyleLimits.Clean(style);
        // Null when the layout holds only replacement boxes; the drawing methods check for that.
        using var blob = BuildBlob(layout, style);

        if (style.HasShadow)
        {
            using var shadow = new SKPaint
            {
                IsAntialias = true,
                Color = ToSk(style.ShadowColor),
                // Colour glyphs cast a shadow of the shadow colour too, not a copy of themselves.
                ColorFilter = SKColorFilter.CreateBlendMode(ToSk(style.ShadowColor), SKBlendMode.SrcIn),
                MaskFilter = style.ShadowBlur > 0 && float.IsFinite(style.ShadowBlur)
                    ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, style.ShadowBlur) : null,
            };
            float sx = x + Finite(style.ShadowOffset.X), sy = y + Finite(style.ShadowOffset.Y);
            if (style.HasOutline) DrawOutline(canvas, layout, blob, style, sx, sy, shadow);
            DrawAll(canvas, layout, blob, sx, sy, shadow);
        }
        // Drawn before the fill, which then covers the half of the stroke that lies inside the
        // letters.
        if (style.HasOutline)
        {
            using var outline = new SKPaint { IsAntialias = true, Color = ToSk(style.OutlineColor) };
            DrawOutline(canvas, layout, blob, style, x, y, outline);
        }
        using var fill = new SKPaint { IsAntialias = true, Color = ToSk(style.Color) };
        DrawAll(canvas, layout, blob, x, y, fill);
    }

    public static SKColor ToSk(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0;

    private static SKTextBlob? BuildBlob(TextLayout layout, TextStyle style)
    {
        if (layout.Runs.Length == 0) return null;
        using var builder = new SKTextBlobBuilder();
        foreach (var run in layout.Runs)
        {
            // Must match the font InkOf measured with, or glyphs could fall outside the reported
            // ink.
            using var font = CreateFont(run.Face, layout.FontSize, style);
            builder.AddPositionedRun(run.Glyphs, font, run.Positions);
        }
        return builder.Build();
    }

    private static void DrawAll(SKCanvas canvas, TextLayout layout, SKTextBlob? blob, float x, float y, SKPaint paint)
    {
        if (blob != null) canvas.DrawText(blob, x, y, paint);
        foreach (var cell in layout.Replacements)
        {
            // A copy, so shifting it leaves the cached layout's own box in place.
            var c = cell;
            c.Offset(x, y);
            ReplacementGlyph.Draw(canvas, c, layout.FontSize, paint);
        }
    }

    private static void DrawOutline(SKCanvas canvas, TextLayout layout, SKTextBlob? blob, TextStyle style, float x, float y, SKPaint paint)
    {
        var oldStyle = paint.Style;
        // Filling as well as stroking leaves no hole inside the letters, which matters for the
        // shadow.
        paint.Style = SKPaintStyle.StrokeAndFill;
        // A stroke is centred on the glyph's edge, so twice the width puts the full OutlineWidth
        // outside: 3 needs a stroke of 6.
        paint.StrokeWidth = style.OutlineWidth * 2;
        // Round joins stay within OutlineWidth of the edge; pointed ones could stick out past the
        // room from Decorations.
        paint.StrokeJoin = SKStrokeJoin.Round;
        if (blob != null) canvas.DrawText(blob, x, y, paint);
        // Restored because the shadow pass uses the same paint for its fill next. The boxes below
        // get the stroke width as an argument instead.
        paint.Style = oldStyle;
        foreach (var cell in layout.Replacements)
        {
            var c = cell;
            c.Offset(x, y);
            ReplacementGlyph.Draw(canvas, c, layout.FontSize, paint, style.OutlineWidth * 2);
        }
    }
}
