using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private int[] queryStack = new int[256];
    private readonly SphereOverlapIndex overlapIndex = new();
    private readonly OverlapHits overlapHits = new();
    private int rayMask;
    private bool rayTriggers;
    private Collider? rayIgnored;
    private PhysicsBody? rayIgnoredBody;
    private DynamicTree.RayCastFilterPre? rayFilter;

    // The old scene's colliders are gone by now: the overlap index lets go of them and rebuilds from the
    // new scene at its next query, so no dead scene stays reachable through it.
    public override void SceneChanged(Scene scene)
    {
        shapeOwners.StartOver();
        overlapIndex.Clear();
    }

    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with the enabled colliders on the layers of
    /// <paramref name="layerMask"/> that overlap the sphere, each once, in creation order (oldest first).
    /// Returns how many. Allocates nothing once the list has grown to size.
    /// </summary>
    /// <param name="center">World centre of the sphere.</param>
    /// <param name="radius">Radius in units (0 or more).</param>
    /// <param name="layerMask">Bit i set: layer i is searched. <see cref="Layers.AllMask"/> for all.</param>
    /// <param name="results">Receives the colliders.</param>
    /// <param name="includeTriggers">Whether trigger colliders count. Default true.</param>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Component> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite number of at least 0.");
        Rigidbody.Finite(center, nameof(center));
        results.Clear();
        if (world.IsDisposed) return 0;
        FlushPending();

        var box = new JBoundingBox(new JVector(center.X - radius, center.Y - radius, center.Z - radius), new JVector(center.X + radius, center.Y + radius, center.Z + radius));
        // Caught up on every query, whichever way it searches, so changes never pile up.
        overlapIndex.CatchUp(shapeOwners, bodies);
        RefreshLayerIndex();
        if (ShapesOnLayers(layerMask) <= FewShapes) CollectSphereHitsOnLayers(box, center, radius, layerMask, includeTriggers);
        else
        {
            overlapIndex.Prepare(StepCount);
            if (overlapIndex.CoversWorld) overlapIndex.Query(center, radius, box, layerMask, includeTriggers, overlapHits);
            else OverlapSphereInBroadPhase(center, radius, box, layerMask, includeTriggers);
        }
        overlapHits.MoveSortedTo(results);
        return results.Count;
    }

    /// <summary>
    /// The nearest enabled collider on the layers of <paramref name="layerMask"/> hit by a ray within
    /// <paramref name="maxDistance"/> units. <paramref name="direction"/> need not be unit length.
    /// Triggers are skipped unless <paramref name="includeTriggers"/>; <paramref name="ignore"/> is never hit.
    /// Triangle meshes are hit from their front side only, and (a Jitter2 rule) only inside a triangle:
    /// a ray exactly along an edge shared by two triangles passes through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers = false, Collider? ignore = null)
    {
        return Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, ignore, null);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        bool includeTriggers, Collider? ignore, PhysicsBody? ignoreBody)
    {
        hit = default;
        Rigidbody.Finite(origin, nameof(origin));
        Rigidbody.Finite(direction, nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be 0 or more.");
        float length = direction.Length();
        if (length < 1e-12f || maxDistance == 0 || world.IsDisposed) return false;
        FlushPending();

        rayMask = layerMask;
        rayTriggers = includeTriggers;
        rayIgnored = ignore;
        rayIgnoredBody = ignoreBody;
        rayFilter ??= AcceptsRayCandidate;
        var dir = (direction / length).ToJitter();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = world.DynamicTree.RayCast(origin.ToJitter(), dir, max, rayFilter, null, out var proxy, out var normal, out float lambda);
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
        if (rayIgnoredBody != null && ReferenceEquals(c.Attached, rayIgnoredBody)) return false;
        return (rayMask & (1 << (c.Object.Layer & 31))) != 0;
    }

    /// <summary>A static body was teleported: the overlap index keeps static poses, so its colliders are re-read.</summary>
    internal void StaticBodyMoved(PhysicsBody host)
    {
        for (int i = 0; i < host.Colliders.Count; i++) shapeOwners.MarkChanged(host.Colliders[i]);
    }

    /// <summary>The sphere overlap through Jitter2's broad-phase tree, for worlds with many moving shapes.</summary>
    private void OverlapSphereInBroadPhase(Vector3 center, float radius, in JBoundingBox box, int layerMask, bool includeTriggers)
    {
        var tree = world.DynamicTree;
        var nodes = tree.Nodes;
        int top = 0;
        if (tree.Root >= 0) queryStack[top++] = tree.Root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[queryStack[--top]];
            if (node.ExpandedBox.Disjoint(box)) continue;
            if (!node.IsLeaf)
            {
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
            if (!SphereOverlap.Test(shape, data.Position, data.Orientation, center, radius)) continue;
            overlapHits.Add(c.Serial, c);
        }
    }

}
