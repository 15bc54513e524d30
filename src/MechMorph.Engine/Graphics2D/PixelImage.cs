namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// A CPU bitmap: <see cref="Width"/> x <see cref="Height"/> pixels, 4 bytes each in R, G, B, A order,
/// sRGB with straight alpha, rows top to bottom without padding. What text and pictures rasterize into
/// before the backend uploads them.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] pixels)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size must not be negative, got {width} x {height}.");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"A {width} x {height} image needs {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public static PixelImage Empty { get; } = new(0, 0, Array.Empty<byte>());

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool IsEmpty => Width == 0 || Height == 0;

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Pixels whose alpha is above <paramref name="threshold"/> (0..255).</summary>
    public int CountOpaque(byte threshold = 0)
    {
        int n = 0;
        for (int i = 3; i < Pixels.Length; i += 4) if (Pixels[i] > threshold) n++;
        return n;
    }
}
