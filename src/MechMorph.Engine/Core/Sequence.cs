using System.Collections;

namespace MechMorph.Engine.Core;

/// <summary>What a timed sequence may yield. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Waits scaled seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new ScaledWait(seconds);
    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);
    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal abstract void Begin(Clock clock);
    internal abstract bool IsDone(Clock clock);

    private sealed class ScaledWait(float seconds) : Wait
    {
        private double due;
        internal override void Begin(Clock clock) => due = clock.Time + seconds;
        internal override bool IsDone(Clock clock) => clock.Time >= due - 1e-5f;
    }

    private sealed class RealWait(float seconds) : Wait
    {
        private double due;
        internal override void Begin(Clock clock) => due = clock.UnscaledTime + seconds;
        internal override bool IsDone(Clock clock) => clock.UnscaledTime >= due - 1e-5f;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override void Begin(Clock clock) { }
        internal override bool IsDone(Clock clock) => condition();
    }
}

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> stack = new();
    internal Wait? waiting;
    internal bool waitingFrame;
    internal int startedFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.sequences?.Remove(this);
    }

    /// <summary>Advances until the next wait; returns false when finished.</summary>
    internal bool Advance(Clock clock, Log log)
    {
        while (IsRunning && stack.Count > 0)
        {
            if (waiting != null)
            {
                if (!waiting.IsDone(clock)) return true;
                waiting = null;
            }
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                log.Error($"A sequence of {Owner} threw and was stopped: {e}");
                Stop();
                return false;
            }
            if (!IsRunning) return false; // stopped from inside
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    waitingFrame = true;
                    return true;
                case Wait w:
                    w.Begin(clock);
                    waiting = w;
                    if (!w.IsDone(clock)) return true;
                    waiting = null;
                    continue;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Sequence other:
                    waiting = Wait.Until(() => !other.IsRunning);
                    continue;
                default:
                    waitingFrame = true;
                    return true;
            }
        }
        Stop();
        return false;
    }
}

/// <summary>Runs every live sequence once per frame, after the frame updates.</summary>
public sealed class SequenceRunner
{
    private readonly GameRuntime runtime;
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> added = new();

    internal SequenceRunner(GameRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count + added.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine) { startedFrame = runtime.Clock.FrameCount };
        if (owner.Object.IsBorn && !owner.Object.ActiveInHierarchy)
        {
            runtime.Log.Warning($"A sequence was started on inactive {owner}; it does not run.");
            s.Stop();
            return s;
        }
        (owner.sequences ??= new List<Sequence>()).Add(s);
        // Like the first step of a method call: it runs right away up to its first wait.
        s.Advance(runtime.Clock, runtime.Log);
        if (s.IsRunning) added.Add(s);
        return s;
    }

    internal void Tick()
    {
        // Sequences started since the last tick join now; one that yielded a frame during this
        // very frame waits for the next one.
        running.AddRange(added);
        added.Clear();
        int frame = runtime.Clock.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (!s.IsRunning) continue;
            if (s.waitingFrame && s.startedFrame == frame) continue;
            s.waitingFrame = false;
            s.Advance(runtime.Clock, runtime.Log);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }
}
