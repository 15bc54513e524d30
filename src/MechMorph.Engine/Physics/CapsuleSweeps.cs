using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MechMorph.Engine.Physics;

/// <summary>The character mover's queries: an upright capsule swept through the world, and pushed out of what it overlaps.</summary>
internal sealed class CapsuleSweeps
{
    private readonly World world;
    private readonly ShapeOwnerTable shapeOwners;
    private readonly BodyRegistry registry;
    private readonly List<IDynamicTreeProxy> candidates = new(64);

    public CapsuleSweeps(World world, ShapeOwnerTable shapeOwners, BodyRegistry registry)
    {
        this.world = world;
        this.shapeOwners = shapeOwners;
        this.registry = registry;
    }

    private int sweepMask;
    private Collider? sweepIgnored;
    private DynamicTree.SweepCastFilterPre? sweepFilter;

    /// <summary>
    /// Sweeps an upright capsule (centre, radius, half length of the straight part) along <paramref name="motion"/>
    /// against solid colliders, except <paramref name="ignore"/> and colliders on its object or below it. <paramref name="fraction"/> is how much of the motion is free (0 when it starts inside something).
    /// </summary>
    public bool SweepCapsule(Vector3 centre, float radius, float halfLength, Vector3 motion, int layerMask, Collider? ignore,
        out Vector3 normal, out float fraction)
    {
        normal = Vector3.Zero;
        fraction = 1f;
        if (world.IsDisposed) return false;
        registry.FlushPending();
        sweepMask = layerMask;
        sweepIgnored = ignore;
        sweepFilter ??= AcceptsSweepCandidate;
        var orientation = JQuaternion.Identity;
        bool hit = world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, centre.ToJitter(), motion.ToJitter(), 1f,
            sweepFilter, null, out _, out _, out _, out var n, out float lambda);
        sweepIgnored = null;
        normal = n.ToNumerics();
        fraction = hit ? Math.Clamp(lambda, 0f, 1f) : 1f;
        return hit;
    }

    /// <summary>
    /// Pushes an upright capsule out of the solid colliders it overlaps (a few passes) and returns the
    /// corrected centre, leaving a gap of <paramref name="skin"/> units (closer than that counts as touching); <paramref name="floorNormal"/> gets the most upward push normal met (zero if none).
    /// </summary>
    public Vector3 Depenetrate(Vector3 centre, float radius, float halfLength, int layerMask, Collider? ignore, out Vector3 floorNormal, float skin = CharacterMover.SkinWidth)
    {
        floorNormal = Vector3.Zero;
        if (world.IsDisposed) return centre;
        registry.FlushPending();
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (int pass = 0; pass < 4; pass++)
        {
            float extent = radius + halfLength + skin;
            var box = new JBoundingBox(new JVector(centre.X - radius - skin, centre.Y - extent, centre.Z - radius - skin), new JVector(centre.X + radius + skin, centre.Y + extent, centre.Z + radius + skin));
            candidates.Clear();
            var sink = new CandidateSink { List = candidates };
            world.DynamicTree.Query(ref sink, box);
            bool moved = false;
            for (int i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
                if (SameOwner(c, ignore) || c.IsTrigger || (layerMask & (1 << (c.Object.Layer & 31))) == 0) continue;
                ref var data = ref shape.RigidBody.Data;
                var jc = centre.ToJitter();
                if (!NarrowPhase.Collision(capsule, shape, identity, data.Orientation, jc, data.Position,
                        out _, out _, out var n, out float depth) || depth <= -skin) continue;
                // The normal points from the capsule into the other shape: move the other way.
                Vector3 push = -n.ToNumerics();
                centre += push * (depth + skin);
                if (push.Y > floorNormal.Y) floorNormal = push;
                moved = true;
            }
            if (!moved) break;
        }
        return centre;
    }

    // A mover never collides with the other colliders of its own object (a body box beside it, say)
    // nor with those below it (body parts).
    private static bool SameOwner(Collider c, Collider? ignore) =>
        ignore is not null && (ReferenceEquals(c, ignore) || c.Transform.IsChildOf(ignore.Transform));

    private bool AcceptsSweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (SameOwner(c, sweepIgnored) || c.IsTrigger) return false;
        return (sweepMask & (1 << (c.Object.Layer & 31))) != 0;
    }
}
