/*
 * Works the pause panel from the keyboard and checks that it opens, closes and keeps the focus
 * ring among its own buttons. Escape goes in by two routes at once, as a UI key and as the bound
 * pause button. The results are read from panel visibility, the ring's target and the clock's time
 * scale.
 */
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Outcome;

/// <summary>The match's panels from the keyboard, in the real gameplay scene.</summary>
[Collection("Match")]
public class MatchPanelKeyboardTests
{
    private static Headless Match()
    {
        GameStatics.Reset();
        var h = new Headless(seed: 11);
        TestGame.Install(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        h.Run(1f);
        return h;
    }

    /// <summary>Escape as the window delivers it: a UI key and the bound "Pause" button in the same frame.</summary>
    private static void Escape(Headless h)
    {
        // Both routes must be fed before the same step. If the panel closed on the UI key and the
        // shortcut then toggled it again, the second Escape would leave time at 0.
        UiSystem.Of(h.Runtime).Input.PressKey(UiKey.Escape);
        h.Runtime.Input().Press(InputNames.Pause);
        h.Step();
        h.Runtime.Input().Release(InputNames.Pause);
        h.Step(2);
    }

    private static bool Shown(Headless h, string name) => h.Runtime.FindByName(name) is { } o && UiSystem.IsShown(o);

    [Fact]
    public void Escape_PausesAndResumes_WithoutTheShortcutReopeningThePanel()
    {
        var h = Match();
        Escape(h);
        Assert.True(Shown(h, "PausePanel"));
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Escape(h);
        Assert.False(Shown(h, "PausePanel"));
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void PausePanel_Arrows_MoveTheRingAmongItsButtonsOnly()
    {
        var h = Match();
        Escape(h);
        var ui = UiSystem.Of(h.Runtime);
        var seen = new List<string?>();
        foreach (var key in new[] { UiKey.Down, UiKey.Down, UiKey.Right, UiKey.Right, UiKey.Up, UiKey.Up })
        {
            ui.Input.PressKey(key);
            h.Step();
            seen.Add(ui.FocusRingTarget?.Object.Name);
        }
        // The first Down just places the ring on ResumeButton. The second Right has nowhere
        // further to go and stays on HomeButton, and the two Ups walk back.
        Assert.Equal(new[] { "ResumeButton", "PauseSettingsButton", "HomeButton", "HomeButton", "PauseSettingsButton", "ResumeButton" }, seen);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale); // the arrows walk nobody while paused
    }
}
