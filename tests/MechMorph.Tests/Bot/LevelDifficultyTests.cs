/*
 * Checks the difficulty curve in two ways: by comparing the level themes' numbers, and by playing
 * the first level with a bot set up as a novice. The comparisons need no running game; they derive
 * wave size, mean health and cover from each theme and hold it against its neighbour. The played
 * test starts its match through BotMatchTests.StartMatch and reads the outcome from the match
 * singletons.
 */
using MechMorph.Engine.Core;
using MechMorph.Game.Bot;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>The ten levels get harder one after another, and the first can be won by someone new.</summary>
[Collection("Match")]
public class LevelDifficultyTests
{
    private readonly ITestOutputHelper output;
    public LevelDifficultyTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// With a minimum of 3 and a maximum of 6, waves have 3, 4 or 5 soldiers, and (3 + 6 - 1) / 2
    /// gives the mean, 4.
    /// </summary>
    private static float ExpectedWave(LevelTheme t) => (t.MinEnemies + t.MaxEnemies - 1) / 2f; // the upper bound is exclusive
    /// <summary>
    /// Averages over the list's entries, so a kind listed twice weighs twice.
    /// </summary>
    private static float MeanHealth(LevelTheme t) => t.Soldiers.Average(EnemyTemplates.HealthOf);
    private static int Cover(LevelTheme t) => t.BuildingCount + t.PropCount;

    [Fact]
    public void EachLevel_HasAsManySoldiersOrMore_WithAsMuchHealthOrMore_AndNoMoreCover_ThanTheOneBefore()
    {
        var levels = LevelThemes.Levels;
        for (int i = 0; i < levels.Length; i++)
            output.WriteLine($"{i + 1} {levels[i].Name}: wave {ExpectedWave(levels[i])}, health {ExpectedWave(levels[i]) * MeanHealth(levels[i])}, toughest {levels[i].Soldiers.Max()}, cover {Cover(levels[i])}");
        // Starts at the second level, since each is compared with the one before. Equal values
        // pass, so neighbours may share a number.
        for (int i = 1; i < levels.Length; i++)
        {
            var (before, now) = (levels[i - 1], levels[i]);
            Assert.True(now.MinEnemies >= before.MinEnemies && ExpectedWave(now) >= ExpectedWave(before), $"level {i + 1} has fewer soldiers than level {i}");
            // Wave size times mean health estimates the total health to shoot down, so a larger
            // wave may be made of weaker soldiers as long as the total does not drop.
            Assert.True(ExpectedWave(now) * MeanHealth(now) >= ExpectedWave(before) * MeanHealth(before), $"level {i + 1}'s soldiers are weaker than level {i}'s");
            // Compares the kinds by their own order, not by their health, so that order has to run
            // from weak to tough.
            Assert.True(now.Soldiers.Max() >= before.Soldiers.Max(), $"level {i + 1}'s toughest kind is weaker than level {i}'s");
            Assert.True(Cover(now) <= Cover(before), $"level {i + 1} has more cover than level {i}");
        }
        // The pairwise checks would accept a completely flat curve; these two ask for a real
        // difference between the first and the last level.
        Assert.True(ExpectedWave(levels[^1]) >= 2 * ExpectedWave(levels[0]));
        Assert.True(Cover(levels[^1]) < Cover(levels[0]));
        // The largest possible wave is MaxEnemies - 1, and it must not exceed the number of spawn
        // points in a level.
        Assert.All(levels, l => Assert.True(l.MaxEnemies - 1 <= Game.Content.Scenes.GameplayScene.LevelSpawnPoints));
    }

    [Fact]
    public void EveryLevel_HasItsOwnName()
    {
        var names = LevelThemes.Levels.Select(l => l.Name).ToList();
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // Distinct compares exactly, so names that differ only in case count as different.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    // Someone new to the game turns slowly, reacts late and uses only the guns: the first level is
    // still won well inside three minutes, with no revive and most of the health left.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheFirstLevel_IsWonInUnderThreeMinutes_WithoutARevive_PlayedAsANewPlayerMight(int seed)
    {
        var runtime = BotMatchTests.StartMatch(0, seed);
        var bot = MatchBot.Of(runtime, BotSettings.Novice());
        var ui = UIManager.instance!;
        var gm = GameManager.instance!;
        // Stops at a win, a defeat or after 10800 frames, which is three minutes of game time.
        for (int f = 0; f < 60 * 180 && !ui.GameWinShown && !ui.GameOverShown; f++) runtime.Step(Headless.Frame);
        output.WriteLine($"seed {seed}: {(ui.GameWinShown ? "won" : "not won")} at {runtime.Clock.Time:0.0} s with {gm.playerHealth} health");
        Assert.True(ui.GameWinShown, $"not won in 3 minutes: {gm.EnemiesKilledThisWave} of {gm.EnemiesToSpawn} down, health {gm.playerHealth}");
        // Both counters at zero mean the bot answered no revive offer at all, neither taking nor
        // refusing one.
        Assert.Equal(0, bot.Revives + bot.Declines);
        Assert.True(gm.playerHealth >= 50, $"won with only {gm.playerHealth} health left");
        runtime.Shutdown();
    }
}
