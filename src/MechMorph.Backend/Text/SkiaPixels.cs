using System.Runtime.InteropServices;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>Moves pixels between Skia bitmaps and <see cref="PixelImage"/> (straight alpha, RGBA).</summary>
internal static class SkiaPixels
{
    /// <summary>Largest side (pixels) of anything rasterized; bigger requests are clipped to it.
    /// Every GPU we target takes textures this large.</summary>
    public const int MaxSide = 4096;

    /// <summary>A premultiplied RGBA surface to draw into; cleared to transparent.</summary>
    public static SKBitmap CreateSurface(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static PixelImage ToImage(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        if (w == 0 || h == 0) return PixelImage.Empty;
        var pixels = new byte[w * h * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), w * 4, 0, 0))
                throw new InvalidOperationException($"Could not read back a {w} x {h} bitmap.");
        }
        finally
        {
            handle.Free();
        }
        return new PixelImage(w, h, pixels);
    }

    /// <summary>Encodes an image as PNG (galleries and debugging).</summary>
    public static void SavePng(PixelImage image, string path)
    {
        if (image.IsEmpty) throw new ArgumentException("Cannot save an empty image.", nameof(image));
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(image.Pixels);
        using var sk = SKImage.FromPixels(info, data, image.Width * 4);
        using var png = sk.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
