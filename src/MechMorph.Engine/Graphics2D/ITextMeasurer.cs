using System.Numerics;

namespace MechMorph.Engine.Graphics2D;

/// <summary>
/// Measures text as the window backend will draw it (font fallback, shaping, wrapping), so layout
/// code can size boxes without a window. Headless runs use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of the text's layout box: widest line by the height of all lines.
    /// Empty text measures zero width and one line of height.</summary>
    Vector2 Measure(string text, TextStyle style);
}

/// <summary>A font-free estimate (every character 0.55 em wide, no wrapping): good enough for headless layout.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public Vector2 Measure(string text, TextStyle style)
    {
        float size = float.IsFinite(style.Size) && style.Size > 0 ? style.Size : 0;
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text ?? string.Empty)
        {
            if (c == '\n') { lines++; current = 0; continue; }
            if (!char.IsLowSurrogate(c)) longest = Math.Max(longest, ++current);
        }
        return new Vector2(longest * size * 0.55f, lines * size * style.LineSpacing);
    }
}
