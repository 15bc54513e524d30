using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Numerics;

namespace MechMorph.Backend.Rendering;

// Grouping the opaque list into runs of one mesh range and material, for instanced drawing.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Orders the opaque list so that each mesh range and material lies in one run: a sort of one
    /// 64-bit key and an index per item, then one gather, far cheaper than sorting the large items
    /// themselves (every move of one copies a matrix and two references). Keys of different batches
    /// may collide (hash bits); then a run only splits and draws in smaller groups.
    /// </summary>
    private void SortIntoBatches()
    {
        int n = opaque.Count;
        if (batchKeys.Length < n)
        {
            int size = Math.Max(n, batchKeys.Length * 2);
            batchKeys = new ulong[size];
            batchOrder = new int[size];
            batchScratch = new DrawItem[size];
        }
        var items = CollectionsMarshal.AsSpan(opaque);
        var keys = batchKeys.AsSpan(0, n);
        var order = batchOrder.AsSpan(0, n);
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = BatchKey(items[i]);
            order[i] = i;
            if (i > 0 && keys[i] < keys[i - 1]) sorted = false;
        }
        if (sorted) return;
        keys.Sort(order);
        var scratch = batchScratch.AsSpan(0, n);
        for (int i = 0; i < n; i++) scratch[i] = items[order[i]];
        scratch.CopyTo(items);
        scratch.Clear(); // hold no meshes or materials past the frame
    }

    // Unseen (shadow-only) items last, then vertex array (23 bits), first index (20), material (20).
    private static ulong BatchKey(in DrawItem item) =>
        (item.Seen ? 0UL : 1UL << 63)
        | ((ulong)(item.Gpu.VertexArray & 0x7FFFFF) << 40)
        | ((ulong)(item.First & 0xFFFFF) << 20)
        | ((ulong)RuntimeHelpers.GetHashCode(item.Material) & 0xFFFFF);

    private void DrawGroup(int from, int to)
    {
        if (groupWorlds.Length < to - from) groupWorlds = new Matrix4x4[Math.Max(to - from, groupWorlds.Length * 2)];
        for (int k = from; k < to; k++) groupWorlds[k - from] = opaque[k].World;
        var item = opaque[from];
        Instances.DrawRanges(item.Gpu, item.Submesh, 1, item.Material, groupWorlds.AsSpan(0, to - from));
        AutoInstancedGroups++;
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Gpu, b.Gpu) && a.First == b.First && ReferenceEquals(a.Material, b.Material) && a.Seen == b.Seen;
}
