using System.Numerics;
using Jitter2;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Keeps bodies and transforms in step around each physics step. Per-step work touches only what can
/// have changed: kinematic bodies in motion (they follow their transforms), bodies whose transforms
/// told us they moved, and Jitter2's awake bodies. Resting bodies cost nothing, kinematic ones included.
/// </summary>
internal sealed class BodySync
{
    private readonly World world;
    private readonly ReadOnlyPartitionedSet<RigidBody> bodySet;
    private readonly ShapeOwnerTable shapeOwners;
    // Kinematic bodies whose transforms moved since they were last followed, or still carry a velocity.
    // One that came to rest leaves the list, and its transform's watcher brings it back when it moves.
    private readonly List<PhysicsBody> kinematicBodies = new();
    private readonly List<PhysicsBody> movedBodies = new(64);
    private PhysicsBody? pullingBody;

    // Bodies that fell asleep this step. A body's broad-phase box was last fattened by the speed it had
    // then (up to a unit for a flying shatter piece); refitting it once at rest keeps the tree tight, so
    // removing the body later (a piece's timed destroy) and queries around it visit far fewer neighbours.
    private readonly List<RigidBody> fellAsleep = new(64);

    public BodySync(World world, ReadOnlyPartitionedSet<RigidBody> bodySet, ShapeOwnerTable shapeOwners)
    {
        this.world = world;
        this.bodySet = bodySet;
        this.shapeOwners = shapeOwners;
        world.IslandDeactivated += NoteIslandAsleep;
    }

    /// <summary>Kinematic bodies followed in the coming step (for tests and diagnostics).</summary>
    public int MovingKinematicCount => kinematicBodies.Count;

    /// <summary>A kinematic body is followed from the next step on (until it rests).</summary>
    public void AddKinematic(PhysicsBody host)
    {
        if (host.KinematicIndex >= 0) return;
        host.KinematicIndex = kinematicBodies.Count;
        kinematicBodies.Add(host);
    }

    public void RemoveKinematic(PhysicsBody host)
    {
        int i = host.KinematicIndex;
        if (i < 0) return;
        int last = kinematicBodies.Count - 1;
        kinematicBodies[i] = kinematicBodies[last];
        kinematicBodies[i].KinematicIndex = i;
        kinematicBodies.RemoveAt(last);
        host.KinematicIndex = -1;
    }

    /// <summary>A body's transform went stale: game code (or a parent) may have moved it; checked before the next step.</summary>
    public void NoteTransformChanged(PhysicsBody b)
    {
        if (b.Kind == BodyKind.Kinematic)
        {
            if (b.ListIndex >= 0 && b.Colliders.Count > 0) AddKinematic(b);
            return;
        }
        if (b == pullingBody || b.MoveQueued || b.ListIndex < 0) return;
        b.MoveQueued = true;
        movedBodies.Add(b);
    }

    // Closer than this to its transform (units, and radians a second of turn left) a kinematic body is there.
    private const float RestOffset = 1e-5f, RestTurn = 1e-4f;

