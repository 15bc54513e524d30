using System.Diagnostics;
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
using MechMorph.Bench.Core;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// A prop breaking in front of the player in level 0, drawn in a real 1280x720 window at a quality preset
/// (default low): the 2,000-triangle round prop and the largest shipped prop. Frames step a fixed 1/60 s
/// so "5 s later" is the same frames in every run. Printed: the median frame before, the break frame and
/// its excess over that median, and the median frame 5 s later against before; each prop breaks three
/// times, and the verdict is on the median of the three. This machine's speed drifts by a third or more
/// over seconds (the trivial window of window-frame doubles its rate between runs), so one break's
/// "5 s later" can land in a slower stretch than its "before".
/// A figure that no drift can sway follows each run's measured second: for another second the break's
/// leftovers (its pieces and coins) are hidden from drawing on every other frame, and the median draw
/// time of the frames showing them, less that of the frames hiding them, is what drawing them costs
/// (scaled up to the leftovers alive 5 s after the break, as some end their lives in between). The whole
/// prop, drawn in every frame before the break and in none after it, is measured the same way in a
/// stretch ahead of the "before" one. The frame before, less the whole prop, plus its leftovers and the
/// rise in logic and physics time, over the frame before, is the "settled" ratio.
/// The break frame's line also gives the time spent starting the break (placing the pieces, the coins
/// and the sound): the game does that in a hit's logic, the bench just before the frame's step.
/// Goals: the break frame at most 8 ms over the median; 5 s later within 1.1x.
/// </summary>
internal static class WindowShatterBench
{
    // The break waits 9 s: for the match's first 3 s the camera frames only part of the level (a quarter
    // of the triangles), and a "before" median that straddled that change was no baseline at all. From
    // 5 s to 7 s the whole prop is shown on every other frame; the "before" median is of the 2 s after.
    private const int Before = 9 * 60, After = 5 * 60, Tail = 60, Runs = 3;
    private const int BeforeSpan = 120, PropCheckFrom = Before - 2 * BeforeSpan;
    // The alternating check's stretch, after the measured one.
    private const int Check = 60;

    public static void Run(string[] args)
    {
        var preset = RenderQuality.Named(args.FirstOrDefault()) ?? RenderQuality.Low;
        // "window-shatter low shot.png" also saves the warm-up's frame a third of a second after its break.
        string? shot = args.Length > 1 ? args[1] : null;
        using var window = new BenchWindow(preset);
        Console.WriteLine($"window-shatter: 1280x720, quality {preset.Name}, {window.RendererLabel}, load average {BenchLoad.Average()}");
        var shipped = Enum.GetValues<PropKind>().SelectMany(k => Enumerable.Range(0, 3).Select(v => PropLibrary.Get(k, v))).MaxBy(m => m.Mesh.TriangleCount)!;
        Once(window, "warm-up", shipped.Mesh, shipped.Materials, print: false, shot: shot);
        string round = "2,000-triangle round prop", largest = $"shipped {shipped.Name} ({shipped.Mesh.TriangleCount} triangles)";
        var results = new Dictionary<string, List<(double Extra, double Later, double Settled)>> { [round] = new(), [largest] = new() };
        // One model for every run, as the game's props share theirs: its pieces are made once, and only
        // the first run's break is their first draw.
        var roundProp = CombatBench.RoundProp(2000);
        var roundMaterials = new[] { new Material("bench", Material.Rgb(0x808080)) };
        // Interleaved, so a slow stretch of the machine falls on both props rather than on one prop's runs.
        for (int run = 0; run < Runs; run++)
        {
            results[round].Add(Once(window, round, roundProp, roundMaterials));
            results[largest].Add(Once(window, largest, shipped.Mesh, shipped.Materials));
        }
        foreach (var (label, runs) in results)
        {
            double extra = Median(runs.ConvertAll(r => r.Extra)), later = Median(runs.ConvertAll(r => r.Later));
            double settled = Median(runs.ConvertAll(r => r.Settled));
            Console.WriteLine($"  {label}, median of {runs.Count}: break frame {extra:+0.00;-0.00} ms (goal <= +8 {(extra <= 8 ? "met" : "MISSED")}), "
                + $"5 s later {later:F2}x as timed, {settled:F2}x settled (goal <= 1.1x {(settled <= 1.1 ? "met" : "MISSED")})");
        }
    }

