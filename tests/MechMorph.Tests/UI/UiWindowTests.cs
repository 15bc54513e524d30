/*
 * Renders UI scenes through the real window backend, saves a screenshot to a temporary folder and
 * judges the result by its pixels. One test samples chosen points for shape, radial fill, clipping
 * and text; the other renders the same panels twice, with and without splitting, and compares the
 * images. Both skip when no private display is available. Scenes are laid out in reference units,
 * three to a pixel at 640x360, so every expected pixel is a placed coordinate divided by three.
 */
using System.Numerics;
using MechMorph.Backend.Host;
using MechMorph.Backend.UI;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Tests.Rendering;
using SkiaSharp;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.UI;

/// <summary>The UI drawn in the real window under a private Xvfb: shapes, fills, clipping and text reach the screen.</summary>
[Collection("Window")]
public sealed class UiWindowTests(PrivateDisplay display) : IDisposable
{
    private const string LabelText = "Ωmega ☠";

    private readonly TempFolder folder = new("ui");
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Canvas_DrawsRoundedShapes_RadialFill_ClippedChildren_AndText()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        Fonts.Require(LabelText);
        var runtime = new GameRuntime(1, log: log);
        runtime.Scenes.Register("ui", scene =>
        {
            // At 640x360 the canvas scale is 1/3: reference units are three times the pixels below.
            var root = UiBuild.Canvas(scene, "Canvas").Object;
            // The black backdrop makes an unpainted spot recognisable: the Black checks below rely
            // on it to show that a shape left a pixel alone.
            UiBuild.Image(root, "Backdrop", Rgba.Hex(0x000000)).Rect.Fill();
            var button = UiBuild.Image(root, "Button", Rgba.Hex(0xF5A524), 60);
            button.Rect.Place(Vector2.Zero, new Vector2(60, 60), new Vector2(600, 300)); // pixels 20,20 .. 220,120
            var pie = UiBuild.Image(root, "Pie", Rgba.Hex(0x3DDC84), 150);
            pie.Rect.Place(Vector2.Zero, new Vector2(900, 60), new Vector2(300, 300)); // pixels 300,20 .. 400,120
            pie.FillMethod = FillMethod.Radial360;
            pie.FillAmount = 0.25f; // 12 to 3 o'clock
            var clip = UiBuild.Image(root, "Clip", Rgba.Hex(0x202020));
            clip.Rect.Place(Vector2.Zero, new Vector2(60, 600), new Vector2(300, 300)); // pixels 20,200 .. 120,300
            clip.Rect.ClipChildren = true;
            // Placed relative to Clip, this child covers pixels 70,250 to 270,450, far beyond the
            // parent's edge at 120,300. Pixel 110,290 is therefore inside both, and 130,290 inside
            // the child only.
            UiBuild.Image(clip.Object, "Overflow", Rgba.Hex(0xE5484D)).Rect.Place(Vector2.Zero, new Vector2(150, 150), new Vector2(600, 600));
            var label = UiBuild.Label(root, "Label", LabelText, 90);
            label.Rect.Place(Vector2.Zero, new Vector2(1200, 600), new Vector2(600, 300)); // pixels 400,200 .. 600,300
        });
        runtime.Scenes.LoadNow("ui");
        var shot = Path.Combine(folder, "ui.png");
        // The UI backend is disposed before the host it was installed on, since using blocks
        // unwind from the inside out. The screenshot is read only after both are gone.
        using (var host = new RaylibHost(new WindowSettings { Width = 640, Height = 360, VSync = false, Msaa = 0 }, log) { FixedDelta = 1 / 60f })
        using (UiBackend.Install(runtime, host))
            host.Run(runtime, maxFrames: 3, screenshotPath: shot);
        runtime.Shutdown();

        using var image = SKBitmap.Decode(shot);
        bool Amber(int x, int y) => Near(image.GetPixel(x, y), 0xF5, 0xA5, 0x24);
        bool Green(int x, int y) => Near(image.GetPixel(x, y), 0x3D, 0xDC, 0x84);
        bool Red(int x, int y) => Near(image.GetPixel(x, y), 0xE5, 0x48, 0x4D);
        bool Black(int x, int y) => Near(image.GetPixel(x, y), 0, 0, 0);

        Assert.True(Amber(120, 70), $"button centre, got {image.GetPixel(120, 70)}");
        // The radius of 60 units is 20 pixels, so the corner's arc is centred on 40,40. Pixel
        // 21,21 is about 27 pixels from there and must stay black.
        Assert.True(Black(21, 21), "a rounded corner leaves the bounding box's corner empty");
        Assert.True(Amber(40, 70), "the left edge between the corners is filled");
        int blended = 0; // anti-aliasing: the corner's arc runs through part-covered pixels
        for (int y = 20; y < 40; y++)
            for (int x = 20; x < 40; x++)
                if (!Black(x, y) && !Amber(x, y)) blended++;
        Assert.True(blended >= 10, $"{blended} blended pixels on the corner's arc");

