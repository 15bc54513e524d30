using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Game.MatchUi;

/// <summary>The match screen that is up; at most one at a time.</summary>
public enum MatchScreen { None, Pause, Revive, GameOver, Win }

/// <summary>
/// The one place that knows which match screen is up, and the rules between them: Escape, P and the
/// pad's Start toggle the pause; a popup someone else opened over the match (settings) takes Escape
/// first; time stays stopped while any screen is up; the HUD's shortcuts and the weapons' mouse
/// buttons are held back under a screen; losing the window's focus pauses; the pointer is captured
/// (mouse-look) only while the match is played with no screen up. Other code asks <see cref="Up"/>
/// and <see cref="BlocksHud"/> instead of looking at the panels itself.
/// </summary>
public class MatchScreens : Component
{
    internal UIManager? ui;
    private bool focusLost;

    /// <summary>The screen that is up now, from the panels themselves (so a panel shown by any path counts).</summary>
    public MatchScreen Up
    {
        get
        {
            if (ui == null) return MatchScreen.None;
            if (Shown(ui.gameWinPanel)) return MatchScreen.Win;
            if (Shown(ui.gameOverPanel)) return MatchScreen.GameOver;
            if (Shown(ui.revivePanel)) return MatchScreen.Revive;
            if (Shown(ui.pausePanel)) return MatchScreen.Pause;
            return MatchScreen.None;
        }
    }

    /// <summary>True while a screen covers the HUD: its buttons and shortcuts must not act.</summary>
    public bool BlocksHud => Up != MatchScreen.None;

    /// <summary>True while the match may capture the pointer: no screen up, the match not over, the window focused.</summary>
    public bool WantsPointer => Up == MatchScreen.None && ui is { IsGameFinish: false } && !focusLost && ForeignPopup == null;

    // A panel opened over the match by someone else (the settings from the pause screen).
    private UiPanel? ForeignPopup
    {
        get
        {
            var top = UiSystem.Of(Runtime).TopPanel;
            if (top == null || ui == null) return null;
            return top.Object == ui.pausePanel || top.Object == ui.revivePanel || top.Object == ui.gameOverPanel
                || top.Object == ui.gameWinPanel ? null : top;
        }
    }

    private static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;

    protected override void OnFrame()
    {
        var input = Runtime.Input();
        var up = Up;
        if (input.GetButtonDown(InputNames.Pause) && !UiSystem.Of(Runtime).NavigationActedThisFrame && ForeignPopup == null)
        {
            if (up == MatchScreen.Pause) ui?.ResumeButtonClick();
            else if (up == MatchScreen.None) ui?.PauseButtonClick();
            up = Up;
        }
        if (up != MatchScreen.None)
        {
            // Whatever path opened it, time does not run under a screen. (The win screen counts its stars
            // in on scaled time and stops it itself, as does the game over.)
            if (up is not (MatchScreen.Win or MatchScreen.GameOver)) Clock.TimeScale = 0;
            input.HoldBackUntilReleased(InputNames.FireBullets);
            input.HoldBackUntilReleased(InputNames.FireMissile);
        }
        input.PointerCaptured = WantsPointer;
    }

    /// <summary>The window lost its focus: a match being played pauses (and frees the pointer).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        focusLost = paused;
        if (paused && Up == MatchScreen.None) ui?.PauseButtonClick();
        if (paused) Runtime.Input().PointerCaptured = false;
    }

    protected override void OnDisabled()
    {
        // Leaving the match (a scene change destroys this) frees the pointer for the menus.
        Runtime.Input().PointerCaptured = false;
    }
}
