using System.Diagnostics;
using System.Runtime.InteropServices;
using MechMorph.Backend.Host;
using MechMorph.Engine.Core;
using Raylib_cs;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// A real 1280x720 window for draw benchmarks (run under Xvfb with LP_NUM_THREADS pinned), without
/// MSAA and shadows so the figures are about submitting draws. Each timed
/// frame: clear, time the submitting code only, then flush raylib's batch and glFinish outside the
/// timed part, so every frame starts with an idle GPU and no earlier work leaks into the next figure.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    public BenchWindow()
    {
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null)
            Console.WriteLine("note: LP_NUM_THREADS is not set; software-renderer figures vary with the thread count.");
        var log = new Log();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        Host = new RaylibHost(new WindowSettings { Width = 1280, Height = 720, VSync = false, Shadows = false, Msaa = 0 }, log);
    }

    public RaylibHost Host { get; }

    /// <summary>Times <paramref name="submit"/> inside one drawn frame; returns milliseconds.</summary>
    public static double Frame(Action submit)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        long t0 = Stopwatch.GetTimestamp();
        submit();
        long t1 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        glFinish();
        Raylib.EndDrawing();
        return (t1 - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Alternates the two frames (warm-up first) so drift hits both alike; returns their timings.</summary>
    public static (List<double> A, List<double> B) Alternate(Action a, Action b, int frames = 300, int warmup = 30)
    {
        var ta = new List<double>(frames);
        var tb = new List<double>(frames);
        for (int i = 0; i < warmup; i++) { Frame(a); Frame(b); }
        for (int i = 0; i < frames; i++)
        {
            ta.Add(Frame(a));
            tb.Add(Frame(b));
        }
        return (ta, tb);
    }

    public static void Report(string title, string baselineName, List<double> baseline, string subjectName, List<double> subject, double goal)
    {
        double bm = Percentile(baseline, 0.5), sm = Percentile(subject, 0.5);
        Console.WriteLine(title);
        Console.WriteLine($"  {baselineName,-34} median {bm,8:F3} ms   p99 {Percentile(baseline, 0.99),8:F3} ms");
        Console.WriteLine($"  {subjectName,-34} median {sm,8:F3} ms   p99 {Percentile(subject, 0.99),8:F3} ms");
        double ratio = sm / bm;
        Console.WriteLine($"  ratio (median) {ratio:F3}   goal <= {goal:F2}   {(ratio <= goal ? "OK" : "OVER")}");
    }

    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public void Dispose() => Host.Dispose();

    public static void Enable(int capability) => glEnable(capability);
    public static void Disable(int capability) => glDisable(capability);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
    [DllImport("libGL.so.1")]
    private static extern void glEnable(int capability);
    [DllImport("libGL.so.1")]
    private static extern void glDisable(int capability);
}
