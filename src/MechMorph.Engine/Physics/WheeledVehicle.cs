using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// A raycast-suspension car on the object's dynamic <see cref="Rigidbody"/>. Each wheel casts a ray
/// down its suspension; the spring and damper hold the body up, and tyre friction (limited by the
/// wheel's load × <see cref="Grip"/>) drives, brakes and stops sideways sliding at the contact.
/// Feed it with <see cref="Move"/> every physics step; the last inputs hold until the next call.
/// Defaults suit a car of about 1,000 kg (set <see cref="Rigidbody.Mass"/>), forward is local -Z.
/// </summary>
public sealed class WheeledVehicle : Component
{
    private float steering, accelerator, footBrake, handBrake;
    private float parkedFor;

    // A car slower than this (units/s, rad/s) for this long with no one driving it is parked.
    private const float ParkedSpeed = 0.3f, ParkedSeconds = 1f;
    private Rigidbody? body;

    public WheeledVehicle()
    {
        Wheels.Add(new Wheel(new Vector3(-0.8f, 0, -1.3f), steered: true, driven: false) { HandBraked = false });
        Wheels.Add(new Wheel(new Vector3(0.8f, 0, -1.3f), steered: true, driven: false) { HandBraked = false });
        Wheels.Add(new Wheel(new Vector3(-0.8f, 0, 1.3f), steered: false, driven: true));
        Wheels.Add(new Wheel(new Vector3(0.8f, 0, 1.3f), steered: false, driven: true));
    }

    /// <summary>The wheels; by default four, front pair steered, rear pair driven, 1.6 apart and 2.6 long.</summary>
    public List<Wheel> Wheels { get; } = new();

    /// <summary>Suspension length at rest, units (from the mount to the wheel centre). Default 0.35.</summary>
    public float SuspensionRestLength { get; set; } = 0.35f;
    /// <summary>Spring stiffness per wheel, newtons per unit of compression. Default 35,000.</summary>
    public float SuspensionStiffness { get; set; } = 35000f;
    /// <summary>Damper per wheel, newton-seconds per unit. Default 3,500.</summary>
    public float SuspensionDamping { get; set; } = 3500f;
    /// <summary>Engine torque shared by the driven wheels at full accelerator, newton-metres. Default 2,000.</summary>
    public float MotorTorque { get; set; } = 2000f;
    /// <summary>Share of <see cref="MotorTorque"/> available in reverse (0..1). Default 0.5.</summary>
    public float ReverseTorqueFraction { get; set; } = 0.5f;
    /// <summary>Foot-brake torque per wheel at full brake, newton-metres. Default 1,500.</summary>
    public float BrakeTorque { get; set; } = 1500f;
    /// <summary>Hand-brake torque per hand-braked wheel, newton-metres. Default 3,000.</summary>
    public float HandBrakeTorque { get; set; } = 3000f;
    /// <summary>Steering angle at full lock, degrees. Default 30.</summary>
    public float MaxSteerAngle { get; set; } = 30f;
    /// <summary>Speed above which the engine stops pushing, units per second. Default 30.</summary>
    public float MaxSpeed { get; set; } = 30f;
    /// <summary>Tyre friction coefficient (force = load × grip). Default 1.2.</summary>
    public float Grip { get; set; } = 1.2f;
    /// <summary>Below this forward speed (units/s) a negative foot brake reverses instead of braking. Default 0.5.</summary>
    public float ReverseThreshold { get; set; } = 0.5f;
    /// <summary>Least cosine between a wheel's suspension and the surface it may stand on.</summary>
    private const float MinGroundFacing = 0.2f;

    /// <summary>Layers the wheels stand on. Default all.</summary>
    public int GroundMask { get; set; } = Layers.AllMask;

    /// <summary>The four values of the latest <see cref="Move"/> call, as given (before clamping).</summary>
    public DriveValues LastMove { get; private set; }

    /// <summary>Forward speed along the vehicle's forward axis, units per second (negative when reversing).</summary>
    public float ForwardSpeed => body == null ? 0 : Vector3.Dot(body.Velocity, Transform.Forward);

    /// <summary>
    /// The four drive values for the coming steps. <paramref name="steering"/>: −1 full left to 1 full right.
    /// <paramref name="accelerator"/>: 0..1 drives forwards (negative counts as 0). <paramref name="footBrake"/>:
    /// −1..0 brakes while moving forwards and reverses once (nearly) stopped; positive values count as 0.
    /// <paramref name="handBrake"/>: 0 (free) to 1 (locked) on the hand-braked wheels. Values are clamped; NaN counts as 0.
    /// </summary>
    public void Move(float steering, float accelerator, float footBrake, float handBrake)
    {
        LastMove = new DriveValues(steering, accelerator, footBrake, handBrake);
        this.steering = Clamp(steering, -1, 1);
        this.accelerator = Clamp(accelerator, 0, 1);
        this.footBrake = Clamp(-footBrake, 0, 1);
        this.handBrake = Clamp(handBrake, 0, 1);
    }

    protected internal override void OnEnabled()
    {
        body = GetComponent<Rigidbody>();
        if (body is null) Runtime.Log.Warning($"{this} needs a Rigidbody on the same object; it will not drive.");
        Runtime.Physics().AddVehicle(this);
    }

    protected internal override void OnDisabled() => Runtime.Physics().RemoveVehicle(this);

