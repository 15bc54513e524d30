using System.Diagnostics;
using System.Numerics;
using MechMorph.Bench.Physics;
using MechMorph.Engine.Core;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;

namespace MechMorph.Bench.Combat;

/// <summary>
/// The open world with a wave of N soldiers (the knob: "combat-crowd N", default 400, also 160)
/// crowding the player in rings 14 to 40 units out, every one in range, walking and firing, too tough
/// to die, against the same world with its own wave only, measured in the same run, headless (logic
/// and physics). Goal: p99 at most 6.7 ms with 400.
/// </summary>
internal static class CrowdBench
{
    public static void Run(string[] args)
    {
        var sizes = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? new[] { n } : new[] { 160, 400 };
        var baseline = Measure(0);
        Console.WriteLine($"combat-crowd    baseline, the open world's own wave: {baseline}");
        foreach (int size in sizes)
        {
            var crowd = Measure(size);
            Console.WriteLine($"combat-crowd    {size} soldiers crowding the player: {crowd}   goal p99 <= 6.7 ms: {(crowd.P99 <= 6.7 ? "met" : "MISSED")}");
        }
    }

    /// <summary>The crowd's measured frames; <paramref name="onMeasureStart"/> runs once the warm-up is over.</summary>
    internal static BenchStats Measure(int soldiers, Action? onMeasureStart = null)
    {
        var runtime = CombatScenes.Gameplay(openWorld: true, seed: 6);
        var centre = GameManager.instance!.activePlayer!.Transform.Position;
        var templates = EnemyTemplates.All();
        int placed = 0;
        for (int ring = 0; placed < soldiers; ring++)
        {
            float radius = 14 + ring * 3f;
            int count = Math.Min(soldiers - placed, (int)(MathF.Tau * radius / 2.5f));
            for (int i = 0; i < count; i++, placed++)
            {
                float a = i * MathF.Tau / count + ring * 0.3f;
                var at = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
                var s = runtime.Instantiate(templates[placed % templates.Count], at, Quaternion.Identity).GetComponent<EnemyFireGrounded>()!;
                s.enemyHealth = 1e9f;
            }
        }
        for (int f = 0; f < 180; f++) runtime.Step(CombatScenes.Frame);
        onMeasureStart?.Invoke();
        var stats = new BenchStats();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var pauses = GC.GetTotalPauseDuration();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var physics = new BenchStats();
        for (int f = 0; f < 600; f++)
        {
            long t = Stopwatch.GetTimestamp();
            runtime.Step(CombatScenes.Frame);
            stats.Add(BenchStats.Ms(t));
            physics.Add(runtime.LastPhysicsMilliseconds);
        }
        if (soldiers > 0)
            Console.WriteLine($"  ({soldiers}: physics median {physics.Median:F3} p99 {physics.P99:F3} ms; {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 600} B/frame; collections gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}, pauses {(GC.GetTotalPauseDuration() - pauses).TotalMilliseconds:F0} ms)");
        runtime.Shutdown();
        return stats;
    }
}
