/*
 * Exercises the text texture cache without a GPU. A counting store takes the place of the real
 * one, so a test tells a hit from a redraw by the number of uploads and an eviction by the ids
 * that were freed. Each test builds its own cache and calls Get or Measure in a deliberate order,
 * because that order decides which entry is the oldest. The shared style is varied through "with"
 * copies, so no test can change it for another.
 */
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using Raylib_cs;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Text;

public class TextTexturesTests
{
    /// <summary>Hands out texture ids without a GPU and remembers what was freed.</summary>
    private sealed class CountingStore : ITextureStore
    {
        /// <summary>
        /// Also the source of ids: the pre-increment in Upload makes the first id 1, so ids run 1,
        /// 2, 3 and do not repeat within a store.
        /// </summary>
        public int Uploads;
        public readonly List<uint> Freed = new();
        /// <summary>
        /// Kept in upload order, so index 0 is the first text drawn.
        /// </summary>
        public readonly List<PixelImage> Images = new();

        public Texture2D Upload(PixelImage image)
        {
            Images.Add(image);
            return new Texture2D { Id = (uint)++Uploads, Width = image.Width, Height = image.Height };
        }

        public void Free(Texture2D texture) => Freed.Add(texture.Id);
    }

    private static readonly TextStyle Style = new() { Size = 20 };

    [Fact]
    public void Get_ReturnsTheSameTexture_WhenTextAndStyleRepeat()
    {
        var store = new CountingStore();
        var cache = new TextTextures(store);
        var first = cache.Get("Battle King", Style);
        var again = cache.Get("Battle King", new TextStyle { Size = 20 }); // equal style, other instance
        Assert.Equal(first, again);
        Assert.Equal(1, store.Uploads);
        Assert.Equal(1, cache.RenderCount);
    }

    [Fact]
    public void Get_Redraws_WhenTextOrSizeOrColourChanges()
    {
        Fonts.Require("Dead Eyes");
        var store = new CountingStore();
        var cache = new TextTextures(store);
        var a = cache.Get("Dead Eye", Style);
        var b = cache.Get("Dead Eyes", Style);
        var c = cache.Get("Dead Eye", Style with { Size = 40 });
        var d = cache.Get("Dead Eye", Style with { Color = Rgba.Hex(0xFFB020) });
        // Each upload gets a new id, so four distinct ids mean no call was answered from an
        // earlier entry.
        Assert.Equal(4, new[] { a.Texture.Id, b.Texture.Id, c.Texture.Id, d.Texture.Id }.Distinct().Count());
        // Going from size 20 to 40 should about double the width; 1.8 leaves slack for glyph
        // widths that do not scale exactly.
        Assert.True(c.Size.X > a.Size.X * 1.8f);
        Assert.Empty(store.Freed);
    }

    [Fact]
    public void Get_FreesTheLeastRecentlyUsedTexture_WhenFull()
    {
        var store = new CountingStore();
        var cache = new TextTextures(store, maxTextures: 2);
        var a = cache.Get("Sniper", Style);
        var b = cache.Get("Omega", Style);
        cache.Get("Sniper", Style); // touch: Omega is now the oldest
        cache.Get("Noobs Club", Style);
        // The ids are Sniper 1, Omega 2 and Noobs Club 3. The third upload exceeds the limit of
        // two, and the touch made Omega the one to go.
        Assert.Equal(new[] { b.Texture.Id }, store.Freed);
        Assert.Equal(a, cache.Get("Sniper", Style));
        Assert.Equal(2, cache.Count);
        cache.Clear();
        // One eviction plus the two textures still held; the repeated Sniper lookup was a hit and
        // uploaded nothing.
        Assert.Equal(3, store.Freed.Count);
    }

    [Fact]
    public void Measure_AgreesWithTheDrawnBox()
    {
        var cache = new TextTextures(new CountingStore());
        var style = Style with { WrapWidth = 80 };
        Assert.Equal(cache.Measure("Golden Warrior Sharp Shooter", style), cache.Get("Golden Warrior Sharp Shooter", style).Size);
    }

    [Fact]
    public void Get_DrawsTheImageWithInk_AndRoomForOutlineAndShadow()
    {
        Fonts.Require("Omega");
        var store = new CountingStore();
        var cache = new TextTextures(store);
        var plain = cache.Get("Omega", Style);
        var fancy = cache.Get("Omega", Style with { OutlineWidth = 3, ShadowOffset = new(4, 4), ShadowBlur = 2 });
        Assert.Equal(plain.Size, fancy.Size);
        // Size is the layout box and ignores effects, but the image must hold them: an outline of
        // 3 on both sides adds 6 pixels, and the shadow must take it beyond that.
        Assert.True(store.Images[1].Width > store.Images[0].Width + 6);
        Assert.True(fancy.Offset.X < plain.Offset.X);
        Assert.True(store.Images[0].CountOpaque(128) > 40);
    }

    [Fact]
    public void Get_AllocatesNothing_WhenItHits()
    {
        var cache = new TextTextures(new CountingStore());
        var style = Style with { Bold = true, WrapWidth = 200 };
        const string name = "S\u0337n\u0337i\u0337p\u0337e\u0337r\u0337 \U0001F480";
        // Warm both paths first, so that drawing and other first-call allocations happen before
        // the byte count is read.
        cache.Get(name, style);
        cache.Measure(name, style);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++)
        {
            cache.Get(name, style);
            cache.Measure(name, style);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1, cache.RenderCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Get_GivesAnEmptyTexture_ForNoText(string? text)
    {
        var store = new CountingStore();
        var t = new TextTextures(store).Get(text, Style);
        // Single also proves that empty text still reaches the store, once, with an empty image.
        Assert.True(store.Images.Single().IsEmpty);
        Assert.Equal(0, t.Size.X);
    }
}
