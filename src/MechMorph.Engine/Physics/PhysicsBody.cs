using System.Numerics;
using Jitter2.Dynamics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>How a body moves: static (level geometry), kinematic (follows its transform), dynamic (simulated).</summary>
internal enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// One Jitter2 body and the scene object whose transform it follows or drives. A <see cref="Rigidbody"/>
/// owns one; a collider with no rigidbody above it gets an implicit static one of its own.
/// </summary>
internal sealed class PhysicsBody : ITransformWatcher
{
    private readonly BodySync sync;

    public PhysicsBody(BodySync sync, SceneObject owner, Rigidbody? component, RigidBody body, BodyKind kind)
    {
        this.sync = sync;
        Owner = owner;
        Component = component;
        Body = body;
        Kind = kind;
        body.Tag = this;
    }

    /// <summary>A wrapper made ahead for a rigidbody, before it has a body (see <see cref="Reuse"/>).</summary>
    public PhysicsBody(BodySync sync, Rigidbody component)
    {
        this.sync = sync;
        Owner = component.Object;
        Component = component;
        Body = null!;
        Kind = BodyKind.Dynamic;
    }

    public SceneObject Owner { get; }
    public Rigidbody? Component { get; }
    public RigidBody Body { get; private set; }
    public BodyKind Kind { get; set; }
    public readonly List<Collider> Colliders = new(1); // nearly always one: a shot, a piece, a wall

    /// <summary>
    /// Takes this wrapper (back) into use for its rigidbody with an engine body, as new. A rigidbody makes
    /// its wrapper when it is created and keeps it when its body leaves the world, so switching a pooled
    /// shatter piece on costs no new wrapper and collider list (about half a megabyte in a break of two
    /// thousand pieces). Only for a wrapper that is not in the world.
    /// <see cref="MoveQueued"/> is kept: it says whether the wrapper still sits in the sync's queue.
    /// </summary>
    public void Reuse(RigidBody body, BodyKind kind)
    {
        Body = body;
        Kind = kind;
        body.Tag = this;
        ClearColliders();
        DebrisShape = null;
        DebrisIndex = -1;
        DebrisTouching = false;
        VelocityBeforeStep = default;
        VelocityStep = PulledStep = -1;
        ListIndex = KinematicIndex = -1;
        NextOnTransform = null;
        CentreOffset = default;
        SyncedPosition = default;
        SyncedRotation = Quaternion.Identity;
    }

    /// <summary>Every collider sits on the owner object itself, so the owner's layer is each shape's layer (the pair filter's fast path).</summary>
    public bool CollidersOnOwner => collidersElsewhere == 0;
    private int collidersElsewhere;

    /// <summary>Trigger colliders on this body (the pair filter skips resting pairs quickly only without any).</summary>
    public int TriggerCount { get; private set; }

    public void AddCollider(Collider c)
    {
        Colliders.Add(c);
        if (!ReferenceEquals(c.Object, Owner)) collidersElsewhere++;
        CountTriggers();
    }

    public bool RemoveCollider(Collider c)
    {
        if (!Colliders.Remove(c)) return false;
        if (!ReferenceEquals(c.Object, Owner)) collidersElsewhere--;
        CountTriggers();
        return true;
    }

    public void ClearColliders()
    {
        Colliders.Clear();
        collidersElsewhere = 0;
        TriggerCount = 0;
    }

    // Counted afresh: a collider switching to a trigger leaves the body already flagged as one.
    private void CountTriggers()
    {
        int n = 0;
        for (int i = 0; i < Colliders.Count; i++) if (Colliders[i].IsTrigger) n++;
        TriggerCount = n;
    }

    /// <summary>A debris body's box, which stays off the broad phase (see <see cref="DebrisContacts"/>); null for every other body.</summary>
    public Jitter2.Collision.Shapes.BoxShape? DebrisShape;
    public int DebrisIndex = -1;

    /// <summary>A debris body touched something in the last debris pass (it is damped as on the ground).</summary>
    public bool DebrisTouching;

    /// <summary>Linear velocity as step <see cref="VelocityStep"/> began (units/s), written for awake bodies only: contacts report impact speeds from it.</summary>
    public Vector3 VelocityBeforeStep;
    public int VelocityStep = -1;

    /// <summary>The last step after which this body's pose was written to its transform.</summary>
    public int PulledStep = -1;

    /// <summary>Indexes in the world's body list and kinematic list (-1: not in it), for swap-removal.</summary>
    public int ListIndex = -1, KinematicIndex = -1;

    /// <summary>Another body following the same transform (two static colliders on one object), so one watcher serves all.</summary>
    public PhysicsBody? NextOnTransform;

    /// <summary>Queued to be checked for a move by game code before the next step.</summary>
    public bool MoveQueued;

    public void RecordVelocity(int step)
    {
        VelocityBeforeStep = Body.Velocity.ToNumerics();
        VelocityStep = step;
    }

    /// <summary>Linear velocity as step <paramref name="step"/> began; zero for a body that was asleep then.</summary>
    public Vector3 VelocityAtStart(int step) => VelocityStep == step ? VelocityBeforeStep : Vector3.Zero;

    public void WorldPoseChanged()
    {
        for (var b = this; b != null; b = b.NextOnTransform) sync.NoteTransformChanged(b);
    }

    /// <summary>
    /// Where the Jitter2 body (its centre of mass) sits in the object's frame, in world units: a dynamic
    /// body turns about the centre of its first collider on its own object, not about the object's origin
    /// (a shatter piece's origin is the prop's centre, far from its triangle). Zero for the rest.
    /// </summary>
    public Vector3 CentreOffset;

    /// <summary>The Jitter2 body position for an object pose.</summary>
    public Vector3 BodyPosition(Vector3 objectPosition, Quaternion objectRotation) =>
        CentreOffset == Vector3.Zero ? objectPosition : objectPosition + Vector3.Transform(CentreOffset, objectRotation);

    /// <summary>The object's origin for the body's current pose.</summary>
    public Vector3 ObjectPosition()
    {
        var p = Body.Position.ToNumerics();
        return CentreOffset == Vector3.Zero ? p : p - Vector3.Transform(CentreOffset, Body.Orientation.ToNumerics());
    }

    // The transform pose as last read back after a sync; a difference means game code moved the object.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    public void RememberTransformPose()
    {
        SyncedPosition = Owner.Transform.Position;
        SyncedRotation = Owner.Transform.Rotation;
    }

    public bool TransformMovedSinceSync()
    {
        var t = Owner.Transform;
        return t.Position != SyncedPosition || t.Rotation != SyncedRotation;
    }
}
