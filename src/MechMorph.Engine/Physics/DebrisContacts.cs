using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Debris: a dynamic rigidbody whose one collider is a box on its own object, on the debris layer while
/// that layer does not collide with itself (a shatter's pieces). Its box stays out of Jitter2's broad
/// phase: before each step every awake piece looks up what its box overlaps and hands Jitter2 those
/// contacts itself, so the solver, sleeping and contact reports work as for any body.
///
/// Why: a shatter adds up to thousands of pieces at once, all overlapping one another, and they die one
/// by one seconds later. In the broad phase each piece cost a tree insertion, the first step walked
/// every overlapping pair of pieces only to reject it, and each removal visited its resting neighbours.
/// Here creating or removing a piece touches no tree, and a piece at rest costs nothing.
///
/// What it gives up, fine for debris: queries and rays pass through pieces, pieces set off no
/// trigger, and a piece at rest is not woken by a body running into it (an awake one pushes back).
/// In exchange for looks nobody checks closely, pieces settle sooner than other bodies: they turn
/// stiffly while touching something and sleep after half a second at rest.
/// </summary>
internal sealed class DebrisContacts
{
    // Boxes are looked up this much larger than they are, so a piece resting on the ground keeps
    // finding the ground while the solver holds it a hair above.
    private const float Margin = 0.02f;

    /// <summary>
    /// Share of its spin a piece touching something loses each step (Jitter2's default is 0.005): about
    /// 92% of it in a second of 50 steps. A stall's pole slivers, 4.4 units long, rolled and rocked on the
    /// ground for seconds and kept the physics step several times busier 5 s after a break.
    /// </summary>
    internal const float GroundAngularDamping = 0.05f;

    /// <summary>How long a piece must stay slow before it sleeps (Jitter2's default is 1 s); its speed limit is Jitter2's.</summary>
    internal static readonly TimeSpan RestTime = TimeSpan.FromSeconds(0.5);

    // What an ordinary body rests and turns with, read from the first piece, to give back when a piece stops being one.
    private (TimeSpan Time, (float Linear, float Angular) Damping)? restDefaults;

    private readonly World world;
    private readonly ReadOnlyPartitionedSet<RigidBody> bodySet;
    private readonly ShapeOwnerTable shapeOwners;
    private readonly LayerMatrix layers;
    private readonly ContactTracker contacts;
    private readonly BodyPool pool;
    private readonly List<PhysicsBody> debris = new();
    private readonly List<IDynamicTreeProxy> candidates = new(16);

    public DebrisContacts(World world, ReadOnlyPartitionedSet<RigidBody> bodySet, ShapeOwnerTable shapeOwners, LayerMatrix layers,
        ContactTracker contacts, BodyPool pool)
    {
        this.world = world;
        this.bodySet = bodySet;
        this.shapeOwners = shapeOwners;
        this.layers = layers;
        this.contacts = contacts;
        this.pool = pool;
    }

    /// <summary>The layer whose lone dynamic boxes are debris, or -1 for none.</summary>
    public int Layer { get; set; } = -1;

    /// <summary>Pieces simulated as debris.</summary>
    public int Count => debris.Count;

    public bool Becomes(PhysicsBody host, Collider c, RigidBodyShape shape) =>
        host is { Kind: BodyKind.Dynamic, Component: not null, Colliders.Count: 0, DebrisShape: null }
        && ReferenceEquals(host.Owner, c.Object) && shape is BoxShape && !c.IsTrigger && !host.Body.EnableCcd
        && Layer >= 0 && c.Object.Layer == Layer && !layers.Collide(Layer, Layer);

    /// <summary>Makes a body debris with <paramref name="box"/> as its one (unregistered) shape, owned by <paramref name="c"/>.</summary>
    public void Add(PhysicsBody host, Collider c, BoxShape box)
    {
        host.DebrisShape = box;
        host.DebrisIndex = debris.Count;
        debris.Add(host);
        shapeOwners[box.ShapeId] = c;
        var body = host.Body;
        if (restDefaults == null) restDefaults = (body.DeactivationTime, body.Damping);
        body.DeactivationTime = RestTime;
        host.DebrisTouching = false;
    }

    /// <summary>
    /// Drops a debris body's contacts (reported pairs and Jitter2's arbiters) and its box. A body about to
    /// be released keeps its arbiters for the release, which drops them once the body is static: removed
    /// now, each would first wake the piece, and a thousand dying pieces woke a thousand islands.
    /// </summary>
    public void Remove(PhysicsBody host, bool bodyLeavesToo)
    {
        var box = host.DebrisShape;
        if (box == null) return;
        host.DebrisShape = null;
        var body = host.Body;
        if (body.IsValid)
        {
            contacts.ForgetPairs(body);
            if (!bodyLeavesToo) pool.ReleaseContacts(body);
            // An ordinary body again (or parked, which resets it anyway): it rests and turns as every other one.
            if (restDefaults is var (time, damping)) { body.DeactivationTime = time; body.Damping = damping; }
            host.DebrisTouching = false;
        }
        shapeOwners.Remove(box.ShapeId);
        int slot = host.DebrisIndex, last = debris.Count - 1;
        debris[slot] = debris[last];
        debris[slot].DebrisIndex = slot;
        debris.RemoveAt(last);
        host.DebrisIndex = -1;
    }

