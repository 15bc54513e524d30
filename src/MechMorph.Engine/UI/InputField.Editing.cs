using System.Text;

namespace MechMorph.Engine.UI;

public sealed partial class InputField
{
    /// <summary>Applies this frame's keys and typed text, in that order (as the focused field).</summary>
    internal void HandleTyping(UiInput input)
    {
        var keys = input.KeysPressed;
        for (int i = 0; i < keys.Count && IsFocused; i++) HandleKey(keys[i], input.Shift);
        if (IsFocused && input.TypedText.Length > 0 && Interactable) Insert(input.TypedText.ToString());
    }

    private void HandleKey(UiKey key, bool shift)
    {
        switch (key)
        {
            case UiKey.Left:
                if (HasSelection && !shift) MoveCaret(SelectionStart);
                else MoveCaret(TextElements.Previous(text, caret), shift);
                break;
            case UiKey.Right:
                if (HasSelection && !shift) MoveCaret(SelectionEnd);
                else MoveCaret(TextElements.Next(text, caret), shift);
                break;
            case UiKey.Home:
                MoveCaret(MultiLine ? LineStart(caret) : 0, shift);
                break;
            case UiKey.End:
                MoveCaret(MultiLine ? LineEnd(caret) : text.Length, shift);
                break;
            case UiKey.Backspace: Backspace(); break;
            case UiKey.Delete: DeleteForward(); break;
            case UiKey.SelectAll: Select(0, text.Length); break;
            case UiKey.Copy:
                if (HasSelection) Ui.Clipboard.SetText(SelectedText);
                break;
            case UiKey.Cut:
                if (HasSelection && Interactable)
                {
                    Ui.Clipboard.SetText(SelectedText);
                    Insert("");
                }
                break;
            case UiKey.Paste: Paste(); break;
            case UiKey.Enter:
                if (MultiLine) Insert("\n");
                else
                {
                    OnSubmit.Invoke(text);
                    Unfocus();
                }
                break;
            case UiKey.Escape: Unfocus(); break;
            case UiKey.Tab: Ui.FocusNextField(this, backwards: shift); break;
            case UiKey.Up when !MultiLine: Ui.NavigateFrom(this, NavigationMove.Up); break;
            case UiKey.Down when !MultiLine: Ui.NavigateFrom(this, NavigationMove.Down); break;
        }
    }

    /// <summary>Deletes the selection, or the text element before the caret.</summary>
    public void Backspace()
    {
        if (!Interactable) return;
        if (HasSelection) Insert("");
        else if (caret > 0) Replace(TextElements.Previous(text, caret), caret, "", selectionCaret: -1);
    }

    /// <summary>Deletes the selection, or the text element after the caret.</summary>
    public void DeleteForward()
    {
        if (!Interactable) return;
        if (HasSelection) Insert("");
        else if (caret < text.Length) Replace(caret, TextElements.Next(text, caret), "", selectionCaret: -1);
    }

    /// <summary>Inserts the clipboard's text at the caret, replacing the selection.</summary>
    public void Paste()
    {
        if (!Interactable) return;
        var clip = Ui.Clipboard.GetText();
        if (!string.IsNullOrEmpty(clip)) Insert(clip);
    }

    /// <summary>Types <paramref name="insert"/> at the caret, replacing the selection, within the character limit.</summary>
    public void Insert(string insert) => Replace(SelectionStart, SelectionEnd, insert, selectionCaret: -1);

    /// <summary>
    /// Replaces text[start..end] with as much of <paramref name="insert"/> as the limits allow, and
    /// puts the caret after the inserted text. Line breaks in a single-line field become spaces and
    /// other control characters are dropped. Time grows linearly with the lengths involved.
    /// </summary>
    private void Replace(int start, int end, string insert, int selectionCaret)
    {
        start = Math.Clamp(start, 0, text.Length);
        end = Math.Clamp(end, start, text.Length);
        string before = text[..start], after = text[end..];
        if (CharacterLimit > 0 || CodePointLimit > 0)
        {
            // Cut a huge paste down before anything else looks at it: the kept part needs at most
            // two UTF-16 units per code point, plus one element's worth to finish the last one.
            int room = CodePointLimit > 0 ? CodePointLimit : CharacterLimit * MaxCodePointsPerElementGuess;
            if (insert.Length > room * 2 + 64)
            {
                int cut = room * 2 + 64;
                if (char.IsHighSurrogate(insert[cut - 1])) cut--; // never keep half a pair
                insert = insert[..cut];
            }
        }
        insert = Clean(insert);
        if (CharacterLimit > 0 || CodePointLimit > 0)
            insert = FitToLimit(before, insert, after);

        string next = before + insert + after;
        int newCaret = TextElements.Snap(next, before.Length + insert.Length);
        bool changed = next != text;
        text = next;
        caret = anchor = selectionCaret >= 0 ? TextElements.Snap(next, selectionCaret) : newCaret;
        Touch();
        if (changed) OnValueChanged.Invoke(text);
    }

    // An element longer than this many code points (stacked accents) is cut by the pre-trim above; only with no code-point limit.
    private const int MaxCodePointsPerElementGuess = 16;

    // The longest run of whole text elements from the start of insert that keeps the result within both
    // limits, found in one pass over insert (elements and code points add up across the joins, or shrink).
    private string FitToLimit(string before, string insert, string after)
    {
        int elementRoom = CharacterLimit > 0 ? CharacterLimit - TextElements.Count(before) - TextElements.Count(after) : int.MaxValue;
        int pointRoom = CodePointLimit > 0 ? CodePointLimit - CodePoints(before) - CodePoints(after) : int.MaxValue;
        int pos = 0, elements = 0, points = 0;
        var rest = insert.AsSpan();
        while (!rest.IsEmpty && elements < elementRoom)
        {
            int len = System.Globalization.StringInfo.GetNextTextElementLength(rest);
            if (len <= 0) break;
            int cps = CodePoints(rest[..len]);
            if (points + cps > pointRoom) break;
            pos += len;
            rest = rest[len..];
            elements++;
            points += cps;
        }
        return pos == insert.Length ? insert : insert[..pos];
    }

    private static int CodePoints(ReadOnlySpan<char> s)
    {
        int n = s.Length;
        for (int i = 0; i + 1 < s.Length; i++)
            if (char.IsHighSurrogate(s[i]) && char.IsLowSurrogate(s[i + 1])) { n--; i++; }
        return n;
    }

    private string Clean(string s)
    {
        bool needs = false;
        foreach (char c in s)
            if (char.IsControl(c)) { needs = true; break; }
        if (!needs) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r' || c == '\n')
            {
                if (c == '\r' && i + 1 < s.Length && s[i + 1] == '\n') i++;
                sb.Append(MultiLine ? '\n' : ' ');
            }
            else if (c == '\t') sb.Append(' ');
            else if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private int LineStart(int index) => index > 0 ? text.LastIndexOf('\n', index - 1) + 1 : 0;
}