    /// <summary>Kinematic bodies get the velocity that reaches their transform in one step; moved ones are teleported.</summary>
    public void PushTransformsToBodies(float dt, int step)
    {
        for (int i = 0; i < kinematicBodies.Count;)
        {
            var b = kinematicBodies[i];
            var body = b.Body;
            if (b.Colliders.Count == 0)
            {
                // Without a shape it touches nothing: not followed (plates riding on animated joints
                // until their owner breaks apart) until it gains a collider or turns dynamic.
                Still(body);
                RemoveKinematic(b);
                continue;
            }
            var t = b.Owner.Transform;
            Quaternion targetRot = t.Rotation;
            Vector3 target = b.BodyPosition(t.Position, targetRot);
            Vector3 offset = target - body.Position.ToNumerics();
            Vector3 angular = AngularVelocityBetween(body.Orientation.ToNumerics(), targetRot, dt);
            if (offset.LengthSquared() < RestOffset * RestOffset && angular.LengthSquared() < RestTurn * RestTurn)
            {
                // Within rounding of its transform: put exactly there. A step seldom lands to the last
                // bit, and a body left a hair off would be followed (and kept awake) for good.
                if (offset != Vector3.Zero) body.Position = target.ToJitter();
                if (angular != Vector3.Zero) body.Orientation = targetRot.ToJitter();
                offset = angular = Vector3.Zero;
            }
            Vector3 velocity = offset / dt;
            if (velocity != body.Velocity.ToNumerics()) body.Velocity = velocity.ToJitter();
            if (angular != body.AngularVelocity.ToNumerics()) body.AngularVelocity = angular.ToJitter();
            if (velocity == Vector3.Zero && angular == Vector3.Zero)
            {
                // At rest where its transform is: nothing to do until the transform moves. Its velocity
                // as this step begins is zero, as it reads for a body that recorded none.
                RemoveKinematic(b);
                continue;
            }
            // A sleeping body ignores its velocity: a kinematic one moved by its transform must wake.
            if (!body.IsActive) body.SetActivationState(true);
            b.RecordVelocity(step);
            i++;
        }
        for (int i = 0; i < movedBodies.Count; i++)
        {
            var b = movedBodies[i];
            b.MoveQueued = false;
            if (b.ListIndex < 0 || b.Kind == BodyKind.Kinematic || !b.TransformMovedSinceSync()) continue;
            var t = b.Owner.Transform;
            b.Body.Position = b.BodyPosition(t.Position, t.Rotation).ToJitter();
            b.Body.Orientation = t.Rotation.ToJitter();
            b.RememberTransformPose();
            b.RecordVelocity(step);
            if (b.Kind == BodyKind.Static) StaticBodyMoved(b);
        }
        movedBodies.Clear();
        // Impact speeds of this step's new contacts; a sleeping body's is zero.
        var awake = bodySet;
        for (int i = 0; i < awake.ActiveCount; i++)
            if (awake[i].Tag is PhysicsBody b && b.Kind != BodyKind.Kinematic) b.RecordVelocity(step);
    }

    /// <summary>
    /// A kinematic body without colliders, left where it was, is put where its transform is before it
    /// gains a shape or turns dynamic; it starts from rest. Followed again from the next step if kinematic.
    /// </summary>
    public void CatchUpShapeless(PhysicsBody b)
    {
        if (b.Kind != BodyKind.Kinematic || b.Colliders.Count > 0 || !b.Body.IsValid) return;
        var t = b.Owner.Transform;
        b.Body.Position = b.BodyPosition(t.Position, t.Rotation).ToJitter();
        b.Body.Orientation = t.Rotation.ToJitter();
        Still(b.Body);
        b.RememberTransformPose();
        AddKinematic(b);
    }

    private static void Still(RigidBody body)
    {
        if (body.Velocity.ToNumerics() != Vector3.Zero) body.Velocity = default;
        if (body.AngularVelocity.ToNumerics() != Vector3.Zero) body.AngularVelocity = default;
    }

    /// <summary>A static body was teleported: the overlap index keeps static poses, so its colliders are re-read.</summary>
    private void StaticBodyMoved(PhysicsBody host)
    {
        for (int i = 0; i < host.Colliders.Count; i++) shapeOwners.MarkChanged(host.Colliders[i]);
    }

    /// <summary>Awake dynamic bodies write their poses to their transforms, which do not count that as a move.</summary>
    public void PullBodiesToTransforms()
    {
        var awake = bodySet;
        for (int i = 0; i < awake.ActiveCount; i++)
        {
            if (awake[i].Tag is not PhysicsBody { Kind: BodyKind.Dynamic } b) continue;
            pullingBody = b; // its own write is no move by game code
            b.Owner.Transform.SetPositionAndRotation(b.ObjectPosition(), b.Body.Orientation.ToNumerics());
            b.RememberTransformPose();
        }
        pullingBody = null;
    }

    private void NoteIslandAsleep(Jitter2.Collision.Island island)
    {
        lock (fellAsleep) // raised inside the step, which may run on worker threads
            foreach (var body in island.Bodies) fellAsleep.Add(body);
    }

    public void RefitSleepers()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < fellAsleep.Count; i++)
        {
            var body = fellAsleep[i];
            if (!body.IsValid || body.IsActive || body.Tag is not PhysicsBody { Kind: BodyKind.Dynamic }) continue;
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++) tree.Update(shapes[s]);
        }
        fellAsleep.Clear();
    }

    /// <summary>The angular velocity (radians per second, world space) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = Quaternion.Negate(delta); // the short way round
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }
}
