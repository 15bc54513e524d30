/*
 * Steps the particles through time. OnFrame calls Simulate, which runs emission first and ageing
 * second, so a particle born in a step is also moved by that whole step. Both work on the array
 * that Play or Emit has sized, where the first count slots are live: Spawn appends at the end and
 * Age closes gaps. Stopping emission leaves ageing running until the last particle expires.
 */
using System.Numerics;

namespace MechMorph.Engine.Effects;

public sealed partial class ParticleSystem
{
    /// <summary>Advances emission and every particle by <paramref name="dt"/> scaled seconds.</summary>
    public void Simulate(float dt)
    {
        // Written as a negated test so that NaN is rejected along with zero and negative steps.
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        if (emitting) RunEmission(dt);
        Age(dt);
    }

    private void RunEmission(float dt)
    {
        EmitBurstIfDue();
        float duration = MathF.Max(Duration, 0f);
        // Only the part of the step inside the cycle emits: with Duration 1, cycleTime 0.9 and dt
        // 0.25, that is 0.1 s.
        float active = MathF.Min(dt, MathF.Max(0f, duration - cycleTime));
        if (EmissionRate > 0 && float.IsFinite(EmissionRate))
        {
            emitDebt += active * EmissionRate;
            int n = (int)emitDebt;
            // The fraction carries over: 2.5 owed spawns 2 and keeps 0.5. The whole part is paid
            // even when the array is full, so dropped particles are not made up later.
            emitDebt -= n;
            for (int i = 0; i < n && count < particles.Length; i++) Spawn();
        }
        cycleTime += dt;
        if (cycleTime < duration - 1e-5f) return; // tolerate float drift from summing frame deltas
        if (Looping && duration > 0)
        {
            // Subtracting keeps the overshoot, so loops hold their rhythm; the next cycle's burst
            // comes with the next step.
            cycleTime -= duration;
            burstDone = false;
        }
        else emitting = false;
    }

    private void EmitBurstIfDue()
    {
        if (burstDone) return;
        burstDone = true;
        for (int i = 0; i < BurstCount && count < particles.Length; i++) Spawn();
    }

    private void Age(float dt)
    {
        // Exponential decay makes the loss independent of frame rate: two half steps multiply to
        // the same factor as one full step.
        float keep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        Vector3 gravity = Gravity;
        if (Space == ParticleSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // i stays put, because the particle moved into this slot has not been aged yet.
                particles[i] = particles[--count]; // swap-remove: order does not matter for additive and is unsorted for alpha anyway
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * SizeOverLife.Evaluate(life);
            p.Color = p.StartColor * ColorOverLife.Evaluate(life);
            i++;
        }
    }

    /// <summary>
    /// Callers must check that count is below the array length.
    /// </summary>
    private void Spawn()
    {
        var rng = Runtime.Rng;
        Vector3 dir, offset;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomDirection();
                // The cube root spreads starts evenly through the volume: a draw of 0.125 lands at
                // half the radius.
                offset = dir * ShapeRadius * MathF.Cbrt(rng.Value());
                break;
            case ParticleShape.Cone:
            {
                float half = Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f);
                float cosT = 1f - rng.Value() * (1f - MathF.Cos(half)); // uniform over the cap
                float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                float phi = rng.Value() * MathF.Tau;
                dir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), -cosT);
                float r = ShapeRadius * MathF.Sqrt(rng.Value());
                // Sharing phi with the direction makes particles lean away from the axis on the
                // side where they start.
                offset = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0f);
                break;
            }
            case ParticleShape.Ring:
            {
                float phi = rng.Value() * MathF.Tau;
                dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                offset = dir * ShapeRadius;
                break;
            }
            default:
                dir = RandomDirection();
                offset = Vector3.Zero;
                break;
        }

        float speed = StartSpeed.Sample(rng);
        Vector3 position = offset, velocity = dir * speed;
        if (Space == ParticleSpace.World)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }

        float spin = StartSpin.Sample(rng) * (MathF.PI / 180f);
        if (rng.Value() < 0.5f) spin = -spin;
        var color = Vector4.Lerp(StartColorA, StartColorB, rng.Value());
        float size = StartSize.Sample(rng);
        // The lifetime floor keeps Age's division by Lifetime valid.
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Lifetime.Sample(rng)),
            StartSize = size,
            Size = size * SizeOverLife.Evaluate(0f),
            Rotation = rng.Value() * MathF.Tau,
            Spin = spin,
            StartColor = color,
            Color = color * ColorOverLife.Evaluate(0f),
        };
    }

    private Vector3 RandomDirection()
    {
        var rng = Runtime.Rng;
        // Uniform z with a uniform angle covers the sphere evenly, without crowding at the poles.
        float z = rng.Range(-1f, 1f);
        float phi = rng.Value() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
