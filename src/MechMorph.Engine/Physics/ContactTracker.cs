using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Works out, after each step, which solid pairs started touching and which trigger overlaps began, and
/// queues them as <see cref="ContactEvent"/>s for <see cref="ContactDelivery"/>.
///
/// Touching collider pairs are kept by shape ids (lower first), awake or asleep. Only awake contacts are
/// read each step; a pair that was awake last step and is not now either ended (its arbiter is gone) or
/// fell asleep (it keeps its arbiter). Pairs of a removed collider are dropped with it (Jitter2 raises no
/// end-of-contact for that), and touching again after a separation counts as a new begin.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private readonly ShapeOwnerTable shapeOwners;
    private readonly HashSet<(ulong, ulong)> solidPairs = new();
    private HashSet<(ulong, ulong)> awakePairs = new(), awakePairsNext = new();
    private HashSet<(ulong, ulong)> triggerPairs = new(), triggerPairsNext = new();
    private readonly List<(ulong, ulong)> triggerOverlaps = new();
    private readonly object triggerLock = new();

    public ContactTracker(World world, ShapeOwnerTable shapeOwners)
    {
        this.world = world;
        this.shapeOwners = shapeOwners;
    }

    /// <summary>Whether the pair filter may run on worker threads (the world steps multithreaded).</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Begins found by the last collection, in the order they are delivered.</summary>
    public readonly List<ContactEvent> Events = new();

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    /// <summary>A trigger pair overlapping in this step's broad phase (called by the pair filter, possibly on workers).</summary>
    public void RecordTriggerOverlap(ulong a, ulong b)
    {
        var pair = Key(a, b);
        // The filter runs on worker threads only when the world steps multithreaded; a single-threaded
        // step (the game's) skips the lock, which cost more than the rest of the trigger test.
        if (!Multithreaded) { triggerOverlaps.Add(pair); return; }
        lock (triggerLock) triggerOverlaps.Add(pair);
    }

    /// <summary>Before the step: no filter runs now.</summary>
    public void BeginTriggerCollection() => triggerOverlaps.Clear();

    /// <summary>Queues the solid pairs that began touching in step <paramref name="step"/>.</summary>
    public void CollectContacts(int step)
    {
        awakePairsNext.Clear();
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            var key = Key(cd.Key.Key1, cd.Key.Key2);
            awakePairsNext.Add(key);
            if (!solidPairs.Add(key)) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            // The arbiter's data is reused once the pair ends: copy what we deliver now.
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            Vector3 point = FirstContactPoint(ref cd, b1.Position.ToNumerics(), b2.Position.ToNumerics(), out Vector3 normal);
            Events.Add(new ContactEvent
            {
                A = c1, B = c2, Point = point, NormalTowardsA = normal,
                VelocityAMinusB = (c1.Attached?.VelocityAtStart(step) ?? Vector3.Zero) - (c2.Attached?.VelocityAtStart(step) ?? Vector3.Zero),
            });
        }
        foreach (var key in awakePairs)
            if (!awakePairsNext.Contains(key) && !world.GetArbiter(key.Item1, key.Item2, out _)) solidPairs.Remove(key);
        (awakePairs, awakePairsNext) = (awakePairsNext, awakePairs);
    }

    /// <summary>Queues the trigger overlaps that began in this step.</summary>
    public void CollectTriggers()
    {
        triggerPairsNext.Clear();
        for (int i = 0; i < triggerOverlaps.Count; i++)
        {
            var key = triggerOverlaps[i];
            if (!triggerPairsNext.Add(key) || triggerPairs.Contains(key)) continue;
            if (!shapeOwners.TryGetValue(key.Item1, out var c1) || !shapeOwners.TryGetValue(key.Item2, out var c2)) continue;
            Events.Add(new ContactEvent { A = c1, B = c2, Trigger = true });
        }
        (triggerPairs, triggerPairsNext) = (triggerPairsNext, triggerPairs);
    }

    /// <summary>Drops the touching pairs of a collider's shapes; call while the shapes are still on their body.</summary>
    public void ForgetPairs(Collider c)
    {
        for (int s = 0; s < c.Shapes.Count; s++)
        {
            var shape = c.Shapes[s];
            if (shape.RigidBody is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var key = ref arbiter.Handle.Data.Key;
                if (key.Key1 != shape.ShapeId && key.Key2 != shape.ShapeId) continue;
                solidPairs.Remove(Key(key.Key1, key.Key2));
            }
        }
    }

    /// <summary>Drops every touching pair of a body (a debris body, whose box is no shape of its own).</summary>
    public void ForgetPairs(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            ref var key = ref arbiter.Handle.Data.Key;
            solidPairs.Remove(Key(key.Key1, key.Key2));
        }
    }

    // Jitter2's contact normal points from body 1 towards body 2 (checked by a test); we return it
    // towards body 1. The point is body 1's side of the first live contact.
    private static Vector3 FirstContactPoint(ref ContactData cd, Vector3 p1, Vector3 p2, out Vector3 normal)
    {
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { normal = -cd.Contact0.Normal.ToNumerics(); return p1 + cd.Contact0.RelativePosition1.ToNumerics(); }
        if ((mask & ContactData.MaskContact1) != 0) { normal = -cd.Contact1.Normal.ToNumerics(); return p1 + cd.Contact1.RelativePosition1.ToNumerics(); }
        if ((mask & ContactData.MaskContact2) != 0) { normal = -cd.Contact2.Normal.ToNumerics(); return p1 + cd.Contact2.RelativePosition1.ToNumerics(); }
        if ((mask & ContactData.MaskContact3) != 0) { normal = -cd.Contact3.Normal.ToNumerics(); return p1 + cd.Contact3.RelativePosition1.ToNumerics(); }
        Vector3 d = p1 - p2;
        normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        return (p1 + p2) * 0.5f;
    }
}

/// <summary>A contact begin or trigger entry between two colliders, copied out of the step.</summary>
internal struct ContactEvent
{
    public Collider A, B;
    public Vector3 Point, NormalTowardsA, VelocityAMinusB;
    public bool Trigger;
}
