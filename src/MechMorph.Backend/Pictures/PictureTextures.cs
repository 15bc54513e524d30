using MechMorph.Backend.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using Raylib_cs;

namespace MechMorph.Backend.Pictures;

/// <summary>
/// Textures of pictures per (picture instance, pixel size): rasterized on first use, kept in a
/// bounded cache, least recently used freed first. Ask for the size the picture is drawn at, so it
/// stays sharp at any window size. A hit allocates nothing. Main thread only.
/// </summary>
public sealed class PictureTextures : IDisposable
{
    public const int DefaultMaxTextures = 512;
    /// <summary>Default pixel budget: 128 MB (a few dozen full-screen backgrounds at 4K).</summary>
    public const long DefaultMaxBytes = 128L << 20;

    private readonly PictureRasterizer rasterizer;
    private readonly ITextureStore store;
    private readonly Log? log;
    private readonly LruCache<(Picture Picture, int Width, int Height), Texture2D> cache;

    public PictureTextures(ITextureStore store, Log? log = null, int maxTextures = DefaultMaxTextures, long maxBytes = DefaultMaxBytes)
    {
        rasterizer = new PictureRasterizer(new TextLayoutEngine(FontSet.Shared));
        this.store = store;
        this.log = log;
        cache = new(maxTextures, maxBytes, (_, t) => store.Free(t));
    }

    public int Count => cache.Count;
    public long Bytes => cache.TotalCost;
    /// <summary>How many times a picture was rasterized (misses).</summary>
    public int RenderCount { get; private set; }

    /// <summary>The picture at this pixel size (each side clamped to 1..4096); id 0 for a size of zero or less.</summary>
    public Texture2D Get(Picture picture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (width <= 0 || height <= 0) return default;
        width = Math.Min(width, SkiaPixels.MaxSide);
        height = Math.Min(height, SkiaPixels.MaxSide);
        if (cache.TryGet((picture, width, height), out var hit)) return hit;

        PixelImage image;
        try
        {
            image = rasterizer.Render(picture, width, height);
        }
        catch (Exception e)
        {
            log?.Error($"{picture} could not be drawn at {width} x {height}: {e.Message}");
            image = PixelImage.Empty;
        }
        RenderCount++;
        var texture = store.Upload(image);
        cache.Add((picture, width, height), texture, (long)image.Width * image.Height * 4);
        return texture;
    }

    /// <summary>The sprite's picture at this size; default (id 0) for a plain-colour sprite, which is drawn as a rectangle.</summary>
    public Texture2D Get(Sprite sprite, int width, int height) =>
        sprite.Picture is { } p ? Get(p, width, height) : default;

    public void Clear() => cache.Clear();

    public void Dispose()
    {
        Clear();
        rasterizer.Dispose();
    }
}
