using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Backend.Text;

/// <summary>
/// What the interface draws text with: textures per (text, style), rasterized once on first use and
/// kept in a bounded cache (least recently used ones are freed), and a measurer for layout that
/// agrees exactly with what is drawn. A hit allocates nothing. Main thread only.
/// </summary>
public sealed class TextTextures : ITextMeasurer, IDisposable
{
    /// <summary>Default bounds: 1024 labels or 96 MB of pixels, whichever comes first.</summary>
    public const int DefaultMaxTextures = 1024;
    public const long DefaultMaxBytes = 96L << 20;

    private readonly TextLayoutEngine engine;
    private readonly ITextureStore store;
    private readonly LruCache<(string Text, TextStyle Style), TextLayout> layouts;
    private readonly LruCache<(string Text, TextStyle Style), TextTexture> textures;
    private readonly Log? log;

    public TextTextures(ITextureStore store, Log? log = null, int maxTextures = DefaultMaxTextures, long maxBytes = DefaultMaxBytes)
        : this(new TextLayoutEngine(FontSet.Shared), store, log, maxTextures, maxBytes) { }

    internal TextTextures(TextLayoutEngine engine, ITextureStore store, Log? log, int maxTextures, long maxBytes)
    {
        this.engine = engine;
        this.store = store;
        this.log = log;
        layouts = new(maxTextures * 2, long.MaxValue);
        textures = new(maxTextures, maxBytes, (_, t) => store.Free(t.Texture));
    }

    /// <summary>Textures currently held, and their pixel bytes.</summary>
    public int Count => textures.Count;
    public long Bytes => textures.TotalCost;
    /// <summary>How many times text was rasterized (misses); a steady frame adds none.</summary>
    public int RenderCount { get; private set; }

    /// <summary>The texture for this text in this style; rasterized and uploaded on first use.</summary>
    public TextTexture Get(string? text, TextStyle style)
    {
        text ??= string.Empty;
        style ??= TextStyle.Default;
        if (textures.TryGet((text, style), out var hit)) return hit;

        var layout = LayoutOf(text, style);
        TextBitmap bitmap;
        try
        {
            bitmap = TextRasterizer.Render(layout, style);
        }
        catch (Exception e)
        {
            // A font that makes Skia fail must not take the menu down: show nothing, say why once.
            log?.Error($"Text could not be drawn ({text.Length} characters, size {style.Size}): {e.Message}");
            bitmap = new TextBitmap(PixelImage.Empty, layout.Size, Vector2.Zero);
        }
        RenderCount++;
        var texture = new TextTexture(store.Upload(bitmap.Image), bitmap.Size, bitmap.Offset);
        textures.Add((text, style), texture, (long)bitmap.Image.Width * bitmap.Image.Height * 4);
        return texture;
    }

    /// <summary>Size of the layout box (pixels): widest line by the height of all lines.</summary>
    public Vector2 Measure(string text, TextStyle style) => LayoutOf(text ?? string.Empty, style ?? TextStyle.Default).Size;

    /// <summary>Frees every texture (call before closing the window).</summary>
    public void Clear()
    {
        textures.Clear();
        layouts.Clear();
    }

    public void Dispose()
    {
        Clear();
        engine.Dispose();
    }

    private TextLayout LayoutOf(string text, TextStyle style)
    {
        if (layouts.TryGet((text, style), out var layout)) return layout;
        try
        {
            layout = engine.Layout(text, style);
        }
        catch (Exception e)
        {
            log?.Error($"Text could not be laid out ({text.Length} characters, size {style.Size}): {e.Message}");
            layout = TextLayout.Empty(0);
        }
        layouts.Add((text, style), layout, 1);
        return layout;
    }
}
