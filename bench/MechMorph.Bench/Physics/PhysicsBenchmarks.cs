using MechMorph.Game.Common;
using System.Diagnostics;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Bench.Physics;

/// <summary>
/// Physics speed goals. Each figure is printed next to a baseline measured in the same run; the
/// physics thread count is always set explicitly.
/// </summary>
internal static class PhysicsBenchmarks
{
    /// <summary>A combat-sized world: 300 active bodies. Goal: a game step (sync, solve, contacts) within 2.5 ms median, one thread.</summary>
    public static void CombatStep()
    {
        var ours = MeasureSteps(300, threads: 1, warmup: 150, steps: 300);
        var empty = MeasureSteps(0, threads: 1, warmup: 50, steps: 300);
        Console.WriteLine($"physics-combat  300 active bodies, 1 thread: {ours}");
        Console.WriteLine($"  baseline      empty world (frame loop only): {empty}");
        Console.WriteLine($"  goal median <= 2.5 ms: {(ours.Median <= 2.5 ? "met" : "MISSED")}");
    }

    /// <summary>1,000 active bodies. Goal: 4 threads step at least 2x faster than 1 thread (the baseline).</summary>
    public static void ThreadScaling()
    {
        var one = MeasureSteps(1000, threads: 1, warmup: 150, steps: 200);
        var four = MeasureSteps(1000, threads: 4, warmup: 150, steps: 200);
        double speedup = one.Median / four.Median;
        Console.WriteLine($"physics-threads 1,000 active bodies, 4 threads: {four}");
        Console.WriteLine($"  baseline      1 thread: {one}");
        Console.WriteLine($"  speed-up {speedup:F2}x, goal >= 2x: {(speedup >= 2 ? "met" : "MISSED")} ({Environment.ProcessorCount} processors)");
    }

    private static BenchStats MeasureSteps(int bodies, int threads, int warmup, int steps)
    {
        var runtime = PhysicsScenes.Runtime(threads);
        PhysicsScenes.DropBodies(runtime, bodies);
        for (int i = 0; i < warmup; i++) runtime.Step(Clock.FixedStep);
        var stats = new BenchStats();
        for (int i = 0; i < steps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            runtime.Step(Clock.FixedStep);
            stats.Add(BenchStats.Ms(t));
        }
        runtime.Shutdown();
        return stats;
    }

    /// <summary>
    /// 200 sphere overlaps among 2,000 static colliders. Goal: at most 1 µs a query, 0 bytes allocated.
    /// Also shown, without a goal: the same with moving bodies among them (50 and 300, which the query
    /// scans one by one, and 600, for which it walks the broad-phase tree).
    /// </summary>
    public static void Overlap()
    {
        const float radius = 5f;
        var (perQuery, baseline, bytes, found) = MeasureOverlap(radius, movingBodies: 0);
        Console.WriteLine($"physics-overlap 200 spheres (r {radius}) among 2,000 colliders: per query median {perQuery.Median:F3} us  p99 {perQuery.P99:F3} us, {bytes} bytes allocated in {200 * 200} queries");
        Console.WriteLine($"  baseline      brute-force distance test over all objects: median {baseline.Median:F3} us  p99 {baseline.P99:F3} us");
        Console.WriteLine($"  goal <= 1 us and 0 bytes: {(perQuery.Median <= 1.0 && bytes == 0 ? "met" : "MISSED")} (checksum {found})");
        foreach (int moving in new[] { 50, 300, 600 })
        {
            (perQuery, _, bytes, _) = MeasureOverlap(radius, moving);
            Console.WriteLine($"  with {moving,3} moving bodies as well: per query median {perQuery.Median:F3} us  p99 {perQuery.P99:F3} us, {bytes} bytes");
        }
    }

