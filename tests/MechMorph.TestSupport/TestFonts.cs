using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace MechMorph.TestSupport;

/// <summary>Whether the fonts a sample needs are installed; <see cref="Reason"/> says what is missing.</summary>
public sealed record FontCheck(bool Available, string Reason);

/// <summary>
/// Probes the system fonts (through fontconfig, where the game finds them) for what a text test
/// draws, so a test on a machine without them reports itself skipped instead of failing, or passing
/// on replacement boxes. Characters no font is meant to draw (controls, format characters, variation
/// selectors, unassigned and private-use code points, broken surrogates) are left out of the probe.
/// </summary>
public static class TestFonts
{
    /// <summary>The Debian packages that hold every font the tests draw with.</summary>
    public const string Packages = "fonts-noto-core fonts-dejavu-core fonts-dejavu-extra fonts-noto-color-emoji fonts-symbola";

    private static readonly ConcurrentDictionary<string, FontCheck> checks = new(StringComparer.Ordinal);
    private static readonly Lazy<string?> noFont = new(WhyNoFontAtAll);

    /// <summary>Whether every drawable character of <paramref name="sample"/> is in some installed font.</summary>
    public static FontCheck For(string sample) => checks.GetOrAdd(sample, Probe);

    private static FontCheck Probe(string sample)
    {
        if (noFont.Value is { } none) return new FontCheck(false, none);
        var manager = SKFontManager.Default;
        var missing = new StringBuilder();
        var seen = new HashSet<int>();
        foreach (var rune in sample.EnumerateRunes())
        {
            int cp = rune.Value;
            if (!seen.Add(cp) || !Drawable(rune)) continue;
            using var face = manager.MatchCharacter(cp);
            if (face != null && face.GetGlyph(cp) != 0) continue;
            if (missing.Length > 0) missing.Append(", ");
            missing.Append(CultureInfo.InvariantCulture, $"U+{cp:X4}");
        }
        return missing.Length == 0
            ? new FontCheck(true, "")
            : new FontCheck(false, $"no installed font has {missing}; the text tests need {Packages}");
    }

    // The families the game's text starts from (then whatever fontconfig offers): one must open.
    private static string? WhyNoFontAtAll()
    {
        var manager = SKFontManager.Default;
        foreach (var family in new[] { "Noto Sans", "DejaVu Sans", "sans-serif", null })
        {
            using var face = manager.MatchFamily(family);
            using var stream = face?.OpenStream();
            if (stream != null && stream.Length > 0) return null;
        }
        return $"no system font is installed (fontconfig finds none); the text tests need {Packages}";
    }

    private static bool Drawable(Rune rune)
    {
        int cp = rune.Value;
        if (cp == 0xFFFD) return false; // a broken surrogate: the game draws its own box for it
        if (cp is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return false; // variation selectors
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.SpaceSeparator
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}
