using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// What <see cref="PhysicsWorld.OverlapSphere"/> searches instead of Jitter2's broad-phase tree, which
/// would make it visit every shape's Jitter2 objects (shape, body, collider, owner table) before knowing
/// whether it is near. Static shapes sit in flat records (box, pose, size, owner) in a bounding-volume
/// tree of their own; moving shapes are scanned one by one in flat records whose boxes are re-read after
/// each physics step (the only time bodies move), their live poses read only for the exact test.
///
/// It catches up with the world at each query from <see cref="ShapeOwnerTable.Changed"/>: a changed
/// static collider's records are marked dead and its new ones go to a short loose list, scanned one by
/// one until enough pile up to rebuild the tree. With more than <see cref="MovingScanLimit"/> moving shapes
/// the query walks the broad-phase tree instead (<see cref="CoversWorld"/> is false) and the moving records
/// are left alone until there are few enough again.
/// </summary>
internal sealed class SphereOverlapIndex
{
    /// <summary>Moving (dynamic or kinematic) shapes scanned one by one at most; past this the broad phase is cheaper.</summary>
    public const int MovingScanLimit = 384;
    /// <summary>Static records outside the tree that trigger a rebuild.</summary>
    private const int LooseLimit = 32;
    private const int LeafSize = 8;

    // Boxes live apart from the rest of a record (Box4 arrays) so the scans read 32 bytes a shape.
    private struct StaticShape
    {
        public int Slot;
        public bool IsTrigger;
        public OverlapShapeData Data;
        public JVector BodyPosition;
        public JQuaternion BodyOrientation;
        public RigidBodyShape Shape;
        public Collider Collider;
        public long Serial;
    }

    private struct MovingShape
    {
        public RigidBodyShape Shape;
        public Collider Collider;
        public long Serial;
        public bool IsTrigger;
        public OverlapShapeData Data;
    }

    /// <summary>
    /// A box as two 4-lane vectors, so one compare tests all three axes. In tree nodes the fourth lanes carry
    /// the node's links (see <see cref="Start"/>, <see cref="Count"/>); the query's fourth lanes are infinite,
    /// so they never decide a test.
    /// </summary>
    private struct Box4
    {
        public Vector128<float> Min, Max;

        public static Box4 From(in JBoundingBox b) => new()
        {
            Min = Vector128.Create(b.Min.X, b.Min.Y, b.Min.Z, 0f),
            Max = Vector128.Create(b.Max.X, b.Max.Y, b.Max.Z, 0f),
        };

        /// <summary>The same test as <see cref="JBoundingBox.Disjoint"/> (touching boxes overlap).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Disjoint(Vector128<float> queryMin, Vector128<float> queryMax) =>
            (Vector128.LessThan(Max, queryMin) | Vector128.GreaterThan(Min, queryMax)) != Vector128<float>.Zero;

        /// <summary>Tree node: a leaf when Count &gt; 0 (records Start..Start+Count), else children at index+1 and Start.</summary>
        public readonly int Start => Min.AsInt32().GetElement(3);
        public readonly int Count => Max.AsInt32().GetElement(3);

        public void SetLinks(int start, int count)
        {
            Min = Min.AsInt32().WithElement(3, start).AsSingle();
            Max = Max.AsInt32().WithElement(3, count).AsSingle();
        }
    }

    // Records [0, treeCount) are in the tree, [treeCount, staticCount) are loose.
    private StaticShape[] statics = new StaticShape[64];
    private Box4[] staticBoxes = new Box4[64];
    private int treeCount, staticCount;
    private Box4[] nodes = new Box4[32];
    private int nodeCount;
    // The walk holds at most depth + 1 nodes, and median splits keep the depth near log2 of the records.
    private readonly int[] stack = new int[64];
    private int[] slotRemap = new int[64];

    // Colliders are keyed by reference: destroyed components compare equal to each other.
    // One slot per static collider; its records die together when it changes.
    private bool[] slotAlive = new bool[64];
    private int slotCount, deadSlots;
    private readonly Dictionary<Collider, int> staticSlots = new(ReferenceEqualityComparer.Instance);

    // Moving colliders with their shape counts; their records are only collected while few enough to scan.
    private readonly Dictionary<Collider, int> movingColliders = new(ReferenceEqualityComparer.Instance);
    private int movingShapes;
    private MovingShape[] moving = new MovingShape[16];
    private Box4[] movingBoxes = new Box4[16];
    private int movingCount;
    private bool movingDirty;
    // Moving bodies only move in a physics step: their boxes are read once per step.
    private int boxesStep = -1;

    /// <summary>False when there are too many moving shapes to scan: the caller should walk the broad phase.</summary>
    public bool CoversWorld => movingShapes <= MovingScanLimit;

    /// <summary>Takes in the colliders changed since the last call (cheap: records are marked, not rebuilt).</summary>
    public void CatchUp(ShapeOwnerTable owners, List<PhysicsBody> bodies)
    {
        var changed = owners.Changed;
        if (owners.Overflowed)
        {
            owners.Overflowed = false;
            changed.Clear();
            StartOver(bodies);
        }
        else if (changed.Count > 0)
        {
            foreach (var c in changed) Reclassify(c);
            changed.Clear();
        }
    }

