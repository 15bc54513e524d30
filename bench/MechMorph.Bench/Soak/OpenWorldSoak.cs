using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using MechMorph.App;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Storage;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Bench.Soak;

/// <summary>
/// Plays the open world for a stretch of game time as fast as it goes, with a scripted player: it
/// faces and walks toward the nearest soldier (the helper behind the scripts' `aim nearest`) and
/// holds both fire buttons, and walks a random way when a wall holds it up; after a death, or 90 s
/// without a kill, the match is started again. Prints frame time, heap after
/// a full collection and resident memory at the start and the end (and every ten game minutes; each frame time is the mean of five game minutes), and
/// every exception thrown, so a leak or a slowdown over hours shows as numbers.
/// Usage: soak [HOURS] [--one-match] (game hours, default 1; 8 for the long run; fractions allowed;
/// --one-match keeps the player alive in one match, so only the match itself is measured), or
/// soak --reloads N: the heap after each of N match starts with no play between, to tell a leak per
/// match from one per frame.
/// </summary>
public static class OpenWorldSoak
{
    private const float Frame = 1f / 60f;
    private const int Minute = 3600;
    private const int Window = 5 * Minute; // frames averaged for one frame-time figure: the fight's ebb and flow evens out over minutes

    public static int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "--reloads" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int reloads) && reloads > 0)
            return Reloads(reloads);
        bool oneMatch = args.Contains("--one-match");
        args = args.Where(a => a != "--one-match").ToArray();
        double hours = 1;
        if (args.Length > 0 && (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out hours) || !(hours > 0) || hours > 1000))
        {
            Console.Error.WriteLine("usage: MechMorph.Bench soak [HOURS] [--one-match]  (game hours, more than 0; default 1) | soak --reloads N");
            return 2;
        }
        long frames = (long)Math.Round(hours * 3600 / Frame);

        var exceptions = new Dictionary<string, int>();
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            lock (exceptions)
            {
                string key = $"{e.Exception.GetType().Name}: {e.Exception.Message}";
                exceptions[key] = exceptions.GetValueOrDefault(key) + 1;
            }
        };
        var errors = new ErrorLines();
        var log = new Log();
        log.AddSink(errors);

        GameStatics.Reset();
        CommonInfo.openWorldLevel = true;
        var runtime = new GameRuntime(11, new MemoryPreferenceStore(), log);
        GameSetup.Install(runtime);
        GameServices.Install(runtime, new LaunchOptions { Headless = true }, window: null);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);

        var aim = new NearestEnemyAim();
        var aimList = (List<SceneObject>)typeof(NearestEnemyAim).GetField("enemies", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(aim)!;
        var player = new Player(runtime, aim, oneMatch);
        var clock = new Stopwatch();
        double windowSeconds = 0;
        double? firstWindowMs = null;
        double lastWindowMs = 0;
        long startHeap = 0, startRss = 0;
        int startAimCapacity = 0;

        Console.WriteLine($"soak: {hours:0.###} game hour(s) of the open world, {frames} frames of 1/60 s, scripted player (face + walk to the nearest soldier, both guns held){(oneMatch ? ", one match" : ", a new match after each loss or stall")}");
        var wall = Stopwatch.StartNew();
        for (long f = 1; f <= frames; f++)
        {
            clock.Restart(); // the helper's own time counts: a list that grows would show here first
            player.Step();
            runtime.Step(Frame);
            windowSeconds += clock.Elapsed.TotalSeconds;

            if (f == Minute) windowSeconds = 0; // a game minute of warm-up first: loads done, pools filled, code compiled
            if (f < Minute || (f - Minute) % Window != 0) continue;
            lastWindowMs = windowSeconds * 1000 / Window;
            windowSeconds = 0;
            if (f == Minute + Window)
            {
                firstWindowMs = lastWindowMs;
                startHeap = HeapAfterFullCollection();
                startRss = Rss();
                startAimCapacity = aimList.Capacity;
                Console.WriteLine($"start   frame {lastWindowMs,7:0.000} ms   heap {Mb(startHeap),7:0.0} MB   rss {Mb(startRss),7:0.0} MB   aim list {aimList.Count}/{aimList.Capacity}");
            }
            else if (f > Minute && (f - Minute) % (2 * Window) == 0)
                Console.WriteLine($"{f * Frame / 60,5:0} min frame {lastWindowMs,7:0.000} ms   heap {Mb(GC.GetTotalMemory(false)),7:0.0} MB   rss {Mb(Rss()),7:0.0} MB   kills {player.Kills}   restarts {player.Restarts} ({player.Stalls} stalled)   aim list {aimList.Count}/{aimList.Capacity}   ({wall.Elapsed.TotalMinutes:0.0} min real)");
        }

        long endHeap = HeapAfterFullCollection(), endRss = Rss();
        Console.WriteLine($"end     frame {lastWindowMs,7:0.000} ms   heap {Mb(endHeap),7:0.0} MB   rss {Mb(endRss),7:0.0} MB   aim list {aimList.Count}/{aimList.Capacity}");
        if (firstWindowMs is { } first && first > 0)
            Console.WriteLine($"ratios  frame time end/start {lastWindowMs / first:0.00}x (goal <= 1.2)   heap end/start {(double)endHeap / startHeap:0.000}x (goal <= 1.05)   aim list capacity {startAimCapacity} -> {aimList.Capacity}");
        Console.WriteLine($"played  {player.Kills} kills, {player.Restarts} restarts ({player.Stalls} after 90 s without a kill), {wall.Elapsed.TotalMinutes:0.0} min of real time, scene {runtime.Scenes.Active?.Name}, player health {(GameManager.instance.Exists() ? GameManager.instance!.playerHealth : float.NaN):0}");
        lock (exceptions)
        {
            Console.WriteLine(exceptions.Count == 0 ? "exceptions: none" : $"exceptions ({exceptions.Values.Sum()} thrown):");
            foreach (var (what, count) in exceptions.OrderByDescending(p => p.Value)) Console.WriteLine($"  {count,7} x {what}");
        }
        Console.WriteLine(errors.Count == 0 ? "error lines logged: none" : $"error lines logged: {errors.Count}, first: {errors.First}");
        runtime.Shutdown();
        return 0;
    }

    /// <summary>
    /// The scripted player: aim and walk in, fire both guns. When it has not moved for two seconds it
    /// turns a random way and walks for two more (a wall between it and the soldier); when nothing has
    /// died for 90 s, or it lost, the match is started again, so the hour is spent fighting.
    /// </summary>
    private sealed class Player(GameRuntime runtime, NearestEnemyAim aim, bool oneMatch)
    {
        private readonly Random rng = new(5);
        private int deadFrames, stillFrames, wanderFrames, framesSinceKill, lastCounter;
        private float lastDistance = float.MaxValue;
        private float wanderYaw;

        public int Restarts, Stalls;
        public long Kills;

        public void Step()
        {
            var input = runtime.Input();
            var gm = GameManager.instance;
            if (gm.Exists() && !gm!.gameOver && runtime.Clock.TimeScale > 0 && gm.activePlayer.Exists())
            {
                deadFrames = 0;
                if (gm.EnemyCounter != lastCounter) { Kills += gm.EnemyCounter - lastCounter; lastCounter = gm.EnemyCounter; framesSinceKill = 0; }
                if (oneMatch) gm.playerHealth = MathF.Max(gm.playerHealth, 100f); // the one match must last the whole run
                else if (++framesSinceKill > 90 * 60) { Stalls++; Restart(input); return; }
                var form = gm.activePlayer!.Transform;
                // Every two seconds: has it got at least a unit closer to a soldier it cannot reach yet?
                if (++stillFrames >= 120)
                {
                    stillFrames = 0;
                    float d = aim.Nearest(runtime, form.Position) is { } target ? System.Numerics.Vector3.Distance(target.Transform.Position, form.Position) : 0f;
                    if (wanderFrames == 0 && d > 16f && d > lastDistance - 1f)
                    {
                        wanderFrames = 60 + rng.Next(120);
                        wanderYaw = (float)(rng.NextDouble() * MathF.Tau);
                    }
                    lastDistance = d;
                }
                if (wanderFrames > 0)
                {
                    wanderFrames--;
                    form.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, wanderYaw);
                    input.SetAxis(InputNames.Vertical, 1f);
                }
                else aim.Approach(runtime, 14f);
                input.Press(InputNames.FireBullets);
                input.Press(InputNames.FireMissile);
                return;
            }
            // Dead, or a panel (revive offer, game over) stopped the game: give it a second, then play again.
            if (++deadFrames >= 60) Restart(input);
        }

        private void Restart(VirtualInput input)
        {
            deadFrames = stillFrames = wanderFrames = framesSinceKill = lastCounter = 0;
            lastDistance = float.MaxValue;
            input.Release(InputNames.FireBullets);
            input.Release(InputNames.FireMissile);
            input.SetAxis(InputNames.Vertical, 0f);
            Restarts++;
            runtime.Clock.TimeScale = 1;
            runtime.Scenes.LoadNow(SceneNames.Gameplay);
        }
    }

    // Heap after each of a number of match restarts, without play between them: a leak per match shows as a rising line.
    private static int Reloads(int count)
    {
        GameStatics.Reset();
        CommonInfo.openWorldLevel = true;
        var runtime = new GameRuntime(11, new MemoryPreferenceStore(), new Log());
        GameSetup.Install(runtime);
        GameServices.Install(runtime, new LaunchOptions { Headless = true }, window: null);
        for (int i = 0; i < count; i++)
        {
            runtime.Scenes.LoadNow(SceneNames.Gameplay);
            for (int f = 0; f < 120; f++) runtime.Step(Frame);
            Console.WriteLine($"reload {i + 1,3}: heap {Mb(HeapAfterFullCollection()),7:0.0} MB   rss {Mb(Rss()),7:0.0} MB   objects {runtime.Registry.objects.Count}");
        }
        return 0;
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static long Rss()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    private sealed class ErrorLines : ILogSink
    {
        public int Count;
        public string? First;
        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            Count++;
            First ??= message;
        }
    }
}
