/*
 * Checks the input script language and the player that carries it out. The parsing tests feed text
 * to InputScript.Parse and inspect the lines or the error. The playing tests add an
 * InputScriptPlayer to a headless runtime and advance time in small runs, reading the input just
 * before and just after each scripted moment. The script has its own clock, which a wait line can
 * hold still while the game goes on.
 */
using MechMorph.Game.Common;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Game.Match;
using MechMorph.Engine.Input;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.App;

public class InputScriptTests
{
    [Fact]
    public void Parse_ReadsEveryVerb_InTimeOrder_IgnoringComments()
    {
        var lines = InputScript.Parse("""
            # a comment line
            2.5 hold FireBullets
            1 axis Vertical 1   # trailing comment
            4 release FireBullets
            3 key T
            6 click PauseButton
            7 drag 600 400 900 400 0.5
            30 quit
            """);
        // The text gives 2.5 before 1 and 4 before 3, so this order shows that lines are sorted by
        // time. The indexes below refer to the sorted list: 0 is the axis line and 5 the drag.
        Assert.Equal(new[] { ScriptVerb.Axis, ScriptVerb.Hold, ScriptVerb.Key, ScriptVerb.Release, ScriptVerb.Click, ScriptVerb.Drag, ScriptVerb.Quit },
            lines.Select(l => l.Verb));
        Assert.Equal(1f, lines[0].Value);
        Assert.Equal(0.5f, lines[5].Duration);
    }

    [Fact]
    public void Parse_ReadsAim_WithAndWithoutAWalkInDistance_AndOff()
    {
        var lines = InputScript.Parse("1 aim nearest\n2 aim nearest 14\n3 aim off");
        Assert.All(lines, l => Assert.Equal(ScriptVerb.Aim, l.Verb));
        // Value is 1 for on and 0 for off. X1 carries the walk-in distance, with 0 when none is
        // given.
        Assert.Equal(new[] { 1f, 1f, 0f }, lines.Select(l => l.Value));
        Assert.Equal(new[] { 0f, 14f, 0f }, lines.Select(l => l.X1));
    }

    [Theory]
    [InlineData("1 aim", 1)]
    [InlineData("1 aim farthest", 1)]
    [InlineData("1 aim nearest -3", 1)]
    [InlineData("1 aim nearest 4 5", 1)]
    [InlineData("1 aim off 2", 1)]
    [InlineData("abc hold X", 1)]
    [InlineData("\n\n1 jump", 3)]
    [InlineData("1 axis Vertical 2", 1)]
    [InlineData("1 hold", 1)]
    [InlineData("-1 quit", 1)]
    [InlineData("1 drag 1 2 3", 1)]
    [InlineData("1 wait", 1)]
    [InlineData("1 wait level Gameplay", 1)]
    [InlineData("1 wait scene Gameplay 0", 1)]
    public void Parse_NamesTheLine_WhenALineIsBad(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.StartsWith($"input script line {line}:", e.Message);
    }

    [Fact]
    public void Player_PressesAtItsTimes_TapsKeysForOneFrame_AndQuits()
    {
        var h = new Headless();
        // The bindings tie key T to the Transform button; without them the tap could not be seen
        // through GetButton.
        GameBindings.Install(h.Runtime);
        var lines = InputScript.Parse("0.5 hold FireBullets\n1 release FireBullets\n1.2 key T\n2 quit");
        h.Runtime.AddSystem(new InputScriptPlayer(h.Runtime, lines));
        var input = h.Runtime.Input();
        // The runs add up to 0.4, 0.6 and 1.1 s, on either side of the press at 0.5 and past the
        // release at 1.
        h.Run(0.4f);
        Assert.False(input.GetButton(InputNames.FireBullets));
        h.Run(0.2f);
        Assert.True(input.GetButton(InputNames.FireBullets));
        h.Run(0.5f);
        Assert.False(input.GetButton(InputNames.FireBullets));
        int transformFrames = 0;
        // Steps frame by frame across 1.2 s, since a tap lasting one frame could be missed between
        // longer runs. Counting also catches a key that stays down.
        for (int i = 0; i < 30; i++) { h.Step(); if (input.GetButton(InputNames.Transform)) transformFrames++; }
        Assert.Equal(1, transformFrames);
        h.Run(1f);
        Assert.True(h.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("scene Next")]
    [InlineData("object Marker")]
    public void Wait_HoldsLaterLinesUntilTheSceneOrObjectIsThere_HoweverLongTheLoadTakes(string what)
    {
        var h = new Headless();
        // Loading the scene creates the object, so one load satisfies both forms of the wait.
        h.Runtime.Scenes.Register("Next", scene => scene.Create("Marker"));
        var lines = InputScript.Parse($"0.1 wait {what}\n0.5 hold Go");
        h.Runtime.AddSystem(new InputScriptPlayer(h.Runtime, lines));
        var input = h.Runtime.Input();
        h.Run(3f); // the load has not even begun: the script's clock stands at 0.1 s
        Assert.False(input.GetButton("Go"));
        h.Runtime.Scenes.LoadAsync("Next");
        while (h.Runtime.Scenes.IsLoading) h.Step();
        // Once the load ends the clock goes on from 0.1: 0.3 s later it stands near 0.4, short of
        // the hold at 0.5, and another 0.2 s takes it past. Had the clock run during the wait, Go
        // would already be down at the first check.
        h.Run(0.3f);
        Assert.False(input.GetButton("Go"));
        h.Run(0.2f);
        Assert.True(input.GetButton("Go"));
    }
}
