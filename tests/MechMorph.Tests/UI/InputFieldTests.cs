/*
 * Tests text field editing through keys, typed text, the clipboard and the pointer. Focused builds
 * a field in a UiRig with its caret at the end of the text, and the tests then send input through
 * the rig and read the text, caret and selection. Caret positions are string indexes, but
 * movement, deletion and the character limit go by whole text elements, which is why the inputs
 * mix surrogate pairs and combining marks. The later classes cover fields that are hidden or
 * disabled, who gets Escape, and Tab order.
 */
using System.Numerics;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The default limit of 0 leaves the length unrestricted.
    /// </summary>
    private static (UiRig rig, InputField field) Focused(string text = "", int limit = 0)
    {
        var rig = new UiRig();
        var field = UiBuild.InputField(rig.Root, "Name", "Your name", limit);
        field.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(600, 80));
        field.Text = text;
        rig.Step();
        field.Focus();
        // Sets the caret explicitly, so the tests do not depend on where Focus leaves it;
        // Backspace and typing act from the end.
        field.MoveCaret(field.Text.Length);
        return (rig, field);
    }

    [Theory]
    [InlineData("ab😀", "ab")] // a surrogate pair goes at once
    [InlineData("cafe\u0301", "caf")] // e + combining acute is one element
    [InlineData("x👩‍🚀", "x")] // an emoji sequence joined by ZWJ
    [InlineData("𝔄𝕭", "𝔄")]
    [InlineData("", "")]
    public void Backspace_RemovesOneWholeTextElement(string text, string expected)
    {
        var (rig, field) = Focused(text);
        rig.Keys(UiKey.Backspace);
        Assert.Equal(expected, field.Text);
        // Counted in chars: in the last emoji-range row the one letter that remains is a surrogate
        // pair, so the caret is at 2.
        Assert.Equal(expected.Length, field.CaretIndex);
    }

    [Fact]
    public void TypingAndDeleting_MoveTheCaretByTextElements()
    {
        var (rig, field) = Focused("e\u0301😀z");
        rig.Keys(UiKey.Home, UiKey.Right); // past the accented e
        // The e and its combining accent are two chars, so a single Right goes from 0 to 2.
        Assert.Equal(2, field.CaretIndex);
        rig.Keys(UiKey.Delete); // the emoji after it
        Assert.Equal("e\u0301z", field.Text);
        // Delete left the caret at 2, so this lands between the accented e and the z.
        rig.Type("ß");
        rig.Keys(UiKey.End);
        rig.Type("!");
        Assert.Equal("e\u0301ßz!", field.Text);
        Assert.Equal(field.Text.Length, field.CaretIndex);
    }

    [Fact]
    public void ShiftArrows_Select_AndTypingReplacesTheSelection()
    {
        var (rig, field) = Focused("hello world");
        rig.Input.Shift = true;
        // Five steps back from the end cover the five letters of "world".
        rig.Keys(UiKey.Left, UiKey.Left, UiKey.Left, UiKey.Left, UiKey.Left);
        rig.Input.Shift = false;
        Assert.Equal("world", field.SelectedText);

        rig.Type("there");
        Assert.Equal("hello there", field.Text);
        Assert.False(field.HasSelection);

        // End drops the selection before Paste, so the copy is appended. Pasting over the full
        // selection would give back the same text and prove nothing.
        rig.Keys(UiKey.SelectAll, UiKey.Copy, UiKey.End, UiKey.Paste);
        Assert.Equal("hello therehello there", field.Text);
        rig.Keys(UiKey.SelectAll, UiKey.Backspace);
        Assert.Equal("", field.Text);
    }

    [Theory]
    [InlineData("", "abcdef", "abcd")]
    [InlineData("ab", "😀😀😀", "ab😀😀")]
    [InlineData("ab", "e\u0301e\u0301e\u0301", "abe\u0301e\u0301")]
    [InlineData("abcd", "x", "abcd")]
    public void CharacterLimit_CountsTextElements(string start, string typed, string expected)
    {
        var (rig, field) = Focused(start, limit: 4);
        // With "ab" in place there is room for two more elements, so two of the three emoji go in
        // although they take four chars. A full field takes nothing.
        rig.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void CharacterLimit_TrimsTextSetByCode()
    {
        var (_, field) = Focused(limit: 3);
        field.Text = "Ωmega☠";
        // Trimmed by the assignment itself, with no key or frame needed.
        Assert.Equal("Ωme", field.Text);
    }

    [Theory]
    [InlineData(false, "one\r\ntwo\nthree\tfour", "one two three four")]
    [InlineData(true, "one\r\ntwo", "one\ntwo")]
    public void Paste_TurnsLineBreaksIntoSpaces_InASingleLineField(bool multiLine, string clip, string expected)
    {
        var (rig, field) = Focused();
        field.MultiLine = multiLine;
        rig.Ui.Clipboard.SetText(clip);
        // A carriage return and line feed count as one break, so they become one space, and the
        // tab becomes a space too. The multi-line field keeps the break as a single line feed.
        rig.Keys(UiKey.Paste);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Enter_SubmitsAndEndsTheEdit_AndPressingElsewhereEndsItToo()
    {
        var (rig, field) = Focused();
        var log = new List<string>();
        field.OnValueChanged.AddListener(t => log.Add("changed " + t));
        field.OnSubmit.AddListener(t => log.Add("submit " + t));
        field.OnEndEdit.AddListener(t => log.Add("end " + t));

        rig.Type("Ana");
        rig.Keys(UiKey.Enter);
        Assert.False(field.IsFocused);

        // The field spans x 100 to 700 and y 100 to 180, so this point is inside it.
        rig.Tap(new Vector2(150, 140)); // into the field: focused again
        Assert.True(field.IsFocused);
        rig.Tap(new Vector2(1500, 900)); // elsewhere
        Assert.False(field.IsFocused);

        // One Type call reports one change, and submit comes before end. The second edit changed
        // nothing, yet leaving it still reports an end, without a submit.
        Assert.Equal(new[] { "changed Ana", "submit Ana", "end Ana", "end Ana" }, log);
    }

    [Fact]
    public void MouseDrag_SelectsFromThePressToThePointer()
    {
        var (rig, field) = Focused("abcdefghij");
        // Headless metrics: 34 * 0.55 = 18.7 units per character, text starts 16 units in.
        float charW = 34 * 0.55f, x0 = 100 + 16;
        // The press is one unit past the gap at index 2 and the drag ends one unit short of the
        // gap at index 6. Both snap to the nearest gap, which selects indexes 2 to 5.
        rig.MouseDown(new Vector2(x0 + 2 * charW + 1, 140));
        rig.MouseMove(new Vector2(x0 + 6 * charW - 1, 140));
        rig.MouseUp();

        Assert.Equal("cdef", field.SelectedText);
        Assert.Equal(6, field.CaretIndex);
    }
}

public class InputFieldFocusTests
{
    [Fact]
    public void HiddenOrNonInteractableField_TakesNoTyping()
    {
        var rig = new UiRig();
        var field = UiBuild.InputField(rig.Root, "Name");
        rig.Step();
        field.Focus();
        // Disabled after it got the focus, so typing has to be refused even for a field that was
        // already being edited.
        field.Interactable = false;
        rig.Type("abc");
        Assert.Equal("", field.Text);

        field.Interactable = true;
        field.Focus();
        field.Object.SetActive(false);
        rig.Type("abc");
        // Hiding the object must also cost the field its focus, not just block the text.
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Escape_EndsTheEditKeepingTheText_AndLetsPanelsHaveEscapeAgain()
    {
        var rig = new UiRig();
        int cancels = 0;
        var panel = UiBuild.Panel(rig.Root, "Dialog").Object.Add(new UiPanel());
        panel.CancelButton = UiBuild.Button(panel.Object, "Close", "Close", () => cancels++);
        var field = UiBuild.InputField(panel.Object, "Name");
        rig.Step();
        field.Focus();

        rig.Type("Zoë");
        // The field being edited uses up this Escape, so the panel's cancel button does not see
        // it; the next one gets through.
        rig.Keys(UiKey.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal("Zoë", field.Text);
        Assert.Equal(0, cancels);
        rig.Keys(UiKey.Escape);
        Assert.Equal(1, cancels);
    }
}

public class InputFieldTabTests
{
    [Fact]
    public void Tab_MovesTheKeyboardToTheNextShownField_SelectingItsText_AndShiftTabGoesBack()
    {
        var rig = new UiRig();
        var first = UiBuild.InputField(rig.Root, "First");
        var hidden = UiBuild.InputField(rig.Root, "Hidden");
        var last = UiBuild.InputField(rig.Root, "Last");
        // It sits between First and Last, so a Tab that did not skip it would stop here.
        hidden.Object.SetActive(false);
        last.Text = "Ana";
        rig.Step();
        first.Focus();

        rig.Keys(UiKey.Tab);
        Assert.True(last.IsFocused);
        Assert.Equal("Ana", last.SelectedText);
        rig.Keys(UiKey.Tab); // wraps past the end, skipping the hidden one
        Assert.True(first.IsFocused);
        rig.Input.Shift = true;
        rig.Keys(UiKey.Tab);
        Assert.True(last.IsFocused);
    }
}
