using System.Numerics;
using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>Glyphs of one face placed in the layout box (pixels, y down, baseline positions).</summary>
internal sealed class PlacedRun
{
    public PlacedRun(TextFace face, ushort[] glyphs, SKPoint[] positions)
    {
        Face = face;
        Glyphs = glyphs;
        Positions = positions;
    }

    public TextFace Face { get; }
    public ushort[] Glyphs { get; }
    public SKPoint[] Positions { get; }
}

/// <summary>
/// Text shaped, broken into lines and placed: everything needed to draw it or report its size.
/// Sizes are pixels at the style's size. Immutable; cached per (text, style).
/// </summary>
internal sealed class TextLayout
{
    public static TextLayout Empty(float lineHeight) =>
        new(Array.Empty<PlacedRun>(), Array.Empty<SKRect>(), new Vector2(0, lineHeight), SKRect.Empty, 1, 0, Array.Empty<float>());

    public TextLayout(PlacedRun[] runs, SKRect[] replacements, Vector2 size, SKRect inkBounds, int lineCount, float fontSize, float[] lineWidths)
    {
        Runs = runs;
        Replacements = replacements;
        Size = size;
        InkBounds = inkBounds;
        LineCount = lineCount;
        FontSize = fontSize;
        LineWidths = lineWidths;
    }

    public PlacedRun[] Runs { get; }
    /// <summary>Boxes where the replacement glyph goes (its full advance cell, baseline at the bottom inset).</summary>
    public SKRect[] Replacements { get; }
    /// <summary>Layout box: widest line by all lines' height.</summary>
    public Vector2 Size { get; }
    /// <summary>Where glyphs actually put ink, which may overhang the layout box (stacked marks, italics).</summary>
    public SKRect InkBounds { get; }
    public int LineCount { get; }
    public float FontSize { get; }
    /// <summary>Each line's width without trailing spaces.</summary>
    public float[] LineWidths { get; }
    public bool IsEmpty => Runs.Length == 0 && Replacements.Length == 0;
}
