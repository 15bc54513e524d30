using System.Diagnostics;
using MechMorph.Engine.Core;

namespace MechMorph.Bench.Core;

/// <summary>
/// 10,000 components' frame updates through the engine against two hand-written array loops: one calling
/// the same frame step through the base type (as any engine must; the goal's baseline, at most 1.5x),
/// and one over the concrete type calling its method directly (what game code written for one type would
/// cost; printed beside it, no goal). And 0 managed bytes allocated per frame.
/// </summary>
public static class ComponentUpdateBench
{
    private const int Count = 10_000, Frames = 400, Rounds = 7;

    private sealed class Spinner : Component
    {
        public float Angle;
        public void Spin(float dt) => Angle += dt * 1.5f;
        protected internal override void OnFrame() => Spin(0.016f);
    }

    public static void Run()
    {
        var runtime = new GameRuntime(1);
        runtime.Scenes.Register("Bench", _ => { });
        runtime.Scenes.LoadNow("Bench");
        var spinners = new Component[Count];
        var typed = new Spinner[Count];
        for (int i = 0; i < Count; i++) spinners[i] = typed[i] = runtime.CreateObject("s" + i).Add(new Spinner());
        for (int i = 0; i < 20; i++) runtime.Step(1 / 60f); // warm up, start steps done

        var engine = new List<double>();
        var loop = new List<double>();
        var typedLoop = new List<double>();
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int f = 0; f < Frames; f++) runtime.Step(1 / 60f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            engine.Add(sw.Elapsed.TotalMilliseconds / Frames);

            sw.Restart();
            for (int f = 0; f < Frames; f++)
                for (int i = 0; i < spinners.Length; i++) spinners[i].OnFrame();
            loop.Add(sw.Elapsed.TotalMilliseconds / Frames);

            sw.Restart();
            for (int f = 0; f < Frames; f++)
                for (int i = 0; i < typed.Length; i++) typed[i].Spin(0.016f);
            typedLoop.Add(sw.Elapsed.TotalMilliseconds / Frames);
        }
        var walk = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < Frames; f++) runtime.Lifecycle.RunFrames();
            walk.Add(sw.Elapsed.TotalMilliseconds / Frames);
        }
        Console.WriteLine($"of which the update walk alone: {Median(walk):F3} ms");
        double e = Median(engine), l = Median(loop), t = Median(typedLoop);
        Console.WriteLine($"component updates: {Count} components, engine frame {e:F3} ms vs hand-written loop through the base type {l:F3} ms: {e / l:F2}x (goal at most 1.5x)");
        Console.WriteLine($"  against a loop over the concrete type calling the method directly, {t:F3} ms: {e / t:F2}x (no goal)");
        Console.WriteLine($"allocated per frame: {allocated / (double)(Frames * Rounds):F1} bytes (goal 0)");
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
