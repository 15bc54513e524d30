/*
 * Checks that a match with a fixed seed and fixed input repeats itself, with or without the
 * warm-up during loading. Play runs a whole match and returns its end state as text, so comparing
 * two runs is a string comparison. The match code keeps static instances, so each run starts from
 * GameStatics.Reset, and the class belongs to the non-parallel "Match" collection.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

[Collection("Match")]
public class DeterminismTests
{
    /// <summary>A seeded match with the same input must play out the same, object for object.</summary>
    [Fact]
    public void SeededMatch_PlaysOutTheSame_TwiceInARow()
    {
        Assert.Equal(Play(), Play());
    }

    /// <summary>The loading-time warm-up plays in a runtime of its own: the match must not see it.</summary>
    [Fact]
    public void SeededMatch_PlaysOutTheSame_WithTheLoadingWarmup()
    {
        Assert.Equal(Play(), Play(warmup: true));
    }

    /// <summary>A match restarted from a running one: the running match keeps its managers while the next loads.</summary>
    [Fact]
    public void LoadingWarmup_LeavesTheRunningMatchItsManagers()
    {
        GameStatics.Reset();
        var h = new Headless(seed: 21);
        TestGame.Install(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        h.Step(5);
        var (game, ui) = (GameManager.instance, MechMorph.Game.MatchUi.UIManager.instance);
        Assert.NotNull(game);
        Assert.NotNull(ui);
        MatchWarmup.Enable(h.Runtime);
        h.Runtime.Scenes.LoadAsync(SceneNames.Gameplay);
        int frames = 0;
        // LoadAsync needs steps to progress. The limit of 1000 turns a load that never ends into a
        // failed assert below and not a hang.
        while (h.Runtime.Scenes.IsLoading && frames++ < 1000)
        {
            Assert.Same(game, GameManager.instance);
            Assert.Same(ui, MechMorph.Game.MatchUi.UIManager.instance);
            h.Step(1);
        }
        Assert.False(h.Runtime.Scenes.IsLoading);
        Assert.True(frames > 1, "the load should take several steps, the warm-up's among them");
        Assert.True(MatchWarmup.CompletedIn(h.Runtime));
        Assert.NotSame(game, GameManager.instance);
    }

    private static string Play(bool warmup = false)
    {
        GameStatics.Reset();
        var h = new Headless(seed: 21);
        TestGame.Install(h.Runtime);
        // Has to come before LoadNow, because the warm-up is played as part of that load.
        if (warmup) MatchWarmup.Enable(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        Assert.Equal(warmup, MatchWarmup.CompletedIn(h.Runtime)); // played through, not stopped by an error
        var input = h.Runtime.Input();
        // Axis values and presses stay set until changed, so the robot moves and fires through all
        // 480 steps, turning and firing missiles as well in the second half.
        input.SetAxis(InputNames.Vertical, 0.6f);
        input.Press(InputNames.FireBullets);
        h.Step(240);
        input.SetAxis(InputNames.Horizontal, 0.5f);
        input.Press(InputNames.FireMissile);
        h.Step(240);
        var sb = new System.Text.StringBuilder();
        sb.Append(GameManager.instance!.playerHealth).Append(';').Append(GameManager.instance.EnemyCounter).Append(';');
        foreach (var o in h.Runtime.Objects)
        {
            // Children are left out and only root objects are written. Names and list order are
            // part of the text, so an extra object or a different spawn order also fails the
            // comparison.
            if (o.Transform.Parent != null) continue;
            var p = o.Transform.Position;
            sb.Append(o.Name).Append(Round(p.X)).Append(',').Append(Round(p.Y)).Append(',').Append(Round(p.Z)).Append('|');
        }
        return sb.ToString();
    }

    private static float Round(float v) => MathF.Round(v, 3);
}