    /// <summary>Suspension and tyre forces for one step, applied as impulses just before the world steps.</summary>
    internal void ApplyForces(PhysicsWorld world, float dt)
    {
        if (body is null || body.IsDestroyed || body.Body is not { Kind: BodyKind.Dynamic } host) return;
        // A parked car (no one steering, driving or braking) is put to sleep once it has stood still for
        // a second: its springs never let it rest by Jitter2's own rule, and a level's idle cars kept the
        // solver and four rays a step busy for ever. Something running into it, or the driver, wakes it.
        bool inUse = steering != 0 || accelerator > 0 || footBrake > 0;
        if (!inUse && !host.Body.IsActive) return;
        bool still = body.Velocity.LengthSquared() < ParkedSpeed * ParkedSpeed && body.AngularVelocity.LengthSquared() < ParkedSpeed * ParkedSpeed;
        parkedFor = inUse || !still ? 0 : parkedFor + dt;
        if (parkedFor >= ParkedSeconds)
        {
            parkedFor = 0;
            host.Body.SetActivationState(false);
            return;
        }
        var t = Transform;
        Quaternion rot = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 centre = body.Position;
        Vector3 velocity = body.Velocity, angular = body.AngularVelocity;
        float forwardSpeed = Vector3.Dot(velocity, t.Forward);

        int driven = 0, grounded = 0;
        foreach (var w in Wheels) if (w.Driven) driven++;

        // Engine and brakes: a negative foot brake brakes while rolling forwards, then reverses.
        float drive = accelerator * MotorTorque;
        float brake = 0;
        if (footBrake > 0)
        {
            if (forwardSpeed > ReverseThreshold) brake = footBrake * BrakeTorque;
            else drive -= footBrake * MotorTorque * ReverseTorqueFraction;
        }
        if ((drive > 0 && forwardSpeed > MaxSpeed) || (drive < 0 && -forwardSpeed > MaxSpeed * ReverseTorqueFraction)) drive = 0;

        float steer = steering * MaxSteerAngle;
        float massShare = body.Mass / Math.Max(Wheels.Count, 1);
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.SteerAngle = w.Steered ? steer : 0;
            Vector3 mount = t.TransformPoint(w.Mount);
            float reach = SuspensionRestLength + w.Radius;
            var wheelRot = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerAngle * (MathF.PI / 180f));
            Vector3 forward = Vector3.Transform(-Vector3.UnitZ, wheelRot), right = Vector3.Transform(Vector3.UnitX, wheelRot);

            // A wheel stands only on ground that faces its suspension: a ray that meets the side of a crate
            // or a wall the car is pressed against (normal across the ray) holds nothing up, and its
            // tangent directions would be undefined.
            if (!world.Raycast(mount, -up, reach, GroundMask, out var hit, includeTriggers: false, ignore: null, ignoreBody: host)
                || !(Vector3.Dot(hit.Normal, up) >= MinGroundFacing)) // also a ray that starts inside a shape: no normal
            {
                w.IsGrounded = false;
                w.SuspensionLength = SuspensionRestLength;
                Pose(w, mount, up, wheelRot, forwardSpeed, dt);
                continue;
            }
            grounded++;
            w.IsGrounded = true;
            w.SuspensionLength = MathF.Max(hit.Distance - w.Radius, 0);
            float compression = SuspensionRestLength - w.SuspensionLength;
            Vector3 pointVelocity = velocity + Vector3.Cross(angular, hit.Point - centre);
            float load = MathF.Max(0, SuspensionStiffness * compression - SuspensionDamping * Vector3.Dot(pointVelocity, up));
            Vector3 impulse = up * (load * dt);

            // Tyre forces in the ground plane, together limited by the load.
            Vector3 groundForward = Vector3.Normalize(forward - hit.Normal * Vector3.Dot(forward, hit.Normal));
            Vector3 groundRight = Vector3.Normalize(right - hit.Normal * Vector3.Dot(right, hit.Normal));
            float vForward = Vector3.Dot(pointVelocity, groundForward), vSide = Vector3.Dot(pointVelocity, groundRight);
            float longitudinal = w.Driven && driven > 0 ? drive / driven / w.Radius : 0;
            float wheelBrake = brake + (w.HandBraked ? handBrake * HandBrakeTorque : 0);
            if (wheelBrake > 0)
            {
                // Braking opposes the rolling speed but never turns it around within one step.
                float stop = Math.Min(wheelBrake / w.Radius, MathF.Abs(vForward) * massShare / dt);
                longitudinal -= MathF.Sign(vForward) * stop;
            }
            float sideGrip = w.HandBraked && handBrake > 0 ? 0.5f : 1f;
            float lateral = -vSide * massShare / dt * sideGrip;
            var tyre = new Vector2(longitudinal, lateral);
            float limit = Grip * load;
            if (tyre.Length() > limit) tyre = tyre / tyre.Length() * limit;
            impulse += (groundForward * tyre.X + groundRight * tyre.Y) * dt;

            host.Body.ApplyImpulse(impulse.ToJitter(), hit.Point.ToJitter(), wakeup: inUse);
            Pose(w, mount - up * w.SuspensionLength, up, wheelRot, vForward, dt, centreGiven: true);
        }
    }

    private static void Pose(Wheel w, Vector3 at, Vector3 up, Quaternion wheelRot, float groundSpeed, float dt, bool centreGiven = false)
    {
        w.Position = centreGiven ? at : at - up * w.SuspensionLength;
        w.SpinAngle = (w.SpinAngle + groundSpeed / MathF.Max(w.Radius, 0.01f) * dt) % (2 * MathF.PI);
        // Rolling forwards (-Z) turns the top of the wheel forwards: a negative turn about +X.
        w.Rotation = Quaternion.Normalize(wheelRot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.SpinAngle));
    }

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0 : Math.Clamp(v, min, max);
}

/// <summary>One call's drive values: steering, accelerator, foot brake, hand brake.</summary>
public readonly record struct DriveValues(float Steering, float Accelerator, float FootBrake, float HandBrake);
