using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Effects;

/// <summary>
/// CPU particles: a burst at the start of each cycle plus a steady rate for <see cref="Duration"/>
/// seconds (repeating when <see cref="Looping"/>), each particle living a random lifetime while gravity,
/// drag, colour over life and size over life act on it. Particles live in one fixed array of
/// <see cref="MaxParticles"/> slots, so steady play never allocates. The backend draws them batched as
/// camera-facing quads. Time is the scaled clock: a paused game freezes its effects.
/// Configure before the object comes to life; the defaults make a small white puff.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;
    private bool burstDone;

    // ---- emission --------------------------------------------------------------------

    /// <summary>Capacity of the particle array; emission beyond it is dropped. Default 100.</summary>
    public int MaxParticles { get; set; } = 100;
    /// <summary>Seconds of emission per cycle. Default 1.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Particles emitted at once when a cycle starts. Default 0.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles per second during a cycle. Default 10.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Start playing whenever the component is enabled (also on re-activation from a pool). Default true.</summary>
    public bool PlayOnEnable { get; set; } = true;

    // ---- each particle ---------------------------------------------------------------

    /// <summary>Seconds each particle lives. Default 0.5..1.</summary>
    public FloatRange Lifetime { get; set; } = new(0.5f, 1f);
    /// <summary>Metres per second along the shape's direction. Default 1..2.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    /// <summary>Quad size in metres. Default 0.2..0.4.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.4f);
    /// <summary>Spin in degrees per second (random sign). Default 0.</summary>
    public FloatRange StartSpin { get; set; }
    /// <summary>Each particle's start colour is a random mix of these two (display RGBA 0..1). Default white.</summary>
    public Vector4 StartColorA { get; set; } = Vector4.One;
    public Vector4 StartColorB { get; set; } = Vector4.One;
    /// <summary>Multiplies the start colour over the particle's life. Default white.</summary>
    public ColorGradient ColorOverLife { get; set; } = ColorGradient.White;
    /// <summary>Multiplies the start size over the particle's life. Default 1.</summary>
    public FloatCurve SizeOverLife { get; set; } = FloatCurve.One;
    /// <summary>Acceleration in world axes, m/s². Default none; (0, -9.81, 0) for debris.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second (0 none, 3 stops quickly). Default 0.</summary>
    public float Drag { get; set; }

    // ---- shape and look --------------------------------------------------------------

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    /// <summary>Sphere, disc or ring radius in metres. Default 0.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone in degrees. Default 25.</summary>
    public float ConeAngle { get; set; } = 25f;
    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;
    public ParticleSprite Sprite { get; set; } = ParticleSprite.SoftDot;
    /// <summary>Stretch each quad along its velocity by this many seconds of travel (sparks, tracers). Default 0.</summary>
    public float VelocityStretch { get; set; }
    /// <summary>Lay quads flat in the world XZ plane instead of facing the camera (shockwave rings). Default false.</summary>
    public bool FaceUp { get; set; }

    // ---- state -----------------------------------------------------------------------

    /// <summary>Live particles; read in place (world or local positions as <see cref="Space"/> says).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public int AliveCount => count;
    public bool IsEmitting => emitting;
    /// <summary>Still emitting, or particles still live.</summary>
    public bool IsAlive => emitting || count > 0;

    /// <summary>Starts a fresh cycle (keeping particles already live).</summary>
    public void Play()
    {
        EnsureCapacity();
        emitting = true;
        burstDone = false;
        cycleTime = 0f;
        emitDebt = 0f;
        if (IsActiveAndEnabled) EmitBurstIfDue();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    protected internal override void OnEnabled()
    {
        ParticleWorld.Of(Runtime).Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        ParticleWorld.Of(Runtime).Remove(this);
        Stop(clear: true);
    }

    protected internal override void OnFrame() => Simulate(Clock.DeltaTime);

    private void EnsureCapacity()
    {
        int size = Math.Clamp(MaxParticles, 0, 100_000);
        if (particles.Length != size)
        {
            Array.Resize(ref particles, size);
            count = Math.Min(count, size);
        }
    }
}
