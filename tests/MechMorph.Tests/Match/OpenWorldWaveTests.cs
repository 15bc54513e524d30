using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Match;

/// <summary>The open world sends waves without end, however few enemy points it has; a level spends its points once.</summary>
[Collection("Match")]
public class OpenWorldWaveTests
{
    [Fact]
    public void OpenWorld_UsesEveryPointOncePerRound_ThenStartsANewRound()
    {
        var m = new MatchFixture(2, 3, openWorld: true); // 30 points, waves of 2: a round is 15 waves
        int points = m.Manager.openWordEnmiesSpownPoints.Count + m.Manager.EnemiesSpawned; // the first wave is out already
        for (int wave = 1; wave <= points + 5; wave++) // past two rounds
        {
            m.Manager.EnemyDown();
            m.Manager.EnemyDown();
            var at = SpawnedPositions(m);
            Assert.Equal(2 * (wave + 1), at.Count); // every wave came, full size
            // Within a round no point is used twice: k spawns fall on min(k, points) distinct points in each round.
            var uses = at.GroupBy(p => p).Select(g => g.Count()).ToList();
            int rounds = at.Count / points;
            Assert.All(uses, n => Assert.InRange(n, rounds, rounds + 1));
        }
        Assert.False(m.H.Lines.Contains("No enemy spawn point left"));
        Assert.False(m.Hud!.GameWinShown);
    }

    [Fact]
    public void Level_KeepsItsUsedPointsSpent()
    {
        var m = new MatchFixture(14, 15); // a level of 14 enemies on 12 points
        Assert.Equal(12, m.Count(GameTags.Enemy));
        Assert.True(m.H.Lines.Contains("No enemy spawn point left for enemy 13 of 14"));
    }

    [Fact]
    public void RealOpenWorld_KeepsSendingSoldiers_PastAllItsSpawnPoints()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var runtime = TestGame.StartMatch(seed: 7, openWorld: true, log: log);
        runtime.Step(Headless.Frame);
        var gm = GameManager.instance!;
        int points = gm.openWordEnmiesSpownPoints.Count;
        Assert.True(points > 0);

        // Soldiers die through their own damage path (kill count, death report, next wave), many per frame.
        var soldiers = new List<EnemyFireGrounded>();
        int kills = 0, frames = 0;
        while (gm.EnemiesSpawned <= points + gm.maxiEnmaySpown && frames++ < 5000)
        {
            gm.playerHealth = 1000; // their bullets still fly; this run is about spawning, not surviving
            soldiers.Clear(); // the search appends
            runtime.FindComponents(soldiers);
            foreach (var s in soldiers)
                if (!s.dead)
                {
                    s.ReduceEnemyHealth(1e6f);
                    kills++;
                }
            runtime.Step(Headless.Frame);
        }

        Assert.True(gm.EnemiesSpawned > points + gm.maxiEnmaySpown, $"{gm.EnemiesSpawned} soldiers spawned on {points} points after {kills} kills");
        Assert.Equal(kills, gm.EnemyCounter);
        Assert.False(lines.Contains("No enemy spawn point left"));
        soldiers.Clear();
        runtime.FindComponents(soldiers);
        Assert.Contains(soldiers, s => !s.dead); // a wave is out there now
    }

    private static List<Vector3> SpawnedPositions(MatchFixture m)
    {
        var list = new List<SceneObject>();
        m.H.Runtime.FindAllWithTag(GameTags.Enemy, list);
        return list.Select(o => o.Transform.Position).ToList();
    }
}
