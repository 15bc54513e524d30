using System.Numerics;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>Where text sits from the top to the bottom of its rect.</summary>
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text label: shaped with font fallback by the window backend, so every script and emoji shows.
/// Sizes are reference units (pixels at 1080p), scaled with the canvas so the text stays sharp at 4K.
/// </summary>
public sealed class Label : UiGraphic
{
    private string text = "";

    public Label() => RaycastTarget = false;

    /// <summary>The text; null reads as empty. '\n' breaks lines.</summary>
    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Font size in reference units. Default 32.</summary>
    public float FontSize { get; set; } = 32;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks lines at word boundaries to fit the rect's width. Default on.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Cuts off text that overflows the rect instead of letting it spill over. Default off.</summary>
    public bool Clip { get; set; }

    /// <summary>
    /// One line that does not fit the rect's width (after any <see cref="AutoSize"/>) is cut at a
    /// character boundary and ends in "…". Only without <see cref="Wrap"/>. Default off.
    /// </summary>
    public bool Ellipsis { get; set; }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rect. Default off.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 12;

    /// <summary>Outline width in reference units; 0 draws none. Default 0.</summary>
    public float OutlineWidth { get; set; }
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 220);

    /// <summary>Drop shadow offset in reference units (y down); zero draws none. Default none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 150);

    /// <summary>
    /// The font size to draw with, in reference units: <see cref="FontSize"/>, or with <see cref="AutoSize"/>
    /// the largest size in whole steps down to <see cref="MinFontSize"/> whose text fits the rect.
    /// </summary>
    public float FittedFontSize(ITextMeasurer measurer)
    {
        float size = FontSize > 0 && float.IsFinite(FontSize) ? FontSize : 32;
        if (!AutoSize || text.Length == 0) return size;
        var rect = Rect;
        float scale = rect.ScaleFactor > 0 ? rect.ScaleFactor : 1f;
        float maxW = rect.Rect.Width / scale, maxH = rect.Rect.Height / scale;
        // Measuring allocates styles: redo it only when the text, size or box changed.
        if (ReferenceEquals(fitText, text) && fitFor == (size, maxW, maxH, Bold)) return fitResult;
        fitText = text;
        fitFor = (size, maxW, maxH, Bold);
        float min = MathF.Min(size, MathF.Max(1, MinFontSize));
        for (; size > min; size -= 1)
        {
            var s = measurer.Measure(text, new TextStyle { Size = size, Bold = Bold });
            if (s.X <= maxW && s.Y <= maxH) return fitResult = size;
        }
        return fitResult = min;
    }

    /// <summary>The text as drawn: <see cref="Text"/>, or with <see cref="Ellipsis"/> the longest start of it that fits, plus "…".</summary>
    public string ShownText(ITextMeasurer measurer)
    {
        if (!Ellipsis || Wrap || text.Length == 0) return text;
        float size = FittedFontSize(measurer);
        var rect = Rect;
        float scale = rect.ScaleFactor > 0 ? rect.ScaleFactor : 1f;
        float maxW = rect.Rect.Width / scale;
        if (ReferenceEquals(shownFor, text) && shownKey == (size, maxW, Bold)) return shown!;
        shownFor = text;
        shownKey = (size, maxW, Bold);
        var style = new TextStyle { Size = size, Bold = Bold };
        if (measurer.Measure(text, style).X <= maxW) return shown = text;
        // Binary search over text-element boundaries: a few measurements however long the text.
        var ends = new List<int>();
        for (int i = 0, len; i < text.Length && (len = System.Globalization.StringInfo.GetNextTextElementLength(text, i)) > 0;)
        {
            i += len;
            if (i < text.Length) ends.Add(i);
        }
        int lo = 0, hi = ends.Count - 1, best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (measurer.Measure(string.Concat(text.AsSpan(0, ends[mid]), "…"), style).X <= maxW) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return shown = best < 0 ? "…" : string.Concat(text.AsSpan(0, ends[best]), "…");
    }

    private string? shownFor, shown;
    private (float Size, float W, bool Bold) shownKey;

    private string? fitText;
    private (float Size, float W, float H, bool Bold) fitFor;
    private float fitResult;
}
