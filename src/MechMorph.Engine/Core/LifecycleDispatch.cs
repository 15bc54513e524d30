namespace MechMorph.Engine.Core;

/// <summary>
/// Calls components' lifecycle steps: created, enabled, start before the first update, the repeating
/// steps (<see cref="StepKind"/>) over lists of just the components that override them, disabled, and
/// the application pause. A component that throws is logged and disabled instead of taking the game down.
/// </summary>
internal sealed class LifecycleDispatch
{
    private readonly GameRuntime runtime;
    private readonly ObjectList objects;
    internal readonly StepList physics = new(StepKind.Physics), frame = new(StepKind.Frame), late = new(StepKind.LateFrame);
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();

    public LifecycleDispatch(GameRuntime runtime, ObjectList objects) => (this.runtime, this.objects) = (runtime, objects);

    public event Action<SceneObject, bool>? ActivityChanged;

    public void Create(Component c)
    {
        if (c.created) return;
        c.created = true;
        if ((c.LifecycleSteps & Step.Created) != 0) Guard(c, static x => x.OnCreated());
    }

    public void Enable(Component c)
    {
        c.enabledInRuntime = true;
        var steps = c.LifecycleSteps;
        if ((steps & Step.Enabled) != 0) Guard(c, static x => x.OnEnabled());
        if (!c.enabledInRuntime) return; // it disabled itself
        // Without a start step there is nothing to wait for: a break's thousands of first-time pieces
        // would otherwise queue three entries each for a pass that only sets this flag.
        if (!c.started)
        {
            if ((steps & Step.Start) != 0) pendingStart.Add(c);
            else c.started = true;
        }
        if ((steps & Step.PhysicsStep) != 0) physics.Add(c);
        if ((steps & Step.Frame) != 0) frame.Add(c);
        if ((steps & Step.LateFrame) != 0) late.Add(c);
    }

    public void Disable(Component c)
    {
        c.enabledInRuntime = false;
        physics.Remove(c);
        frame.Remove(c);
        late.Remove(c);
        if ((c.LifecycleSteps & Step.Disabled) != 0) Guard(c, static x => x.OnDisabled());
    }

    public void NotifyActivity(SceneObject o, bool active)
    {
        if (!active)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) comps[i].StopAllSequences();
        }
        ActivityChanged?.Invoke(o, active);
    }

    /// <summary>Runs the start step of everything enabled since the last call, before its first update.</summary>
    public void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                if (c.started || !c.enabledInRuntime || c.destroyed) continue;
                c.started = true;
                if ((c.LifecycleSteps & Step.Start) != 0) Guard(c, static x => x.OnStart());
            }
            startBatch.Clear();
        }
    }

    // The hottest path of a frame. The loops run in methods without an exception handler (a handler
    // around a loop keeps its counters out of registers); a throwing component is found by the
    // cursor, logged and disabled, and the walk resumes after it.
    // Everything in a list has started: the runtime runs pending starts before every walk, and
    // what is enabled during a walk is appended past its snapshot.
    private int cursor;

    public void RunPhysicsSteps() => Walk(physics);
    public void RunFrames() => Walk(frame);
    public void RunLateFrames() => Walk(late);

    private void Walk(StepList list)
    {
        var items = list.Items;
        int n = list.Snapshot;
        cursor = 0;
        while (cursor < n)
        {
            try
            {
                switch (list.Kind)
                {
                    case StepKind.Physics: PhysicsLoop(items, n); break;
                    case StepKind.Frame: FrameLoop(items, n); break;
                    default: LateLoop(items, n); break;
                }
            }
            catch (Exception e)
            {
                Fail(items[cursor]!, e);
                cursor++;
            }
        }
        list.Compact();
    }

    private void PhysicsLoop(Component?[] items, int n)
    {
        for (int i = cursor; i < n; i++)
        {
            cursor = i;
            items[i]?.OnPhysicsStep();
        }
        cursor = n;
    }

    private void FrameLoop(Component?[] items, int n)
    {
        for (int i = cursor; i < n; i++)
        {
            cursor = i;
            items[i]?.OnFrame();
        }
        cursor = n;
    }

    private void LateLoop(Component?[] items, int n)
    {
        for (int i = cursor; i < n; i++)
        {
            cursor = i;
            items[i]?.OnLateFrame();
        }
        cursor = n;
    }

    public void Guard(Component c, Action<Component> step)
    {
        try { step(c); }
        catch (Exception e) { Fail(c, e); }
    }

    private void Fail(Component c, Exception e)
    {
        runtime.Log.Error($"{c} threw and was disabled: {e}");
        c.Enabled = false;
    }

    public void BroadcastPause(bool paused)
    {
        var all = objects.items;
        for (int o = 0; o < all.Count; o++)
        {
            var comps = all[o].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.created || c.destroyed || (c.LifecycleSteps & Step.Pause) == 0) continue;
                try { c.OnApplicationPause(paused); }
                catch (Exception e) { Fail(c, e); }
            }
        }
    }
}
