using System.Diagnostics;
using System.Globalization;
using MechMorph.Bench.Core;

namespace MechMorph.Bench.ColdStart;

/// <summary>
/// What a fresh process pays the first time it runs the match's code, against the same work done again
/// in that process. Every figure comes from child processes started for it, each launched like the game
/// (services, the launch-time code warm-up, the match loaded with its loading-time warm-up), then its
/// 3 s intro played at real pace. Each case runs as the game does, and without the match's loading-time
/// warm-up for a baseline:
///   break: the largest shipped prop shattered three times, 11 s apart (the last break's pieces gone);
///          the first break frame against the median of the second and third. Goal: at most 8 ms more.
///   fight: the first 20 s of a level-0 fight (walking in, both triggers held), then the match restarted
///          in the same process and the same 20 s again; worst frame cold against warm. Goal: within 1.5x.
/// Usage: cold-start [--runs N] [--published DIR]. With --published, the same children also run from a
/// build of these benchmarks compiled ahead of time, as the game ships:
///   dotnet publish bench/MechMorph.Bench -c Release -r linux-x64 -p:PublishReadyToRun=true -o DIR
/// One child alone, listing its slow frames with what was compiled in them:
///   cold-start --child break|fight --why [--without-match-warmup]
/// </summary>
internal static class ColdStartBench
{
    public const string ChildFlag = "--child", WithoutFlag = "--without-match-warmup";
    private const double BreakGoalMs = 8, FightGoalRatio = 1.5;

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == ChildFlag) return ColdStartChild.Run(args[1], why: args.Contains("--why"), withoutMatchWarmup: args.Contains(WithoutFlag));
        int runs = 3;
        string? published = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0) continue;
            if (args[i] == "--published" && i + 1 < args.Length) { published = args[++i]; continue; }
            Console.Error.WriteLine("usage: MechMorph.Bench cold-start [--runs N] [--published DIR]");
            return 2;
        }
        Console.WriteLine($"cold-start: {runs} fresh processes per case, {Environment.ProcessorCount} processors, load average {BenchLoad.Average()}");
        var builds = new List<(string Label, ProcessStartInfo Start)> { ("this build (compiled when first called)", ThisBuild()) };
        if (published != null)
        {
            string host = Path.Combine(Path.GetFullPath(published), OperatingSystem.IsWindows() ? "MechMorph.Bench.exe" : "MechMorph.Bench");
            if (!File.Exists(host))
            {
                Console.Error.WriteLine($"cold-start: no published benchmarks at '{host}' (dotnet publish bench/MechMorph.Bench -c Release -r linux-x64 -p:PublishReadyToRun=true -o DIR)");
                return 2;
            }
            builds.Add(("published, compiled ahead of time", new ProcessStartInfo(host)));
        }
        foreach (var (label, start) in builds)
            foreach (bool without in new[] { true, false })
            {
                Console.WriteLine($"  {label}, {(without ? "baseline: without the match's loading-time warm-up" : "as the game runs")}:");
                if (without) start.ArgumentList.Add(WithoutFlag);
                Breaks(start, runs);
                Fights(start, runs);
                start.ArgumentList.Remove(WithoutFlag);
            }
        return 0;
    }

    private static void Breaks(ProcessStartInfo start, int runs)
    {
        var firsts = new List<double>();
        var warms = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var result = Child(start, "break");
            if (result == null) continue;
            firsts.Add(result["break1"]);
            warms.Add(Median(new List<double> { result["break2"], result["break3"] }));
            Console.WriteLine($"    break, process {r + 1}: breaks {result["break1"],7:F2} {result["break2"],7:F2} {result["break3"],7:F2} ms ({result["pieces"]:F0} pieces), median frame {result["frame"]:F3} ms, match loaded in {result["load"]:F0} ms, first break {result["launch"]:F1} s after launch");
        }
        if (firsts.Count == 0) return;
        double cold = Median(firsts), warm = Median(warms), extra = cold - warm;
        Console.WriteLine($"    first break {cold:F2} ms, warm {warm:F2} ms (medians over processes): {extra:+0.00;-0.00} ms, goal <= +{BreakGoalMs} {(extra <= BreakGoalMs ? "met" : "MISSED")}");
    }

    private static void Fights(ProcessStartInfo start, int runs)
    {
        var colds = new List<double>();
        var warms = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var result = Child(start, "fight");
            if (result == null) continue;
            colds.Add(result["worst1"]);
            warms.Add(result["worst2"]);
            Console.WriteLine($"    fight, process {r + 1}: first fight worst {result["worst1"],7:F2} ms (p99 {result["p99_1"]:F2}, {result["over1"]:F0} frames over 8 ms), after one fight worst {result["worst2"],7:F2} ms (p99 {result["p99_2"]:F2}, {result["over2"]:F0} over 8 ms)");
        }
        if (colds.Count == 0) return;
        double cold = Median(colds), warm = Median(warms), ratio = cold / warm;
        Console.WriteLine($"    worst frame of the first 20 s: cold {cold:F2} ms, warm {warm:F2} ms (medians over processes): {ratio:F2}x, goal <= {FightGoalRatio}x {(ratio <= FightGoalRatio ? "met" : "MISSED")}");
    }

    private static ProcessStartInfo ThisBuild()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet");
        // Started as "dotnet MechMorph.Bench.dll" the process path is the host; pass the assembly on.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(ColdStartBench).Assembly.Location);
        return start;
    }

    /// <summary>Runs one child and reads its "result NAME VALUE" lines; null (and a line saying why) when it failed.</summary>
    private static Dictionary<string, double>? Child(ProcessStartInfo template, string mode)
    {
        var start = new ProcessStartInfo(template.FileName) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in template.ArgumentList.Where(a => a != WithoutFlag)) start.ArgumentList.Add(a);
        foreach (var a in new[] { "cold-start", ChildFlag, mode }) start.ArgumentList.Add(a);
        if (template.ArgumentList.Contains(WithoutFlag)) start.ArgumentList.Add(WithoutFlag);
        using var child = Process.Start(start);
        if (child == null) { Console.WriteLine("    could not start a child process"); return null; }
        var errors = child.StandardError.ReadToEndAsync();
        var results = new Dictionary<string, double>(StringComparer.Ordinal);
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == ColdStartChild.ResultWord) results[parts[1]] = double.Parse(parts[2], CultureInfo.InvariantCulture);
        }
        child.WaitForExit();
        if (child.ExitCode == 0) return results;
        Console.WriteLine($"    {mode} child exited with {child.ExitCode}: {errors.Result.Trim()}");
        return null;
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
