/*
 * Renders sample texts through the layout engine and the rasterizer, checks that each leaves
 * visible ink, and stacks them on a one-column sheet. One test covers the scripts in
 * DecoratedNames, the other covers styling, wrapping and broken characters. Both end in Save,
 * which PictureGallery uses as well.
 */
using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Text;

/// <summary>
/// Writes PNGs of text and pictures for a person to look at, when MECHMORPH_GALLERY names a folder.
/// Otherwise it only checks that everything rasterizes.
/// </summary>
public class TextGallery
{
    /// <summary>
    /// Read once when the class is first used, so it must be set before the tests start.
    /// </summary>
    private static readonly string? Folder = Environment.GetEnvironmentVariable("MECHMORPH_GALLERY");

    [Fact]
    public void MultiScriptSample_RendersEveryNameWithInk()
    {
        // All names form one sample, so a single missing font skips the whole test.
        Fonts.Require(string.Concat(DecoratedNames.ByKind.Select(n => n.Name)));
        var engine = new TextLayoutEngine(FontSet.Shared);
        var style = new TextStyle { Size = 28, Color = Rgba.Hex(0xFFFFFF), ShadowOffset = new(0, 2), ShadowColor = Rgba.Black.WithAlpha(180) };
        var sheet = new GallerySheet(columns: 1);
        foreach (var (kind, name) in DecoratedNames.ByKind)
        {
            var bitmap = TextRasterizer.Render(engine.Layout(name, style), style);
            // A low bar: it catches blank output, not wrong glyphs.
            Assert.True(bitmap.Image.CountOpaque(64) > 50, kind);
            sheet.Add(bitmap.Image);
        }
        Save(sheet.Compose(), "text-names.png");
    }

    [Fact]
    public void StyleSample_RendersWrappedOutlinedAndReplacementText()
    {
        var engine = new TextLayoutEngine(FontSet.Shared);
        // The first two samples hold a lone high surrogate, and the first a control character and
        // a noncharacter too; each must still draw something.
        var samples = new (string Text, TextStyle Style)[]
        {
            ("Broken: [\uD800] [\u0007] [\uFFFF] end", new TextStyle { Size = 24 }),
            ("A\uD800b\u0301", new TextStyle { Size = 96 }),
            ("You got 250 coins! Come back tomorrow for an even bigger reward.",
                new TextStyle { Size = 26, Bold = true, Align = TextAlign.Center, WrapWidth = 360, Color = Rgba.Hex(0xFFB020),
                    OutlineWidth = 3, OutlineColor = Rgba.Hex(0x1B1F2E) }),
            ("Right to left: שלום עולם · سلام", new TextStyle { Size = 24 }),
            ("level : 30", new TextStyle { Size = 40, Bold = true, Italic = true, ShadowOffset = new(0, 3), ShadowBlur = 3 }),
        };
        Fonts.Require(string.Concat(samples.Select(s => System.Text.RegularExpressions.Regex.Unescape(s.Text))));
        var sheet = new GallerySheet(columns: 1);
        foreach (var (text, style) in samples)
        {
            var bitmap = TextRasterizer.Render(engine.Layout(System.Text.RegularExpressions.Regex.Unescape(text), style), style);
            Assert.True(bitmap.Image.CountOpaque(64) > 50, text);
            sheet.Add(bitmap.Image);
        }
        Save(sheet.Compose(), "text-styles.png");
    }

    internal static void Save(PixelImage image, string file)
    {
        // Without a gallery folder this returns at once, so the callers' checks run without
        // writing files.
        if (Folder == null || image.IsEmpty) return;
        // Does nothing when the folder already exists.
        Directory.CreateDirectory(Folder);
        SkiaPixels.SavePng(image, Path.Combine(Folder, file));
    }
}
