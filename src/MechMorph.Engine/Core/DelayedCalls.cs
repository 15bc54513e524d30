/*
 * Holds calls that wait for the runtime's clock to reach their due time. Schedule appends an
 * entry, the cancel methods only mark entries, and Tick, run once a frame after the frame updates
 * and sequences, takes out what is due or cancelled and invokes the rest by name.
 */
namespace MechMorph.Engine.Core;

/// <summary>
/// Operations of a component called by name after a scaled delay. They stop with scaled time
/// and are cancelled when the component or its object is destroyed.
/// </summary>
public sealed class DelayedCalls
{
    private readonly GameRuntime runtime;
    private readonly List<Entry> entries = new();
    /// <summary>
    /// Scratch list for Tick, empty between calls.
    /// </summary>
    private readonly List<Entry> due = new();

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double DueTime;
        public bool Cancelled;
    }

    internal DelayedCalls(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Cancelled entries still count until the next Tick removes them.
    /// </summary>
    public int Count => entries.Count;

    internal void Schedule(Component target, string method, float delay)
    {
        if (MethodCache.Find(target.GetType(), method) == null)
        {
            runtime.Log.Warning($"{target} has no operation '{method}' to call later.");
            return;
        }
        // A negative delay counts as zero. At time 3.0 a delay of 0.5 gives a due time of 3.5, and
        // the first Tick at or after that runs it.
        entries.Add(new Entry { Target = target, Method = method, DueTime = runtime.Clock.Time + MathF.Max(0, delay) });
    }

    internal void Cancel(Component target, string method)
    {
        // Marks every matching entry, since the same method can be scheduled more than once.
        foreach (var e in entries)
            if (e.Target == (object)target && e.Method == method) e.Cancelled = true;
    }

    internal void CancelAll(Component target)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target)) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Method == method) return true;
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0) return;
        double now = runtime.Clock.Time;
        // The small tolerance keeps rounding from pushing a call to the next frame.
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Cancelled || entries[i].DueTime <= now + 1e-5f) due.Add(entries[i]);
        if (due.Count == 0) return;
        // Entries leave the list before any is invoked, so a method may schedule itself again: the
        // new entry waits for a later Tick, and the list is not being walked when it changes.
        foreach (var e in due) entries.Remove(e);
        foreach (var e in due)
        {
            if (e.Cancelled || e.Target.IsDestroyed) continue;
            try { MethodCache.Invoke(e.Target, e.Method); }
            catch (Exception ex) { runtime.Log.Error($"Delayed call {e.Method} of {e.Target} threw: {ex.InnerException ?? ex}"); }
        }
        due.Clear();
    }
}
