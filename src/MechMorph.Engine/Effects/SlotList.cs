namespace MechMorph.Engine.Effects;

/// <summary>
/// A list without duplicates whose adds and removes cost the same however many items it holds: each
/// item's position is kept in a map and a removed item's place is taken by the last one (so the order is
/// not the order of adding). Hundreds of pooled effects switch on and off in a fight; a linear search per
/// change made each one cost more as effects piled up.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;
    public int Count => items.Count;

    public void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return;
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            slots[moved] = slot;
        }
        items.RemoveAt(last);
    }
}
