using System.Globalization;

namespace MechMorph.Game.Common;

/// <summary>
/// How long a profile name may be, and the form of a name that goes on a label. The name entry
/// stops at these limits; a name saved before them, or edited into the save file by hand, is shown
/// cut to them with an ellipsis (the saved text itself is left alone), so no card, label or ranking
/// row has to lay out thousands of characters.
/// </summary>
public static class PlayerNames
{
    /// <summary>Most text elements (what a reader counts as characters: an emoji or an accented letter is one).</summary>
    public const int MaxElements = 20;
    /// <summary>Most code points, however they stack: bounds a name of combining marks piled on one letter.</summary>
    public const int MaxCodePoints = 64;

    /// <summary>The name as labels show it: whole text elements within both limits, "…" added when cut.</summary>
    public static string ForDisplay(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        int pos = 0, elements = 0, points = 0;
        var rest = name.AsSpan();
        while (!rest.IsEmpty)
        {
            int len = StringInfo.GetNextTextElementLength(rest);
            if (len <= 0) break;
            int cps = CodePoints(rest[..len]);
            if (elements + 1 > MaxElements || points + cps > MaxCodePoints)
            {
                // A first letter under a pile of marks is shown bare rather than not at all.
                if (pos == 0) return char.IsHighSurrogate(name[0]) && name.Length > 1 ? name[..2] + "…" : name[..1] + "…";
                return name[..pos] + "…";
            }
            pos += len;
            rest = rest[len..];
            elements++;
            points += cps;
        }
        return name;
    }

    private static int CodePoints(ReadOnlySpan<char> s)
    {
        int n = s.Length;
        for (int i = 0; i + 1 < s.Length; i++)
            if (char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1])) { n--; i++; }
        return n;
    }
}
