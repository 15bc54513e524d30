using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Groups the frame's draws so that fewer calls reach the GPU: orders the opaque list into runs of
/// one mesh range and material and marks the long ones for one instanced call each, and holds the
/// dynamic stream that tiny pieces are written into. It decides and batches; the frame sequence
/// walks the runs in order and draws the rest one by one. Its arrays only grow, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed class DrawBatcher : IDisposable
{
    private readonly InstancedBatch instances;
    private readonly List<DrawRun> runs = new();
    private ulong[] batchKeys = new ulong[256];
    private int[] batchOrder = new int[256];
    private DrawItem[] batchScratch = new DrawItem[256];
    private Matrix4x4[] groupWorlds = new Matrix4x4[256];

    public DrawBatcher(InstancedBatch instances) => this.instances = instances;

    /// <summary>Tiny opaque meshes (shatter pieces), streamed per material instead of uploaded one by one.</summary>
    public SmallMeshBatch Small { get; } = new();

    /// <summary>
    /// Renderers sharing a mesh and material draw as one instanced call when at least this many
    /// are in view (default 24; 0 turns grouping off).
    /// </summary>
    public int AutoInstanceThreshold { get; set; } = 24;
    /// <summary>Instanced groups the last <see cref="Plan"/> made.</summary>
    public int AutoInstancedGroups { get; private set; }

    public void BeginFrame()
    {
        Small.BeginFrame();
        instances.BeginFrame();
    }

    /// <summary>
    /// Splits <paramref name="opaque"/> into runs to draw in order: one-by-one spans and instanced
    /// groups. May reorder the list (grouping needs equal items side by side).
    /// </summary>
    public List<DrawRun> Plan(List<DrawItem> opaque)
    {
        runs.Clear();
        AutoInstancedGroups = 0;
        if (AutoInstanceThreshold <= 0 || opaque.Count < AutoInstanceThreshold)
        {
            AddOneByOne(opaque, 0, opaque.Count);
            return runs;
        }
        SortIntoBatches(opaque);
        int start = 0, i = 0;
        while (i < opaque.Count)
        {
            int j = i + 1;
            while (j < opaque.Count && SameBatch(opaque[i], opaque[j])) j++;
            if (j - i >= AutoInstanceThreshold && opaque[i].Seen)
            {
                AddOneByOne(opaque, start, i);
                runs.Add(new DrawRun(i, j, true));
                AutoInstancedGroups++;
                start = j;
            }
            i = j;
        }
        AddOneByOne(opaque, start, opaque.Count);
        return runs;
    }

    /// <summary>
    /// A run drawn one by one goes near to far: a software renderer tests depth before it shades, so
    /// whatever a near building hides behind it costs little once the building is drawn.
    /// </summary>
    private void AddOneByOne(List<DrawItem> opaque, int from, int to)
    {
        if (NearToFar && to - from > 1) CollectionsMarshal.AsSpan(opaque)[from..to].Sort(nearToFar);
        runs.Add(new DrawRun(from, to, false));
    }

    /// <summary>Whether one-by-one runs are sorted near to far (default on).</summary>
    public bool NearToFar { get; set; } = true;

    private static readonly Comparison<DrawItem> nearToFar = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Draws an instanced run of <paramref name="opaque"/> as one call.</summary>
    public void DrawGroup(List<DrawItem> opaque, DrawRun run)
    {
        int n = run.To - run.From;
        if (groupWorlds.Length < n) groupWorlds = new Matrix4x4[Math.Max(n, groupWorlds.Length * 2)];
        for (int k = run.From; k < run.To; k++) groupWorlds[k - run.From] = opaque[k].World;
        var item = opaque[run.From];
        instances.DrawRanges(item.Gpu, item.Submesh, 1, item.Material, groupWorlds.AsSpan(0, n));
    }

    /// <summary>
    /// Orders the opaque list so that each mesh range and material lies in one run: a sort of one
    /// 64-bit key and an index per item, then one gather, far cheaper than sorting the large items
    /// themselves (every move of one copies a matrix and two references). Keys of different batches
    /// may collide (hash bits); then a run only splits and draws in smaller groups.
    /// </summary>
    private void SortIntoBatches(List<DrawItem> opaque)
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

    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Gpu, b.Gpu) && a.First == b.First && ReferenceEquals(a.Material, b.Material) && a.Seen == b.Seen;

    public void Dispose() => Small.Dispose();
}

/// <summary>Items [From, To) of the opaque list, drawn one by one or as one instanced call.</summary>
internal readonly record struct DrawRun(int From, int To, bool Instanced);
