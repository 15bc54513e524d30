using System.Numerics;
using MechMorph.Backend.Host;
using MechMorph.Backend.Rendering;
using MechMorph.Bench.Combat;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.Player;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// A prop breaking in front of the player in level 0, drawn in a real 1280x720 window at a quality preset
/// (default low): the 2,000-triangle round prop and the largest shipped prop. Frames step a fixed 1/60 s
/// so "5 s later" is the same frames in every run. Printed: the median frame before, the break frame and
/// its excess over that median, and the median frame 5 s later against before; each prop breaks three
/// times, and the verdict is on the median of the three. This machine's speed drifts by a third or more
/// over seconds (the trivial window of window-frame doubles its rate between runs), so one break's
/// "5 s later" can land in a slower stretch than its "before".
/// Goals: the break frame at most 8 ms over the median; 5 s later within 1.1x.
/// </summary>
internal static class WindowShatterBench
{
    // The break waits 7 s: for the match's first 3 s the camera frames only part of the level (a quarter
    // of the triangles), and a "before" median that straddled that change was no baseline at all.
    private const int Before = 7 * 60, After = 5 * 60, Tail = 60, Runs = 3;

    public static void Run(string[] args)
    {
        var preset = RenderQuality.Named(args.FirstOrDefault()) ?? RenderQuality.Low;
        // "window-shatter low shot.png" also saves the warm-up's frame a third of a second after its break.
        string? shot = args.Length > 1 ? args[1] : null;
        using var window = new BenchWindow(preset);
        Console.WriteLine($"window-shatter: 1280x720, quality {preset.Name}, {window.RendererLabel}, load average {BenchLoad.Average()}");
        var shipped = Enum.GetValues<PropKind>().SelectMany(k => Enumerable.Range(0, 3).Select(v => PropLibrary.Get(k, v))).MaxBy(m => m.Mesh.TriangleCount)!;
        Once(window, "warm-up", CombatBench.RoundProp(500), new[] { new Material("bench", Material.Rgb(0x808080)) }, print: false, shot: shot);
        string round = "2,000-triangle round prop", largest = $"shipped {shipped.Name} ({shipped.Mesh.TriangleCount} triangles)";
        var results = new Dictionary<string, List<(double Extra, double Later)>> { [round] = new(), [largest] = new() };
        // Interleaved, so a slow stretch of the machine falls on both props rather than on one prop's runs.
        for (int run = 0; run < Runs; run++)
        {
            results[round].Add(Once(window, round, CombatBench.RoundProp(2000), new[] { new Material("bench", Material.Rgb(0x808080)) }));
            results[largest].Add(Once(window, largest, shipped.Mesh, shipped.Materials));
        }
        foreach (var (label, runs) in results)
        {
            double extra = Median(runs.ConvertAll(r => r.Extra)), later = Median(runs.ConvertAll(r => r.Later));
            Console.WriteLine($"  {label}, median of {runs.Count}: break frame {extra:+0.00;-0.00} ms (goal <= +8 {(extra <= 8 ? "met" : "MISSED")}), "
                + $"5 s later {later:F2}x (goal <= 1.1x {(later <= 1.1 ? "met" : "MISSED")})");
        }
    }

    private static (double Extra, double Later) Once(BenchWindow window, string label, Mesh mesh, Material[] materials, bool print = true, string? shot = null)
    {
        var runtime = CombatScenes.Gameplay(openWorld: false, seed: 7);
        var player = GameManager.instance!.activePlayer!.Transform;
        var prop = runtime.CreateObject("BenchProp");
        prop.Transform.Position = player.Position + player.Forward * 8 + new Vector3(0, 1.5f, 0);
        prop.Add(new MeshRenderer { Mesh = mesh, Materials = materials });
        prop.Add(new BoxCollider { Size = new Vector3(3) });
        var shatter = prop.Add<TriangleExplosion>();
        var weapon = runtime.CreateObject("BenchWeapon").Add(new CombatDamage { damage = 1 });
        var host = window.Host;
        var frames = new List<double>();
        var records = new List<Engine.Diagnostics.FrameRecord>();
        void Record(Engine.Diagnostics.FrameRecord r) { frames.Add(r.FrameMs); records.Add(r); }
        host.FrameDone += Record;
        host.FixedDelta = CombatScenes.Frame;
        int frame = 0;
        host.BeforeStep = () => { if (frame++ == Before) weapon.StartSequence(shatter.SplitMesh(true)); };
        host.Run(runtime, shot != null ? Before + 20 : Before + 1 + After + Tail, shot);
        host.FrameDone -= Record;
        host.BeforeStep = null;
        runtime.Shutdown();
        if (!print) return (0, 0);
        // frames[i] is frame i's whole time; the break happens in frame Before's step.
        double before = Median(frames.GetRange(Before - 120, 120));
        double broke = frames[Before];
        double later = Median(frames.GetRange(Before + After, Tail));
        Console.WriteLine($"  {label}, {shatter.LastPieceCount} pieces: frames before {before,6:F2} ms, break frame {broke,6:F2} ms ({broke - before:+0.00;-0.00} ms), "
            + $"5 s later {later,6:F2} ms ({later / before:F2}x)");
        var b = records[Before];
        Console.WriteLine($"    break frame: logic {b.LogicMs:F2} ms, physics {b.PhysicsMs:F2} ms, draw {b.DrawMs:F2} ms ({b.DrawCalls} draw calls); the frame before: draw {records[Before - 1].DrawMs:F2} ms");
        // Where the time goes before and 5 s later, so a slower tail can be told apart: physics of the
        // settled pieces, or drawing them and the coins.
        string Parts(int from, int count)
        {
            var span = records.GetRange(from, count);
            return $"logic {Median(span.ConvertAll(r => r.LogicMs)):F2} ms, physics {Median(span.ConvertAll(r => r.PhysicsMs)):F2} ms, "
                + $"draw {Median(span.ConvertAll(r => r.DrawMs)):F2} ms ({span[^1].DrawCalls} draw calls, {span[^1].Triangles} triangles)";
        }
        Console.WriteLine($"    medians before: {Parts(Before - 120, 120)}; 5 s later: {Parts(Before + After, Tail)}");
        return (broke - before, later / before);
    }

    private static double Median(List<double> v) => BenchWindow.Percentile(v, 0.5);
}

internal static class BenchLoad
{
    public static string Average()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
