using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>
/// A one-line (or multi-line) text entry. It takes the keyboard when pressed and gives it up when
/// the user presses elsewhere, presses Enter (submit) or Escape. Carets and selections stand on
/// text-element boundaries; <see cref="CharacterLimit"/> counts text elements, so an accented letter
/// or an emoji is one, and <see cref="CodePointLimit"/> bounds what those elements may hold. Typing, selection with Shift+arrows and the mouse, Backspace/Delete,
/// Home/End, select-all, copy, cut and paste are supported. Lengths are reference units.
/// </summary>
public sealed partial class InputField : UiControl, IPointerDownHandler, IDragHandler
{
    private string text = "";
    private int caret, anchor;
    private float scrollX, caretX, selStartX, selEndX, laidOutWidth = -1;
    private bool measuresDirty = true;
    private double lastEditTime;
    private TextStyle? measureStyle;

    /// <summary>Raised with the new text after every change, typed or set.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Raised with the text when editing ends (focus lost, Enter, Escape).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Raised with the text when Enter is pressed in a single-line field (before <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text. Setting it trims it to <see cref="CharacterLimit"/>, strips line breaks from a single-line field and keeps the caret in range.</summary>
    public string Text
    {
        get => text;
        set => Replace(0, text.Length, value ?? "", selectionCaret: -1);
    }

    /// <summary>Most text elements the field holds; 0 for no limit. Default 0.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Most code points the field holds, whatever they make up (one letter may stack thousands of
    /// accents into a single text element); 0 for no limit. Default 0.</summary>
    public int CodePointLimit { get; set; }

    /// <summary>Enter inserts a line break instead of submitting. Default off.</summary>
    public bool MultiLine { get; set; }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    public float FontSize { get; set; } = 34;
    public Rgba TextColor { get; set; } = Rgba.Hex(0xF4F5F8);
    public Rgba PlaceholderColor { get; set; } = Rgba.Hex(0xA9AFBF, 150);
    public Rgba SelectionColor { get; set; } = Rgba.Hex(0xF5A524, 110);
    public Rgba CaretColor { get; set; } = Rgba.Hex(0xF5A524);
    /// <summary>Space between the rect's left/right edges and the text. Default 16.</summary>
    public float Padding { get; set; } = 16;

    /// <summary>Caret position, a UTF-16 index on a text-element boundary.</summary>
    public int CaretIndex => caret;
    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;
    public string SelectedText => text[SelectionStart..SelectionEnd];

    public bool IsFocused => Ui.Focused == this;

    /// <summary>Caret blink: on for half a second after each edit or move, then blinking at 1 Hz.</summary>
    public bool CaretVisible => IsFocused && ((Clock.UnscaledTime - lastEditTime) % 1.0) < 0.5;

    /// <summary>Horizontal offsets from the text's start to the caret and the selection ends, reference units.</summary>
    public float CaretX { get { Remeasure(); return caretX; } }
    public float SelectionStartX { get { Remeasure(); return selStartX; } }
    public float SelectionEndX { get { Remeasure(); return selEndX; } }
    /// <summary>How far the text is scrolled left to keep the caret in view, reference units.</summary>
    public float ScrollX { get { Remeasure(); return scrollX; } }

    /// <summary>The rect the text is drawn in (inside the padding), pixels.</summary>
    public ScreenRect TextRect
    {
        get
        {
            var r = Rect.Rect;
            float pad = MathF.Min(Padding * Rect.ScaleFactor, r.Width * 0.5f);
            return new ScreenRect(r.X + pad, r.Y, r.Width - 2 * pad, r.Height);
        }
    }

    protected internal override void OnCreated()
    {
        OnValueChanged.ErrorLog = OnEndEdit.ErrorLog = OnSubmit.ErrorLog = Runtime.Log;
    }

    protected override bool IsHeld => false;

    /// <summary>Takes the keyboard (as pressing the field does).</summary>
    public void Focus()
    {
        if (IsActiveAndEnabled && Interactable) Ui.Focus(this);
    }

    public void Unfocus()
    {
        if (IsFocused) Ui.Unfocus();
    }

    internal void OnFocusGained() => Touch();

    internal void OnFocusLost()
    {
        anchor = caret;
        measuresDirty = true;
        OnEndEdit.Invoke(text);
    }

    /// <summary>Selects from <paramref name="start"/> to <paramref name="end"/> (the caret ends at <paramref name="end"/>); snapped to element boundaries.</summary>
    public void Select(int start, int end)
    {
        anchor = TextElements.Snap(text, start);
        caret = TextElements.Snap(text, end);
        Touch();
    }

    public void MoveCaret(int index, bool extendSelection = false)
    {
        caret = TextElements.Snap(text, index);
        if (!extendSelection) anchor = caret;
        Touch();
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable) return;
        bool extend = IsFocused && Ui.Input.Shift;
        Ui.Focus(this);
        MoveCaret(IndexAt(e.Position.X), extend);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (IsFocused) MoveCaret(IndexAt(e.Position.X), extendSelection: true);
    }

    /// <summary>The element boundary nearest a window x coordinate (pixels).</summary>
    public int IndexAt(float screenX)
    {
        var m = Ui.TextMeasurer;
        float scale = Rect.ScaleFactor > 0 ? Rect.ScaleFactor : 1f;
        float x = (screenX - TextRect.X) / scale + ScrollX;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = TextElements.Next(text, 0); i <= text.Length; i = TextElements.Next(text, i))
        {
            float d = MathF.Abs(Width(m, i) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (i == text.Length) break;
        }
        return best;
    }

    private void Touch()
    {
        lastEditTime = Clock.UnscaledTime;
        measuresDirty = true;
    }

    // Width of the line's text up to index (multi-line fields measure within the line), reference units.
    // Measuring allocates a substring, so it runs only after edits, caret moves and presses.
    private float Width(ITextMeasurer m, int index)
    {
        int lineStart = index > 0 ? text.LastIndexOf('\n', index - 1) + 1 : 0;
        if (index <= lineStart) return 0f;
        if (measureStyle == null || measureStyle.Size != FontSize) measureStyle = new TextStyle { Size = FontSize };
        return m.Measure(text.Substring(lineStart, index - lineStart), measureStyle).X;
    }

    private void Remeasure()
    {
        float inner = TextRect.Width / (Rect.ScaleFactor > 0 ? Rect.ScaleFactor : 1f);
        if (!measuresDirty && inner == laidOutWidth) return;
        measuresDirty = false;
        laidOutWidth = inner;
        var m = Ui.TextMeasurer;
        caretX = Width(m, caret);
        selStartX = Width(m, SelectionStart);
        selEndX = Width(m, SelectionEnd);
        float total = Width(m, LineEnd(caret));
        // Keep the caret in view, and never leave blank space at the right while text is hidden at the left.
        if (caretX - scrollX > inner) scrollX = caretX - inner;
        if (caretX < scrollX) scrollX = caretX;
        scrollX = Math.Clamp(scrollX, 0f, MathF.Max(0f, total - inner));
    }

    private int LineEnd(int index)
    {
        int nl = text.IndexOf('\n', index);
        return nl < 0 ? text.Length : nl;
    }
}
