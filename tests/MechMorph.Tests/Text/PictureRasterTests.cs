/*
 * Draws small test pictures and checks single pixels of the result: size, alpha, transforms,
 * clips, opacity, fill rules, gradients and text anchors. Make builds a picture from a drawing
 * callback, by default in a 100 by 100 design space, so at 100 by 100 pixels design and pixel
 * coordinates agree. The last test checks the PictureTextures cache against CountingStore, which
 * takes the place of the graphics card by handing out ids and noting which ones are freed.
 */
using MechMorph.Backend.Pictures;
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using Raylib_cs;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Text;

public class PictureRasterTests
{
    private static readonly PictureRasterizer Rasterizer = new(new TextLayoutEngine(FontSet.Shared));
    private static readonly Rgba Red = Rgba.Hex(0xFF0000), Blue = Rgba.Hex(0x0000FF);

    private static Picture Make(Action<PictureBuilder> draw, float w = 100, float h = 100)
    {
        var b = new PictureBuilder("test", w, h);
        draw(b);
        return b.Build();
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(37, 211)]
    [InlineData(1, 1)]
    public void Render_MakesTheRequestedSize_WithInkWhereTheShapeIs(int width, int height)
    {
        var image = Rasterizer.Render(Make(b => b.FillRect(50, 0, 50, 100, Red)), width, height);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(image.CountOpaque(100) > 0);
        // At very small sizes one pixel can span both halves, so the colour checks are left out.
        if (width >= 4)
        {
            Assert.Equal(0, image[0, height / 2].A);              // left half empty: design space is stretched
            Assert.Equal(Red, image[width - 1, height / 2]);      // right half filled
        }
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -3)]
    public void Render_GivesAnEmptyImage_WhenSizeIsNotPositive(int width, int height) =>
        Assert.True(Rasterizer.Render(Make(b => b.FillCircle(50, 50, 40, Red)), width, height).IsEmpty);

    [Fact]
    public void Render_ClampsOversizedRequests()
    {
        // Only the width is over the limit; the request is cut down rather than refused.
        var image = Rasterizer.Render(Make(b => b.FillCircle(50, 50, 40, Red)), 100_000, 8);
        Assert.Equal(SkiaPixels.MaxSide, image.Width);
    }

    [Fact]
    public void Render_KeepsAlphaStraight_SoTheWindowBlendsItRight()
    {
        // Premultiplied output would hold about 128 in each colour channel here instead of 255.
        var image = Rasterizer.Render(Make(b => b.FillRect(0, 0, 100, 100, Rgba.White.WithAlpha(128))), 8, 8);
        var p = image[4, 4];
        Assert.Equal((255, 255, 255), (p.R, p.G, p.B));
        Assert.InRange(p.A, 126, 130);
    }

    [Fact]
    public void TransformsClipsAndOpacity_ApplyOnlyUntilTheirPop()
    {
        var picture = Make(b => b
            .PushTranslate(50, 0).FillRect(0, 0, 10, 10, Red).Pop()              // lands at x 50..60
            .FillRect(0, 0, 10, 10, Blue)                                        // after the pop: at 0..10
            .PushClip(new RectShape(0, 50, 50, 50)).FillRect(0, 20, 100, 80, Red).Pop() // only bottom-left shows
            .PushOpacity(0.5f).FillRect(80, 80, 20, 20, Blue).Pop());
        var image = Rasterizer.Render(picture, 100, 100);
        Assert.Equal(Red, image[55, 5]);
        Assert.Equal(Blue, image[5, 5]);
        Assert.Equal(0, image[75, 30].A);   // clipped away
        Assert.Equal(Red, image[25, 75]);   // inside the clip
        Assert.InRange(image[90, 90].A, 120, 135);
    }

    [Fact]
    public void RotationAboutAPoint_TurnsClockwiseOnScreen()
    {
        // A bar to the right of the centre, turned 90 degrees, points down.
        var image = Rasterizer.Render(Make(b => b.PushRotate(90, 50, 50).FillRect(50, 45, 40, 10, Red).Pop()), 100, 100);
        // The bar covers x 50..90, y 45..55 and turns to x 45..55, y 50..90, so (50, 80) is filled
        // and its old place at (80, 50) is clear.
        Assert.Equal(Red, image[50, 80]);
        Assert.Equal(0, image[80, 50].A);
    }

    [Fact]
    public void EvenOddPath_LeavesTheHoleOfARingEmpty()
    {
        // Both circles run the same way, so a nonzero fill would cover the centre too; by even-odd
        // the centre lies inside two outlines and stays empty.
        var ring = new PicturePath().WithFillRule(FillRule.EvenOdd)
            .Arc(50, 50, 40, 40, 0, 360).Close().Arc(50, 50, 20, 20, 0, 360).Close();
        var image = Rasterizer.Render(Make(b => b.FillPath(ring, Red)), 100, 100);
        Assert.Equal(0, image[50, 50].A);
        // 30 px above the centre, between the radii 20 and 40.
        Assert.Equal(Red, image[50, 20]);
    }

    [Fact]
    public void LinearGradient_BlendsFromStartToEnd()
    {
        var image = Rasterizer.Render(Make(b => b.FillRect(0, 0, 100, 100, Paint.Linear(0, 0, 100, 0, Red, Blue))), 100, 10);
        // Pixel 2 has its centre 2.5% along the gradient: red about 249, blue about 6.
        Assert.True(image[2, 5].R > 240 && image[2, 5].B < 15);
        Assert.True(image[97, 5].B > 240 && image[97, 5].R < 15);
        Assert.InRange(image[50, 5].R, 100, 155);
    }

    [Theory]
    [InlineData(1f, 62, 100)]  // right edge of the box on x = 100
    [InlineData(0f, 0, 38)]    // left edge on x = 0
    public void TextInAPicture_IsDrawnAtItsAnchor(float anchorX, int minInkX, int maxInkX)
    {
        Fonts.Require("W");
        float x = anchorX * 100;
        var picture = Make(b => b.Text("W", x, 50, new TextStyle { Size = 36, Color = Red }, anchorX: anchorX), 100, 100);
        var image = Rasterizer.Render(picture, 100, 100);
        // Start values outside the ink: if nothing is drawn, first stays 100 and last stays -1,
        // and in either row one of the two range checks fails.
        int first = 100, last = -1;
        for (int py = 0; py < 100; py++)
            for (int px = 0; px < 100; px++)
                if (image[px, py].A > 128) { first = Math.Min(first, px); last = Math.Max(last, px); }
        Assert.InRange(first, minInkX, maxInkX);
        Assert.InRange(last, minInkX, maxInkX);
    }

    /// <summary>
    /// Needs no graphics device. Ids start at 1, which leaves 0 to mean no texture.
    /// </summary>
    private sealed class CountingStore : ITextureStore
    {
        public uint Next;
        public readonly List<uint> Freed = new();
        public Texture2D Upload(PixelImage image) => new() { Id = ++Next, Width = image.Width, Height = image.Height };
        public void Free(Texture2D texture) => Freed.Add(texture.Id);
    }

    [Fact]
    public void PictureTextures_CachePerPictureAndPixelSize()
    {
        var store = new CountingStore();
        var cache = new PictureTextures(store, maxTextures: 3);
        var coin = Make(b => b.FillCircle(50, 50, 40, Red));
        var twin = Make(b => b.FillCircle(50, 50, 40, Red));
        // Ids follow upload order: 64 px gets 1, 128 px gets 2 and the twin gets 3, which fills
        // the cache of three.
        var a = cache.Get(coin, 64, 64);
        Assert.Equal(a, cache.Get(coin, 64, 64));
        Assert.NotEqual(a.Id, cache.Get(coin, 128, 128).Id);
        Assert.NotEqual(a.Id, cache.Get(twin, 64, 64).Id); // another instance is another picture
        // Four calls so far, but the repeated one was a hit.
        Assert.Equal(3, cache.RenderCount);
        cache.Get(coin, 64, 64);                            // touch: 128 px is now the oldest
        cache.Get(coin, 32, 32);
        // The 32 px texture is the fourth, so the least recently used one goes: id 2, not id 1,
        // which was just touched.
        Assert.Equal(new[] { 2u }, store.Freed);
        // A zero side and a sprite of plain colour both yield id 0, with no texture behind it.
        Assert.Equal(0u, cache.Get(coin, 0, 64).Id);
        Assert.Equal(0u, cache.Get(Sprite.Solid(Red), 64, 64).Id);

        // The counter is per thread, so allocations on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++) cache.Get(coin, 64, 64);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread()); // a hit allocates nothing
    }
}
