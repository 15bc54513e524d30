namespace MechMorph.Engine.Diagnostics;

/// <summary>The last <see cref="Capacity"/> frames' records, oldest first, for a frame-time graph and its figures. No allocation per frame.</summary>
public sealed class FrameHistory
{
    private readonly FrameRecord[] ring;
    private readonly double[] scratch;
    private int next;

    public FrameHistory(int capacity = 240)
    {
        ring = new FrameRecord[Math.Max(1, capacity)];
        scratch = new double[ring.Length];
    }

    public int Capacity => ring.Length;
    public int Count { get; private set; }

    public void Add(in FrameRecord record)
    {
        ring[next] = record;
        next = (next + 1) % ring.Length;
        if (Count < ring.Length) Count++;
    }

    /// <summary>Record <paramref name="i"/> of those held, 0 the oldest.</summary>
    public FrameRecord this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            return ring[(next - Count + i + ring.Length) % ring.Length];
        }
    }

    public FrameRecord Latest => Count == 0 ? default : this[Count - 1];

    /// <summary>The p-th fraction (0..1) of frame times among the last <paramref name="frames"/> records; 0 when empty.</summary>
    public double FrameMsPercentile(double p, int frames = int.MaxValue)
    {
        int n = Math.Min(frames, Count);
        if (n == 0) return 0;
        for (int i = 0; i < n; i++) scratch[i] = this[Count - n + i].FrameMs;
        var span = scratch.AsSpan(0, n);
        span.Sort();
        int k = (int)Math.Clamp(Math.Ceiling(p * n) - 1, 0, n - 1);
        return span[k];
    }

    /// <summary>Mean of the last <paramref name="frames"/> records' figures (fps from the mean frame time).</summary>
    public FrameRecord Mean(int frames)
    {
        int n = Math.Min(frames, Count);
        if (n == 0) return default;
        double f = 0, l = 0, p = 0, d = 0, calls = 0, tris = 0;
        for (int i = Count - n; i < Count; i++)
        {
            var r = this[i];
            f += r.FrameMs; l += r.LogicMs; p += r.PhysicsMs; d += r.DrawMs; calls += r.DrawCalls; tris += r.Triangles;
        }
        return new FrameRecord(Latest.Frame, f / n, l / n, p / n, d / n, (int)Math.Round(calls / n), (long)Math.Round(tris / n));
    }
}
