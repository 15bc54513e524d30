using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Jitter2's broad-phase filter: applies the layer collision matrix and takes trigger pairs out of
/// the solver. Triggers live here and not in the narrow-phase filter because the narrow phase skips
/// pairs where nothing is dynamic or everything sleeps, and a trigger must also notice kinematic and
/// static partners. Runs on worker threads when the world steps multithreaded: it only reads, and
/// records trigger overlaps through a lock.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly LayerMatrix layers;
    private readonly ShapeOwnerTable shapeOwners;
    private readonly ContactTracker contacts;

    public PairFilter(LayerMatrix layers, ShapeOwnerTable shapeOwners, ContactTracker contacts)
    {
        this.layers = layers;
        this.shapeOwners = shapeOwners;
        this.contacts = contacts;
    }

    /// <summary>
    /// The tree's own pair filter, asked once when two boxes start to overlap (not every step): pairs
    /// the layer matrix rules out never become potential pairs at all. This is what keeps a shatter of
    /// thousands of overlapping Particle pieces cheap. Also keeps Jitter2's rule that shapes of one
    /// body never meet. A layer change affects pairs formed afterwards; <see cref="Filter"/> still
    /// checks every step.
    /// </summary>
    public bool AcceptsTreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody == b.RigidBody) return false;
        // Called for every overlap of fattened boxes: a shatter's first step asks it hundreds of
        // thousands of times, so the common case reads the layer through the body, without a lookup.
        int la = LayerOf(a), lb = LayerOf(b);
        return la < 0 || lb < 0 || layers.Collide(la, lb);
    }

    private static bool NoTriggers(RigidBodyShape shape) => shape.RigidBody.Tag is PhysicsBody { TriggerCount: 0 };

    /// <summary>The layer of the object whose collider made the shape, or -1 when the shape is unknown.</summary>
    private int LayerOf(RigidBodyShape shape)
    {
        if (shape.RigidBody.Tag is PhysicsBody { CollidersOnOwner: true } host) return host.Owner.Layer;
        return shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c.Object.Layer : -1;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        // Asked every step for every pair whose boxes overlap, resting ones included (a shatter's pieces
        // on the ground): with both bodies asleep or static and no trigger between them, Jitter2 would
        // skip the pair anyway, so say so before any lookup.
        if (!a.RigidBody.Data.IsActive && !b.RigidBody.Data.IsActive && NoTriggers(a) && NoTriggers(b)) return false;
        if (!shapeOwners.TryGetValue(a.ShapeId, out var ca) || !shapeOwners.TryGetValue(b.ShapeId, out var cb)) return false;
        if (!layers.Collide(ca.Object.Layer, cb.Object.Layer)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        if (NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position))
            contacts.RecordTriggerOverlap(a.ShapeId, b.ShapeId);
        return false;
    }
}
