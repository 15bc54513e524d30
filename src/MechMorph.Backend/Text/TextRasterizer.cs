using System.Numerics;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>A label drawn into pixels. <see cref="Offset"/> is where the image's top-left sits relative to
/// the layout box's top-left (zero or negative: ink, outline and shadow may overhang the box).</summary>
public readonly record struct TextBitmap(PixelImage Image, Vector2 Size, Vector2 Offset);

/// <summary>Rasterizes (text, style) anti-aliased into a straight-alpha RGBA image, on the CPU.</summary>
internal sealed class TextRasterizer
{
    private readonly TextLayoutEngine layouts;

    public TextRasterizer(TextLayoutEngine layouts) => this.layouts = layouts;

    public TextBitmap Render(string? text, TextStyle style) => Render(layouts.Layout(text, style), style);

    public static TextBitmap Render(TextLayout layout, TextStyle style)
    {
        if (layout.IsEmpty) return new TextBitmap(PixelImage.Empty, layout.Size, Vector2.Zero);
        var box = new SKRect(0, 0, layout.Size.X, layout.Size.Y);
        var area = SKRect.Union(box, TextPainter.Decorations(style, layout.InkBounds));
        int left = (int)MathF.Floor(area.Left), top = (int)MathF.Floor(area.Top);
        int width = Math.Clamp((int)MathF.Ceiling(area.Right) - left, 1, SkiaPixels.MaxSide);
        int height = Math.Clamp((int)MathF.Ceiling(area.Bottom) - top, 1, SkiaPixels.MaxSide);

        using var bitmap = SkiaPixels.CreateSurface(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            TextPainter.Paint(canvas, layout, style, -left, -top);
        }
        return new TextBitmap(SkiaPixels.ToImage(bitmap), layout.Size, new Vector2(left, top));
    }
}
