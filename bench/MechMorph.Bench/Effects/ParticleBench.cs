/*
 * Times particle simulation against a bare integration loop and prints nanoseconds per particle
 * per frame for both. Run builds the emitters in a runtime, warms them up and counts the live
 * particles once. It then times the emitters alone, followed by two plain arrays of that same
 * length, so both figures share one divisor.
 */
using System.Diagnostics;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;

namespace MechMorph.Bench.Effects;

/// <summary>
/// Simulates a busy fight's worth of particles (looping systems with gravity, drag, colour and size
/// over life) headless, and compares the cost per particle with a baseline that only integrates the
/// same number of positions and velocities: the share spent on emission, ageing and the curves.
/// </summary>
internal static class ParticleBench
{
    private const int Systems = 40, PerSystem = 300, WarmFrames = 120, Frames = 600;
    private const float Delta = 1f / 60;

    public static void Run()
    {
        var runtime = new GameRuntime(7);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < Systems; i++)
        {
            var o = runtime.CreateObject("effect " + i);
            // Integer division makes rows of eight, four units apart: system 39 lands at x 28, z
            // 16.
            o.Transform.Position = new Vector3(i % 8 * 4f, 1, i / 8 * 4f);
            systems.Add(o.Add(new ParticleSystem
            {
                Looping = true, MaxParticles = PerSystem, EmissionRate = 400, BurstCount = 60, Duration = 1f,
                Lifetime = new FloatRange(0.6f, 1.2f), Shape = ParticleShape.Sphere, ShapeRadius = 0.5f,
                Gravity = new Vector3(0, -9.81f, 0), Drag = 0.8f, StartSpin = new FloatRange(30, 90),
                SizeOverLife = new FloatCurve((0, 0.5f), (0.3f, 1.2f), (1, 0.2f)),
                ColorOverLife = new ColorGradient((0, Vector4.One), (0.5f, new Vector4(1, 0.5f, 0.1f, 0.8f)), (1, Vector4.Zero)),
            }));
        }
        // 120 frames are 2 s of game time, longer than the 1.2 s maximum lifetime, so the timed
        // part begins with particles already expiring and being replaced.
        for (int f = 0; f < WarmFrames; f++) runtime.Step(Delta);
        int live = 0;
        foreach (var s in systems) live += s.AliveCount;

        var watch = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly rather than through runtime.Step, which keeps the runtime's
        // other per-frame work out of the figure.
        for (int f = 0; f < Frames; f++)
            foreach (var s in systems) s.Simulate(Delta);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var pos = new Vector3[live];
        var vel = new Vector3[live];
        for (int i = 0; i < live; i++) vel[i] = new Vector3(i % 3, 5, i % 5);
        var g = new Vector3(0, -9.81f, 0);
        var baseline = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
            for (int i = 0; i < live; i++)
            {
                vel[i] += g * Delta;
                pos[i] += vel[i] * Delta;
            }
        baseline.Stop();

        // Milliseconds times 1e6 are nanoseconds: 120 ms over 600 frames of 12,000 particles gives
        // about 16.7 ns.
        double perParticle = watch.Elapsed.TotalMilliseconds * 1e6 / (Frames * (double)live);
        double basePerParticle = baseline.Elapsed.TotalMilliseconds * 1e6 / (Frames * (double)live);
        Console.WriteLine($"particles: {Systems} systems, about {live} live particles, {Frames} frames");
        Console.WriteLine($"  simulate {perParticle,8:F1} ns per particle-frame ({watch.Elapsed.TotalMilliseconds / Frames:F2} ms per frame)");
        Console.WriteLine($"  baseline {basePerParticle,8:F1} ns per particle-frame (position and velocity only)");
        // The floor of 1e-9 keeps the ratio finite if the baseline measures zero.
        Console.WriteLine($"  ratio    {perParticle / Math.Max(basePerParticle, 1e-9),8:F1}x the bare integration; {allocated} bytes allocated");
    }
}
