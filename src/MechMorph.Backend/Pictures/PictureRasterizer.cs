using System.Numerics;
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Pictures;

/// <summary>
/// Draws a <see cref="Picture"/> anti-aliased at a pixel size: the design space is stretched to fill
/// the requested width and height. Main thread only (text inside pictures uses the shared fonts).
/// </summary>
internal sealed class PictureRasterizer : IDisposable
{
    private readonly TextLayoutEngine text;

    public PictureRasterizer(TextLayoutEngine text) => this.text = text;

    /// <summary>The picture at <paramref name="width"/> x <paramref name="height"/> pixels (clamped to
    /// <see cref="SkiaPixels.MaxSide"/>); an empty image for a size of zero or less.</summary>
    public PixelImage Render(Picture picture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (width <= 0 || height <= 0) return PixelImage.Empty;
        width = Math.Min(width, SkiaPixels.MaxSide);
        height = Math.Min(height, SkiaPixels.MaxSide);
        using var bitmap = SkiaPixels.CreateSurface(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / picture.Size.X, height / picture.Size.Y);
            Draw(canvas, picture);
        }
        return SkiaPixels.ToImage(bitmap);
    }

    /// <summary>Plays the picture's commands onto a canvas already set to design units.</summary>
    public void Draw(SKCanvas canvas, Picture picture)
    {
        int baseDepth = canvas.SaveCount;
        foreach (var command in picture.Commands)
        {
            switch (command)
            {
                case FillCommand f:
                {
                    using var path = SkiaPictureConvert.Path(f.Shape);
                    using var paint = SkiaPictureConvert.Paint(f.Paint);
                    canvas.DrawPath(path, paint);
                    break;
                }
                case StrokeCommand s:
                {
                    using var path = SkiaPictureConvert.Path(s.Shape);
                    using var paint = SkiaPictureConvert.Paint(s.Paint);
                    SkiaPictureConvert.ApplyStroke(paint, s.Stroke);
                    canvas.DrawPath(path, paint);
                    break;
                }
                case TextCommand t:
                {
                    var layout = text.Layout(t.Text, t.Style);
                    var origin = t.Position - t.Anchor * layout.Size;
                    TextPainter.Paint(canvas, layout, t.Style, origin.X, origin.Y);
                    break;
                }
                case PushTransformCommand pt:
                    canvas.Save();
                    canvas.Concat(SkiaPictureConvert.Matrix(pt.Transform));
                    break;
                case PushClipCommand pc:
                {
                    canvas.Save();
                    using var path = SkiaPictureConvert.Path(pc.Shape);
                    canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
                    break;
                }
                case PushOpacityCommand po:
                    canvas.SaveLayer(new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(po.Opacity * 255)) });
                    break;
                case PopCommand:
                    if (canvas.SaveCount > baseDepth) canvas.Restore();
                    break;
            }
        }
        canvas.RestoreToCount(baseDepth);
    }

    public void Dispose() => text.Dispose();
}
