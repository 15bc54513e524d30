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
    /// Replaces text[start..end] with as much of <paramref name="insert"/> as the limit allows, and
    /// puts the caret after the inserted text. Line breaks in a single-line field become spaces and
    /// other control characters are dropped.
    /// </summary>
    private void Replace(int start, int end, string insert, int selectionCaret)
    {
        start = Math.Clamp(start, 0, text.Length);
        end = Math.Clamp(end, start, text.Length);
        insert = Clean(insert);
        string before = text[..start], after = text[end..];
        if (CharacterLimit > 0)
            insert = FitToLimit(before, insert, after);

        string next = before + insert + after;
        int newCaret = TextElements.Snap(next, before.Length + insert.Length);
        bool changed = next != text;
        text = next;
        caret = anchor = selectionCaret >= 0 ? TextElements.Snap(next, selectionCaret) : newCaret;
        Touch();
        if (changed) OnValueChanged.Invoke(text);
    }

    // The longest run of whole text elements from the start of insert that keeps the result within the limit.
    private string FitToLimit(string before, string insert, string after)
    {
        if (TextElements.Count(before + insert + after) <= CharacterLimit) return insert;
        int elements = TextElements.Count(insert);
        for (int take = elements - 1; take >= 0; take--)
        {
            var part = TextElements.Take(insert, take);
            if (TextElements.Count(before + part + after) <= CharacterLimit) return part;
        }
        return "";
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