    private static (double Extra, double Later, double Settled) Once(BenchWindow window, string label, Mesh mesh, Material[] materials, bool print = true, string? shot = null)
    {
        var runtime = CombatScenes.Gameplay(openWorld: false, seed: 7);
        var player = GameManager.instance!.activePlayer!.Transform;
        var prop = runtime.CreateObject("BenchProp");
        prop.Transform.Position = player.Position + player.Forward * 8 + new Vector3(0, 1.5f, 0);
        prop.Add(new MeshRenderer { Mesh = mesh, Materials = materials });
        prop.Add(new BoxCollider { Size = new Vector3(3) });
        var shatter = prop.Add<TriangleExplosion>();
        var weapon = runtime.CreateObject("BenchWeapon").Add(new CombatDamage { damage = 1 });
        CombatScenes.SettleAsLoaded();
        var host = window.Host;
        var frames = new List<double>();
        var records = new List<Engine.Diagnostics.FrameRecord>();
        void Record(Engine.Diagnostics.FrameRecord r) { frames.Add(r.FrameMs); records.Add(r); }
        host.FrameDone += Record;
        host.FixedDelta = CombatScenes.Frame;
        int frame = 0;
        HashSet<MeshRenderer>? drawnBefore = null;
        var leftovers = new List<MeshRenderer>();
        int leftAt5s = 0;
        var whole = prop.GetComponent<MeshRenderer>()!;
        double starting = 0;
        host.BeforeStep = () =>
        {
            if (frame >= PropCheckFrom && frame < Before - BeforeSpan) whole.Enabled = (frame & 1) == 0;
            if (frame == Before - BeforeSpan) whole.Enabled = true;
            if (frame == Before) drawnBefore = new HashSet<MeshRenderer>(RenderWorld.Of(runtime).Renderers);
            if (frame == Before + After)
                foreach (var r in RenderWorld.Of(runtime).Renderers)
                    if (!drawnBefore!.Contains(r)) leftAt5s++;
            if (frame == Before + 1 + After + Tail)
                foreach (var r in RenderWorld.Of(runtime).Renderers)
                    if (!drawnBefore!.Contains(r)) leftovers.Add(r);
            if (frame > Before + After + Tail)
                foreach (var r in leftovers) r.Enabled = (frame & 1) == 0;
            if (frame++ == Before)
            {
                long t = Stopwatch.GetTimestamp();
                weapon.StartSequence(shatter.SplitMesh(true));
                starting = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        };
        host.Run(runtime, shot != null ? Before + int.Parse(Environment.GetEnvironmentVariable("SHOT_AT") ?? "20") : Before + 1 + After + Tail + Check, shot);
        host.FrameDone -= Record;
        host.BeforeStep = null;
        runtime.Shutdown();
        if (!print) return (0, 0, 1);
        // frames[i] is frame i's whole time; the break happens in frame Before's step.
        double before = Median(frames.GetRange(Before - BeforeSpan, BeforeSpan));
        double broke = frames[Before];
        double later = Median(frames.GetRange(Before + After, Tail));
        Console.WriteLine($"  {label}, {shatter.LastPieceCount} pieces: frames before {before,6:F2} ms, break frame {broke,6:F2} ms ({broke - before:+0.00;-0.00} ms), "
            + $"5 s later {later,6:F2} ms ({later / before:F2}x)");
        var b = records[Before];
        Console.WriteLine($"    break frame: starting the break {starting:F2} ms, logic {b.LogicMs:F2} ms, physics {b.PhysicsMs:F2} ms, draw {b.DrawMs:F2} ms ({b.DrawCalls} draw calls); the frame before: draw {records[Before - 1].DrawMs:F2} ms");
        // Where the time goes before and 5 s later, so a slower tail can be told apart: physics of the
        // settled pieces, or drawing them and the coins.
        string Parts(int from, int count)
        {
            var span = records.GetRange(from, count);
            return $"logic {Median(span.ConvertAll(r => r.LogicMs)):F2} ms, physics {Median(span.ConvertAll(r => r.PhysicsMs)):F2} ms, "
                + $"draw {Median(span.ConvertAll(r => r.DrawMs)):F2} ms ({span[^1].DrawCalls} draw calls, {span[^1].Triangles} triangles)";
        }
        Console.WriteLine($"    medians before: {Parts(Before - BeforeSpan, BeforeSpan)}; 5 s later: {Parts(Before + After, Tail)}");
        var (drawCost, shownMs, hiddenMs) = AlternateCost(records, Before + 1 + After + Tail, records.Count);
        var (propCost, propShown, propHidden) = AlternateCost(records, PropCheckFrom, Before - BeforeSpan);
        double drawAt5s = drawCost * leftAt5s / Math.Max(1, leftovers.Count);
        var spanBefore = records.GetRange(Before - BeforeSpan, BeforeSpan);
        var spanLater = records.GetRange(Before + After, Tail);
        double rest = Median(spanLater.ConvertAll(r => r.LogicMs + r.PhysicsMs)) - Median(spanBefore.ConvertAll(r => r.LogicMs + r.PhysicsMs));
        double settled = (before - propCost + drawAt5s + rest) / before;
        Console.WriteLine($"    drawing the whole prop, on alternate frames: {propCost:+0.00;-0.00} ms ({propHidden:F2} hidden, {propShown:F2} shown)");
        Console.WriteLine($"    drawing its {leftovers.Count} pieces and coins, on alternate frames: {drawCost:+0.00;-0.00} ms ({hiddenMs:F2} hidden, {shownMs:F2} shown); "
            + $"for the {leftAt5s} alive at 5 s {drawAt5s:+0.00;-0.00} ms, logic and physics {rest:+0.00;-0.00} ms: settled {settled:F2}x");
        return (broke - before, later / before, settled);
    }

    // Frame i's step ran with frame i's parity: odd frames hid what is measured.
    private static (double Cost, double Shown, double Hidden) AlternateCost(List<Engine.Diagnostics.FrameRecord> records, int from, int to)
    {
        var hidden = new List<double>();
        var shown = new List<double>();
        for (int i = from; i < to; i++) ((i & 1) == 1 ? hidden : shown).Add(records[i].DrawMs);
        double h = Median(hidden), sh = Median(shown);
        return (sh - h, sh, h);
    }

    private static double Median(List<double> v) => BenchWindow.Percentile(v, 0.5);
}
