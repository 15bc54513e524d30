/*
 * Plays real matches frame by frame with the bot and checks that they can be won, that the open
 * world can be survived, and that soldiers and spawn points stay clear of level geometry. A test
 * starts a match, attaches a MatchBot, steps the runtime by a fixed frame and reads the result
 * from the GameManager and UIManager singletons. Those singletons are static, so they are fetched
 * after the match has started, and the shared xUnit collection keeps such tests from running at
 * the same time.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>The real gameplay scene of every level, played by the bot through the input layer.</summary>
[Collection("Match")]
public class BotMatchTests
{
    private readonly ITestOutputHelper output;
    public BotMatchTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        // Seeds 1 to 3 for each level, so ten levels would give thirty matches.
        for (int level = 0; level < LevelThemes.Levels.Length; level++)
            for (int seed = 1; seed <= 3; seed++) data.Add(level, seed);
        return data;
    }

    /// <summary>
    /// Internal because the level difficulty tests start their matches through it too.
    /// </summary>
    internal static GameRuntime StartMatch(int level, int seed, bool openWorld = false)
    {
        return TestGame.StartMatch(level, seed, openWorld); // with ads: the revive offer needs a rewarded one
    }

    // Level solids and props; the soldiers' own colliders, shots, pieces and triggers are not walls.
    private static readonly int SolidMask = Layers.MaskOf(GameLayers.Ground, Layers.Default);

    /// <summary>Soldiers whose walking capsule overlaps a level solid or prop.</summary>
    private static string? SoldierInsideASolid(GameRuntime runtime, List<SceneObject> found, List<Component> hits)
    {
        // The caller owns both lists and passes them in again on each check, so old results must
        // be cleared before they are filled.
        found.Clear();
        runtime.FindAllWithTag(GameTags.Enemy, found);
        foreach (var s in found)
        {
            // Skips dead soldiers and objects lacking either component; the negated pattern is
            // also true for null.
            if (s.GetComponent<EnemyFireGrounded>() is not { dead: false } || s.GetComponent<CharacterMover>() is not { } mover) continue;
            var centre = s.Transform.Position + mover.Center;
            // Cleared for each soldier, so that a hit named in the message belongs to this one.
            hits.Clear();
            // The capsule's lower and upper spheres, a little smaller than it (it keeps a skin's gap when touching).
            float r = mover.Radius - 0.05f, up = mover.Height / 2 - mover.Radius;
            // The lower sphere is raised by 0.1 and shrunk by 0.05, so it ends 0.15 above the
            // capsule's foot. The ground layer is in the mask, and without that gap the floor a
            // soldier stands on could count as a wall.
            runtime.Physics().OverlapSphere(centre - new Vector3(0, up, 0) + new Vector3(0, 0.1f, 0), r, SolidMask, hits, includeTriggers: false);
            runtime.Physics().OverlapSphere(centre + new Vector3(0, up, 0), r, SolidMask, hits, includeTriggers: false);
            if (hits.Count > 0) return $"{s.Name} at {s.Transform.Position} inside {hits[0].Object.Name} at t = {runtime.Clock.Time:0.0}";
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void EveryLevel_IsWonWithBulletsAndMissilesAlone_AndNoSoldierIsEverInsideABuilding(int level, int seed)
    {
        var runtime = StartMatch(level, seed);
        // A revive is allowed here (the claim is about the weapons); the bench's table shows these are won without one.
        var bot = MatchBot.Of(runtime, new BotSettings { UseMelee = false, UseSecondForm = false });
        var found = new List<SceneObject>();
        var hits = new List<Component>();
        var gm = GameManager.instance!;
        bool won = false;
        // At 60 frames a second this allows three minutes of game time.
        for (int f = 0; f < 60 * 180 && !won; f++)
        {
            runtime.Step(Headless.Frame);
            // The overlap check runs on every fifteenth frame, four times a second, which keeps
            // its cost down over a long match.
            if (f % 15 == 0 && SoldierInsideASolid(runtime, found, hits) is { } inside) Assert.Fail(inside);
            won = UIManager.instance!.GameWinShown;
            // Defeat leaves the loop with won still false, so the assertion below reports it
            // without playing out the remaining time.
            if (UIManager.instance.GameOverShown) break;
        }
        output.WriteLine($"level {level} seed {seed}: {(won ? "won" : "not won")} in {runtime.Clock.Time:0.0} s, {gm.EnemiesKilledThisWave} of {gm.EnemiesToSpawn}, health {gm.playerHealth}, plans {bot.Pilot.Plans}, revives {bot.Revives}");
        Assert.True(won, $"level {level} seed {seed} not won: {gm.EnemiesKilledThisWave} of {gm.EnemiesToSpawn} down, health {gm.playerHealth}");
        runtime.Shutdown();
    }

    public static TheoryData<int, int> EveryLevelOnce()
    {
        var data = new TheoryData<int, int>();
        for (int level = 0; level < LevelThemes.Levels.Length; level++) data.Add(level, 1);
        return data;
    }

    // Every level with one seed here; the bench's bot table plays every level with three.
    [Theory]
    [MemberData(nameof(EveryLevelOnce))]
    public void EveryLevel_IsWonByTheBot_UsingEveryAttackAndBothForms_WithoutARevive(int level, int seed)
    {
        var runtime = StartMatch(level, seed);
        // With revives refused, a defeat ends the match, so a win means the bot did it on its
        // first life. Melee and the second form keep their default settings, unlike in the test
        // above.
        var bot = MatchBot.Of(runtime, new BotSettings { AcceptRevive = false });
        var gm = GameManager.instance!;
        var ui = UIManager.instance!;
        for (int f = 0; f < 60 * 180 && !ui.GameWinShown && !ui.GameOverShown; f++) runtime.Step(Headless.Frame);
        // The morph and melee counts go to the output for reading; the verdict rests on the win.
        output.WriteLine($"level {level} seed {seed}: {(ui.GameWinShown ? "won" : "not won")} in {runtime.Clock.Time:0.0} s, health {gm.playerHealth}, morphs {bot.Combat.Morphs}, melee {bot.Combat.MeleeAttacks}");
        Assert.True(ui.GameWinShown, $"level {level} seed {seed} not won: {gm.EnemiesKilledThisWave} of {gm.EnemiesToSpawn} down, health {gm.playerHealth}");
        runtime.Shutdown();
    }

    [Fact]
    public void TheOpenWorld_IsSurvivedForTenMinutes_WithKillsGrowingEveryMinute()
    {
        var runtime = StartMatch(0, 1, openWorld: true);
        var bot = MatchBot.Of(runtime, new BotSettings());
        var gm = GameManager.instance!;
        int kills = 0;
        for (int minute = 1; minute <= 10; minute++)
        {
            // 3600 frames make one minute of game time.
            for (int f = 0; f < 3600; f++) runtime.Step(Headless.Frame);
            int now = runtime.Prefs.GetInt(CommonInfo.KILLS, 0);
            output.WriteLine($"minute {minute}: {now} kills, health {gm.playerHealth}, revives {bot.Revives}");
            Assert.False(gm.gameOver, $"the bot died in minute {minute}");
            // The preference holds a running total, so it is compared with the value a minute
            // earlier, and a minute without a kill fails.
            Assert.True(now > kills, $"no kill in minute {minute}");
            kills = now;
        }
        runtime.Shutdown();
    }

    [Fact]
    public void EverySpawnPoint_OfEveryLevel_StandsOutsideEveryCollider()
    {
        var runtime = StartMatch(0, 1);
        var gm = GameManager.instance!;
        var hits = new List<Component>();
        // Pairs each level's root object with its enemy and player spawn points in one list; the
        // open world is added below as one more entry.
        var levels = gm.levels.Select(l => (l.levelObject!, l.enemeisSpawnPoints.Concat(l.playersSpawnPoints).ToList())).ToList();
        levels.Add((gm.openWordLevel!, gm.openWordEnmiesSpownPoints.Concat(gm.openWordPlayerSpownPoints).ToList()));
        foreach (var (root, points) in levels)
        {
            // Only the level under test stays active, so colliders of other levels cannot be hit
            // at the same coordinates.
            foreach (var other in levels) other.Item1.SetActive(ReferenceEquals(other.Item1, root));
            // A frame is stepped after the switch, before physics is queried.
            runtime.Step(Headless.Frame);
            foreach (var p in points)
            {
                hits.Clear();
                // A sphere of radius 0.7 centred 1 above the point covers heights 0.3 to 1.7,
                // about a body's space without touching the floor. Triggers count here, unlike in
                // the soldier check.
                runtime.Physics().OverlapSphere(p.Position + new Vector3(0, 1f, 0), 0.7f, SolidMask, hits, includeTriggers: true);
                // The message is built even when the check passes, so it must not index an empty
                // list.
                Assert.True(hits.Count == 0, $"{root.Name}: {p.Object.Name} at {p.Position} is inside {(hits.Count > 0 ? hits[0].Object.Name : "")}");
            }
        }
        runtime.Shutdown();
    }
}
