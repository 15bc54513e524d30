extern alias Executable;
using System.Diagnostics;
using System.Globalization;
using System.Collections;
using System.Reflection;
using Executable::MechMorph.App;
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;
using MechMorph.Game;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Bench.Soak;

/// <summary>
/// Plays the open world for a stretch of game time as fast as it goes, with the game's own bot (the
/// one behind --autoplay): it hunts soldiers through the input layer, answers the revive offer and,
/// after a loss, presses restart like a player. Prints frame time, heap after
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
        runtime.Scenes.CompactAfterLoad = true; // as the game does: its resident memory, not a test's
        GameSetup.Install(runtime);
        GameServices.Install(runtime, new LaunchOptions { Headless = true }, window: null);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);

        var bot = MatchBot.Of(runtime);
        bot.Settings.AfterOutcome = BotOutcome.Continue; // a lost match is restarted, as a player would
        var lists = new HelperLists(bot);
        int matches = 1;
        long kills = 0;
        int lastCounter = 0;
        var clock = new Stopwatch();
        double windowSeconds = 0;
        double? firstWindowMs = null;
        double lastWindowMs = 0;
        long startHeap = 0, startRss = 0;
        int startLists = 0;

        Console.WriteLine($"soak: {hours:0.###} game hour(s) of the open world, {frames} frames of 1/60 s, the game's bot{(oneMatch ? ", kept alive in one match" : ", restarting after each loss")}");
        var wall = Stopwatch.StartNew();
        for (long f = 1; f <= frames; f++)
        {
            clock.Restart(); // the helper's own time counts: a list that grows would show here first
            if (oneMatch && GameManager.instance.Exists()) GameManager.instance!.playerHealth = MathF.Max(GameManager.instance.playerHealth, 100f); // the one match lasts the run
            var before = GameManager.instance;
            runtime.Step(Frame);
            windowSeconds += clock.Elapsed.TotalSeconds;
            var gm = GameManager.instance;
            if (!ReferenceEquals(gm, before)) { matches++; lastCounter = 0; }
            if (gm.Exists() && gm!.EnemyCounter != lastCounter) { kills += Math.Max(0, gm.EnemyCounter - lastCounter); lastCounter = gm.EnemyCounter; }

            if (f == Minute) windowSeconds = 0; // a game minute of warm-up first: loads done, pools filled, code compiled
            if (f < Minute || (f - Minute) % Window != 0) continue;
            lastWindowMs = windowSeconds * 1000 / Window;
            windowSeconds = 0;
            if (f == Minute + Window)
            {
                firstWindowMs = lastWindowMs;
                startHeap = HeapAfterFullCollection();
                startRss = Rss();
                startLists = lists.Capacity();
                Console.WriteLine($"start   frame {lastWindowMs,7:0.000} ms   heap {Mb(startHeap),7:0.0} MB   rss {Mb(startRss),7:0.0} MB   bot lists {startLists}");
            }
            else if (f > Minute && (f - Minute) % (2 * Window) == 0)
                Console.WriteLine($"{f * Frame / 60,5:0} min frame {lastWindowMs,7:0.000} ms   heap {Mb(GC.GetTotalMemory(false)),7:0.0} MB   rss {Mb(Rss()),7:0.0} MB   kills {kills}   matches {matches}   bot lists {lists.Capacity()}   ({wall.Elapsed.TotalMinutes:0.0} min real)");
        }

        long endHeap = HeapAfterFullCollection(), endRss = Rss();
        int endLists = lists.Capacity();
        Console.WriteLine($"end     frame {lastWindowMs,7:0.000} ms   heap {Mb(endHeap),7:0.0} MB   rss {Mb(endRss),7:0.0} MB   bot lists {endLists}");
        if (firstWindowMs is { } first && first > 0)
            Console.WriteLine($"ratios  frame time end/start {lastWindowMs / first:0.00}x (goal <= 1.2)   heap end/start {(double)endHeap / startHeap:0.000}x (goal <= 1.05)   bot list capacity {startLists} -> {endLists}");
        Console.WriteLine($"played  {kills} kills in {matches} match(es), {bot.Revives} revives taken, {wall.Elapsed.TotalMinutes:0.0} min of real time");
        lock (exceptions)
        {
            Console.WriteLine(exceptions.Count == 0 ? "exceptions: none" : $"exceptions ({exceptions.Values.Sum()} thrown):");
            foreach (var (what, count) in exceptions.OrderByDescending(p => p.Value)) Console.WriteLine($"  {count,7} x {what}");
        }
        Console.WriteLine(errors.Count == 0 ? "error lines logged: none" : $"error lines logged: {errors.Count}, first: {errors.First}");
        Console.WriteLine(errors.Warnings == 0 ? "warnings logged: none" : $"warnings logged: {errors.Warnings}, first: {errors.FirstWarning}");
        runtime.Shutdown();
        return 0;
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
            Console.WriteLine($"reload {i + 1,3}: heap {Mb(HeapAfterFullCollection()),7:0.0} MB   rss {Mb(Rss()),7:0.0} MB");
        }
        return 0;
    }

    /// <summary>The summed capacity of every list the bot and its parts keep: a list that grows shows here.</summary>
    private sealed class HelperLists(object root)
    {
        public int Capacity()
        {
            int total = 0;
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            void Walk(object? o, int depth)
            {
                if (o == null || depth > 3 || !seen.Add(o)) return;
                if (o is IList list && o.GetType().GetProperty("Capacity") is { } cap) { total += (int)cap.GetValue(o)!; return; }
                if (o.GetType().Namespace?.StartsWith("MechMorph.Game.Bot", StringComparison.Ordinal) != true) return;
                foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (!f.FieldType.IsValueType) Walk(f.GetValue(o), depth + 1);
            }
            Walk(root, 0);
            return total;
        }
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
        public int Count, Warnings;
        public string? First, FirstWarning;
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                Warnings++;
                FirstWarning ??= message;
            }
            if (level < LogLevel.Error) return;
            Count++;
            First ??= message;
        }
    }
}
