using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>
/// What is drawn for a character no font covers (or a control character, or a broken surrogate):
/// a rounded box with a question mark, drawn as paths so it needs no font at all.
/// </summary>
internal static class ReplacementGlyph
{
    /// <param name="cell">The glyph's advance cell: left/right from the pen, top/bottom = ascent/descent.</param>
    /// <param name="size">Font size in pixels.</param>
    /// <param name="extraWidth">Added to every line (pixels): an outline pass draws it fatter.</param>
    public static void Draw(SKCanvas canvas, SKRect cell, float size, SKPaint paint, float extraWidth = 0)
    {
        float baseStroke = MathF.Max(1f, size * 0.06f);
        float stroke = baseStroke + extraWidth;
        float left = cell.Left + size * 0.07f, right = cell.Right - size * 0.07f;
        float bottom = cell.Bottom - (cell.Height - size) * 0.5f - size * 0.18f;
        float top = bottom - size * 0.7f;
        var box = new SKRect(left, top, right, bottom);

        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke, Color = paint.Color,
            ColorFilter = paint.ColorFilter, MaskFilter = paint.MaskFilter };
        box.Inflate(-baseStroke / 2, -baseStroke / 2);
        canvas.DrawRoundRect(box, size * 0.08f, size * 0.08f, outline);

        // The question mark: a hook (arc + stem) and a dot.
        float cx = box.MidX, w = box.Width, h = box.Height;
        using var hook = new SKPath();
        float r = w * 0.2f;
        var arc = new SKRect(cx - r, box.Top + h * 0.18f, cx + r, box.Top + h * 0.18f + 2 * r);
        hook.AddArc(arc, 200, 220);
        hook.LineTo(cx, arc.Bottom + h * 0.12f);
        outline.StrokeWidth = baseStroke * 1.1f + extraWidth;
        outline.StrokeCap = SKStrokeCap.Round;
        canvas.DrawPath(hook, outline);
        using var dot = new SKPaint { IsAntialias = true, Color = paint.Color, ColorFilter = paint.ColorFilter, MaskFilter = paint.MaskFilter };
        canvas.DrawCircle(cx, box.Bottom - h * 0.17f, baseStroke * 0.75f + extraWidth / 2, dot);
    }
}
