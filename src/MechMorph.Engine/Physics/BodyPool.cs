using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Engine bodies for dynamic bodies: made ahead while a level loads, and parked for reuse when a
/// dynamic body leaves the world, so a shatter's pieces and every shot do not each cost a new one.
/// </summary>
internal sealed class BodyPool
{
    private readonly World world;

    public BodyPool(World world) => this.world = world;

    /// <summary>
    /// Removed dynamic Jitter2 bodies kept, shapeless and static (so out of the simulation), for the next
    /// dynamic body: a shatter's pieces and every shot would otherwise cost a new engine body each (about
    /// 700 bytes with its contact and constraint sets). At most this many are kept; past that they go.
    /// </summary>
    private const int ParkedBodyLimit = 4096;

    private readonly Stack<RigidBody> parkedBodies = new();
    private FreshBodySettings? freshSettings;

    /// <summary>Engine bodies kept for reuse (for tests and diagnostics).</summary>
    public int ParkedCount => parkedBodies.Count;

    /// <summary>
    /// Makes engine bodies now, while a level loads, so that many dynamic bodies created later in one
    /// frame (a shatter's pieces) take parked ones instead of each costing a new engine body then.
    /// Keeps at most <paramref name="count"/> parked (and never more than the pool holds); parked bodies
    /// cost the simulation nothing.
    /// </summary>
    public void Reserve(int count)
    {
        if (world.IsDisposed) return;
        count = Math.Min(count, ParkedBodyLimit);
        while (parkedBodies.Count < count)
        {
            var body = world.CreateRigidBody();
            freshSettings ??= FreshBodySettings.Of(body);
            body.MotionType = MotionType.Static;
            parkedBodies.Push(body);
        }
    }

    /// <summary>
    /// Lets the parked bodies go. Called as a new scene takes over, before its objects reserve theirs:
    /// which engine bodies a scene's pieces get (and so the order the solver meets their contacts in)
    /// then depends on that scene alone, not on the scenes played before it, and a match replayed in
    /// the same run plays as it did.
    /// </summary>
    public void DropParked()
    {
        while (parkedBodies.TryPop(out var body))
            if (body.IsValid) world.Remove(body);
    }

    /// <summary>An engine body as new for a body of <paramref name="kind"/>: a parked one for a dynamic body when there is one.</summary>
    public RigidBody Take(BodyKind kind)
    {
        if (kind != BodyKind.Dynamic || parkedBodies.Count == 0)
        {
            var body = world.CreateRigidBody();
            freshSettings ??= FreshBodySettings.Of(body);
            return body;
        }
        var parked = parkedBodies.Pop();
        parked.MotionType = MotionType.Dynamic;
        parked.SetActivationState(true); // awake from the next step on, as a new body is
        return parked;
    }

    /// <summary>Parks a dynamic body that lost its rigidbody or last collider, put back to a new body's settings; removes any other.</summary>
    public void Release(RigidBody body, BodyKind kind)
    {
        if (!body.IsValid) return;
        if (kind != BodyKind.Dynamic || parkedBodies.Count >= ParkedBodyLimit || freshSettings == null || body.Constraints.Count > 0)
        {
            world.Remove(body);
            return;
        }
        // A destroyed object's colliders leave their shapes for the body to take along.
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static; // leaves the simulation: no island, never active
        ReleaseContacts(body); // static now, so dropping them wakes nothing of its own
        freshSettings.Apply(body);
        body.Tag = null;
        parkedBodies.Push(body);
    }

    private readonly List<Arbiter> releasedArbiters = new(4);

    /// <summary>Removes a body's remaining contacts (a shapeless debris body keeps them until here).</summary>
    public void ReleaseContacts(RigidBody body)
    {
        if (body.Contacts.Count == 0) return;
        releasedArbiters.Clear();
        foreach (var arbiter in body.Contacts) releasedArbiters.Add(arbiter);
        for (int i = 0; i < releasedArbiters.Count; i++) world.Remove(releasedArbiters[i]);
        releasedArbiters.Clear();
    }

    /// <summary>What a body the engine has just made looks like, to put a parked one back to it.</summary>
    private sealed record FreshBodySettings(
        float Friction, float Restitution, TimeSpan DeactivationTime, (float Angular, float Linear) DeactivationThreshold,
        (float Linear, float Angular) Damping, MotionAxes AllowedMotion, bool AffectedByGravity, bool EnableCcd, bool EnableGyroscopicForces)
    {
        public static FreshBodySettings Of(RigidBody b) => new(
            b.Friction, b.Restitution, b.DeactivationTime, b.DeactivationThreshold, b.Damping,
            b.AllowedMotion, b.AffectedByGravity, b.EnableCcd, b.EnableGyroscopicForces);

        public void Apply(RigidBody b)
        {
            b.Friction = Friction;
            b.Restitution = Restitution;
            b.DeactivationTime = DeactivationTime;
            b.DeactivationThreshold = DeactivationThreshold;
            b.Damping = Damping;
            if (b.AllowedMotion != AllowedMotion) b.AllowedMotion = AllowedMotion;
            b.AffectedByGravity = AffectedByGravity;
            b.EnableCcd = EnableCcd;
            b.EnableGyroscopicForces = EnableGyroscopicForces;
            b.Force = JVector.Zero;
            b.Torque = JVector.Zero;
            b.SetMassInertia(); // no shapes: mass 1, unit inertia, as made
        }
    }
}
