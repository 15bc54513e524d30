using System.Numerics;

namespace MechMorph.Engine.Core;

/// <summary>Folds values into a 64-bit hash, bit for bit (so 0.1 + 0.2 and 0.3 differ, as they do to the game).</summary>
public sealed class StateHasher
{
    private ulong h = 14695981039346656037UL;

    public ulong Value => h;

    public void Add(ulong v)
    {
        // FNV-1a over whole words, with a final mix per word so nearby values spread.
        h ^= v;
        h *= 1099511628211UL;
        h ^= h >> 29;
    }

    public void Add(long v) => Add(unchecked((ulong)v));
    public void Add(int v) => Add(unchecked((ulong)(uint)v));
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add(unchecked((ulong)(uint)BitConverter.SingleToInt32Bits(v)));
    public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(string? s)
    {
        if (s == null) { Add(ulong.MaxValue); return; }
        Add(s.Length);
        foreach (char c in s) Add((ulong)c);
    }
}

/// <summary>
/// A hash of the whole running match, for checking that two runs (or a run and its replay) are in
/// the same state: the clock, the random generator, and every live object of the active scene in
/// creation order (name, active flag, world pose) except debris, plus whatever the game adds through
/// <see cref="Contributing"/>. Objects carried over from earlier scenes are left out: they are the
/// shell around the match, not the match. Read-only: taking a hash changes nothing.
/// </summary>
public sealed class StateHashes : RuntimeSystem
{
    private readonly StateHasher hasher = new();
    private long lastSecond = long.MinValue;

    private StateHashes(GameRuntime runtime) : base(runtime) { }

    public static StateHashes Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new StateHashes(r));

    /// <summary>Lets the game fold in its own state (health, counters) after the objects.</summary>
    public event Action<StateHasher>? Contributing;

    /// <summary>Raised at the end of each frame in which the game clock passed a whole second, with that second and the hash.</summary>
    public event Action<long, ulong>? EverySecond;

    public ulong Compute()
    {
        var h = new StateHasher();
        var clock = Runtime.Clock;
        h.Add(clock.FrameCount);
        h.Add(clock.Time);
        h.Add(clock.TimeScale);
        Span<uint> rng = stackalloc uint[4];
        Runtime.Rng.GetState(rng);
        foreach (uint s in rng) h.Add((ulong)s);
        var scene = Runtime.Scenes.Active;
        var objects = Runtime.Objects;
        int debris = Runtime.GetSystem<Physics.PhysicsWorld>()?.DebrisLayer ?? -1;
        int counted = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.Scene != scene || scene == null) continue;
            // Debris is left out: it is for show, and the last hundredths of a unit it settles by follow the
            // order the physics world finds its contacts in, which queries for play (a bot's) shuffle.
            if (debris >= 0 && o.Layer == debris) continue;
            counted++;
            h.Add(o.Name);
            h.Add(o.ActiveSelf);
            h.Add(o.Transform.Position);
            h.Add(o.Transform.Rotation);
        }
        h.Add(counted);
        Contributing?.Invoke(h);
        return h.Value;
    }

    /// <summary>Counts whole seconds from the clock as it is now (a recording or a replay starts here, so both count alike).</summary>
    public void RestartSeconds() => lastSecond = (long)Math.Floor(Runtime.Clock.Time);

    public override void FrameEnd()
    {
        long second = (long)Math.Floor(Runtime.Clock.Time);
        if (lastSecond == long.MinValue || second <= lastSecond)
        {
            if (lastSecond == long.MinValue) lastSecond = second;
            return;
        }
        lastSecond = second;
        EverySecond?.Invoke(second, Compute());
    }
}
