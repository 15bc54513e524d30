using System.Buffers.Binary;
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using SkiaSharp;

namespace MechMorph.Backend.Pictures;

/// <summary>
/// Pictures as image files: the application icon as PNG (the desktop entry, the window) and as ICO
/// (the Windows executable), drawn from code when a package is built. No window needed.
/// </summary>
public static class PictureFiles
{
    /// <summary>The sizes an ICO file carries, in pixels (the system picks the nearest).</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The picture drawn at <paramref name="size"/> x <paramref name="size"/> pixels, PNG-encoded.</summary>
    public static byte[] Png(Picture picture, int size)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (size is < 1 or > 4096) throw new ArgumentOutOfRangeException(nameof(size), size, "from 1 to 4096 pixels");
        var image = new PictureRasterizer(new TextLayoutEngine(FontSet.Shared)).Render(picture, size, size);
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An ICO file with one PNG-compressed image per size (the form every Windows since Vista reads).</summary>
    public static byte[] Ico(Picture picture, IReadOnlyList<int>? sizes = null)
    {
        sizes ??= IcoSizes;
        var images = sizes.Select(s => (Size: s, Data: Png(picture, s))).ToList();
        int offset = 6 + 16 * images.Count;
        using var stream = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        stream.Write(header);
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, data) in images)
        {
            entry.Clear();
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            stream.Write(entry);
            offset += data.Length;
        }
        foreach (var (_, data) in images) stream.Write(data);
        return stream.ToArray();
    }

    /// <summary>Writes the picture to <paramref name="path"/>: ".ico" as an icon file, anything else as a 256-pixel PNG.</summary>
    public static void Write(Picture picture, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ico = full.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        File.WriteAllBytes(full, ico ? Ico(picture) : Png(picture, 256));
    }
}
