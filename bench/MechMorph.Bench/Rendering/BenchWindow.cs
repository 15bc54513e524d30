using System.Diagnostics;
using System.Runtime.InteropServices;
using MechMorph.Backend.Host;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Core;
using Raylib_cs;

namespace MechMorph.Bench.Rendering;

/// <summary>
/// A real 1280x720 window for draw benchmarks (run under Xvfb with LP_NUM_THREADS pinned), without
/// MSAA and shadows so the figures are about submitting draws. Each timed frame, as the game's:
/// clear, time the submitting code, then flush raylib's batch and glFinish, timed apart, so every
/// frame starts with an idle GPU and no earlier work leaks into the next figure. The submit time is
/// the CPU cost of the drawing code; submit plus finish is the whole frame, including the
/// rasteriser's fill (and the clear's, the same on both sides).
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    public BenchWindow(RenderQuality? quality = null)
    {
        Threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        if (Threads == null)
            Console.WriteLine("note: LP_NUM_THREADS is not set; software-renderer figures vary with the thread count.");
        var log = new Log();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        Host = new RaylibHost(new WindowSettings { Width = 1280, Height = 720, VSync = false, Shadows = false, Msaa = 0 }, log);
        if (quality != null) Host.Quality = quality;
    }

    public RaylibHost Host { get; }
    /// <summary>The software renderer's pinned thread count, null when not pinned.</summary>
    public string? Threads { get; }

    /// <summary>"llvmpipe (LLVM 15.0.7, 256 bits), LP_NUM_THREADS=4" for report titles.</summary>
    public string RendererLabel => Host.RendererName + (Threads != null ? $", LP_NUM_THREADS={Threads}" : "");

    /// <summary>Times <paramref name="submit"/> inside one drawn frame; returns milliseconds.</summary>
    public static double Frame(Action submit) => TimedFrame(submit).Submit;

    /// <summary>One drawn frame: milliseconds submitting, and submitting plus flush and glFinish.</summary>
    public static (double Submit, double Whole) TimedFrame(Action submit)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        long t0 = Stopwatch.GetTimestamp();
        submit();
        long t1 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        glFinish();
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        double ms = 1000.0 / Stopwatch.Frequency;
        return ((t1 - t0) * ms, (t2 - t0) * ms);
    }

    /// <summary>Alternates the two frames (warm-up first) so drift hits both alike; returns their submit timings.</summary>
    public static (List<double> A, List<double> B) Alternate(Action a, Action b, int frames = 300, int warmup = 30)
    {
        var (ta, tb) = AlternateWhole(a, b, frames, warmup);
        return (ta.Submit, tb.Submit);
    }

    /// <summary>As <see cref="Alternate"/>, keeping the whole-frame timings too.</summary>
    public static (Timings A, Timings B) AlternateWhole(Action a, Action b, int frames = 300, int warmup = 30)
    {
        var ta = new Timings(frames);
        var tb = new Timings(frames);
        for (int i = 0; i < warmup; i++) { TimedFrame(a); TimedFrame(b); }
        for (int i = 0; i < frames; i++)
        {
            ta.Add(TimedFrame(a));
            tb.Add(TimedFrame(b));
        }
        return (ta, tb);
    }

    public static void Report(string title, string baselineName, List<double> baseline, string subjectName, List<double> subject, double goal)
    {
        Console.WriteLine(title);
        double ratio = Compare(baselineName, baseline, subjectName, subject);
        Console.WriteLine($"  ratio (median) {ratio:F3}   goal <= {goal:F2}   {(ratio <= goal ? "OK" : "OVER")}");
    }

    /// <summary>Prints both medians and p99s; returns the ratio of the medians.</summary>
    public static double Compare(string baselineName, List<double> baseline, string subjectName, List<double> subject)
    {
        double bm = Percentile(baseline, 0.5), sm = Percentile(subject, 0.5);
        Console.WriteLine($"  {baselineName,-34} median {bm,8:F3} ms   p99 {Percentile(baseline, 0.99),8:F3} ms");
        Console.WriteLine($"  {subjectName,-34} median {sm,8:F3} ms   p99 {Percentile(subject, 0.99),8:F3} ms");
        return sm / bm;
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

    /// <summary>Per-frame milliseconds: the submitting code alone, and the whole frame to glFinish.</summary>
    internal sealed class Timings(int capacity)
    {
        public List<double> Submit { get; } = new(capacity);
        public List<double> Whole { get; } = new(capacity);

        public void Add((double Submit, double Whole) frame)
        {
            Submit.Add(frame.Submit);
            Whole.Add(frame.Whole);
        }
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
    [DllImport("libGL.so.1")]
    private static extern void glEnable(int capability);
    [DllImport("libGL.so.1")]
    private static extern void glDisable(int capability);
}
