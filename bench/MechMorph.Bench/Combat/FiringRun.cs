using System.Diagnostics;
using MechMorph.Bench.Physics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Bench.Combat;

/// <summary>
/// The robot walks at the nearest soldier and holds both triggers for a number of frames, each step
/// timed: the fight the first-fight and cold-start benchmarks measure.
/// </summary>
internal static class FiringRun
{
    /// <summary>Frame times, the worst, and how many took over 8 ms.</summary>
    public sealed record Result(BenchStats Stats, double Worst, int Over);

    /// <param name="onFrame">Told each frame's index, when its step started and how long it took.</param>
    public static Result Play(GameRuntime runtime, int frames, float frame, Action<int, DateTime, double>? onFrame = null)
    {
        var aim = new NearestEnemyAim();
        var input = runtime.Input();
        input.Press(InputNames.FireBullets);
        input.Press(InputNames.FireMissile);
        var stats = new BenchStats();
        double worst = 0;
        int over = 0;
        for (int f = 0; f < frames; f++)
        {
            var at = DateTime.UtcNow;
            long t = Stopwatch.GetTimestamp();
            aim.Approach(runtime, 14f);
            runtime.Step(frame);
            double ms = BenchStats.Ms(t);
            onFrame?.Invoke(f, at, ms);
            stats.Add(ms);
            worst = Math.Max(worst, ms);
            if (ms > 8) over++;
        }
        input.Release(InputNames.FireBullets);
        input.Release(InputNames.FireMissile);
        return new Result(stats, worst, over);
    }
}
