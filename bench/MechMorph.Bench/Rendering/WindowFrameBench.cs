using System.Diagnostics;
using System.Globalization;
using MechMorph.Backend.Host;
using MechMorph.Engine.Core;
using Raylib_cs;
using MechMorph.Bench.Core;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// The game's own frames in a real 1280x720 window: the menu, level 0, level 9, and the open world after
/// 60 s of firing (the robot faces the nearest soldier, walks in and holds both triggers; a revive every
/// 5 s keeps it alive), each run as the player starts it (the game executable with --frame-log; the first
/// match's controls card put away as a player's first key would), at each
/// quality preset asked for (default: low and high). Printed as fps at the median and at the 99th
/// percentile of frame times, beside a trivial window (clear and swap, nothing else) measured in this
/// process before and after, which is what this machine's window and driver cost on their own.
/// Run under a display (Xvfb) with LP_NUM_THREADS pinned; vsync is off in every run.
/// Goal: the open world on low at 60 fps median.
/// </summary>
internal static class WindowFrameBench
{
    private sealed record Case(string Name, string[] Args, string Script, double FromSeconds, double ToSeconds);

    private static readonly Case[] Cases =
    {
        new("menu", new[] { "--scene", "MainMenu" }, "16 quit", 4, 16),
        new("level 0", new[] { "--scene", "Gameplay", "--level", "0" }, PutCardAway + "16 quit", 4, 16),
        new("level 9", new[] { "--scene", "Gameplay", "--level", "9" }, PutCardAway + "16 quit", 4, 16),
        new("open world, 60 s of firing", new[] { "--scene", "Gameplay", "--open-world" }, FiringScript(), 60, 72),
    };

    public static void Run(string[] args)
    {
        var presets = args.Length > 0 ? args : new[] { "low", "high" };
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "not set";
        Console.WriteLine($"window-frame: 1280x720, vsync off, LP_NUM_THREADS={threads}, {Environment.ProcessorCount} processors, load average {BenchLoad.Average()}");
        var before = TrivialWindow();
        Console.WriteLine($"  trivial window (clear + swap), before: {Describe(before)}");
        var results = new List<(string Preset, string Case, List<double> Frames)>();
        foreach (var preset in presets)
            foreach (var c in Cases)
            {
                var frames = RunGame(c, preset);
                results.Add((preset, c.Name, frames));
                Console.WriteLine($"  {preset,-6} {c.Name,-28} {Describe(frames)}");
            }
        var after = TrivialWindow();
        Console.WriteLine($"  trivial window (clear + swap), after:  {Describe(after)}");
        var world = results.Where(r => r.Preset == "low" && r.Case.StartsWith("open world", StringComparison.Ordinal)).ToList();
        if (world.Count > 0)
        {
            double fps = 1000 / Percentile(world[0].Frames, 0.5);
            Console.WriteLine($"  goal: open world on low at 60 fps median: {fps:F1} fps, {(fps >= 60 ? "met" : "MISSED")}; load average now {BenchLoad.Average()}");
        }
    }

    // Every run starts with a fresh data folder, so the controls card of a player's very first match is
    // up; a player's first key puts it away (and it never shows again), while scripted input plays on
    // under it. Left up, its screen-wide dim would be timed all the way through.
    private const string PutCardAway = "1 wait object HUD 60\n1.2 call ControlsCard Dismiss\n";

    // Aim at the nearest soldier and walk in, fire both weapons, and stay alive through the minute.
    private static string FiringScript()
    {
        var lines = new List<string> { PutCardAway.TrimEnd(), "1.5 aim nearest 14", "1.5 hold FireBullets", "1.5 hold FireMissile" };
        for (int t = 5; t < 72; t += 5) lines.Add($"{t} call HUD ReviveReward");
        lines.Add("72 quit");
        return string.Join('\n', lines);
    }

    private static string Describe(List<double> frameMs) => frameMs.Count == 0
        ? "no frames"
        : $"fps p50 {1000 / Percentile(frameMs, 0.5),6:F1}  p99 {1000 / Percentile(frameMs, 0.99),6:F1}  (frame ms p50 {Percentile(frameMs, 0.5),6:F2}, p99 {Percentile(frameMs, 0.99),6:F2}; {frameMs.Count} frames)";

    private static double Percentile(List<double> v, double p) => BenchWindow.Percentile(v, p);

    /// <summary>Frame times of the measured stretch of one run of the game.</summary>
    private static List<double> RunGame(Case c, string preset)
    {
        string dir = Path.Combine(Path.GetTempPath(), "mechmorph-window-frame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string log = Path.Combine(dir, "frames.txt"), script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, c.Script);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MechMorph.dll"));
            foreach (var a in c.Args.Concat(new[] { "--quality", preset, "--window", "1280x720", "--mute", "--seed", "11",
                         "--data-dir", dir, "--input-script", script, "--frame-log", log }))
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(300_000)) { game.Kill(entireProcessTree: true); Console.WriteLine("  (the game did not quit in time)"); }
            if (game.ExitCode != 0) Console.WriteLine($"  (the game exited with {game.ExitCode}: {errors.Result.Trim()} {output.Result.Trim()})");
            return Stretch(log, c.FromSeconds, c.ToSeconds);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Frame times logged between two moments of the run's own clock (the sum of frame times).</summary>
    private static List<double> Stretch(string log, double from, double to)
    {
        var frames = new List<double>();
        if (!File.Exists(log)) return frames;
        double clock = 0;
        foreach (var line in File.ReadLines(log))
        {
            if (line.StartsWith('#')) continue;
            var parts = line.Split(' ');
            double ms = double.Parse(parts[1], CultureInfo.InvariantCulture);
            clock += ms / 1000;
            if (clock >= from && clock <= to) frames.Add(ms);
        }
        return frames;
    }

    /// <summary>A window that clears and swaps, nothing else, for 300 frames after 30 unmeasured.</summary>
    private static List<double> TrivialWindow()
    {
        var log = new Log();
        using var host = new RaylibHost(new WindowSettings { Width = 1280, Height = 720, VSync = false, Msaa = 0, Shadows = false }, log);
        var frames = new List<double>();
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < 330; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (i >= 30) frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        return frames;
    }
}
