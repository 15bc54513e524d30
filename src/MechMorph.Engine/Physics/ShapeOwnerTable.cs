namespace MechMorph.Engine.Physics;

/// <summary>
/// Shape id -> collider, for filters, contacts and queries, remembering which colliders gained or
/// lost shapes since the sphere-overlap index last caught up. Only written on the main thread outside a step.
/// </summary>
internal sealed class ShapeOwnerTable
{
    private readonly Dictionary<ulong, Collider> owners = new();

    /// <summary>
    /// Colliders whose shapes were registered, forgotten or moved since the overlap index last caught up;
    /// it clears the set when it has.
    /// </summary>
    public readonly HashSet<Collider> Changed = new(ReferenceEqualityComparer.Instance); // destroyed components compare equal: by reference

    /// <summary>Set when more colliders changed than <see cref="ChangeLimit"/> with no query to read them: the index starts over.</summary>
    public bool Overflowed;

    /// <summary>Changes remembered at most, so a world that never runs an overlap query holds no dead colliders.</summary>
    private const int ChangeLimit = 4096;

    public int Count => owners.Count;

    public Collider this[ulong shapeId]
    {
        set
        {
            owners[shapeId] = value;
            MarkChanged(value);
        }
    }

    public bool TryGetValue(ulong shapeId, out Collider collider) => owners.TryGetValue(shapeId, out collider!);

    public void Remove(ulong shapeId)
    {
        if (owners.Remove(shapeId, out var c)) MarkChanged(c);
    }

    /// <summary>
    /// Forgets the remembered changes and has the overlap index start over at its next catch-up. Used at
    /// a scene change: nearly every collider is new or gone then, and a world that runs no overlap query
    /// for a while would otherwise hold the whole previous scene through this set.
    /// </summary>
    public void StartOver()
    {
        Changed.Clear();
        Overflowed = true;
    }

    /// <summary>A collider's shapes moved without being re-registered (a static body teleported).</summary>
    public void MarkChanged(Collider c)
    {
        if (Overflowed) return;
        if (Changed.Count < ChangeLimit) Changed.Add(c);
        else
        {
            Changed.Clear();
            Overflowed = true;
        }
    }
}