    /// <summary>A debris body's mass and inertia, from its box (it carries no shape for Jitter2 to read them from).</summary>
    public static void SetMass(PhysicsBody host, float mass)
    {
        host.DebrisShape!.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float unitMass);
        host.Body.SetMassInertia(inertia * (mass / unitMass), mass);
    }

    /// <summary>Hands Jitter2 the contacts of every awake piece with what its box overlaps; runs before each step.</summary>
    public void FindContacts()
    {
        if (debris.Count == 0) return;
        var tree = world.DynamicTree;
        var sink = new CandidateSink { List = candidates };
        // Through the awake bodies (Jitter2 keeps them first): thousands of pieces at rest are not even visited.
        var awake = bodySet;
        for (int i = 0; i < awake.ActiveCount; i++)
        {
            var body = awake[i];
            if (body.Tag is not PhysicsBody { DebrisShape: { } box } host) continue;
            ref var data = ref body.Data;
            candidates.Clear();
            tree.Query(ref sink, BoundsOf(box, data.Orientation, data.Position));
            int layer = host.Owner.Layer;
            bool touched = false;
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape other || other.RigidBody is not { } otherBody) continue;
                if (!shapeOwners.TryGetValue(other.ShapeId, out var c) || c.IsTrigger || !layers.Collide(layer, c.Object.Layer)) continue;
                // Jitter2 keys a pair by its shape ids, lower first, and keeps that order for its bodies.
                if (box.ShapeId < other.ShapeId) touched |= Touch(box, other, body, otherBody, other as TriangleShape, triangleIsA: false);
                else touched |= Touch(other, box, otherBody, body, other as TriangleShape, triangleIsA: true);
            }
            if (touched != host.DebrisTouching) SetTouching(host, touched);
        }
        candidates.Clear();
    }

    // On the ground a piece turns as if through something thick: a sliver no longer rolls like a pencil
    // or rocks on its edges for seconds, so it rests and sleeps soon after it lands. In the air it
    // tumbles freely.
    private void SetTouching(PhysicsBody host, bool touching)
    {
        host.DebrisTouching = touching;
        var (linear, angular) = restDefaults!.Value.Damping;
        host.Body.Damping = (linear, touching ? GroundAngularDamping : angular);
    }

    private static JBoundingBox BoundsOf(BoxShape box, in JQuaternion orientation, in JVector position)
    {
        var rotation = JMatrix.CreateFromQuaternion(orientation);
        var half = box.Size * 0.5f;
        var extent = new JVector(
            MathF.Abs(rotation.M11) * half.X + MathF.Abs(rotation.M12) * half.Y + MathF.Abs(rotation.M13) * half.Z + Margin,
            MathF.Abs(rotation.M21) * half.X + MathF.Abs(rotation.M22) * half.Y + MathF.Abs(rotation.M23) * half.Z + Margin,
            MathF.Abs(rotation.M31) * half.X + MathF.Abs(rotation.M32) * half.Y + MathF.Abs(rotation.M33) * half.Z + Margin);
        return new JBoundingBox(position - extent, position + extent);
    }

    /// <summary>The contact of two overlapping shapes, registered as Jitter2's own narrow phase would.</summary>
    private bool Touch(RigidBodyShape a, RigidBodyShape b, RigidBody bodyA, RigidBody bodyB, TriangleShape? triangle, bool triangleIsA)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        // Against a flat triangle the first estimate is poor: always refine it, as Jitter2's triangle filter does near edges.
        bool colliding = triangle != null
            ? NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pA, out var pB, out var normal, out _, epaThreshold: 0f)
            : NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out pA, out pB, out normal, out _);
        if (!colliding) return false;
        // Triangle meshes are solid from their front only, as for every other body.
        if (triangle != null)
        {
            var faceNormal = JVector.Transform(triangle.Mesh.Indices[triangle.Index].Normal, triangle.RigidBody!.Data.Orientation);
            if (!triangleIsA) faceNormal = -faceNormal;
            if (JVector.Dot(normal, faceNormal) < -0.999f) return false;
        }
        Unsafe.SkipInit(out CollisionManifold manifold);
        manifold.BuildManifold(a, b, da.Orientation, db.Orientation, da.Position, db.Position, pA, pB, normal);
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, normal, ref manifold);
        return true;
    }
}
