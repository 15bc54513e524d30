/*
 * Checks the rules of a match: wave sizes, health and revive, death, switching forms, winning,
 * open-world waves and bad saved choices. MatchFixture builds a ready match, and the tests call
 * GameManager directly, let game time pass with Run and look at the manager, the HUD and the
 * spawned objects. Timed effects are read shortly before and shortly after their due moment. The
 * manager is reached through static state, so the class joins the non-parallel "Match" collection.
 */
using MechMorph.Engine.Animation;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Tests.Match;

[Collection("Match")]
public class GameManagerTests
{
    [Fact]
    public void WaveSize_StaysBelowTheUpperBound_AndIsExact_WhenBoundsAreEqual()
    {
        var seen = new HashSet<int>();
        // The upper bound is exclusive, so 3 to 6 may give 3, 4 or 5. Twenty-five seeds are tried
        // so that each size turns up. Equal bounds must give exactly that number and not an empty
        // range.
        for (int seed = 1; seed <= 25; seed++)
            seen.Add(new MatchFixture(3, 6, seed: seed).Count(GameTags.Enemy));
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, seen);
        Assert.Equal(3, new MatchFixture(3, 3).Count(GameTags.Enemy));
        Assert.Equal(0, new MatchFixture(0, 0).Count(GameTags.Enemy));
    }

    [Fact]
    public void MatchStart_ShowsOnlyThePlayedLevel_SendsItsEvent_AndActivatesTheRobotAndItsControls()
    {
        var m = new MatchFixture();
        Assert.True(m.Manager.levels[0].levelObject!.ActiveSelf);
        Assert.False(m.Manager.levels[1].levelObject!.ActiveSelf);
        Assert.False(m.Manager.openWordLevel!.ActiveSelf);
        Assert.Equal(new[] { "Level0" }, m.Analytics.Sent);
        Assert.Equal("Robot", m.Manager.activePlayer!.Name);
        Assert.True(m.RobotControls.ActiveSelf);
        Assert.Equal(m.Manager.activePlayer.Transform, m.Manager.smoothFollow!.mainObjectToRotate);
        // The camera follows the form's first child but rotates the form itself, so the order of
        // the form's children matters.
        Assert.Equal(m.Manager.activePlayer.Transform.GetChild(0), m.Manager.smoothFollow.target);
        Assert.True(m.Intro.ActiveSelf);
        m.H.Run(2.05f);
        Assert.False(m.Intro.ActiveSelf); // the intro ends after the level's whole seconds
    }

    [Theory]
    [InlineData(90.5f, 1)] // leaves 9.5: asks for the revive
    [InlineData(90f, 0)]   // leaves exactly 10: does not
    public void Hit_AsksForRevive_OnlyBelowTen(float damage, int requests)
    {
        var m = new MatchFixture();
        m.Manager.ReducePlayerHealth(damage);
        Assert.Equal(requests, m.Hud!.RevivePanelRequests);
        Assert.False(m.Manager.gameOver);
    }

    [Fact]
    public void Death_RunsOnce_AskingReviveFirst_AndBlastsTheRobotForm()
    {
        var m = new MatchFixture();
        var robot = m.Manager.activePlayer!;
        // Damage equal to the full pool of 100 is already deadly; health need not fall below zero.
        m.Manager.ReducePlayerHealth(100);
        Assert.True(m.Manager.gameOver);
        Assert.Equal(1, m.Hud!.RevivePanelRequests);
        Assert.True(m.Hud.IsGameFinish); // the game over is on its way
        Assert.False(m.RobotControls.ActiveSelf);
        Assert.Equal(1, m.Count("Blast"));
        Assert.True(robot.GetComponent<Animator>()!.IsTriggerSet("Death"));
        m.Manager.ReducePlayerHealth(5);
        Assert.Equal(2, m.Hud.RevivePanelRequests); // later hits still ask
        Assert.Equal(1, m.Count("Blast"));          // but the death never runs again
    }

    [Fact]
    public void DeathBlast_IsGoneAfterTwoSeconds()
    {
        var m = new MatchFixture(withHud: false); // no game-over screen to stop time
        m.Manager.ReducePlayerHealth(100);
        // The two readings at 1.9 s and 2.1 s enclose the blast's two-second life.
        m.H.Run(1.9f);
        Assert.Equal(1, m.Count("Blast"));
        m.H.Run(0.2f);
        Assert.Equal(0, m.Count("Blast"));
    }

    [Fact]
    public void CrocFormDeath_SpawnsNoBlast()
    {
        var m = new MatchFixture();
        m.Manager.Transformation(0);
        // Waits just past the six-second morph, as the croc becomes the active player only when it
        // ends.
        m.H.Run(6.1f);
        Assert.Equal("Croc", m.Manager.activePlayer!.Name);
        m.Manager.ReducePlayerHealth(150);
        Assert.True(m.Manager.gameOver);
        Assert.Equal(0, m.Count("Blast"));
    }

    [Fact]
    public void FormSwitch_KeepsBothControlSetsOff_UntilTheMorphEnds()
    {
        var m = new MatchFixture();
        var robot = m.Manager.activePlayer!;
        m.Manager.Transformation(0);
        Assert.False(m.RobotControls.ActiveSelf);
        Assert.False(m.CrocControls.ActiveSelf);
        Assert.False(robot.ActiveSelf);
        // The new controls are still off at 5.9 s and on at 6.1 s. In between the player has
        // neither set, because the old one goes off at the moment of the switch.
        m.H.Run(5.9f);
        Assert.False(m.CrocControls.ActiveSelf);
        m.H.Run(0.2f);
        Assert.True(m.CrocControls.ActiveSelf);
        Assert.False(m.RobotControls.ActiveSelf);
        Assert.Equal("Croc", m.Manager.activePlayer!.Name);
        Assert.Equal(m.Manager.activePlayer.Transform.GetChild(0), m.Manager.smoothFollow!.target);
        Assert.Same(m.Manager.activePlayer.Transform, m.Hud!.Player);
    }

    [Fact]
    public void TransformWithAnUnknownFormNumber_ChangesNoForm()
    {
        var m = new MatchFixture();
        var character = m.Manager.SpawnedCharacter!;
        var robot = m.Manager.activePlayer!;
        // Form 2 does not exist. The run of 7 s outlasts a whole morph, so a switch that came late
        // would be noticed too.
        character.Transform(2);
        m.H.Run(7f);
        Assert.True(robot.ActiveSelf);
        Assert.False(character.GetOtherPlayer()!.ActiveSelf);
        Assert.Same(robot, m.Manager.activePlayer);
    }

    [Fact]
    public void SwitchWaits_WhileTimeStands()
    {
        var m = new MatchFixture();
        m.Manager.Transformation(0);
        m.H.Runtime.Clock.TimeScale = 0;
        // Ten seconds would be enough for the morph if it ran on real time. With the clock stopped
        // none of it counts, and the full six seconds are still needed afterwards.
        m.H.Run(10f);
        Assert.False(m.CrocControls.ActiveSelf);
        m.H.Runtime.Clock.TimeScale = 1;
        m.H.Run(6.1f);
        Assert.True(m.CrocControls.ActiveSelf);
    }

    [Fact]
    public void LastDeathOfALevel_Wins_AndFurtherReportsAreIgnoredByTheHud()
    {
        var m = new MatchFixture(3, 3);
        // EnemyDown only reports a death, so three calls use up a wave of three without any
        // soldier being killed.
        m.Manager.EnemyDown();
        m.Manager.EnemyDown();
        Assert.False(m.Hud!.IsGameFinish);
        m.Manager.EnemyDown();
        Assert.True(m.Hud.IsGameFinish);
        // This damage would normally end the match as a loss. The five seconds leave time for a
        // delayed end screen, so a wrong one would show up.
        m.Manager.ReducePlayerHealth(200);
        m.H.Run(5f);
        Assert.True(m.Hud.GameWinShown);
        Assert.False(m.Hud.GameOverShown); // the first outcome decides
    }

    [Fact]
    public void OpenWorld_SpawnsTheNextWaveOnTheLastDeath_AtFreshPoints_AndNeverWins()
    {
        var m = new MatchFixture(2, 2, openWorld: true);
        Assert.Empty(m.Analytics.Sent);
        Assert.False(m.Intro.ActiveSelf);
        Assert.Equal(2, m.Count(GameTags.Enemy));
        int pointsBefore = m.Manager.openWordEnmiesSpownPoints.Count;
        m.Manager.EnemyDown();
        m.Manager.EnemyDown();
        m.H.Step();
        Assert.Equal(4, m.Count(GameTags.Enemy)); // the dummies do not die; a new wave came
        // Each spawn point is taken off the list when used, so a wave of two shortens it by two
        // and later waves cannot reuse those places.
        Assert.Equal(pointsBefore - 2, m.Manager.openWordEnmiesSpownPoints.Count);
        Assert.False(m.Hud!.GameWinShown);
    }

    /// <summary>
    /// Too large and negative numbers are both covered. Each falls back to index 0 and leaves a
    /// warning, so a damaged save still starts a match.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(-3, 0)]
    [InlineData(0, 57)]
    public void OutOfRangeSavedCharacterOrLevel_PlaysTheFirst_WithAWarning(int character, int level)
    {
        var m = new MatchFixture(savedCharacter: character, level: level);
        Assert.NotNull(m.Manager.SpawnedCharacter);
        Assert.Equal(0, m.Manager.LevelIndex);
        Assert.True(m.H.Lines.Lines.Exists(l => l.Level == MechMorph.Engine.Core.LogLevel.Warning && l.Message.Contains("does not exist")));
    }

    [Fact]
    public void Hit_LowersThePool_WhenThereIsNoHealthBar()
    {
        var m = new MatchFixture();
        m.Manager.HealthSlider = null; // no bar: hits must still work
        m.Manager.ReducePlayerHealth(10);
        Assert.Equal(90, m.Manager.playerHealth);
    }
}

/// <summary>
/// xUnit links this definition to the test classes by the string "Match", so the name here and in
/// their Collection attributes must stay equal. Turning parallel runs off keeps other collections
/// from running at the same time.
/// </summary>
[CollectionDefinition("Match", DisableParallelization = true)]
public sealed class MatchCollection { } // the match code keeps static state (instances, choices)
