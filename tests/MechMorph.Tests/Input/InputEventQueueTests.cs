using System.Numerics;
using System.Text;
using MechMorph.Backend.Input;

namespace MechMorph.Tests.Input;

/// <summary>
/// The window's event queue: what arrives between two frames comes out one change per key per frame,
/// in order. Scripts: frames separated by '|'; tokens "A+" press, "A-" release, "A*" repeat of a key
/// (a letter, or BS for Backspace, SH for Shift), "M+"/"M-" the left mouse button, 'x' a typed character.
/// </summary>
public class InputEventQueueTests
{
    private const int Backspace = 259, Shift = 340;

    [Theory]
    [InlineData("A+ A-", "A+ | A- | ")]                           // a 5 ms tap: down one frame, then up
    [InlineData("A+ A- A+ A-", "A+ | A- | A+ | A- | ")]           // a double tap in one gap: two presses, none merged
    [InlineData("A+ | | A-", "A+ | | A- | ")]                     // a hold across frames is left alone
    [InlineData("A-", " | ")]                                      // a release never seen going down is dropped
    [InlineData("A+ A+ A-", "A+ | A- | ")]                         // a doubled press is one press
    [InlineData("A+ A- B+ B-", "A+ B+ | A- B- | ")]                // other keys are not held back by a waiting one
    [InlineData("M+ M-", "M+ | M- | ")]                            // a 0 ms click
    [InlineData("M+ M- M+ M-", "M+ | M- | M+ | M- | ")]            // a double click inside one frame
    [InlineData("A+ A* A*", "A+ | A* A* | ")]                       // repeats of a held key pass, after its press
    [InlineData("A+ A- A*", "A+ | A- | ")]                         // a repeat after the release is stale
    public void Changes_ComeOutOnePerKeyPerFrame(string script, string expected) =>
        Assert.Equal(expected, Play(script, frames: expected.Split('|').Length));

    [Theory]
    [InlineData("A+ 'a' A- B+ 'b' B- C+ 'c' C-", "A+ B+ C+ 'a' 'b' 'c' | A- B- C- | ")] // fast typing arrives in one frame
    [InlineData("'x' BS+ BS- 'y'", "'x' | BS+ | BS- 'y' | ")]                           // a Backspace between letters keeps its place
    [InlineData("BS+ BS- 'y' BS+ BS-", "BS+ | BS- 'y' | BS+ | BS- | ")]
    [InlineData("SH+ 'A' SH-", "SH+ 'A' | SH- | ")]                                     // Shift does not hold back the letter it shifts
    public void Text_KeepsItsOrderWithEditingKeys(string script, string expected) =>
        Assert.Equal(expected, Play(script, frames: expected.Split('|').Length));

    [Fact]
    public void ManyCharacters_InOneGap_AllArrive()
    {
        var q = new InputEventQueue();
        const string text = "the quick brown fox jumps over the lazy dog, twice over";
        foreach (var c in text) q.PushChar(c);
        q.BeginFrame();
        Assert.Equal(text, string.Concat(q.TypedThisFrame.Select(c => (char)c)));
    }

    [Fact]
    public void Click_IsPlacedWhereThePressHappened()
    {
        var q = new InputEventQueue();
        q.PushMouse(0, InputAction.Press, new Vector2(300, 200));
        q.PushMouse(0, InputAction.Release, new Vector2(305, 200));
        q.BeginFrame();
        Assert.True(q.IsMouseDown(0));
        Assert.Equal(new Vector2(300, 200), q.ButtonChangePosition);
        q.BeginFrame();
        Assert.False(q.IsMouseDown(0));
        Assert.Equal(new Vector2(305, 200), q.ButtonChangePosition);
        q.BeginFrame();
        Assert.Null(q.ButtonChangePosition);
    }

    [Fact]
    public void OutOfRangeCodes_AreIgnored()
    {
        var q = new InputEventQueue();
        q.PushKey(-1, InputAction.Press);
        q.PushKey(InputEventQueue.KeyCount, InputAction.Press);
        q.PushMouse(InputEventQueue.MouseButtonCount, InputAction.Press, default);
        q.BeginFrame();
        Assert.Empty(q.FrameEvents);
        Assert.False(q.IsKeyDown(-1));
    }

    /// <summary>Pushes each frame's tokens, steps, and writes what was delivered (key and button events, then characters).</summary>
    private static string Play(string script, int frames)
    {
        var q = new InputEventQueue();
        var batches = script.Split('|');
        var sb = new StringBuilder();
        for (int f = 0; f < frames - 1; f++)
        {
            if (f < batches.Length)
                foreach (var token in batches[f].Split(' ', StringSplitOptions.RemoveEmptyEntries)) Push(q, token);
            q.BeginFrame();
            var parts = q.FrameEvents.Select(Name).Concat(q.TypedThisFrame.Select(c => $"'{(char)c}'"));
            sb.Append(string.Join(' ', parts)).Append(" | ");
        }
        return sb.ToString().Replace("  ", " ").TrimEnd() + " ";
    }

    private static void Push(InputEventQueue q, string token)
    {
        if (token[0] == '\'') { q.PushChar(token[1]); return; }
        var action = token[^1] switch { '+' => InputAction.Press, '-' => InputAction.Release, _ => InputAction.Repeat };
        string name = token[..^1];
        if (name == "M") q.PushMouse(0, action, new Vector2(10, 20));
        else q.PushKey(name switch { "BS" => Backspace, "SH" => Shift, _ => name[0] }, action);
    }

    private static string Name(InputEvent e)
    {
        string sign = e.Action switch { InputAction.Press => "+", InputAction.Release => "-", _ => "*" };
        if (e.IsMouse) return "M" + sign;
        return (e.Code switch { Backspace => "BS", Shift => "SH", _ => ((char)e.Code).ToString() }) + sign;
    }
}
