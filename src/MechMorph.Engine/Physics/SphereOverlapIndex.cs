using System.Numerics;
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
/// the query walks the broad-phase tree instead (<see cref="CoversWorld"/> is false).
/// </summary>
internal sealed class SphereOverlapIndex
{
    /// <summary>Moving (dynamic or kinematic) shapes scanned one by one at most; past this the broad phase is cheaper.</summary>
    public const int MovingScanLimit = 256;
    /// <summary>Static records outside the tree that trigger a rebuild.</summary>
    private const int LooseLimit = 32;
    private const int LeafSize = 4;

    // Boxes live apart from the rest of a record so the scans read 24 bytes a shape.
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

    /// <summary>A tree node: a leaf when <see cref="Count"/> &gt; 0 (records Start..Start+Count), else children at index+1 and Start.</summary>
    private struct Node
    {
        public JBoundingBox Box;
        public int Start;
        public int Count;
    }

    // Records [0, treeCount) are in the tree, [treeCount, staticCount) are loose.
    private StaticShape[] statics = new StaticShape[64];
    private JBoundingBox[] staticBoxes = new JBoundingBox[64];
    private int treeCount, staticCount;
    private Node[] nodes = new Node[32];
    private int nodeCount;
    // The walk holds at most depth + 1 nodes, and median splits keep the depth near log2 of the records.
    private readonly int[] stack = new int[64];
    private int[] slotRemap = new int[64];

    // Colliders are keyed by reference: destroyed components compare equal to each other.
    // One slot per static collider; its records die together when it changes.
    private bool[] slotAlive = new bool[64];
    private int slotCount, deadSlots;
    private readonly Dictionary<Collider, int> staticSlots = new(ReferenceEqualityComparer.Instance);

    private readonly HashSet<Collider> movingColliders = new(ReferenceEqualityComparer.Instance);
    private MovingShape[] moving = new MovingShape[16];
    private JBoundingBox[] movingBoxes = new JBoundingBox[16];
    private int movingCount;
    private bool movingDirty;
    // Moving bodies only move in a physics step: their boxes are read once per step.
    private int boxesStep = -1;

    /// <summary>False when there are too many moving shapes to scan: the caller should walk the broad phase.</summary>
    public bool CoversWorld => movingCount <= MovingScanLimit;

    /// <summary>Brings the index up to date with the colliders changed since the last call.</summary>
    /// <param name="stepCount">Physics steps so far: moving shapes' boxes are re-read when it changes.</param>
    public void CatchUp(ShapeOwnerTable owners, List<PhysicsBody> bodies, int stepCount)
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
        if (staticCount - treeCount > LooseLimit || deadSlots > Math.Max(LooseLimit, staticSlots.Count)) RebuildTree();
        if (movingDirty) CollectMoving();
        else if (boxesStep != stepCount)
            for (int i = 0; i < movingCount; i++) movingBoxes[i] = moving[i].Shape.WorldBoundingBox;
        boxesStep = stepCount;
    }

    /// <summary>Adds to <paramref name="hits"/> every indexed shape that overlaps the sphere (one entry per shape).</summary>
    public void Query(Vector3 centre, float radius, in JBoundingBox box, int layerMask, bool includeTriggers, OverlapHits hits)
    {
        var records = statics;
        var boxes = staticBoxes;
        if (nodeCount > 0)
        {
            var tree = nodes;
            var todo = stack;
            int top = 0;
            todo[top++] = 0;
            while (top > 0)
            {
                int index = todo[--top];
                ref readonly var node = ref tree[index];
                if (JBoundingBox.Disjoint(node.Box, box)) continue;
                if (node.Count == 0)
                {
                    todo[top++] = node.Start;
                    todo[top++] = index + 1;
                    continue;
                }
                for (int i = node.Start, end = node.Start + node.Count; i < end; i++)
                    if (!JBoundingBox.Disjoint(boxes[i], box)) TestStatic(ref records[i], centre, radius, layerMask, includeTriggers, hits);
            }
        }
        for (int i = treeCount; i < staticCount; i++)
            if (!JBoundingBox.Disjoint(boxes[i], box)) TestStatic(ref records[i], centre, radius, layerMask, includeTriggers, hits);

        var live = moving;
        var liveBoxes = movingBoxes;
        for (int i = 0; i < movingCount; i++)
        {
            if (JBoundingBox.Disjoint(liveBoxes[i], box)) continue;
            ref readonly var m = ref live[i];
            if (m.IsTrigger && !includeTriggers) continue;
            var shape = m.Shape;
            ref var data = ref shape.RigidBody.Data;
            if (!SphereOverlap.Test(m.Data, shape, data.Position, data.Orientation, centre, radius)) continue;
            if (!OnMaskedLayer(m.Collider, layerMask)) continue;
            hits.Add(m.Serial, m.Collider);
        }
    }

    private void TestStatic(ref StaticShape r, Vector3 centre, float radius, int layerMask, bool includeTriggers, OverlapHits hits)
    {
        if ((r.IsTrigger && !includeTriggers) || !slotAlive[r.Slot]) return;
        if (!SphereOverlap.Test(r.Data, r.Shape, r.BodyPosition, r.BodyOrientation, centre, radius)) return;
        if (!OnMaskedLayer(r.Collider, layerMask)) return;
        hits.Add(r.Serial, r.Collider);
    }

    // Layers are read live: game code may move an object to another layer at any time.
    private static bool OnMaskedLayer(Collider c, int layerMask) => layerMask == Layers.AllMask || (layerMask & (1 << (c.Object.Layer & 31))) != 0;

    private void StartOver(List<PhysicsBody> bodies)
    {
        Array.Clear(statics, 0, staticCount);
        treeCount = staticCount = nodeCount = 0;
        slotCount = deadSlots = 0;
        staticSlots.Clear();
        movingColliders.Clear();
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
        if (isMoving)
        {
            movingColliders.Add(c);
            movingDirty = true;
        }
        else if (movingColliders.Remove(c)) movingDirty = true;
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
            staticBoxes[staticCount] = shape.WorldBoundingBox;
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
        foreach (var c in movingColliders)
            foreach (var shape in c.Shapes)
            {
                if (movingCount == moving.Length)
                {
                    Array.Resize(ref moving, movingCount * 2);
                    Array.Resize(ref movingBoxes, movingCount * 2);
                }
                movingBoxes[movingCount] = shape.WorldBoundingBox;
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
            JBoundingBox.CreateMerged(box, staticBoxes[i], out box);
            var c = Centre(staticBoxes[i]);
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        nodes[index].Box = box;
        if (count <= LeafSize)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }
        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        int half = count / 2;
        SelectNth(start, start + count - 1, start + half, axis);
        Build(start, half); // lands at index + 1
        int right = Build(start + half, count - half);
        nodes[index].Start = right;
        nodes[index].Count = 0;
        return index;
    }

    private static Vector3 Centre(in JBoundingBox b) => (b.Min.ToNumerics() + b.Max.ToNumerics()) * 0.5f;

    private float Key(int i, int axis)
    {
        ref readonly var b = ref staticBoxes[i];
        return axis == 0 ? b.Min.X + b.Max.X : axis == 1 ? b.Min.Y + b.Max.Y : b.Min.Z + b.Max.Z;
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
