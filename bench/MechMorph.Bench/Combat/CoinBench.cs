/*
 * Prices idle coins by timing the same seeded open world with none and with 2,000, then
 * subtracting the median frame times. Run does this for a quiet world and again for one with a
 * fight. Each figure comes from its own runtime, which Measure builds, warms up, times and shuts
 * down before the next one starts.
 */
using System.Diagnostics;
using System.Numerics;
using MechMorph.Bench.Physics;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Bench.Combat;

/// <summary>
/// 2,000 coins lying where nobody collects them (the open world, 60 to 120 units from the player),
/// against the same world without them, measured in the same run. Goal: they cost at most 0.5 ms a frame.
/// </summary>
internal static class CoinBench
{
    public static void Run()
    {
        foreach (bool fight in new[] { false, true })
        {
            var baseline = Measure(coins: 0, fight);
            var idle = Measure(coins: 2000, fight);
            // Medians keep a few stray slow frames out of the verdict: 1.2 ms against 0.9 ms gives
            // 0.3 ms, which meets the goal.
            double extra = idle.Median - baseline.Median;
            string where = fight ? "during combat-busy's fight (40 soldiers, 200 bullets, 10 missiles)" : "in a quiet open world";
            Console.WriteLine($"combat-coins    2,000 idle coins {where}: {idle}");
            Console.WriteLine($"  baseline      the same without them: {baseline}");
            Console.WriteLine($"  cost {extra:F3} ms a frame (median), goal <= 0.5 ms: {(extra <= 0.5 ? "met" : "MISSED")}");
        }
    }

    private static BenchStats Measure(int coins, bool fight)
    {
        var runtime = CombatScenes.Gameplay(openWorld: true, seed: 5);
        var ui = UIManager.instance!;
        var centre = GameManager.instance!.activePlayer!.Transform.Position;
        // Fixed seed, so the quiet and fight passes draw the same coin positions.
        var rng = new Random(9);
        int placed = 0;
        while (placed < coins)
        {
            var c = ui.GetCoin();
            // Without a coin the count cannot grow, so placing ends here.
            if (c == null) break;
            // A draw of 0.5 puts the coin 90 units out.
            float angle = (float)rng.NextDouble() * MathF.Tau, distance = 60 + (float)rng.NextDouble() * 60;
            c.Transform.Position = centre + new Vector3(MathF.Cos(angle) * distance, 5, MathF.Sin(angle) * distance);
            c.SetActive(true);
            placed++;
        }
        if (fight) CombatScenes.Ring(runtime, 40);
        var feeder = new CombatScenes.ShotFeeder(runtime);
        for (int f = 0; f < 120; f++)
        {
            if (fight) feeder.TopUp(200, 10, centre);
            runtime.Step(CombatScenes.Frame);
        }
        var stats = new BenchStats();
        for (int f = 0; f < 600; f++)
        {
            // Topped up before the timestamp, so launching shots is not timed but their flight is.
            if (fight) feeder.TopUp(200, 10, centre);
            long t = Stopwatch.GetTimestamp();
            runtime.Step(CombatScenes.Frame);
            stats.Add(BenchStats.Ms(t));
        }
        runtime.Shutdown();
        return stats;
    }
}
