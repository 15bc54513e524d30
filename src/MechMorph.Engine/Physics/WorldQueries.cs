/*
 * Answers sphere overlaps, rays and sphere casts by narrowing the physics world to candidate
 * shapes and mapping each back to its collider through the shape owner table. All three queries
 * validate their arguments, give up on a disposed world, and flush the registry's pending work
 * before they search. An overlap picks one of three search routes, which all fill the same hit
 * buffer. Rays and casts hand Jitter2's tree a filter that reads its settings from fields. These
 * fields, the node stack and the hit buffer are shared, so one query must end before another
 * starts on the same instance.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>Sphere overlaps, rays and sphere casts against the attached colliders.</summary>
internal sealed class WorldQueries
{
    private readonly World world;
    private readonly ShapeOwnerTable shapeOwners;
    private readonly BodyRegistry registry;
    private readonly ColliderLayerIndex layerIndex;

    public WorldQueries(World world, ShapeOwnerTable shapeOwners, BodyRegistry registry, ColliderLayerIndex layerIndex)
    {
        this.world = world;
        this.shapeOwners = shapeOwners;
        this.registry = registry;
        this.layerIndex = layerIndex;
    }

    /// <summary>
    /// Scratch stack of tree node indices, kept between queries so that a broad-phase walk
    /// allocates only when it must grow.
    /// </summary>
    private int[] queryStack = new int[256];
    private readonly SphereOverlapIndex overlapIndex = new();
    private readonly OverlapHits overlapHits = new();
    /// <summary>
    /// The current ray's settings, passed through fields because the filter delegate is created
    /// once and receives nothing but the proxy.
    /// </summary>
    private int rayMask;
    private bool rayTriggers;
    private Collider? rayIgnored;
    private PhysicsBody? rayIgnoredBody;
    private DynamicTree.RayCastFilterPre? rayFilter;

    /// <summary>The old scene's colliders are gone: let go of them; the overlap index rebuilds from the new scene at its next query.</summary>
    public void SceneChanged()
    {
        shapeOwners.StartOver();
        overlapIndex.Clear();
    }

    /// <summary>See <see cref="PhysicsWorld.OverlapSphere"/>; <paramref name="stepCount"/> tells the overlap index whether bodies moved since it last looked.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Component> results, bool includeTriggers, int stepCount)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The negated comparison also rejects NaN, which fails every ordering test; infinity is
        // caught by the second half. Radius 0 is allowed.
        if (!(radius >= 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number of at least 0.");
        Rigidbody.Finite(center, nameof(center));
        // Cleared before the disposed check, so a disposed world leaves an empty list and not the
        // previous query's hits.
        results.Clear();
        if (world.IsDisposed) return 0;
        registry.FlushPending();

        var box = new JBoundingBox(new JVector(center.X - radius, center.Y - radius, center.Z - radius), new JVector(center.X + radius, center.Y + radius, center.Z + radius));
        // Caught up on every query, whichever way it searches, so changes never pile up.
        overlapIndex.CatchUp(shapeOwners, registry.Bodies);
        layerIndex.Refresh();
        // With few shapes on the wanted layers, testing them directly replaces the spatial search.
        // Otherwise the overlap index answers if it covers the world, and the broad-phase tree if
        // it does not.
        if (layerIndex.ShapesOnLayers(layerMask) <= ColliderLayerIndex.FewShapes) layerIndex.CollectSphereHits(box, center, radius, layerMask, includeTriggers, overlapHits);
        else
        {
            overlapIndex.Prepare(stepCount);
            if (overlapIndex.CoversWorld) overlapIndex.Query(center, radius, box, layerMask, includeTriggers, overlapHits);
            else OverlapSphereInBroadPhase(center, radius, box, layerMask, includeTriggers);
        }
        overlapHits.MoveSortedTo(results);
        return results.Count;
    }

    /// <summary>See <see cref="PhysicsWorld.Raycast(Vector3, Vector3, float, int, out RaycastHit, bool, Collider?)"/>; <paramref name="ignoreBody"/> is never hit either (a car's own wheels' rays).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers, Collider? ignore, PhysicsBody? ignoreBody)
    {
        hit = default;
        Rigidbody.Finite(origin, nameof(origin));
        Rigidbody.Finite(direction, nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be 0 or more.");
        float length = direction.Length();
        // A direction this short cannot be normalised: the division below would give NaN or a
        // meaningless heading.
        if (length < 1e-12f || maxDistance == 0 || world.IsDisposed) return false;
        registry.FlushPending();

        rayMask = layerMask;
        rayTriggers = includeTriggers;
        rayIgnored = ignore;
        rayIgnoredBody = ignoreBody;
        rayFilter ??= AcceptsRayCandidate;
        var dir = (direction / length).ToJitter();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // The direction has unit length, so lambda is a distance in world units. Direction (0, 0,
        // 2) becomes (0, 0, 1), and a lambda of 5 puts the hit point at origin + (0, 0, 5).
        bool found = world.DynamicTree.RayCast(origin.ToJitter(), dir, max, rayFilter, null, out var proxy, out var normal, out float lambda);
        // Dropped straight after the cast so these fields do not keep a removed collider or body
        // alive.
        rayIgnored = null;
        rayIgnoredBody = null;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        hit = new RaycastHit(c, origin + direction / length * lambda, Vector3.Normalize(normal.ToNumerics()), lambda);
        return true;
    }

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (ReferenceEquals(c, rayIgnored) || (c.IsTrigger && !rayTriggers)) return false;
        // The null test matters: without it, a collider whose Attached is null would match an
        // absent ignored body and be skipped.
        if (rayIgnoredBody != null && ReferenceEquals(c.Attached, rayIgnoredBody)) return false;
        // Layer 3 tests bit 8 of the mask. The & 31 keeps the shift within the mask's 32 bits.
        return (rayMask & (1 << (c.Object.Layer & 31))) != 0;
    }

    /// <summary>The sphere overlap through Jitter2's broad-phase tree, for worlds with many moving shapes.</summary>
    private void OverlapSphereInBroadPhase(Vector3 center, float radius, in JBoundingBox box, int layerMask, bool includeTriggers)
    {
        var tree = world.DynamicTree;
        var nodes = tree.Nodes;
        int top = 0;
        // A negative root means an empty tree, so the loop never runs.
        if (tree.Root >= 0) queryStack[top++] = tree.Root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[queryStack[--top]];
            if (node.ExpandedBox.Disjoint(box)) continue;
            if (!node.IsLeaf)
            {
                // Both children need a slot. The pop has just freed one, so at most one is lacking
                // and a single doubling is enough.
                if (top + 2 > queryStack.Length) Array.Resize(ref queryStack, queryStack.Length * 2);
                queryStack[top++] = node.Left;
                queryStack[top++] = node.Right;
                continue;
            }
            // Tree boxes are fattened for moving bodies: check the shape's own box first.
            if (node.Proxy is not RigidBodyShape shape || JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) continue;
            if (!shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
            if ((layerMask & (1 << (c.Object.Layer & 31))) == 0 || (c.IsTrigger && !includeTriggers)) continue;
            ref var data = ref shape.RigidBody.Data;
            // The exact shape test comes last, after the box, owner, layer and trigger checks have
            // thrown out what they can.
            if (!SphereOverlap.Test(shape, data.Position, data.Orientation, center, radius)) continue;
            overlapHits.Add(c.Serial, c);
        }
    }

    private int castMask;
    private DynamicTree.SweepCastFilterPre? castFilter;

    /// <summary>See <see cref="PhysicsWorld.SphereCast"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out float hitDistance)
    {
        // Set first, so every miss or early return reports infinity.
        hitDistance = float.PositiveInfinity;
        Rigidbody.Finite(origin, nameof(origin));
        Rigidbody.Finite(direction, nameof(direction));
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number above 0.");
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be 0 or more.");
        float length = direction.Length();
        if (length < 1e-12f || world.IsDisposed) return false;
        registry.FlushPending();
        castMask = layerMask;
        castFilter ??= AcceptsCastCandidate;
        // The motion covers the whole cast, so lambda comes back as a fraction of it, unlike the
        // ray's distance. With maxDistance 20, a lambda of 0.25 gives a hit distance of 5.
        var motion = direction / length * maxDistance;
        bool hit = world.DynamicTree.SweepCastSphere(radius, origin.ToJitter(), motion.ToJitter(), 1f, castFilter, null,
            out _, out _, out _, out _, out float lambda);
        if (!hit) return false;
        // The clamp keeps the reported distance between 0 and maxDistance.
        hitDistance = Math.Clamp(lambda, 0f, 1f) * maxDistance;
        return true;
    }

    private bool AcceptsCastCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        // Sphere casts pass through triggers whatever the mask says; the caller has no switch for
        // it as with rays.
        return !c.IsTrigger && (castMask & (1 << (c.Object.Layer & 31))) != 0;
    }
}
