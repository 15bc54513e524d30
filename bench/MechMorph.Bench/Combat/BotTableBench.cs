using System.Diagnostics;
using MechMorph.Engine.Core;
using MechMorph.Game;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.TestSupport;

namespace MechMorph.Bench.Combat;

/// <summary>
/// The bot's win tables: every level with three seeds, with every attack and both forms and with
/// bullets and missiles alone, no revive; then
/// what the bot's own thinking allocates per frame in a fight.
/// Run: dotnet run -c Release --project bench/MechMorph.Bench -- bot-table
/// </summary>
public static class BotTableBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Table("every attack and both forms, no revive", new BotSettings { AcceptRevive = false });
        Table("bullets and missiles alone, no revive", new BotSettings { UseMelee = false, UseSecondForm = false, AcceptRevive = false });

        // Allocation of the bot's own thinking in a fight: one extra think per frame, measured alone
        // (the shots and effects it causes allocate as they do for a player).
        var fight = Start(4, 1, new BotSettings { AcceptRevive = false }, out var thinker);
        for (int f = 0; f < 600; f++) fight.Step(Frame);
        long bytes = 0;
        const int frames = 1200;
        for (int f = 0; f < frames; f++)
        {
            fight.Step(Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            thinker!.FrameStart();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"the bot's thinking in a fight (level 5, seed 1, {frames} frames, {thinker!.Pilot.Plans} plans): {bytes / (double)frames:0.0} bytes per frame");
        fight.Shutdown();
    }

    private static void Table(string title, BotSettings settings)
    {
        Console.WriteLine(title);
        Console.WriteLine("level  seed  outcome  game-s  health  killed  morphs  melee  wall-ms");
        int wins = 0, played = 0;
        for (int level = 0; level < LevelThemes.Levels.Length; level++)
        for (int seed = 1; seed <= 3; seed++)
        {
            var runtime = Start(level, seed, new BotSettings
            {
                UseMelee = settings.UseMelee, UseSecondForm = settings.UseSecondForm, AcceptRevive = settings.AcceptRevive,
            }, out var bot);
            var gm = GameManager.instance!;
            var ui = UIManager.instance!;
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < 60 * 180 && !ui.GameWinShown && !ui.GameOverShown; f++) runtime.Step(Frame);
            string outcome = ui.GameWinShown ? "win" : ui.GameOverShown ? "loss" : "timeout";
            if (ui.GameWinShown) wins++;
            played++;
            Console.WriteLine($"{level + 1,5}  {seed,4}  {outcome,-7}  {runtime.Clock.Time,6:0.0}  {gm.playerHealth,6:0}  {gm.EnemiesKilledThisWave,3}/{gm.EnemiesToSpawn,-2}  {bot!.Combat.Morphs,6}  {bot.Combat.MeleeAttacks,5}  {clock.Elapsed.TotalMilliseconds,7:0}");
            runtime.Shutdown();
        }
        Console.WriteLine($"won {wins} of {played}");
        Console.WriteLine();
    }

    private static GameRuntime Start(int level, int seed, BotSettings settings, out MatchBot? player)
    {
        GameStatics.Reset();
        CommonInfo.levelToLoad = level;
        CommonInfo.openWorldLevel = false;
        var runtime = new GameRuntime(seed);
        TestAds.Register(runtime); // the revive offer needs a rewarded ad
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        player = MatchBot.Of(runtime, settings);
        return runtime;
    }
}
