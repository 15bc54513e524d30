namespace MechMorph.Engine.Storage;

/// <summary>
/// Keys and texts are kept as well-formed Unicode: a lone surrogate half cannot be written to UTF-8,
/// so it becomes U+FFFD as soon as it enters the store. What the game reads back in this run is then
/// what it reads after a restart.
/// </summary>
internal static class WellFormedText
{
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int bad = FirstLoneSurrogate(text);
        if (bad < 0) return text;

        var chars = text.ToCharArray();
        for (int i = bad; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private static int FirstLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return i;
        }
        return -1;
    }
}
