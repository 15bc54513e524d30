/*
 * Checks how many particles a ParticleSystem emits, how they move, fade and grow, and that steady
 * simulation allocates nothing. Spawn builds a configured system from a template, Run or single
 * steps advance it in 0.02 s frames, and the tests then read its counts or its particles. The
 * fixed seed makes random lifetimes and directions repeat from run to run.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;

namespace MechMorph.Tests.Effects;

public class ParticleSystemTests
{
    private const float Frame = 0.02f;
    private readonly GameRuntime runtime = new(seed: 5);

    private ParticleSystem Spawn(Action<ParticleSystem> configure)
    {
        // The settings are applied while the template is built, before the first step, so the
        // opening burst already uses them.
        var template = new ObjectTemplate("Effect", root => configure(root.Add(new ParticleSystem())));
        return runtime.Instantiate(template).GetComponent<ParticleSystem>()!;
    }

    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) runtime.Step(Frame);
    }

    [Theory]
    [InlineData(25, 100, 25)]
    [InlineData(50, 20, 20)] // the pool caps a burst
    [InlineData(0, 100, 0)]
    public void Burst_EmitsItsCountAtOnce_UpToMaxParticles(int burst, int max, int expected)
    {
        var ps = Spawn(p => { p.BurstCount = burst; p.MaxParticles = max; p.EmissionRate = 0; p.Lifetime = 5f; });
        runtime.Step(Frame);
        Assert.Equal(expected, ps.AliveCount);
    }

    [Fact]
    public void Rate_EmitsForTheDurationOnly_AndAllAreDeadAfterTheLongestLifetime()
    {
        var ps = Spawn(p => { p.EmissionRate = 50; p.Duration = 1f; p.Lifetime = new FloatRange(0.3f, 0.6f); p.MaxParticles = 1000; });
        Run(1f);
        // At 50 particles a second living 0.45 s on average, about 22 are alive at once; the wide
        // range leaves room for random lifetimes.
        Assert.InRange(ps.AliveCount, 10, 40);
        Assert.False(ps.IsEmitting);
        Run(0.62f); // the last ones were born just before 1 s with at most 0.6 s to live
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Looping_KeepsEmitting_UntilStopped()
    {
        var ps = Spawn(p => { p.Looping = true; p.Duration = 0.5f; p.BurstCount = 3; p.Lifetime = 0.2f; });
        Run(3f);
        Assert.True(ps.IsEmitting);
        ps.Stop();
        // Longer than the 0.2 s lifetime, so particles born just before Stop have time to die.
        Run(0.3f);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_FallUnderGravity_AndFadeByColourOverLife()
    {
        var ps = Spawn(p =>
        {
            p.BurstCount = 10; p.EmissionRate = 0; p.StartSpeed = 0f; p.Lifetime = 1f;
            p.Gravity = new Vector3(0, -10, 0);
            p.ColorOverLife = ColorGradient.FadeOut(Vector3.One);
            p.SizeOverLife = FloatCurve.Linear(1f, 3f);
            p.StartSize = 0.5f;
        });
        // Half of the 1 s lifetime: alpha is near 0.5, and size is 0.5 times the curve's middle
        // value of 2, so near 1.
        Run(0.5f);
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Position.Y, -1.4f, -1.1f); // about ½·g·t² = 1.25 m
            Assert.InRange(p.Color.W, 0.45f, 0.55f);
            Assert.InRange(p.Size, 0.95f, 1.05f);
        }
    }

    [Fact]
    public void Cone_SendsParticlesWithinItsAngleOfForward()
    {
        var ps = Spawn(p => { p.Shape = ParticleShape.Cone; p.ConeAngle = 20f; p.BurstCount = 200; p.MaxParticles = 200; p.EmissionRate = 0; p.Lifetime = 5f; });
        runtime.Step(Frame);
        // The cosine falls as the angle grows, so being inside the cone means a dot product of at
        // least cos 20°, about 0.94, less a little for rounding.
        float cosLimit = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
        // The object is not rotated, so its forward is -Z.
        foreach (var p in ps.Particles) Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), -Vector3.UnitZ) >= cosLimit);
    }

    [Fact]
    public void SteadyPlay_DoesNotAllocate()
    {
        // Emission of 500 a second is meant to keep the 300 places nearly full, so particles are
        // constantly replaced while allocations are measured.
        var ps = Spawn(p => { p.Looping = true; p.EmissionRate = 500; p.BurstCount = 50; p.MaxParticles = 300; p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1f; p.Gravity = new Vector3(0, -9.81f, 0); p.Drag = 1f; });
        // First-use work such as creating buffers and compiling methods allocates, so it has to
        // happen before the baseline is read.
        Run(0.5f); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly, which keeps allocations made by the rest of the runtime's
        // frame out of the count.
        for (int i = 0; i < 200; i++) ps.Simulate(Frame);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.InRange(ps.AliveCount, 250, 300);
    }
}
