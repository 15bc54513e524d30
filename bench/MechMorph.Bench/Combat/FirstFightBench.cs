using System.Diagnostics;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Bench.Physics;
using MechMorph.Engine.Core;

namespace MechMorph.Bench.Combat;

/// <summary>
/// The first 20 s of a level-0 fight, when every shot, explosion and kill runs its code for the first
/// time. Run once cold and once after the code warm-up the game starts at launch (two processes: code
/// compiled by one run would stay compiled for the next). No goal: it shows what the warm-up saves.
/// </summary>
internal static class FirstFightBench
{
    public static void Run(bool warm)
    {
        if (warm)
        {
            long w = Stopwatch.GetTimestamp();
            int n = 0;
            foreach (var a in new[] { typeof(GameRuntime).Assembly, typeof(MechMorph.Game.Match.GameManager).Assembly, typeof(Jitter2.World).Assembly }) n += CodeWarmup.CompileAll(a);
            Console.WriteLine($"  warm-up       {n} methods compiled in {BenchStats.Ms(w):F0} ms (at launch, on a background thread)");
        }
        var runtime = CombatScenes.Gameplay(openWorld: false);
        var (stats, worst, over) = FiringRun.Play(runtime, 20 * 60, CombatScenes.Frame);
        Console.WriteLine($"combat-first-{(warm ? "warm" : "cold")} first 20 s of a fight: {stats}, worst {worst:F1} ms, {over} frames over 8 ms");
        runtime.Shutdown();
    }
}
