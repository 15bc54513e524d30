extern alias Executable;
using System.Diagnostics;
using System.Globalization;
using Executable::MechMorph.App;
using MechMorph.Bench.Core;

namespace MechMorph.Bench.Memory;

/// <summary>
/// Resident memory of the game itself (the executable built beside these benchmarks, with its own runtime
/// settings), read from outside every 10 ms: the open-world match headless for 60 s of game time, and,
/// when a display is there, in a 1280x720 window for 3600 frames (a minute or more). Printed: the peak
/// (reached while loading, before the load-time garbage is released), and the settled figure, the median
/// of the last five samples of play (the last 50 ms: a headless minute of play takes about a fifth of a
/// second). Play ends where the game logs so; samples after that are of shutting down and are not
/// counted. Goals: headless at most 200 MB, the window at most 300 MB.
/// Usage: memory [--runs N]. Run the window under Xvfb with LP_NUM_THREADS pinned.
/// </summary>
internal static class ResidentMemoryBench
{
    private const double HeadlessGoalMb = 200, WindowGoalMb = 300;

    public static void Run(string[] args)
    {
        int runs = args.Length == 2 && args[0] == "--runs" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;
        Console.WriteLine($"memory: the game's resident set, {runs} runs each, load average {BenchLoad.Average()}");
        Case("headless, open world, 3600 frames", new[] { "--headless", "--frames", "3600" }, HeadlessGoalMb, runs);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("  window: skipped, no display (run under Xvfb)");
        else
            Case("window 1280x720, open world, 3600 frames", new[] { "--window", "1280x720", "--mute", "--frames", "3600" }, WindowGoalMb, runs);
    }

    private static void Case(string label, string[] args, double goalMb, int runs)
    {
        var settled = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (peak, end, samples) = Measure(args);
            if (samples == 0) continue;
            settled.Add(end);
            Console.WriteLine($"  {label}, run {r + 1}: peak {peak,6:F1} MB, settled {end,6:F1} MB ({samples} samples)");
        }
        if (settled.Count == 0) return;
        settled.Sort();
        double median = settled[settled.Count / 2];
        Console.WriteLine($"  {label}: settled {median:F1} MB (median), goal <= {goalMb} MB {(median <= goalMb ? "met" : "MISSED")}");
    }

    /// <summary>Peak and settled resident set of one run of the game, in MB, and how many samples were read.</summary>
    private static (double Peak, double Settled, int Samples) Measure(string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mechmorph-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MechMorph.dll"));
            foreach (var a in new[] { "--scene", "Gameplay", "--open-world", "--seed", "1", "--data-dir", dir }.Concat(extra)) start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            var samples = new List<double>();
            var clock = Stopwatch.StartNew();
            string gameLog = Path.Combine(dir, GameApp.LogFileName);
            bool played = false;
            while (!game.HasExited && clock.Elapsed < TimeSpan.FromMinutes(5))
            {
                // Read before the log is looked at: a sample taken before play ended is one of play.
                var kb = Resident(game.Id);
                if (PlayEnded(gameLog)) { played = true; break; }
                if (kb != null) samples.Add(kb.Value / 1024.0);
                Thread.Sleep(10);
            }
            if (!played) Console.WriteLine("  (the game's log never said play ended: the last samples may be of shutting down)");
            if (!game.WaitForExit(TimeSpan.FromMinutes(1))) { game.Kill(entireProcessTree: true); Console.WriteLine("  (the game did not quit in time)"); }
            game.WaitForExit(); // also lets the redirected output finish
            if (game.ExitCode != 0) Console.WriteLine($"  (the game exited with {game.ExitCode}: {errors.Result.Trim()} {output.Result.Trim()})");
            if (samples.Count == 0) return (0, 0, 0);
            var last = samples.TakeLast(5).Order().ToList();
            return (samples.Max(), last[last.Count / 2], samples.Count);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static bool PlayEnded(string gameLog)
    {
        try
        {
            using var stream = new FileStream(gameLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
                if (line.EndsWith(GameApp.PlayEndedLine, StringComparison.Ordinal)) return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>VmRSS of a process in kB, or null once it is gone.</summary>
    private static long? Resident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
