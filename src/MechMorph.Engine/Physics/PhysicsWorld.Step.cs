using System.Numerics;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace MechMorph.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly object PoolLock = new();
    private readonly List<WheeledVehicle> vehicles = new();
    // Per-step work touches only what can have changed: kinematic bodies (they follow their transforms),
    // bodies whose transforms told us they moved, and Jitter2's awake bodies. Resting bodies cost nothing.
    private readonly List<PhysicsBody> kinematicBodies = new();
    private readonly List<PhysicsBody> movedBodies = new(64);
    private PhysicsBody? pullingBody;

    /// <summary>Steps counted since the world was made (for tests and diagnostics).</summary>
    public int StepCount { get; private set; }

    /// <summary>Wall-clock milliseconds the last step took, contact and trigger delivery included (for diagnostics and benchmarks).</summary>
    public double LastStepMilliseconds { get; private set; }

    public override void PhysicsStep(float step)
    {
        if (!(step > 0) || world.IsDisposed) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        FlushPending();
        PushTransformsToBodies(step);
        for (int i = 0; i < vehicles.Count; i++) vehicles[i].ApplyForces(this, step);
        FindDebrisContacts();

        BeginTriggerCollection();
        // Jitter2's worker pool is shared by the whole process and a single-threaded step still touches
        // it (it pauses idle workers), which can stall another world's multithreaded step: worlds in one
        // process step one at a time. The game has one world, so the lock is never contended there.
        lock (PoolLock)
        {
            if (threadCount > 1 && JitterThreads.Instance.ThreadCount != threadCount) JitterThreads.Instance.ChangeThreadCount(threadCount);
            world.Step(step, multiThread: threadCount > 1);
        }

        PullBodiesToTransforms();
        RefitSleepers();
        CollectContacts();
        StepCount++;
        CollectTriggers();
        DeliverEvents();
        LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    // Bodies that fell asleep this step. A body's broad-phase box was last fattened by the speed it had
    // then (up to a unit for a flying shatter piece); refitting it once at rest keeps the tree tight, so
    // removing the body later (a piece's timed destroy) and queries around it visit far fewer neighbours.
    private readonly List<Jitter2.Dynamics.RigidBody> fellAsleep = new(64);

    private void NoteIslandAsleep(Jitter2.Collision.Island island)
    {
        lock (fellAsleep) // raised inside the step, which may run on worker threads
            foreach (var body in island.Bodies) fellAsleep.Add(body);
    }

    private void RefitSleepers()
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

    internal void AddVehicle(WheeledVehicle v) { if (!vehicles.Contains(v)) vehicles.Add(v); }
    internal void RemoveVehicle(WheeledVehicle v) => vehicles.Remove(v);

    /// <summary>A body's transform went stale: game code (or a parent) may have moved it; checked before the next step.</summary>
    internal void NoteTransformChanged(PhysicsBody b)
    {
        // Kinematic bodies follow their transforms every step anyway.
        if (b == pullingBody || b.MoveQueued || b.ListIndex < 0 || b.Kind == BodyKind.Kinematic) return;
        b.MoveQueued = true;
        movedBodies.Add(b);
    }

    /// <summary>Kinematic bodies get the velocity that reaches their transform in one step; moved ones are teleported.</summary>
    private void PushTransformsToBodies(float dt)
    {
        int step = StepCount;
        for (int i = 0; i < kinematicBodies.Count; i++)
        {
            var b = kinematicBodies[i];
            var body = b.Body;
            var t = b.Owner.Transform;
            Quaternion targetRot = t.Rotation;
            Vector3 target = b.BodyPosition(t.Position, targetRot);
            Vector3 velocity = (target - body.Position.ToNumerics()) / dt;
            Vector3 angular = AngularVelocityBetween(body.Orientation.ToNumerics(), targetRot, dt);
            if (velocity != body.Velocity.ToNumerics()) body.Velocity = velocity.ToJitter();
            if (angular != body.AngularVelocity.ToNumerics()) body.AngularVelocity = angular.ToJitter();
            // A sleeping body ignores its velocity: a kinematic one moved by its transform must wake.
            if (!body.IsActive && (velocity != Vector3.Zero || angular != Vector3.Zero)) body.SetActivationState(true);
            b.RecordVelocity(step);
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

    private void PullBodiesToTransforms()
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