        // The pie's centre is pixel 350,70, so the three samples lie 20 pixels off it diagonally:
        // up-right in the filled quarter, then down-left and down-right in the empty part.
        Assert.True(Green(370, 50), "the first quarter (12 to 3 o'clock) is filled");
        Assert.True(Black(330, 90), "the rest of the circle is not");
        Assert.True(Black(370, 90), "the 3-to-6 quarter is not");

        Assert.True(Red(110, 290), "the child shows inside the clipping parent");
        Assert.True(Black(130, 290), "and is cut at its edge");

        // Counts strongly lit pixels in the label's box instead of comparing glyph shapes, so the
        // check does not depend on the exact font rendering.
        int bright = 0;
        for (int y = 200; y < 300; y++)
            for (int x = 400; x < 600; x++)
                if (image.GetPixel(x, y).Red > 200) bright++;
        Assert.True(bright > 300, $"the label draws glyphs ({bright} bright pixels)");
    }

    // Large panels draw their plain middle apart from the rim that needs the distance field: the pieces
    // must meet without a seam, a doubled edge or a shifted border, whatever the panel's tint.
    [Fact]
    public void LargePanels_DrawnInPieces_LookAsDrawnWhole()
    {
        Assert.SkipUnless(display.Available, display.Reason);
        // Renders the scene from scratch with its own runtime and window, so the two shots differ
        // only in the split threshold.
        SKBitmap Shot(float splitFrom)
        {
            var runtime = new GameRuntime(1, log: log);
            runtime.Scenes.Register("ui", scene =>
            {
                var root = UiBuild.Canvas(scene, "Canvas").Object;
                // A striped backdrop, so a piece drawn twice or missed shows through a translucent panel.
                for (int i = 0; i < 12; i++)
                    UiBuild.Image(root, "Stripe" + i, Rgba.Hex(i % 2 == 0 ? 0x2050C0u : 0xD0D040u)).Rect.Place(Vector2.Zero, new Vector2(i * 160, 0), new Vector2(160, 1080));
                var panel = UiBuild.Image(root, "Panel", new Rgba(18, 20, 28, 200), 28);
                panel.BorderWidth = 6;
                panel.BorderColor = Rgba.Hex(0xF5A524);
                panel.Rect.Place(Vector2.Zero, new Vector2(91, 77), new Vector2(1333, 803)); // odd sizes: fractional pixels
                var card = UiBuild.Image(root, "Card", new Rgba(255, 255, 255, 90), 12);
                card.Rect.Place(Vector2.Zero, new Vector2(1500, 500), new Vector2(330, 470));
            });
            runtime.Scenes.LoadNow("ui");
            var shot = Path.Combine(folder, $"panel-{splitFrom}.png");
            // The threshold is static and outlives this shot, so the finally block puts 1024 back
            // even when the run throws; otherwise later drawing would inherit infinity.
            UiShapeShader.MinSplitPixels = splitFrom;
            try
            {
                using (var host = new RaylibHost(new WindowSettings { Width = 640, Height = 360, VSync = false, Msaa = 0 }, log) { FixedDelta = 1 / 60f })
                using (UiBackend.Install(runtime, host))
                    host.Run(runtime, maxFrames: 2, screenshotPath: shot);
            }
            finally { UiShapeShader.MinSplitPixels = 1024; }
            runtime.Shutdown();
            return SKBitmap.Decode(shot);
        }
        // No panel can reach an infinite threshold, so this shot draws each one whole and serves
        // as the reference for the other.
        using var whole = Shot(float.PositiveInfinity);
        using var pieces = Shot(1024);
        int worst = 0, differ = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                SKColor a = whole.GetPixel(x, y), b = pieces.GetPixel(x, y);
                // The difference of a pixel is its largest channel gap: (10, 20, 30) against (12,
                // 20, 29) gives 2. Up to 3 is accepted as rounding, and the count of differing
                // pixels only feeds the failure message.
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                worst = Math.Max(worst, d);
                if (d > 0) differ++;
            }
        Assert.True(worst <= 3, $"pieces differ from the whole panel by up to {worst} at {differ} pixels");
    }

    /// <summary>
    /// Each channel may be off by at most 11, which absorbs small rendering differences yet keeps
    /// the clip parent's grey, 32 per channel, from passing as black.
    /// </summary>
    private static bool Near(SKColor c, int r, int g, int b) =>
        Math.Abs(c.Red - r) < 12 && Math.Abs(c.Green - g) < 12 && Math.Abs(c.Blue - b) < 12;
}
