namespace MechMorph.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Brings an unborn tree to life: every object is registered first, then every component of the
    /// tree is created, then enabled, so a component's creation step can already find its siblings.
    /// </summary>
    internal void BringToLife()
    {
        var objects = Runtime.ObjectList;
        var tree = objects.RentTreeList();
        CollectUnborn(tree);
        foreach (var o in tree)
        {
            o.IsBorn = true;
            objects.Add(o);
        }
        foreach (var o in tree)
            o.activeInHierarchy = o.activeSelf && (o.Transform.Parent == null || o.Transform.Parent.Object.activeInHierarchy);
        foreach (var o in tree)
            for (int i = 0; i < o.components.Count; i++)
                Runtime.Lifecycle.Create(o.components[i]);
        foreach (var o in tree)
            for (int i = 0; i < o.components.Count; i++)
                o.RefreshComponentState(o.components[i]);
        objects.ReturnTreeList(tree);
    }

    private void CollectUnborn(List<SceneObject> into)
    {
        if (IsBorn) return;
        into.Add(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.CollectUnborn(into);
    }

    internal void OnParentChanged()
    {
        if (!IsBorn) return;
        Runtime.Scenes.rootsDirty = true;
        if (Transform.Parent != null)
        {
            Scene?.NoteRootGone(); // it may have been a root of its scene
            Scene = Transform.Parent.Object.Scene;
        }
        UpdateHierarchyActivity();
    }

    private void UpdateHierarchyActivity()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.Object.activeInHierarchy;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++) RefreshComponentState(components[i]);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.UpdateHierarchyActivity();
        Runtime.Lifecycle.NotifyActivity(this, now);
    }

    /// <summary>Enables or disables a component in the runtime to match its flag and the object's activity.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (!IsBorn || !c.created) return;
        bool want = c.Enabled && activeInHierarchy && !c.destroyed;
        if (want == c.enabledInRuntime) return;
        if (want) Runtime.Lifecycle.Enable(c);
        else Runtime.Lifecycle.Disable(c);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void RemoveComponentRecord(Component c) => components.Remove(c);

    internal void SetActiveInHierarchyForDestroy()
    {
        if (!activeInHierarchy) return;
        activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++) RefreshComponentState(components[i]);
        Runtime.Lifecycle.NotifyActivity(this, false);
    }
}
