using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace MechMorph.Backend.Text;

/// <summary>
/// One font file as the text code uses it: the Skia typeface that draws, the HarfBuzz font that
/// shapes (scaled to font units, so one instance serves every size), and what it covers.
/// </summary>
internal sealed class TextFace : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private readonly Dictionary<int, bool> coverage = new();

    public TextFace(SKTypeface typeface, bool isColor)
    {
        Typeface = typeface;
        IsColor = isColor;
        // The blob owns the stream and releases it with itself; disposing the stream here would
        // pull the font data out from under HarfBuzz.
        // With no font installed at all, Skia's built-in default has no data: shape with an empty face
        // (every character then shows as the replacement box) instead of failing on a null stream.
        var stream = typeface.OpenStream(out int index);
        HasData = stream != null;
        blob = stream != null ? stream.ToHarfBuzzBlob() : Blob.Empty;
        face = new Face(blob, index);
        UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        Shaper = new HarfBuzzSharp.Font(face);
        Shaper.SetScale(UnitsPerEm, UnitsPerEm);
        Shaper.SetFunctionsOpenType();

        using var font = new SKFont(typeface, 100f);
        var m = font.Metrics;
        Ascent = -m.Ascent / 100f;
        Descent = m.Descent / 100f;
        SpaceAdvance = font.MeasureText(" ") / 100f;
        if (SpaceAdvance <= 0) SpaceAdvance = 0.25f;
    }

    public SKTypeface Typeface { get; }
    /// <summary>False for a typeface without font data (no font installed on the machine).</summary>
    public bool HasData { get; }
    public HarfBuzzSharp.Font Shaper { get; }
    public int UnitsPerEm { get; }
    /// <summary>A colour (emoji) font: its glyphs keep their own colours.</summary>
    public bool IsColor { get; }
    /// <summary>Above the baseline, in em.</summary>
    public float Ascent { get; }
    /// <summary>Below the baseline, in em.</summary>
    public float Descent { get; }
    /// <summary>Width of a space, in em.</summary>
    public float SpaceAdvance { get; }
    public string Name => $"{Typeface.FamilyName} {Typeface.FontStyle.Weight}{(Typeface.FontStyle.Slant != SKFontStyleSlant.Upright ? " italic" : "")}";

    public bool Covers(int codepoint)
    {
        lock (coverage)
        {
            if (!coverage.TryGetValue(codepoint, out bool has))
                coverage[codepoint] = has = Typeface.ContainsGlyph(codepoint);
            return has;
        }
    }

    public void Dispose()
    {
        Shaper.Dispose();
        face.Dispose();
        blob.Dispose();
        // The typeface stays: Skia shares one managed wrapper per native font.
    }

    public override string ToString() => Name;
}
