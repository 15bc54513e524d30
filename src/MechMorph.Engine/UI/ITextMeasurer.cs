using System.Globalization;
using System.Numerics;

namespace MechMorph.Engine.UI;

/// <summary>
/// Measures text for layout: auto-sized labels and caret positions in text fields. The window
/// backend measures with the real shaped fonts; headless runs use <see cref="ApproximateTextMeasurer"/>.
/// Sizes are in the same units as <paramref name="fontSize"/> (reference units in UI layout).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text (no wrapping).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// A headless stand-in: every text element (grapheme cluster) is 0.55 of the font size wide, 0.6 when
/// bold, lines 1.25 apart. Good enough to exercise wrapping and caret logic without fonts.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        int elements = 0;
        while (!text.IsEmpty)
        {
            int n = StringInfo.GetNextTextElementLength(text);
            if (n <= 0) break;
            text = text[n..];
            elements++;
        }
        return elements * fontSize * (bold ? 0.6f : 0.55f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;
}

/// <summary>Line-level measurements built on a measurer.</summary>
public static class TextMeasure
{
    /// <summary>Size of possibly multi-line text (lines split at '\n', no wrapping).</summary>
    public static Vector2 Measure(this ITextMeasurer m, ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float width = 0;
        int lines = 1;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            width = MathF.Max(width, m.MeasureWidth(line, fontSize, bold));
            if (nl < 0) break;
            text = text[(nl + 1)..];
            lines++;
        }
        return new Vector2(width, lines * m.LineHeight(fontSize));
    }
}