    /// <summary>Readies the index for <see cref="Query"/>: rebuilds the tree when enough changed, re-reads moving boxes after a step.</summary>
    /// <param name="stepCount">Physics steps so far: moving shapes' boxes are re-read when it changes.</param>
    public void Prepare(int stepCount)
    {
        if (staticCount - treeCount > LooseLimit || deadSlots > Math.Max(LooseLimit, staticSlots.Count)) RebuildTree();
        if (!CoversWorld) return; // queries walk the broad phase: keep no moving records up to date
        if (movingDirty) CollectMoving();
        else if (boxesStep != stepCount)
            for (int i = 0; i < movingCount; i++) movingBoxes[i] = Box4.From(moving[i].Shape.WorldBoundingBox);
        boxesStep = stepCount;
    }

    /// <summary>Adds to <paramref name="hits"/> every indexed shape that overlaps the sphere (one entry per shape).</summary>
    public void Query(Vector3 centre, float radius, in JBoundingBox box, int layerMask, bool includeTriggers, OverlapHits hits)
    {
        var qmin = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, float.NegativeInfinity);
        var qmax = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, float.PositiveInfinity);
        var records = statics;
        ref var boxes = ref MemoryMarshal.GetArrayDataReference(staticBoxes);
        if (nodeCount > 0)
        {
            // Indices come from the build and stay below nodeCount and staticCount: no bounds checks needed.
            ref var tree = ref MemoryMarshal.GetArrayDataReference(nodes);
            ref int todo = ref MemoryMarshal.GetArrayDataReference(stack);
            int top = 0;
            Unsafe.Add(ref todo, top++) = 0;
            while (top > 0)
            {
                int index = Unsafe.Add(ref todo, --top);
                ref readonly var node = ref Unsafe.Add(ref tree, index);
                if (node.Disjoint(qmin, qmax)) continue;
                int count = node.Count, start = node.Start;
                if (count == 0)
                {
                    Unsafe.Add(ref todo, top++) = start;
                    Unsafe.Add(ref todo, top++) = index + 1;
                    continue;
                }
                for (int i = start, end = start + count; i < end; i++)
                    if (!Unsafe.Add(ref boxes, i).Disjoint(qmin, qmax)) TestStatic(ref records[i], centre, radius, layerMask, includeTriggers, hits);
            }
        }
        for (int i = treeCount; i < staticCount; i++)
            if (!Unsafe.Add(ref boxes, i).Disjoint(qmin, qmax)) TestStatic(ref records[i], centre, radius, layerMask, includeTriggers, hits);

        var live = moving;
        ref var liveBoxes = ref MemoryMarshal.GetArrayDataReference(movingBoxes);
        for (int i = 0; i < movingCount; i++)
        {
            if (Unsafe.Add(ref liveBoxes, i).Disjoint(qmin, qmax)) continue;
            ref readonly var m = ref live[i];
            if (m.IsTrigger && !includeTriggers) continue;
            var shape = m.Shape;
            ref var data = ref shape.RigidBody.Data;
            if (!SphereOverlap.Test(m.Data, shape, data.Position, data.Orientation, centre, radius)) continue;
            if (!OnMaskedLayer(m.Collider, layerMask)) continue;
            hits.Add(m.Serial, m.Collider);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestStatic(ref StaticShape r, Vector3 centre, float radius, int layerMask, bool includeTriggers, OverlapHits hits)
    {
        if ((r.IsTrigger && !includeTriggers) || !slotAlive[r.Slot]) return;
        if (!SphereOverlap.Test(r.Data, r.Shape, r.BodyPosition, r.BodyOrientation, centre, radius)) return;
        if (!OnMaskedLayer(r.Collider, layerMask)) return;
        hits.Add(r.Serial, r.Collider);
    }

    // Layers are read live: game code may move an object to another layer at any time.
    private static bool OnMaskedLayer(Collider c, int layerMask) => layerMask == Layers.AllMask || (layerMask & (1 << (c.Object.Layer & 31))) != 0;

    /// <summary>Drops every record (and so every collider it holds); the next start-over fills it again.</summary>
    public void Clear() => StartOver(NoBodies);

    private static readonly List<PhysicsBody> NoBodies = new();

    private void StartOver(List<PhysicsBody> bodies)
    {
        Array.Clear(statics, 0, staticCount);
        treeCount = staticCount = nodeCount = 0;
        slotCount = deadSlots = 0;
        staticSlots.Clear();
        movingColliders.Clear();
        movingShapes = 0;
        movingDirty = true;
        for (int i = 0; i < bodies.Count; i++)
            foreach (var c in bodies[i].Colliders) Reclassify(c);
    }

    private void Reclassify(Collider c)
    {
        if (staticSlots.Remove(c, out int slot))
        {
            slotAlive[slot] = false;
            deadSlots++;
        }
        var host = c.Attached;
        bool isMoving = host != null && host.Kind != BodyKind.Static && c.Shapes.Count > 0;
        if (host is { Kind: BodyKind.Static } && c.Shapes.Count > 0) AddStatic(c);
        // A moving collider's shapes may have been rebuilt: recollect whenever one is involved.
        if (movingColliders.Remove(c, out int shapes))
        {
            movingShapes -= shapes;
            movingDirty = true;
        }
        if (isMoving)
        {
            movingColliders[c] = c.Shapes.Count;
            movingShapes += c.Shapes.Count;
            movingDirty = true;
        }
    }

    private void AddStatic(Collider c)
    {
        if (slotCount == slotAlive.Length) Array.Resize(ref slotAlive, slotCount * 2);
        int slot = slotCount++;
        slotAlive[slot] = true;
        staticSlots[c] = slot;
        foreach (var shape in c.Shapes)
        {
            if (staticCount == statics.Length)
            {
                Array.Resize(ref statics, staticCount * 2);
                Array.Resize(ref staticBoxes, staticCount * 2);
            }
            ref var data = ref shape.RigidBody.Data;
            staticBoxes[staticCount] = Box4.From(shape.WorldBoundingBox);
            statics[staticCount++] = new StaticShape
            {
                Slot = slot,
                IsTrigger = c.IsTrigger,
                Data = SphereOverlap.Describe(shape),
                BodyPosition = data.Position,
                BodyOrientation = data.Orientation,
                Shape = shape,
                Collider = c,
                Serial = c.Serial,
            };
        }
    }

    private void CollectMoving()
    {
        movingDirty = false;
        Array.Clear(moving, 0, movingCount);
        movingCount = 0;
        foreach (var c in movingColliders.Keys)
            foreach (var shape in c.Shapes)
            {
                if (movingCount == moving.Length)
                {
                    Array.Resize(ref moving, movingCount * 2);
                    Array.Resize(ref movingBoxes, movingCount * 2);
                }
                movingBoxes[movingCount] = Box4.From(shape.WorldBoundingBox);
                moving[movingCount++] = new MovingShape { Shape = shape, Collider = c, Serial = c.Serial, IsTrigger = c.IsTrigger, Data = SphereOverlap.Describe(shape) };
            }
    }

    /// <summary>Drops dead records, renumbers the slots and builds the tree over all live static records.</summary>
    private void RebuildTree()
    {
        if (slotRemap.Length < slotCount) slotRemap = new int[slotAlive.Length];
        var remap = slotRemap;
        Array.Fill(remap, -1, 0, slotCount);
        int live = 0, slots = 0;
        for (int i = 0; i < staticCount; i++)
        {
            ref var r = ref statics[i];
            if (!slotAlive[r.Slot]) continue;
            if (remap[r.Slot] < 0)
            {
                remap[r.Slot] = slots++;
                staticSlots[r.Collider] = remap[r.Slot];
            }
            r.Slot = remap[r.Slot];
            staticBoxes[live] = staticBoxes[i];
            statics[live++] = r;
        }
        Array.Clear(statics, live, staticCount - live);
        Array.Clear(slotAlive);
        if (slotAlive.Length < slots) slotAlive = new bool[slots];
        Array.Fill(slotAlive, true, 0, slots);
        slotCount = slots;
        deadSlots = 0;
        treeCount = staticCount = live;

        nodeCount = 0;
        if (live > 0) Build(0, live);
    }

    private int Build(int start, int count)
    {
        int index = nodeCount++;
        if (index == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        var box = staticBoxes[start];
        Vector3 cmin = Centre(staticBoxes[start]), cmax = cmin;
        for (int i = start + 1; i < start + count; i++)
        {
            box.Min = Vector128.Min(box.Min, staticBoxes[i].Min);
            box.Max = Vector128.Max(box.Max, staticBoxes[i].Max);
            var c = Centre(staticBoxes[i]);
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        nodes[index] = box;
        if (count <= LeafSize)
        {
            nodes[index].SetLinks(start, count);
            return index;
        }
        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        int half = count / 2;
        SelectNth(start, start + count - 1, start + half, axis);
        Build(start, half); // lands at index + 1
        int right = Build(start + half, count - half);
        nodes[index].SetLinks(right, 0);
        return index;
    }

    private static Vector3 Centre(in Box4 b) => (b.Min.AsVector3() + b.Max.AsVector3()) * 0.5f;

    private float Key(int i, int axis)
    {
        ref readonly var b = ref staticBoxes[i];
        return b.Min.GetElement(axis) + b.Max.GetElement(axis);
    }

    /// <summary>Partially orders records lo..hi (inclusive) so the one at <paramref name="nth"/> is in place along the axis.</summary>
    private void SelectNth(int lo, int hi, int nth, int axis)
    {
        while (lo < hi)
        {
            float pivot = Key((lo + hi) >>> 1, axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Key(i, axis) < pivot) i++;
                while (Key(j, axis) > pivot) j--;
                if (i <= j)
                {
                    (statics[i], statics[j]) = (statics[j], statics[i]);
                    (staticBoxes[i], staticBoxes[j]) = (staticBoxes[j], staticBoxes[i]);
                    i++;
                    j--;
                }
            }
            if (nth <= j) hi = j;
            else if (nth >= i) lo = i;
            else return;
        }
    }
}
