using MechMorph.Engine.Core;

namespace MechMorph.Engine.Effects;

/// <summary>The enabled particle systems and trails of a runtime, for the backend to draw.</summary>
public sealed class ParticleWorld : RuntimeSystem
{
    private readonly SlotList<ParticleSystem> systems = new();
    private readonly SlotList<TrailRenderer> trails = new();

    private ParticleWorld(GameRuntime runtime) : base(runtime) { }

    public static ParticleWorld Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new ParticleWorld(r));

    public IReadOnlyList<ParticleSystem> Systems => systems.Items;
    public IReadOnlyList<TrailRenderer> Trails => trails.Items;

    internal void Add(ParticleSystem s) => systems.Add(s);
    internal void Remove(ParticleSystem s) => systems.Remove(s);
    internal void Add(TrailRenderer t) => trails.Add(t);
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    // Trail ring buffers by size, handed from a finished trail to the next (main thread only).
    private readonly Dictionary<int, Stack<TrailPoint[]>> freeTrailBuffers = new();

    internal TrailPoint[] RentTrailBuffer(int size) =>
        freeTrailBuffers.TryGetValue(size, out var free) && free.Count > 0 ? free.Pop() : new TrailPoint[size];

    internal void ReturnTrailBuffer(TrailPoint[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!freeTrailBuffers.TryGetValue(buffer.Length, out var free)) freeTrailBuffers[buffer.Length] = free = new Stack<TrailPoint[]>();
        free.Push(buffer);
    }

    /// <summary>Live particles over every system (for diagnostics and benchmarks).</summary>
    public int TotalParticles
    {
        get { int n = 0; foreach (var s in systems.Items) n += s.AliveCount; return n; }
    }
}
