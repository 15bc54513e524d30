using System.Numerics;
using Jitter2.LinearMath;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Attached colliders filed by the layer their object had when they attached, with shape counts per
/// layer, so a sphere query on layers that hold only a few shapes walks those colliders directly.
/// A pickup asking each frame whether a layer of a handful of shapes is near; through the broad-phase
/// tree that walked past the level's triangles around it.
/// </summary>
internal sealed class ColliderLayerIndex
{
    /// <summary>A sphere query whose layers hold at most this many shapes walks their colliders instead of a tree.</summary>
    public const int FewShapes = 24;

    private readonly GameRuntime runtime;
    private readonly List<Collider>[] layerColliders = NewLayerLists();
    private readonly int[] layerShapes = new int[32];
    private int indexedLayerEpoch;

    public ColliderLayerIndex(GameRuntime runtime) => this.runtime = runtime;

    private static List<Collider>[] NewLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    public void Add(Collider c)
    {
        c.Object.attachedColliders++;
        AddToLayer(c);
    }

    public void Remove(Collider c)
    {
        if (c.IndexedLayer < 0) return;
        c.Object.attachedColliders--;
        RemoveFromLayer(c);
    }

    private void AddToLayer(Collider c)
    {
        int layer = c.Object.Layer & 31;
        var list = layerColliders[layer];
        c.IndexedLayer = layer;
        c.LayerSlot = list.Count;
        list.Add(c);
        layerShapes[layer] += c.Shapes.Count;
    }

    private void RemoveFromLayer(Collider c)
    {
        var list = layerColliders[c.IndexedLayer];
        int last = list.Count - 1;
        var moved = list[last];
        list[c.LayerSlot] = moved;
        moved.LayerSlot = c.LayerSlot;
        list.RemoveAt(last);
        layerShapes[c.IndexedLayer] -= c.Shapes.Count;
        c.IndexedLayer = -1;
    }

    /// <summary>An object with attached colliders changed layer since the index was built: file everything again.</summary>
    public void Refresh()
    {
        if (runtime.LayerEpoch == indexedLayerEpoch) return;
        indexedLayerEpoch = runtime.LayerEpoch;
        for (int layer = 0; layer < 32; layer++)
        {
            var list = layerColliders[layer];
            // Backwards: a swap-removal only moves an already visited entry into this slot.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.IndexedLayer == layer && (c.Object.Layer & 31) != layer) { RemoveFromLayer(c); AddToLayer(c); }
            }
        }
    }

    public int ShapesOnLayers(int layerMask)
    {
        int total = 0;
        for (int layer = 0; layer < 32; layer++)
            if ((layerMask & (1 << layer)) != 0) total += layerShapes[layer];
        return total;
    }

    /// <summary>The sphere query over the colliders of a few-shape layer mask; the same hits as a walk of the whole world.</summary>
    public void CollectSphereHits(in JBoundingBox box, Vector3 center, float radius, int layerMask, bool includeTriggers, OverlapHits hits)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            if ((layerMask & (1 << layer)) == 0) continue;
            var list = layerColliders[layer];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsTrigger && !includeTriggers) continue;
                var shapes = c.Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var shape = shapes[s];
                    if (JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) continue;
                    ref var data = ref shape.RigidBody.Data;
                    if (!SphereOverlap.Test(shape, data.Position, data.Orientation, center, radius)) continue;
                    hits.Add(c.Serial, c);
                    break;
                }
            }
        }
    }
}
