/*
 * Collects images with Add, then Compose paints them onto one opaque sheet in the order they were
 * added, row by row. Every cell takes the size of the widest and the tallest image, so pictures of
 * mixed sizes do not overlap.
 */
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Tests.Text;

/// <summary>Lays images out in a grid on a dark backdrop so transparent pictures can be looked at.</summary>
internal sealed class GallerySheet
{
    private readonly List<PixelImage> images = new();
    private readonly int columns;
    private readonly int gap;

    public GallerySheet(int columns, int gap = 12)
    {
        this.columns = columns;
        this.gap = gap;
    }

    public void Add(PixelImage image) => images.Add(image);

    public PixelImage Compose(uint background = 0x2A3140)
    {
        int cellW = 1, cellH = 1;
        foreach (var i in images) { cellW = Math.Max(cellW, i.Width); cellH = Math.Max(cellH, i.Height); }
        // Fewer images than columns narrow the sheet; the lower bound of 1 keeps the division
        // below valid when there are none.
        int cols = Math.Max(1, Math.Min(columns, images.Count));
        // Rounds up: 7 images in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = Math.Max(1, (images.Count + cols - 1) / cols);
        int w = cols * (cellW + gap) + gap, h = rows * (cellH + gap) + gap;
        using var bitmap = SkiaPixels.CreateSurface(w, h);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor((byte)(background >> 16), (byte)(background >> 8), (byte)background));
            for (int n = 0; n < images.Count; n++)
            {
                var img = images[n];
                // An empty image is not drawn but keeps its cell, because the position comes from
                // n.
                if (img.IsEmpty) continue;
                var info = new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                using var data = SKData.CreateCopy(img.Pixels);
                using var sk = SKImage.FromPixels(info, data, img.Width * 4);
                canvas.DrawImage(sk, gap + (n % cols) * (cellW + gap), gap + (n / cols) * (cellH + gap));
            }
        }
        return SkiaPixels.ToImage(bitmap);
    }
}
