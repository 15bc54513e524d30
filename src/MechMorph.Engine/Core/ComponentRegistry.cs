namespace MechMorph.Engine.Core;

/// <summary>
/// Every live object and component of the runtime, the per-step lists that the frame loop walks,
/// and the end-of-frame destroy queue. A component that throws is logged and disabled instead of
/// taking the game down.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly GameRuntime runtime;
    internal readonly StepList physics = new(0), frame = new(1), late = new(2);
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    // Timed destroys by due time (ties in the order asked): a flush looks only at those now due, not at
    // every waiting one (a shatter leaves thousands of pieces waiting 5 to 10 s).
    private readonly PriorityQueue<(SceneObject Object, int Ticket), (float DueTime, long Order)> timedDestroys = new();
    private long timedOrder;
    internal readonly List<SceneObject> objects = new();
    // Places in objects of objects destroyed since the list was last compacted (once per flush, not per object).
    private readonly List<int> removedPlaces = new();

    public ComponentRegistry(GameRuntime runtime) => this.runtime = runtime;

    public event Action<SceneObject, bool>? ActivityChanged;
    public event Action<SceneObject>? ObjectDestroyed;

    public void Register(SceneObject o)
    {
        o.registryHint = objects.Count;
        objects.Add(o);
    }

    public void Create(Component c)
    {
        if (c.created) return;
        c.created = true;
        if ((ComponentSteps.Of(c.GetType()) & Step.Created) != 0) Guard(c, static x => x.OnCreated());
    }

    public void Enable(Component c)
    {
        c.enabledInRuntime = true;
        var steps = ComponentSteps.Of(c.GetType());
        if ((steps & Step.Enabled) != 0) Guard(c, static x => x.OnEnabled());
        if (!c.enabledInRuntime) return; // it disabled itself
        if (!c.started) pendingStart.Add(c);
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
        if ((ComponentSteps.Of(c.GetType()) & Step.Disabled) != 0) Guard(c, static x => x.OnDisabled());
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
                if ((ComponentSteps.Of(c.GetType()) & Step.Start) != 0) Guard(c, static x => x.OnStart());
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

    public void RunPhysicsSteps() => Walk(physics, 0);
    public void RunFrames() => Walk(frame, 1);
    public void RunLateFrames() => Walk(late, 2);

    private void Walk(StepList list, int kind)
    {
        var items = list.Items;
        int n = list.Snapshot;
        cursor = 0;
        while (cursor < n)
        {
            try
            {
                switch (kind)
                {
                    case 0: PhysicsLoop(items, n); break;
                    case 1: FrameLoop(items, n); break;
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

    public void QueueDestroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        if (delay > 0)
        {
            timedDestroys.Enqueue((o, o.destroyTicket), (runtime.Clock.Time + delay, timedOrder++));
            return;
        }
        if (o.destroyQueued) return;
        o.destroyQueued = true;
        destroyObjects.Add(o);
    }

    /// <summary>Forgets a timed destroy of <paramref name="o"/> still waiting (a pooled copy starting a new life).</summary>
    public void CancelTimedDestroy(SceneObject o) => o.destroyTicket++; // its waiting entries no longer match

    public void QueueDestroy(Component c)
    {
        if (c.destroyed || destroyComponents.Contains(c)) return;
        destroyComponents.Add(c);
    }

    /// <summary>Destroys what was queued this frame (and timed destroys now due, earliest first), in queue order.</summary>
    public void FlushDestroys()
    {
        float now = runtime.Clock.Time;
        while (timedDestroys.TryPeek(out var due, out var when) && when.DueTime <= now)
        {
            timedDestroys.Dequeue();
            if (due.Ticket == due.Object.destroyTicket) QueueDestroy(due.Object, 0);
        }
        while (destroyComponents.Count > 0 || destroyObjects.Count > 0)
        {
            for (int i = 0; i < destroyComponents.Count; i++) DestroyComponent(destroyComponents[i], removeRecord: true);
            destroyComponents.Clear();
            for (int i = 0; i < destroyObjects.Count; i++) DestroyTreeInPlace(destroyObjects[i]);
            destroyObjects.Clear();
        }
        CompactObjects();
    }

    /// <summary>Destroys an object and its descendants at once; used by scene unloading and the flush.</summary>
    internal void DestroyTree(SceneObject root)
    {
        DestroyTreeInPlace(root);
        CompactObjects();
    }

    // Destroyed objects stay in the list (finders skip them) until the caller compacts it.
    private void DestroyTreeInPlace(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var tree = RentTreeList();
        Collect(root, tree);
        // Deactivate first so every component gets its disabled step, then destroy children before parents.
        foreach (var o in tree) o.SetActiveInHierarchyForDestroy();
        for (int t = tree.Count - 1; t >= 0; t--)
        {
            var o = tree[t];
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i], removeRecord: false);
            o.MarkDestroyed();
            RemoveObject(o);
            ObjectDestroyed?.Invoke(o);
        }
        if (root.Transform.Parent == null) root.Scene?.NoteRootGone();
        root.Transform.DetachFromParentForDestroy();
        runtime.Scenes.rootsDirty = true;
        ReturnTreeList(tree);
    }

    // Scratch lists for walking a tree that is born or destroyed. A stack of them, since a creation or
    // destroyed step may bring another tree to life while the outer walk is still using its list; a
    // step that throws out of a walk only loses its list.
    private readonly Stack<List<SceneObject>> treeLists = new();

    internal List<SceneObject> RentTreeList() => treeLists.Count > 0 ? treeLists.Pop() : new List<SceneObject>();

    internal void ReturnTreeList(List<SceneObject> list)
    {
        list.Clear();
        treeLists.Push(list);
    }

    /// <summary>
    /// Notes a destroyed object's place in the creation-ordered list, for <see cref="CompactObjects"/>. Found
    /// by reference from its hint down (a destroyed object compares equal to every other destroyed one
    /// under its own equality); the hint is where it was put, and compacting only moves objects down.
    /// </summary>
    private void RemoveObject(SceneObject o)
    {
        for (int i = Math.Min(o.registryHint, objects.Count - 1); i >= 0; i--)
            if (ReferenceEquals(objects[i], o)) { removedPlaces.Add(i); return; }
    }

    /// <summary>Takes the destroyed objects out of the list in one pass, keeping the others in creation order.</summary>
    private void CompactObjects()
    {
        if (removedPlaces.Count == 0) return;
        removedPlaces.Sort();
        // The kept runs between removed places slide down as blocks.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(objects);
        int write = removedPlaces[0];
        for (int k = 0; k < removedPlaces.Count; k++)
        {
            int start = removedPlaces[k] + 1, end = k + 1 < removedPlaces.Count ? removedPlaces[k + 1] : all.Length;
            if (end <= start) continue;
            all.Slice(start, end - start).CopyTo(all.Slice(write));
            write += end - start;
        }
        objects.RemoveRange(write, objects.Count - write);
        removedPlaces.Clear();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Object, into);
    }

    private void DestroyComponent(Component c, bool removeRecord)
    {
        if (c.destroyed) return;
        if (c.enabledInRuntime) Disable(c);
        c.StopAllSequences();
        runtime.DelayedCalls.CancelAll(c);
        c.destroyed = true;
        if (c.created && (ComponentSteps.Of(c.GetType()) & Step.Destroyed) != 0) Guard(c, static x => x.OnDestroyed());
        if (removeRecord) c.Object.RemoveComponentRecord(c);
    }

    public void BroadcastPause(bool paused)
    {
        for (int o = 0; o < objects.Count; o++)
        {
            var comps = objects[o].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.created || c.destroyed || (ComponentSteps.Of(c.GetType()) & Step.Pause) == 0) continue;
                try { c.OnApplicationPause(paused); }
                catch (Exception e) { Fail(c, e); }
            }
        }
    }
}
