using System.Numerics;
using Jitter2.Dynamics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Makes its object a moving body. Dynamic (the default) bodies are simulated and drive their
/// transform after every physics step; moving the transform from game code teleports the body there.
/// Kinematic bodies follow their transform (they are given the velocity that reaches it in one step,
/// so they push dynamic bodies properly) and ignore forces.
/// The body's shape comes from the colliders on this object and on child objects without a rigidbody
/// of their own. Removing or disabling the component removes the body; its colliders become static.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true, isKinematic, continuousCollision;
    private FrozenRotation frozenRotation;

    internal PhysicsBody? Body;

    /// <summary>The wrapper its next body takes: made with the component (while a level loads, for a pooled piece) and kept after its body leaves the world.</summary>
    internal PhysicsBody? SpareBody;

    /// <summary>Mass in kilograms (must be above 0). Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a finite number above 0.");
            mass = value;
            if (Body != null) World.RefreshMass(Body);
        }
    }

    /// <summary>Whether gravity (-9.81 units/s² on Y by default) pulls this body. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.Body.AffectedByGravity = value; }
    }

    /// <summary>
    /// A kinematic body follows its transform and is not moved by forces or contacts. Default false.
    /// One without any collider touches nothing and is not simulated: its position is its transform's
    /// and its velocity reads zero; turned dynamic, it starts from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; if (Body != null) World.SetKind(Body, value ? BodyKind.Kinematic : BodyKind.Dynamic); } }
    }

    /// <summary>Continuous collision for fast small bodies (bullets) so they do not pass through walls. Costs more. Default false.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (Body != null) Body.Body.EnableCcd = value; }
    }

    /// <summary>World axes about which the body may not turn (contacts and forces never rotate it about them). Default none.</summary>
    public FrozenRotation FrozenRotation
    {
        get => frozenRotation;
        set { frozenRotation = value; if (Body != null) ApplyFrozenRotation(Body.Body); }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Body.Velocity.ToNumerics() ?? Vector3.Zero;
        set
        {
            if (Body == null || Body.Kind != BodyKind.Dynamic) return;
            Body.Body.Velocity = Finite(value, nameof(Velocity)).ToJitter();
            Body.RecordVelocity(World.StepCount); // a sleeping body only wakes inside the next step
        }
    }

    /// <summary>Angular velocity in world space, radians per second (direction is the axis).</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Body.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set { if (Body != null && Body.Kind == BodyKind.Dynamic) Body.Body.AngularVelocity = Finite(value, nameof(AngularVelocity)).ToJitter(); }
    }

    /// <summary>The body's world position (the object's origin), as of the last physics step.</summary>
    public Vector3 Position => Body == null || IsShapelessKinematic ? Transform.Position : Body.ObjectPosition();

    private bool IsShapelessKinematic => Body is { Kind: BodyKind.Kinematic, Colliders.Count: 0 };

    /// <summary>The body's centre of mass in world space, as of the last physics step (the centre of its collider).</summary>
    public Vector3 CentreOfMass
    {
        get
        {
            if (Body == null || IsShapelessKinematic) return Transform.Position;
            if (Body.Colliders.Count == 0 && Body.Kind == BodyKind.Dynamic)
            {
                // A collider added just before and attached at the next step (a fresh shatter piece's box)
                // will carry the mass: where it will be, without attaching it now (its broad-phase box is
                // best made once the body has its speed).
                var comps = Object.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Collider { AttachQueued: true, IsTriangleMesh: false, WantsOwnKinematicBody: false } c)
                        return Body.ObjectPosition() + Vector3.Transform(c.Center * Transform.LossyScale, Body.Body.Orientation.ToNumerics());
            }
            return Body.Body.Position.ToNumerics();
        }
    }

    /// <summary>True while the body rests and is skipped by the simulation until something wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.Body.IsActive;

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.Body.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Body?.Body.SetActivationState(true);

    private PhysicsWorld World => Runtime.Physics();

    protected internal override void OnCreated() => World.PrepareRigidbody(this);
    protected internal override void OnEnabled() => World.AddRigidbody(this);
    protected internal override void OnDisabled() => World.RemoveRigidbody(this);

    internal void ApplySettings(RigidBody body)
    {
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuousCollision;
        ApplyFrozenRotation(body);
    }

    private void ApplyFrozenRotation(RigidBody body)
    {
        var allowed = MotionAxes.Linear;
        if ((frozenRotation & FrozenRotation.X) == 0) allowed |= MotionAxes.AngularX;
        if ((frozenRotation & FrozenRotation.Y) == 0) allowed |= MotionAxes.AngularY;
        if ((frozenRotation & FrozenRotation.Z) == 0) allowed |= MotionAxes.AngularZ;
        if (body.AllowedMotion != allowed) body.AllowedMotion = allowed;
    }

    internal static Vector3 Finite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}.", what);
        return v;
    }
}
