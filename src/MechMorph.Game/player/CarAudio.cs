using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Game.Player;

/// <summary>
/// The car's engine and tyres while someone drives: the engine loop runs faster with the road speed
/// and louder on the throttle; the tyre loop rises with the sideways slide of the grounded wheels.
/// </summary>
public class CarAudio : Component
{
    internal AudioSource? engine;
    internal AudioSource? tyres;
    /// <summary>Engine pitch at rest and the pitch added at the vehicle's top speed.</summary>
    public float idlePitch = 0.75f, pitchAtTopSpeed = 1.3f;
    /// <summary>Sideways slide (units per second) at which the tyres are at full volume.</summary>
    public float loudSlide = 7f;
    private WheeledVehicle? vehicle;
    private Rigidbody? body;
    private bool running;

    protected override void OnCreated()
    {
        vehicle = GetComponent<WheeledVehicle>();
        body = GetComponent<Rigidbody>();
    }

    public void StartEngine()
    {
        running = true;
        engine?.Play();
        if (tyres != null)
        {
            tyres.Volume = 0;
            tyres.Play();
        }
    }

    public void StopEngine()
    {
        running = false;
        engine?.Stop();
        tyres?.Stop();
    }

    protected override void OnFrame()
    {
        if (!running || vehicle == null) return;
        float speed = MathF.Min(MathF.Abs(vehicle.ForwardSpeed) / MathF.Max(vehicle.MaxSpeed, 1f), 1.5f);
        float throttle = MathF.Abs(vehicle.LastMove.Accelerator);
        if (engine != null)
        {
            engine.Pitch = idlePitch + pitchAtTopSpeed * speed + 0.12f * throttle;
            engine.Volume = 0.55f + 0.35f * throttle;
        }
        if (tyres != null && body != null)
        {
            int grounded = 0;
            foreach (var w in vehicle.Wheels) if (w.IsGrounded) grounded++;
            float slide = MathF.Abs(Vector3.Dot(body.Velocity, Transform.Right));
            tyres.Volume = Math.Clamp((slide - 1f) / loudSlide, 0f, 1f) * grounded / MathF.Max(vehicle.Wheels.Count, 1);
            tyres.Pitch = 0.9f + 0.3f * speed;
        }
    }
}
