using MechMorph.Backend.Text;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Tests.Text;

/// <summary>
/// Writes PNGs of text and pictures for a person to look at, when MECHMORPH_GALLERY names a folder.
/// Otherwise it only checks that everything rasterizes.
/// </summary>
public class TextGallery
{
    private static readonly string? Folder = Environment.GetEnvironmentVariable("MECHMORPH_GALLERY");

    [Fact]
    public void MultiScriptSample_RendersEveryNameWithInk()
    {
        var engine = new TextLayoutEngine(FontSet.Shared);
        var style = new TextStyle { Size = 28, Color = Rgba.Hex(0xFFFFFF), ShadowOffset = new(0, 2), ShadowColor = Rgba.Black.WithAlpha(180) };
        var sheet = new GallerySheet(columns: 1);
        foreach (var (kind, name) in DecoratedNames.ByKind)
        {
            var bitmap = TextRasterizer.Render(engine.Layout(name, style), style);
            Assert.True(bitmap.Image.CountOpaque(64) > 50, kind);
            sheet.Add(bitmap.Image);
        }
        Save(sheet.Compose(), "text-names.png");
    }

    internal static void Save(PixelImage image, string file)
    {
        if (Folder == null || image.IsEmpty) return;
        Directory.CreateDirectory(Folder);
        SkiaPixels.SavePng(image, Path.Combine(Folder, file));
    }
}
