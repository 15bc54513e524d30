using System.Diagnostics;
using MechMorph.Engine.Core;

namespace MechMorph.Bench.Core;

/// <summary>
/// 10,000 components' frame updates through the engine against a hand-written array loop calling the
/// same method (the frame step, through the base type, as any engine must). Goal: at most 1.5x the
/// loop, and 0 managed bytes allocated per frame.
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
        for (int i = 0; i < Count; i++) spinners[i] = runtime.CreateObject("s" + i).Add(new Spinner());
        for (int i = 0; i < 20; i++) runtime.Step(1 / 60f); // warm up, start steps done

        var engine = new List<double>();
        var loop = new List<double>();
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
        }
        var walk = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < Frames; f++) runtime.Registry.RunFrames();
            walk.Add(sw.Elapsed.TotalMilliseconds / Frames);
        }
        Console.WriteLine($"of which the update walk alone: {Median(walk):F3} ms");
        double e = Median(engine), l = Median(loop);
        Console.WriteLine($"component updates: {Count} components, engine frame {e:F3} ms vs hand-written loop {l:F3} ms: {e / l:F2}x (goal at most 1.5x)");
        Console.WriteLine($"allocated per frame: {allocated / (double)(Frames * Rounds):F1} bytes (goal 0)");
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
