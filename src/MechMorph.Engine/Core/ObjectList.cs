namespace MechMorph.Engine.Core;

/// <summary>
/// Every live object of the runtime in creation order (what the finders walk). Destroyed objects stay
/// in place, skipped by the finders, until <see cref="Compact"/> takes them out in one pass.
/// </summary>
internal sealed class ObjectList
{
    internal readonly List<SceneObject> items = new();
    // Places in items of objects destroyed since the list was last compacted (once per flush, not per object).
    private readonly List<int> removedPlaces = new();

    public int Count => items.Count;

    public void Add(SceneObject o)
    {
        o.registryHint = items.Count;
        items.Add(o);
    }

    /// <summary>
    /// Notes a destroyed object's place, for <see cref="Compact"/>. Found by reference from its hint down;
    /// the hint is where it was put, and compacting only moves objects down.
    /// </summary>
    public void NoteRemoved(SceneObject o)
    {
        for (int i = Math.Min(o.registryHint, items.Count - 1); i >= 0; i--)
            if (ReferenceEquals(items[i], o)) { removedPlaces.Add(i); return; }
    }

    /// <summary>Takes the destroyed objects out of the list in one pass, keeping the others in creation order.</summary>
    public void Compact()
    {
        if (removedPlaces.Count == 0) return;
        removedPlaces.Sort();
        // The kept runs between removed places slide down as blocks.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        int write = removedPlaces[0];
        for (int k = 0; k < removedPlaces.Count; k++)
        {
            int start = removedPlaces[k] + 1, end = k + 1 < removedPlaces.Count ? removedPlaces[k + 1] : all.Length;
            if (end <= start) continue;
            all.Slice(start, end - start).CopyTo(all.Slice(write));
            write += end - start;
        }
        items.RemoveRange(write, items.Count - write);
        removedPlaces.Clear();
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
}