    private static (BenchStats PerQuery, BenchStats Baseline, long Bytes, int Found) MeasureOverlap(float radius, int movingBodies)
    {
        var runtime = new GameRuntime(seed: 7);
        var world = runtime.Physics();
        GameLayers.Configure(world);
        world.ThreadCount = 1;
        world.Gravity = Vector3.Zero;
        var rng = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            var o = runtime.CreateObject($"Prop{i}");
            o.Layer = i % 4 == 0 ? GameLayers.Enemy : Layers.Default;
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 200 - 100, (float)rng.NextDouble() * 4, (float)rng.NextDouble() * 200 - 100);
            if (i % 2 == 0) o.Add(new BoxCollider { Size = new Vector3(1.5f) });
            else o.Add(new SphereCollider { Radius = 0.75f });
        }
        var moverRng = new Random(13);
        for (int i = 0; i < movingBodies; i++)
        {
            var o = runtime.CreateObject($"Mover{i}");
            o.Layer = GameLayers.Enemy;
            o.Transform.Position = new Vector3((float)moverRng.NextDouble() * 200 - 100, (float)moverRng.NextDouble() * 4, (float)moverRng.NextDouble() * 200 - 100);
            o.Add(new SphereCollider { Radius = 0.5f });
            o.Add(new Rigidbody { IsKinematic = i % 2 == 0 });
        }
        runtime.Step(Clock.FixedStep);
        var centres = new Vector3[200];
        for (int i = 0; i < centres.Length; i++) centres[i] = new Vector3((float)rng.NextDouble() * 200 - 100, 2, (float)rng.NextDouble() * 200 - 100);
        var results = new List<Component>(256);

        int found = 0;
        // Warm up for a while, not a count: the JIT only promotes hot code to optimised code after a delay.
        var warmup = Stopwatch.StartNew();
        while (warmup.ElapsedMilliseconds < 1500)
        {
            foreach (var c in centres) found += world.OverlapSphere(c, radius, Layers.AllMask, results);
            foreach (var c in centres) found += BruteForce(runtime, c, radius + 1f);
        }

        var perQuery = new BenchStats();
        var baseline = new BenchStats();
        long bytes = 0;
        for (int round = 0; round < 200; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            foreach (var c in centres) found += world.OverlapSphere(c, radius, Layers.AllMask, results);
            double us = BenchStats.Ms(t) * 1000.0 / centres.Length;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            perQuery.Add(us);
        }
        // Baseline: the same spheres tested against every object's position by brute force.
        for (int round = 0; round < 200; round++)
        {
            long t = Stopwatch.GetTimestamp();
            foreach (var c in centres) found += BruteForce(runtime, c, radius + 1f);
            baseline.Add(BenchStats.Ms(t) * 1000.0 / centres.Length);
        }
        runtime.Shutdown();
        return (perQuery, baseline, bytes, found);
    }

    private static int BruteForce(GameRuntime runtime, Vector3 centre, float reach)
    {
        int n = 0;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (Vector3.DistanceSquared(objects[i].Transform.Position, centre) <= reach * reach) n++;
        return n;
    }

    /// <summary>
    /// Shatter frames: 500 and 2,000 pieces created in one frame, then the first steps. Compares pieces that
    /// may collide with each other (the baseline, ordinary bodies in the broad phase) with pieces on the
    /// Particle layer, which never meet each other and so are simulated as debris that finds its own contacts.
    /// </summary>
    public static void Shatter()
    {
        foreach (int pieces in new[] { 500, 2000 })
        {
            var before = RunShatter(pieces, debrisCollides: true);
            var after = RunShatter(pieces, debrisCollides: false);
            Console.WriteLine($"physics-shatter {pieces} pieces, 1 thread (medians of {ShatterRuns} runs):");
            Console.WriteLine($"  baseline      pieces collide with each other: {before}");
            Console.WriteLine($"  ours          debris (Particle layer, off the broad phase): {after}");
        }
    }

    private const int ShatterRuns = 5;

    private sealed record ShatterTimes(double Create, double Attach, double Frame, double NextStep, double Later, double Resting, double Awake)
    {
        public override string ToString() =>
            $"create {Create,6:F2} ms + shatter frame {Frame,7:F2} ms (of which attaching shapes {Attach,6:F2} ms)  next step {NextStep,6:F2} ms  step 10 {Later,6:F2} ms  5 s later {Resting,6:F3} ms, {Awake:F0} bodies awake";
    }

    private static ShatterTimes RunShatter(int pieces, bool debrisCollides)
    {
        var create = new BenchStats();
        var attach = new BenchStats();
        var frame = new BenchStats();
        var next = new BenchStats();
        var later = new BenchStats();
        var resting = new BenchStats();
        var awake = new BenchStats();
        for (int run = 0; run < ShatterRuns; run++)
        {
            var runtime = PhysicsScenes.Runtime(threads: 1);
            var world = runtime.Physics();
            GameLayers.Configure(world);
            world.AllowSleeping = true;
            world.SetLayersCollide(GameLayers.Particle, GameLayers.Particle, debrisCollides);
            PhysicsScenes.DropBodies(runtime, 50); // some company, like a level with soldiers
            for (int i = 0; i < 30; i++) runtime.Step(Clock.FixedStep);

            long t = Stopwatch.GetTimestamp();
            PhysicsScenes.Shatter(runtime, pieces, new Vector3(0, 3, 0), GameLayers.Particle, new Random(run));
            create.Add(BenchStats.Ms(t));
            t = Stopwatch.GetTimestamp();
            world.FlushPending(); // what the frame's physics step does first, timed on its own
            double attachMs = BenchStats.Ms(t);
            attach.Add(attachMs);
            t = Stopwatch.GetTimestamp();
            runtime.Step(Clock.FixedStep); // the rest of the shatter frame, with its first physics step
            frame.Add(attachMs + BenchStats.Ms(t));
            t = Stopwatch.GetTimestamp();
            runtime.Step(Clock.FixedStep);
            next.Add(BenchStats.Ms(t));
            for (int i = 0; i < 8; i++) runtime.Step(Clock.FixedStep);
            t = Stopwatch.GetTimestamp();
            runtime.Step(Clock.FixedStep);
            later.Add(BenchStats.Ms(t));
            // Resting pieces must cost (almost) nothing: asleep, and no per-step walk over them.
            for (int i = 11; i < 250; i++) runtime.Step(Clock.FixedStep);
            t = Stopwatch.GetTimestamp();
            runtime.Step(Clock.FixedStep);
            resting.Add(BenchStats.Ms(t));
            int awakeNow = 0;
            foreach (var o in runtime.Objects)
                if (o.GetComponent<Rigidbody>() is { IsSleeping: false }) awakeNow++;
            awake.Add(awakeNow);
            runtime.Shutdown();
        }
        return new ShatterTimes(create.Median, attach.Median, frame.Median, next.Median, later.Median, resting.Median, awake.Median);
    }
}
