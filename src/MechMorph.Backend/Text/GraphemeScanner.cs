using System.Globalization;

namespace MechMorph.Backend.Text;

/// <summary>
/// Splits text into grapheme clusters (so combining marks stay with their base) and sorts out
/// what cannot be drawn as glyphs: control characters, unpaired surrogates and noncharacters
/// become replacement clusters, line breaks and tabs get their own kinds.
/// </summary>
internal static class GraphemeScanner
{
    public static void Scan(string text, List<TextCluster> into)
    {
        into.Clear();
        var span = text.AsSpan();
        int i = 0;
        while (i < span.Length)
        {
            char c = span[i];
            if (c == '\r')
            {
                int len = i + 1 < span.Length && span[i + 1] == '\n' ? 2 : 1;
                into.Add(new TextCluster { Start = i, Length = len, Kind = ClusterKind.LineBreak, BaseCodepoint = c });
                i += len;
                continue;
            }
            if (IsSpecial(span, i, out var kind, out int specialLength))
            {
                into.Add(new TextCluster { Start = i, Length = specialLength, Kind = kind, BaseCodepoint = CodepointAt(span, i) });
                i += specialLength;
                continue;
            }

            // A grapheme never runs into the next special character, so a stray control
            // character or broken surrogate cannot swallow the letters around it.
            int limit = i + (CodepointAt(span, i) > 0xFFFF ? 2 : 1);
            while (limit < span.Length && !IsSpecial(span, limit, out _, out int step)) limit += step;
            int length = StringInfo.GetNextTextElementLength(span[i..limit]);
            if (length <= 0) length = 1;
            int cp = CodepointAt(span, i);
            into.Add(new TextCluster { Start = i, Length = length, Kind = Classify(span.Slice(i, length), cp), BaseCodepoint = cp });
            i += length;
        }
    }

    private static bool IsSpecial(ReadOnlySpan<char> span, int i, out ClusterKind kind, out int length)
    {
        char c = span[i];
        length = 1;
        kind = ClusterKind.Replacement;
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                length = 2;
                return IsNoncharacter(char.ConvertToUtf32(c, span[i + 1]));
            }
            return true;
        }
        if (char.IsLowSurrogate(c)) return true;
        switch (c)
        {
            case '\n' or '\r' or '\u0085' or '\u2028' or '\u2029' or '\u000B' or '\u000C':
                kind = ClusterKind.LineBreak;
                return true;
            case '\t':
                kind = ClusterKind.Tab;
                return true;
        }
        return char.IsControl(c) || IsNoncharacter(c);
    }

    private static ClusterKind Classify(ReadOnlySpan<char> cluster, int baseCodepoint)
    {
        // Only a lone character counts: a space carrying combining marks draws the marks.
        bool single = cluster.Length == (baseCodepoint > 0xFFFF ? 2 : 1);
        if (!single) return ClusterKind.Glyphs;
        return CharUnicodeInfo.GetUnicodeCategory(baseCodepoint) switch
        {
            UnicodeCategory.SpaceSeparator => ClusterKind.Space,
            UnicodeCategory.Format => ClusterKind.Invisible,
            _ => ClusterKind.Glyphs,
        };
    }

    /// <summary>Code points the standard reserves as never-assigned (U+FDD0..FDEF and the last two of every plane).</summary>
    internal static bool IsNoncharacter(int cp) => cp is >= 0xFDD0 and <= 0xFDEF || (cp & 0xFFFE) == 0xFFFE;

    internal static int CodepointAt(ReadOnlySpan<char> span, int i) =>
        char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1])
            ? char.ConvertToUtf32(span[i], span[i + 1])
            : span[i];

    /// <summary>The code points of a cluster, for coverage checks.</summary>
    internal static int Codepoints(ReadOnlySpan<char> cluster, Span<int> into)
    {
        int n = 0;
        foreach (var rune in cluster.EnumerateRunes())
        {
            if (n == into.Length) break;
            into[n++] = rune.Value;
        }
        return n;
    }

    /// <summary>Characters that shape as nothing visible and need no font of their own
    /// (joiners, variation selectors, tag characters).</summary>
    internal static bool IsIgnorableForCoverage(int cp) =>
        cp is 0x200C or 0x200D or 0x034F or >= 0xFE00 and <= 0xFE0F or >= 0xE0020 and <= 0xE007F or >= 0xE0100 and <= 0xE01EF;
}
