using SkiaSharp;

namespace MechMorph.Backend.Text;

/// <summary>
/// Finds a font for every grapheme through the system's fonts (fontconfig): the style's family
/// first, then what fontconfig suggests for the character, then every font used so far.
/// Answers are cached, so steady play asks fontconfig nothing. One instance serves every text
/// cache; its look-ups take a lock so galleries and tests may lay text out on other threads.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Families tried, in order, when a style names none or names one that is not installed.</summary>
    private static readonly string[] DefaultFamilies = { "Noto Sans", "DejaVu Sans", "sans-serif" };
    private static readonly string[] EmojiFamilies = { "Noto Color Emoji", "emoji" };

    private readonly SKFontManager manager = SKFontManager.Default;
    private readonly Dictionary<string, TextFace> facesByKey = new();
    private readonly Dictionary<(string? Family, bool Bold, bool Italic), TextFace> primaries = new();
    private readonly Dictionary<(int Codepoint, SKFontStyleWeight Weight, SKFontStyleSlant Slant), TextFace?> suggestions = new();
    private readonly List<TextFace> fallbacks = new();
    private readonly object gate = new();
    private TextFace? emoji;
    private bool emojiLooked;
    private bool warnedNoFont;

    public static FontSet Shared => shared.Value;
    private static readonly Lazy<FontSet> shared = new(() => new FontSet());

    /// <summary>The face a style asks for; never null (Skia's built-in default at worst).</summary>
    public TextFace Primary(string? family, bool bold, bool italic)
    {
        lock (gate) return PrimaryLocked(family, bold, italic);
    }

    /// <summary>
    /// The face that draws a whole grapheme, or null when no installed font has its base character
    /// (it is then drawn as the replacement box).
    /// </summary>
    public TextFace? ForCluster(TextFace primary, ReadOnlySpan<char> cluster)
    {
        lock (gate) return ForClusterLocked(primary, cluster);
    }

    private TextFace PrimaryLocked(string? family, bool bold, bool italic)
    {
        if (primaries.TryGetValue((family, bold, italic), out var face)) return face;
        var style = new SKFontStyle(bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal, SKFontStyleWidth.Normal,
            italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
        SKTypeface? typeface = null;
        if (!string.IsNullOrWhiteSpace(family)) typeface = MatchExact(family, style);
        foreach (var f in DefaultFamilies)
        {
            if (typeface != null) break;
            typeface = MatchExact(f, style);
        }
        typeface ??= manager.MatchFamily(null, style) ?? SKTypeface.Default;
        face = Face(typeface);
        if (!face.HasData && !warnedNoFont)
        {
            warnedNoFont = true;
            Console.Error.WriteLine("MechMorph: no usable font is installed, so text shows as boxes; install a font package such as fonts-dejavu-core or fonts-noto-core.");
        }
        primaries[(family, bold, italic)] = face;
        return face;
    }

    private TextFace? ForClusterLocked(TextFace primary, ReadOnlySpan<char> cluster)
    {
        Span<int> cps = stackalloc int[32];
        int n = GraphemeScanner.Codepoints(cluster, cps);
        if (n == 0) return null;
        int baseCp = cps[0];
        var needed = cps[..n];

        if (WantsEmoji(needed) && Emoji() is { } e && CoversAll(e, needed)) return e;
        if (CoversAll(primary, needed)) return primary;

        var suggested = Suggest(primary, baseCp);
        if (suggested != null && CoversAll(suggested, needed)) return suggested;
        // The base may be common and a mark rare (enclosing circles, Zalgo marks): ask for the mark too.
        int missing = FirstMissing(primary, needed);
        if (missing != baseCp && missing != 0 && Suggest(primary, missing) is { } forMark && CoversAll(forMark, needed)) return forMark;
        foreach (var f in fallbacks)
            if (CoversAll(f, needed)) return f;

        // Nothing has every mark: keep the base letter readable.
        if (primary.Covers(baseCp)) return primary;
        if (suggested != null && suggested.Covers(baseCp)) return suggested;
        foreach (var f in fallbacks)
            if (f.Covers(baseCp)) return f;
        return null;
    }

    public void Dispose()
    {
        lock (gate) DisposeLocked();
    }

    private void DisposeLocked()
    {
        foreach (var f in facesByKey.Values) f.Dispose();
        facesByKey.Clear();
        primaries.Clear();
        suggestions.Clear();
        fallbacks.Clear();
    }

    private TextFace? Suggest(TextFace primary, int codepoint)
    {
        var style = primary.Typeface.FontStyle;
        var key = (codepoint, (SKFontStyleWeight)style.Weight, style.Slant);
        if (suggestions.TryGetValue(key, out var face)) return face;
        var typeface = manager.MatchCharacter(primary.Typeface.FamilyName, style, null, codepoint);
        face = typeface != null && typeface.ContainsGlyph(codepoint) ? Face(typeface) : null;
        if (face != null && face != primary && !fallbacks.Contains(face)) fallbacks.Add(face);
        suggestions[key] = face;
        return face;
    }

    private TextFace? Emoji()
    {
        if (emojiLooked) return emoji;
        emojiLooked = true;
        foreach (var family in EmojiFamilies)
        {
            var t = MatchExact(family, SKFontStyle.Normal);
            if (t != null && t.ContainsGlyph(0x1F600)) return emoji = Face(t, isColor: true);
        }
        return null;
    }

    private SKTypeface? MatchExact(string family, SKFontStyle style)
    {
        var t = manager.MatchFamily(family, style);
        // fontconfig answers every family with something; only take it if it is what was asked for.
        if (t == null) return null;
        bool generic = family is "sans-serif" or "serif" or "monospace" or "emoji";
        return generic || string.Equals(t.FamilyName, family, StringComparison.OrdinalIgnoreCase) ? t : null;
    }

    private TextFace Face(SKTypeface typeface, bool isColor = false)
    {
        var s = typeface.FontStyle;
        string key = $"{typeface.FamilyName}|{s.Weight}|{s.Width}|{s.Slant}";
        if (!facesByKey.TryGetValue(key, out var face))
        {
            isColor |= typeface.FamilyName.Contains("Emoji", StringComparison.OrdinalIgnoreCase);
            facesByKey[key] = face = new TextFace(typeface, isColor);
        }
        return face;
    }

    private static int FirstMissing(TextFace face, ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
            if (!GraphemeScanner.IsIgnorableForCoverage(cp) && !face.Covers(cp)) return cp;
        return 0;
    }

    private static bool CoversAll(TextFace face, ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
            if (!GraphemeScanner.IsIgnorableForCoverage(cp) && !face.Covers(cp)) return false;
        return true;
    }

    /// <summary>Emoji-presentation requests (U+FE0F, keycaps, skin tones, flags) and the pictograph planes
    /// go to the colour font first; plain symbols like ★ stay with text fonts.</summary>
    private static bool WantsEmoji(ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
        {
            if (cp == 0xFE0E) return false;
            if (cp is 0xFE0F or 0x20E3 or >= 0x1F3FB and <= 0x1F3FF) return true;
        }
        return cps[0] is >= 0x1F000 and <= 0x1FAFF and not (>= 0x1F100 and <= 0x1F1E5);
    }
}
