/*
 * Checks that the match shows one screen at a time and that time and input follow it. The nested
 * Match starts a gameplay scene with a scripted device and exposes the screen that is up and the
 * time scale. Tests open screens by key or through UIManager, then try to bring up another and
 * assert which one holds. GameOver and GameWin open theirs after a delay in game time, so those
 * tests run the clock and also check that a pause stops the wait.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Services.Ads;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Player;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Outcome;

/// <summary>The real gameplay scene's screens: pause, revive offer, game over and win, one at a time.</summary>
[Collection("Match")]
public class MatchScreensTests
{
    private sealed class Match
    {
        /// <summary>
        /// Keys is set by its initializer before this body runs, so it can be added here, ahead of
        /// the scene load. The closing assertion makes sure each test starts from an empty screen.
        /// </summary>
        public Match(int seed = 4)
        {
            GameStatics.Reset();
            H = new Headless(seed);
            TestGame.Install(H.Runtime, AdFill.Always);
            H.Runtime.Input().AddDevice(Keys);
            H.Runtime.Prefs.SetInt(ControlsCard.ShownKey, 1);
            H.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
            H.Run(1.5f); // the rewarded ad loads
            Assert.Equal(MatchScreen.None, Up);
        }

        public Headless H { get; }
        public ScriptedDevice Keys { get; } = new();
        /// <summary>
        /// Looked up from the static instance on each use, so once a second Match is built, Ui and
        /// Up on the first one report the second's scene.
        /// </summary>
        public UIManager Ui => UIManager.instance!;
        public MatchScreen Up => Ui.Screens!.Up;
        public float TimeScale => H.Runtime.Clock.TimeScale;

        /// <summary>
        /// The step after the release lets the input see the key up; without it, a second tap of
        /// the same key would not be a new press.
        /// </summary>
        public void Tap(Key key)
        {
            Keys.Hold(key);
            H.Step();
            Keys.Let(key);
            H.Step();
        }

        public void Revive() => Ui.ShowRevivePanel();
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void PauseKey_TogglesThePause_AndTimeStandsStillUnderIt(Key key)
    {
        var m = new Match();
        m.Tap(key);
        Assert.Equal(MatchScreen.Pause, m.Up);
        Assert.Equal(0f, m.TimeScale);
        double clock = m.H.Runtime.Clock.Time;
        // Frames still run here, but the game clock must not advance at all, hence the exact
        // comparison.
        m.H.Run(2f);
        Assert.Equal(clock, m.H.Runtime.Clock.Time);
        m.Tap(key);
        Assert.Equal(MatchScreen.None, m.Up);
        Assert.Equal(1f, m.TimeScale);
    }

    [Fact]
    public void ReviveOffer_ReplacesThePause_AndThePauseKeyNeitherStacksNorDeclinesIt()
    {
        var m = new Match();
        m.Tap(Key.P);
        m.Revive();
        Assert.Equal(MatchScreen.Revive, m.Up);
        Assert.False(m.Ui.pausePanel!.ActiveInHierarchy);
        m.Tap(Key.P);
        m.Keys.State.SetGamepadButton(GamepadButton.Start, true); // the pad's pause
        m.H.Step();
        m.Keys.State.SetGamepadButton(GamepadButton.Start, false);
        m.H.Step();
        Assert.Equal(MatchScreen.Revive, m.Up);
        Assert.False(m.Ui.pausePanel!.ActiveInHierarchy);
        // Still true, so the pause key did not count as declining the offer.
        Assert.True(m.Ui.CanShowRevivePanel);
        Assert.Equal(0f, m.TimeScale);
    }

    [Fact]
    public void DecliningTheOffer_RunsTheGameWithNoScreenLeft()
    {
        var m = new Match();
        m.Revive();
        m.Tap(Key.P); // ignored: the offer is up
        m.Ui.CloseReviveButtonClick();
        Assert.Equal(MatchScreen.None, m.Up);
        Assert.Equal(1f, m.TimeScale);
    }

    [Fact]
    public void GameOver_WaitsOutThePause_ThenTakesOver_AndThePauseKeyLeavesIt()
    {
        var m = new Match();
        m.Ui.GameOver();
        m.Tap(Key.P);
        // The pause came just after GameOver started its wait. If that wait ran in real time, 3 s
        // would be enough to open the screen.
        m.H.Run(3f);
        Assert.False(m.Ui.GameOverShown); // its 2 s do not run under the pause
        m.Tap(Key.P);
        m.H.Run(2.1f);
        Assert.Equal(MatchScreen.GameOver, m.Up);
        m.Tap(Key.P);
        // A revive asked for after game over must be dropped, since it would otherwise restart
        // time behind the final screen.
        m.Revive();
        Assert.Equal(MatchScreen.GameOver, m.Up);
        Assert.False(m.Ui.pausePanel!.ActiveInHierarchy);
        Assert.False(m.Ui.revivePanel!.ActiveInHierarchy);
        Assert.Equal(0f, m.TimeScale);
    }

    [Fact]
    public void Win_CountsItsStars_ThenStopsTime_AndNoOtherScreenJoinsIt()
    {
        var m = new Match();
        m.Ui.GameWin();
        // Six seconds cover the delay of about 4 s before the panel and the star count after it.
        // Time has to keep running until the third star, then stop.
        m.H.Run(6f);
        Assert.Equal(MatchScreen.Win, m.Up);
        Assert.Equal(3, m.Ui.StarsShown);
        Assert.Equal(0f, m.TimeScale);
        m.Tap(Key.Escape);
        m.Ui.PauseButtonClick();
        m.Revive();
        Assert.Equal(MatchScreen.Win, m.Up);
        Assert.False(m.Ui.pausePanel!.ActiveInHierarchy);
        Assert.False(m.Ui.revivePanel!.ActiveInHierarchy);
    }

    [Fact]
    public void LosingFocus_PausesAPlayedMatch_ButLeavesTheOfferAlone()
    {
        var m = new Match();
        // SetPaused stands for the window losing focus. It must open the pause screen and release
        // the pointer, and getting focus back must not close that screen.
        m.H.Runtime.SetPaused(true);
        m.H.Step();
        Assert.Equal(MatchScreen.Pause, m.Up);
        Assert.False(m.H.Runtime.Input().PointerCaptured);
        m.H.Runtime.SetPaused(false);
        m.H.Step();
        Assert.Equal(MatchScreen.Pause, m.Up); // back in focus, the player resumes when ready

        // A new match takes over the static managers, so from here on just n is read.
        var n = new Match();
        n.Revive();
        n.H.Runtime.SetPaused(true);
        n.H.Step();
        Assert.Equal(MatchScreen.Revive, n.Up);
    }

    [Fact]
    public void UnderAScreen_ShortcutsDoNothing_AndTheHeldFireButtonIsNotAShotOnResume()
    {
        var m = new Match();
        var robot = GameManager.instance!.activePlayer!.GetComponent<PlayerShootingControls>()!;
        m.Tap(Key.P);
        // Q is the kick key, so the robot's kick object turning active would mean the shortcut got
        // through the screen.
        m.Tap(Key.Q);
        Assert.False(robot.kick!.ActiveSelf);
        Assert.True(m.H.Runtime.Input().PointerCaptured == false);

        m.Keys.State.SetMouseButton(MouseButton.Left, true); // the press that clicks Resume
        m.H.Step();
        m.Ui.ResumeButtonClick();
        m.H.Step();
        Assert.Equal(MatchScreen.None, m.Up);
        // The button is physically down but was pressed under the screen, so it must read as not
        // held until it has been let go and pressed again.
        Assert.False(m.H.Runtime.Input().GetButton(InputNames.FireBullets));
        m.Keys.State.SetMouseButton(MouseButton.Left, false);
        m.H.Step();
        m.Keys.State.SetMouseButton(MouseButton.Left, true); // a new press fires
        m.H.Step();
        Assert.True(m.H.Runtime.Input().GetButton(InputNames.FireBullets));
        Assert.True(m.H.Runtime.Input().PointerCaptured);
    }
}
