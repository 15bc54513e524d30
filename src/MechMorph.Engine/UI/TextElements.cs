using System.Globalization;

namespace MechMorph.Engine.UI;

/// <summary>
/// Text elements (grapheme clusters): what a reader sees as one character, such as a letter with
/// its combining accents, a surrogate pair beyond the BMP, or an emoji sequence. Carets move over
/// them, deletes remove them whole, and length limits count them.
/// </summary>
public static class TextElements
{
    public static int Count(ReadOnlySpan<char> text)
    {
        int n = 0;
        while (!text.IsEmpty)
        {
            int len = StringInfo.GetNextTextElementLength(text);
            if (len <= 0) break;
            text = text[len..];
            n++;
        }
        return n;
    }

    /// <summary>The boundary after the element that starts at or spans <paramref name="index"/>; the length at the end.</summary>
    public static int Next(string text, int index)
    {
        if (index >= text.Length) return text.Length;
        int pos = 0;
        while (pos < text.Length)
        {
            int len = StringInfo.GetNextTextElementLength(text, pos);
            if (len <= 0) return text.Length;
            if (pos + len > index) return pos + len;
            pos += len;
        }
        return text.Length;
    }

    /// <summary>The boundary before <paramref name="index"/> (the start of the element that ends at or spans it); 0 at the start.</summary>
    public static int Previous(string text, int index)
    {
        if (index <= 0) return 0;
        int pos = 0;
        while (pos < text.Length)
        {
            int len = StringInfo.GetNextTextElementLength(text, pos);
            if (len <= 0 || pos + len >= index) return pos;
            pos += len;
        }
        return pos;
    }

    /// <summary>The nearest element boundary at or before <paramref name="index"/>, so a caret never splits an element.</summary>
    public static int Snap(string text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int pos = 0;
        while (pos < index)
        {
            int len = StringInfo.GetNextTextElementLength(text, pos);
            if (len <= 0 || pos + len > index) break;
            pos += len;
        }
        return pos;
    }

    /// <summary>The first <paramref name="count"/> elements of <paramref name="text"/>.</summary>
    public static string Take(string text, int count)
    {
        if (count <= 0) return "";
        int pos = 0;
        for (int i = 0; i < count && pos < text.Length; i++)
        {
            int len = StringInfo.GetNextTextElementLength(text, pos);
            if (len <= 0) break;
            pos += len;
        }
        return pos >= text.Length ? text : text[..pos];
    }
}
