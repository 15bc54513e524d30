using System.Diagnostics;
using System.Numerics;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Game.Match;
using MechMorph.Bench.Physics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Enemies;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Player;

namespace MechMorph.Bench.Combat;

/// <summary>
/// Combat speed and memory goals, headless (game logic and physics, no drawing). Each figure is
/// printed next to a baseline measured in the same run.
/// </summary>
internal static class CombatBench
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>The open world at its busiest. Goal: p99 step at most 40% of a 60 Hz frame.</summary>
    public static void Busy()
    {
        var baseline = MeasureOpenWorld(soldiers: 0, bullets: 0, missiles: 0, coins: false, frames: 600);
        var busy = MeasureOpenWorld(soldiers: 40, bullets: 200, missiles: 10, coins: true, frames: 600);
        double goal = 0.4 * FrameBudgetMs;
        Console.WriteLine($"combat-busy     40 soldiers firing, 200 bullets, 10 missiles, coins: {busy.Stats}");
        Console.WriteLine($"  in the air    bullets {busy.Bullets}, missiles {busy.Missiles} (least-median after each measured frame)");
        Console.WriteLine($"  baseline      the same open world, its own wave only:            {baseline.Stats}");
        Console.WriteLine($"  goal p99 <= {goal:F2} ms: {(busy.Stats.P99 <= goal ? "met" : "MISSED")}");
    }

    private readonly record struct OpenWorldRun(BenchStats Stats, string Bullets, string Missiles);

    private static OpenWorldRun MeasureOpenWorld(int soldiers, int bullets, int missiles, bool coins, int frames)
    {
        var runtime = CombatScenes.Gameplay(openWorld: true);
        var centre = GameManager.instance!.activePlayer!.Transform.Position;
        CombatScenes.Ring(runtime, soldiers);
        var feeder = new CombatScenes.ShotFeeder(runtime);
        var stats = new BenchStats();
        var inAir = (Bullets: new List<int>(), Missiles: new List<int>());
        for (int f = 0; f < 120 + frames; f++)
        {
            if (bullets + missiles > 0) feeder.TopUp(bullets, missiles, centre);
            if (coins && f % 30 == 0) UIManager.instance?.SpawnCoins(centre);
            long t = Stopwatch.GetTimestamp();
            runtime.Step(CombatScenes.Frame);
            if (f < 120) continue;
            stats.Add(BenchStats.Ms(t));
            var (b, m) = feeder.InAir(); // after the step, outside the timing: what flew through it
            inAir.Bullets.Add(b);
            inAir.Missiles.Add(m);
        }
        runtime.Shutdown();
        static string Spread(List<int> v) { v.Sort(); return $"{v[0]}-{v[v.Count / 2]}"; }
        return new OpenWorldRun(stats, Spread(inAir.Bullets), Spread(inAir.Missiles));
    }

    /// <summary>
    /// A prop shattering in level 0, headless. Goal: the shatter frame at most 8 ms over the median frame.
    /// Also printed: the physics steps and whole frames 5 s later, which carry the pieces' timed removals
    /// (they live 5 to 10 s, so a fifth of them go in that second), as what they add in milliseconds. The
    /// goal for those frames (within 1.1x) is of the frame a player sees, drawing included, and is
    /// window-shatter's: against a headless frame of a few hundredths of a millisecond a ratio says little
    /// (2,000 resting pieces adding 0.01 ms read as 1.6x).
    /// </summary>
    public static void Shatter()
    {
        // A first pass over every size only warms up, then a pause lets the runtime finish optimising what
        // it ran: without it the measured pass ran partly unoptimised first-use code (the 2,000-triangle
        // frame measured about 4x its optimised cost), which is compile work, not the shatter's.
        // Then three measured runs per size, each its own level layout and throw, reported by their
        // medians: at a few hundredths of a millisecond a frame, one run moves with the machine's other work.
        // Synthetic round props of 100, 500 and 2,000 triangles, and the shipped props: the crate (the
        // commonest) and the model with the most triangles.
        var shipped = Enum.GetValues<PropKind>().SelectMany(k => Enumerable.Range(0, 3).Select(v => PropLibrary.Get(k, v))).ToArray();
        var largest = shipped.MaxBy(m => m.Mesh.TriangleCount)!;
        var crate = PropLibrary.Get(PropKind.Crate, 0);
        var props = new List<(string Label, Mesh Mesh, Material[] Materials)>();
        foreach (int n in new[] { 100, 500, 2000 }) props.Add(($"{n,5} triangles (synthetic ball)", Triangles(n), new[] { new Material("bench", Material.Rgb(0x808080)) }));
        props.Add(($"shipped {crate.Name} ({crate.Mesh.TriangleCount} triangles)", crate.Mesh, crate.Materials));
        props.Add(($"shipped {largest.Name}, the largest prop ({largest.Mesh.TriangleCount} triangles)", largest.Mesh, largest.Materials));
        foreach (var prop in props) ShatterOnce(prop.Mesh, prop.Materials);
        Thread.Sleep(1000);
        foreach (var prop in props)
        {
            var runs = Enumerable.Range(0, 3).Select(run => ShatterOnce(prop.Mesh, prop.Materials, seed: 7 + run)).ToArray();
            double Mid(Func<ShatterRun, double> f) => runs.Select(f).OrderBy(x => x).ElementAt(1);
            double extra = Mid(r => r.Extra), stepRatio = Mid(r => r.StepRatio), frameRatio = Mid(r => r.FrameRatio);
            Console.WriteLine($"combat-shatter  {prop.Label}, {runs[0].Pieces} pieces, medians of 3 runs: shatter frame {Mid(r => r.ShatterFrame),7:F3} ms "
                + $"(building the pieces {Mid(r => r.Building),6:F3} ms, collector pauses {Mid(r => r.GcPause),6:F3} ms), {extra,7:F3} ms over the median frame {Mid(r => r.FrameBefore),7:F4} ms");
            Console.WriteLine($"  physics steps before {Mid(r => r.StepBefore),7:F4} ms, 5 s later {Mid(r => r.StepAfter),7:F4} ms ({stepRatio:F2}x); "
                + $"whole frames before {Mid(r => r.FrameBefore),7:F4} ms, 5 s later {Mid(r => r.FrameAfter),7:F4} ms ({frameRatio:F2}x, {Mid(r => r.RemovedPerFrame):F1} pieces removed a frame)");
            Console.WriteLine($"  goal: extra <= 8 ms {(extra <= 8 ? "met" : "MISSED")}; 5 s later the steps add {Mid(r => r.StepAfter - r.StepBefore):+0.0000;-0.0000} ms "
                + $"and whole frames {Mid(r => r.FrameAfter - r.FrameBefore):+0.0000;-0.0000} ms (the frame goal, 1.1x, is window-shatter's)");
        }
    }

    private readonly record struct ShatterRun(int Pieces, double ShatterFrame, double Building, double GcPause, double Extra,
        double StepBefore, double StepAfter, double FrameBefore, double FrameAfter, double RemovedPerFrame)
    {
        public double StepRatio => StepAfter / StepBefore;
        public double FrameRatio => FrameAfter / FrameBefore;
    }

    private static ShatterRun ShatterOnce(Mesh mesh, Material[] materials, int seed = 7)
    {
        var runtime = CombatScenes.Gameplay(openWorld: false, seed: seed);
        var prop = runtime.CreateObject("BenchProp");
        prop.Transform.Position = GameManager.instance!.activePlayer!.Transform.Position + new Vector3(0, 1.5f, -12);
        prop.Add(new MeshRenderer { Mesh = mesh, Materials = materials });
        prop.Add(new BoxCollider { Size = new Vector3(3) });
        var shatter = prop.Add<TriangleExplosion>();
        var weapon = runtime.CreateObject("BenchWeapon").Add(new CombatDamage { damage = 1 });
        CombatScenes.SettleAsLoaded();
        var (before, stepsBefore) = Steps(runtime, 240);
        var pausedBefore = GC.GetTotalPauseDuration();
        long t = Stopwatch.GetTimestamp();
        weapon.StartSequence(shatter.SplitMesh(true));
        double split = BenchStats.Ms(t);
        runtime.Step(CombatScenes.Frame);
        double shatterFrame = BenchStats.Ms(t);
        double gcPause = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        Steps(runtime, 5 * 60 - 1);
        var pool = ShatterPiecePool.Of(runtime);
        int liveBefore = pool.LiveCount;
        var (after, stepsAfter) = Steps(runtime, 60);
        double removedPerFrame = (liveBefore - pool.LiveCount) / 60.0;
        runtime.Shutdown();
        return new ShatterRun(shatter.LastPieceCount, shatterFrame, split, gcPause, shatterFrame - before.Median,
            stepsBefore.Median, stepsAfter.Median, before.Median, after.Median, removedPerFrame);
    }

    /// <summary>Whole frames and, within them, the physics steps.</summary>
    private static (BenchStats Frames, BenchStats PhysicsSteps) Steps(GameRuntime runtime, int frames)
    {
        var stats = new BenchStats();
        var physics = new BenchStats();
        var world = runtime.Physics();
        for (int i = 0; i < frames; i++)
        {
            int stepsBefore = world.StepCount;
            long t = Stopwatch.GetTimestamp();
            runtime.Step(CombatScenes.Frame);
            stats.Add(BenchStats.Ms(t));
            if (world.StepCount != stepsBefore) physics.Add(world.LastStepMilliseconds);
        }
        return (stats, physics);
    }

    /// <summary>
    /// A round prop (a barrel-sized ball of radius 1) of <paramref name="count"/> triangles, as a prop
    /// model is built: small faces on a closed surface, with normals and texture coordinates.
    /// </summary>
    internal static Mesh RoundProp(int count) => Triangles(count);

    private static Mesh Triangles(int count)
    {
        int rings = Math.Max(2, (int)MathF.Round(MathF.Sqrt(count / 5f)));
        int segments = count / (2 * rings);
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                float lat = MathF.PI * r / rings, lon = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon)));
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        var index = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                index.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        var mesh = new Mesh("bench prop") { Vertices = v.ToArray(), Normals = v.ToArray(), Uvs = uv.ToArray() };
        mesh.Submeshes.Add(index.ToArray());
        return mesh;
    }

    /// <summary>
    /// A 60 s fight in the open world at a player's pace: the robot aims at the nearest soldier, closes in
    /// and fires bullets and missiles; the soldiers fire back; whenever no living soldier is within reach a
    /// fresh one is sent in (a player walks to the next fight in a few seconds, the wave's own soldiers may
    /// stand hundreds of units away). Goals: at most 1 KB allocated per frame on the main thread, no gen-2
    /// collection. The baseline is the same world standing still.
    /// </summary>
    public static void Allocation()
    {
        var idle = MeasureFight(fight: false);
        var fight = MeasureFight(fight: true);
        Console.WriteLine($"combat-alloc    60 s fight: {fight.BytesPerFrame,8:F0} B/frame, {fight.Gen2} gen-2 collections, {fight.Shots} shots fired, {fight.Kills} kills");
        Console.WriteLine($"  baseline      60 s standing still in the same world: {idle.BytesPerFrame,8:F0} B/frame, {idle.Gen2} gen-2 collections");
        Console.WriteLine($"  goals: <= 1024 B/frame {(fight.BytesPerFrame <= 1024 ? "met" : "MISSED")}; no gen-2 {(fight.Gen2 == 0 ? "met" : "MISSED")}");
        PerProjectile();
    }

    internal readonly record struct FightFigures(double BytesPerFrame, int Gen2, int Shots, int Kills);

    private static FightFigures MeasureFight(bool fight) => Fight(fight, onMeasureStart: null);

    /// <summary>The fight itself; <paramref name="onMeasureStart"/> runs once the warm-up is over.</summary>
    internal static FightFigures Fight(bool fight, Action? onMeasureStart)
    {
        var runtime = CombatScenes.Gameplay(openWorld: true, seed: 4);
        var pace = new FightPace(runtime);
        var input = runtime.Input();
        if (fight) { input.Press(InputNames.FireBullets); input.Press(InputNames.FireMissile); }
        for (int f = 0; f < 300; f++) Frame(runtime, pace, fight); // warm up: first spawns, caches, the intro
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen2 = GC.CollectionCount(2);
        onMeasureStart?.Invoke();
        var launches = new Launches();
        int kills = runtime.Prefs.GetInt(CommonInfo.KILLS, 0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 60 * 60;
        for (int f = 0; f < frames; f++)
        {
            Frame(runtime, pace, fight);
            launches.Count(runtime);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int shots = launches.Total;
        gen2 = GC.CollectionCount(2) - gen2;
        kills = runtime.Prefs.GetInt(CommonInfo.KILLS, 0) - kills;
        runtime.Shutdown();
        return new FightFigures((double)bytes / frames, gen2, shots, kills);
    }

    /// <summary>
    /// Player bullets launched: those flying now that were not flying a frame ago (a pooled bullet
    /// comes back as the same object, so its removals no longer count them). Allocates nothing once warm.
    /// </summary>
    private sealed class Launches
    {
        private readonly List<PlayerBulletMover> found = new();
        private HashSet<PlayerBulletMover> flying = new(), before = new();

        public int Total { get; private set; }

        public void Count(GameRuntime runtime)
        {
            found.Clear();
            runtime.FindComponents(found);
            (before, flying) = (flying, before);
            flying.Clear();
            foreach (var b in found)
            {
                flying.Add(b);
                if (!before.Contains(b)) Total++;
            }
        }
    }

    private static void Frame(GameRuntime runtime, FightPace pace, bool fight)
    {
        if (fight) pace.Frame();
        runtime.Step(CombatScenes.Frame);
    }

    /// <summary>Bytes from the spawn of a player bullet (from its pool) to its end. Goal: at most 2 KB each.</summary>
    private static void PerProjectile()
    {
        var runtime = CombatScenes.Gameplay(openWorld: false);
        var template = ProjectileTemplates.PlayerBullet();
        var shooter = runtime.CreateObject("BenchGun");
        var muzzle = shooter.AddChild("Muzzle").Transform;
        muzzle.Rotation = Quaternion.Identity;
        const int perFrame = 10, frames = 400;
        // Warm up, then the baseline: the same frames without shots.
        // Shots side by side and level, high over the level: none touches another, each lives its 3 s.
        void Volley(int f)
        {
            for (int i = 0; i < perFrame; i++)
            {
                muzzle.Position = new Vector3(-40 + 8 * i, 60 + (f % 8) * 2, -40);
                FiredProjectiles.Fire(runtime, template, muzzle, shooter);
            }
        }
        for (int f = 0; f < 400; f++) { Volley(f); runtime.Step(CombatScenes.Frame); }
        for (int f = 0; f < 240; f++) runtime.Step(CombatScenes.Frame);
        long quiet = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames + 240; f++) runtime.Step(CombatScenes.Frame);
        quiet = GC.GetAllocatedBytesForCurrentThread() - quiet;

        long busy = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            Volley(f);
            runtime.Step(CombatScenes.Frame);
        }
        for (int f = 0; f < 240; f++) runtime.Step(CombatScenes.Frame); // every bullet's 3 s are up
        busy = GC.GetAllocatedBytesForCurrentThread() - busy;
        double each = (double)(busy - quiet) / (perFrame * frames);
        Console.WriteLine($"combat-shot     one player bullet, spawn to end: {each,8:F0} B (busy {busy / 1024} KB - quiet {quiet / 1024} KB over {perFrame * frames} bullets)");
        Console.WriteLine($"  goal <= 2048 B: {(each <= 2048 ? "met" : "MISSED")}");
        runtime.Shutdown();
    }
}
