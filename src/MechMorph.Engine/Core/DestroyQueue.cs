namespace MechMorph.Engine.Core;

/// <summary>
/// Destroys asked for during a frame, and timed ones, carried out at the flush points of the frame
/// (after each physics step and at its end): components get their disabled and destroyed steps,
/// children go before parents, and the objects leave the object list.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly GameRuntime runtime;
    private readonly ObjectList objects;
    private readonly LifecycleDispatch lifecycle;
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    // Timed destroys by due time (ties in the order asked): a flush looks only at those now due, not at
    // every waiting one (a shatter leaves thousands of pieces waiting 5 to 10 s).
    private readonly PriorityQueue<(SceneObject Object, int Ticket), (double DueTime, long Order)> timedDestroys = new();
    private long timedOrder;

    public DestroyQueue(GameRuntime runtime, ObjectList objects, LifecycleDispatch lifecycle) =>
        (this.runtime, this.objects, this.lifecycle) = (runtime, objects, lifecycle);

    public event Action<SceneObject>? ObjectDestroyed;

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
        double now = runtime.Clock.Time;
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
        objects.Compact();
    }

    /// <summary>Destroys an object and its descendants at once; used by scene unloading and the flush.</summary>
    internal void DestroyTree(SceneObject root)
    {
        DestroyTreeInPlace(root);
        objects.Compact();
    }

    // Destroyed objects stay in the list (finders skip them) until the caller compacts it.
    private void DestroyTreeInPlace(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var tree = objects.RentTreeList();
        Collect(root, tree);
        // Deactivate first so every component gets its disabled step, then destroy children before parents.
        foreach (var o in tree) o.SetActiveInHierarchyForDestroy();
        for (int t = tree.Count - 1; t >= 0; t--)
        {
            var o = tree[t];
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i], removeRecord: false);
            o.MarkDestroyed();
            objects.NoteRemoved(o);
            ObjectDestroyed?.Invoke(o);
        }
        if (root.Transform.Parent == null) root.Scene?.NoteRootGone();
        root.Transform.DetachFromParentForDestroy();
        runtime.Scenes.rootsDirty = true;
        objects.ReturnTreeList(tree);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Object, into);
    }

    private void DestroyComponent(Component c, bool removeRecord)
    {
        if (c.destroyed) return;
        if (c.enabledInRuntime) lifecycle.Disable(c);
        c.StopAllSequences();
        runtime.DelayedCalls.CancelAll(c);
        c.destroyed = true;
        if (c.created && (c.LifecycleSteps & Step.Destroyed) != 0) lifecycle.Guard(c, static x => x.OnDestroyed());
        if (removeRecord) c.Object.RemoveComponentRecord(c);
    }
}
