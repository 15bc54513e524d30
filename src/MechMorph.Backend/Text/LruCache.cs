namespace MechMorph.Backend.Text;

/// <summary>
/// A cache that forgets the least recently used entries once it holds more than
/// <see cref="MaxEntries"/> entries or more than <see cref="MaxCost"/> total cost (bytes of pixels, say).
/// The newest entry always stays, however costly. Evicted values go to the eviction callback
/// (which frees textures). Hits do not allocate. Main thread only.
/// </summary>
internal sealed class LruCache<TKey, TValue> where TKey : notnull
{
    private sealed class Node
    {
        public required TKey Key;
        public required TValue Value;
        public long Cost;
        public Node? Prev, Next;
    }

    private readonly Dictionary<TKey, Node> map;
    private readonly Action<TKey, TValue>? evicted;
    private Node? head, tail; // head = most recently used
    private long cost;

    public LruCache(int maxEntries, long maxCost, Action<TKey, TValue>? evicted = null, IEqualityComparer<TKey>? comparer = null)
    {
        if (maxEntries < 1) throw new ArgumentOutOfRangeException(nameof(maxEntries), "A cache must hold at least one entry.");
        MaxEntries = maxEntries;
        MaxCost = maxCost;
        this.evicted = evicted;
        map = new Dictionary<TKey, Node>(comparer);
    }

    public int MaxEntries { get; }
    public long MaxCost { get; }
    public int Count => map.Count;
    public long TotalCost => cost;

    public bool TryGet(TKey key, out TValue value)
    {
        if (map.TryGetValue(key, out var node))
        {
            MoveToFront(node);
            value = node.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Adds or replaces (the replaced value goes to the eviction callback), then trims.</summary>
    public void Add(TKey key, TValue value, long entryCost)
    {
        if (map.TryGetValue(key, out var old)) Remove(old, notify: true);
        var node = new Node { Key = key, Value = value, Cost = entryCost };
        map[key] = node;
        cost += entryCost;
        Link(node);
        while (tail != null && tail != head && (map.Count > MaxEntries || cost > MaxCost)) Remove(tail, notify: true);
    }

    public void Clear()
    {
        while (tail != null) Remove(tail, notify: true);
    }

    private void Remove(Node node, bool notify)
    {
        Unlink(node);
        map.Remove(node.Key);
        cost -= node.Cost;
        if (notify) evicted?.Invoke(node.Key, node.Value);
    }

    private void MoveToFront(Node node)
    {
        if (node == head) return;
        Unlink(node);
        Link(node);
    }

    private void Link(Node node)
    {
        node.Prev = null;
        node.Next = head;
        if (head != null) head.Prev = node;
        head = node;
        tail ??= node;
    }

    private void Unlink(Node node)
    {
        if (node.Prev != null) node.Prev.Next = node.Next; else head = node.Next;
        if (node.Next != null) node.Next.Prev = node.Prev; else tail = node.Prev;
        node.Prev = node.Next = null;
    }
}
