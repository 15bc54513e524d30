using System.Numerics;
using Jitter2.Dynamics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Touching collider pairs (by shape ids, lower first), awake or asleep. Only awake contacts are read
    // each step; a pair that was awake last step and is not now either ended (its arbiter is gone) or fell
    // asleep (it keeps its arbiter). Pairs of a removed collider are dropped with it (Jitter2 raises no
    // end-of-contact for that), and touching again after a separation counts as a new begin.
    private readonly HashSet<(ulong, ulong)> solidPairs = new();
    private HashSet<(ulong, ulong)> awakePairs = new(), awakePairsNext = new();
    private HashSet<(ulong, ulong)> triggerPairs = new(), triggerPairsNext = new();
    private readonly List<(ulong, ulong)> triggerOverlaps = new();
    private readonly object triggerLock = new();
    private readonly List<PendingEvent> pendingEvents = new();

    private struct PendingEvent
    {
        public Collider A, B;
        public Vector3 Point, NormalTowardsA, VelocityAMinusB;
        public bool Trigger;
    }

    internal void RecordTriggerOverlap(ulong a, ulong b)
    {
        var pair = a < b ? (a, b) : (b, a);
        // The filter runs on worker threads only when the world steps multithreaded; a single-threaded
        // step (the game's) skips the lock, which cost more than the rest of the trigger test.
        if (threadCount == 1) { triggerOverlaps.Add(pair); return; }
        lock (triggerLock) triggerOverlaps.Add(pair);
    }

    private void BeginTriggerCollection()
    {
        triggerOverlaps.Clear(); // before the step: no filter runs now
    }

    private void CollectContacts()
    {
        int step = StepCount;
        awakePairsNext.Clear();
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            var key = cd.Key.Key1 < cd.Key.Key2 ? (cd.Key.Key1, cd.Key.Key2) : (cd.Key.Key2, cd.Key.Key1);
            awakePairsNext.Add(key);
            if (!solidPairs.Add(key)) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            // The arbiter's data is reused once the pair ends: copy what we deliver now.
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            Vector3 point = FirstContactPoint(ref cd, b1.Position.ToNumerics(), b2.Position.ToNumerics(), out Vector3 normal);
            pendingEvents.Add(new PendingEvent
            {
                A = c1, B = c2, Point = point, NormalTowardsA = normal,
                VelocityAMinusB = (c1.Attached?.VelocityAtStart(step) ?? Vector3.Zero) - (c2.Attached?.VelocityAtStart(step) ?? Vector3.Zero),
            });
        }
        foreach (var key in awakePairs)
            if (!awakePairsNext.Contains(key) && !world.GetArbiter(key.Item1, key.Item2, out _)) solidPairs.Remove(key);
        (awakePairs, awakePairsNext) = (awakePairsNext, awakePairs);
    }

    /// <summary>Drops the touching pairs of a collider's shapes; call while the shapes are still on their body.</summary>
    private void ForgetPairs(Collider c)
    {
        for (int s = 0; s < c.Shapes.Count; s++)
        {
            var shape = c.Shapes[s];
            if (shape.RigidBody is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                ref var key = ref arbiter.Handle.Data.Key;
                if (key.Key1 != shape.ShapeId && key.Key2 != shape.ShapeId) continue;
                solidPairs.Remove(key.Key1 < key.Key2 ? (key.Key1, key.Key2) : (key.Key2, key.Key1));
            }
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

    private void CollectTriggers()
    {
        triggerPairsNext.Clear();
        for (int i = 0; i < triggerOverlaps.Count; i++)
        {
            var key = triggerOverlaps[i];
            if (!triggerPairsNext.Add(key) || triggerPairs.Contains(key)) continue;
            if (!shapeOwners.TryGetValue(key.Item1, out var c1) || !shapeOwners.TryGetValue(key.Item2, out var c2)) continue;
            pendingEvents.Add(new PendingEvent { A = c1, B = c2, Trigger = true });
        }
        (triggerPairs, triggerPairsNext) = (triggerPairsNext, triggerPairs);
    }

    /// <summary>Calls the contact and trigger steps of both sides, on the main thread, after the step.</summary>
    private void DeliverEvents()
    {
        for (int i = 0; i < pendingEvents.Count; i++)
        {
            var e = pendingEvents[i];
            // Something delivered earlier in this loop may have switched a side off.
            if (e.A.Attached == null || e.B.Attached == null) continue;
            if (e.A.Object == e.B.Object) continue;
            if (e.Trigger)
            {
                DeliverTrigger(e.A, e.B);
                DeliverTrigger(e.B, e.A);
            }
            else
            {
                DeliverContact(e.A, new Contact(e.B, e.Point, e.NormalTowardsA, e.VelocityAMinusB));
                DeliverContact(e.B, new Contact(e.A, e.Point, -e.NormalTowardsA, -e.VelocityAMinusB));
            }
        }
        pendingEvents.Clear();
    }

    // The collider's own object hears of it, and so does its rigidbody's object when that is another one.
    private void DeliverContact(Collider self, in Contact contact)
    {
        DeliverContactTo(self.Object, contact);
        var owner = self.Attached?.Owner;
        if (owner != null && owner != self.Object) DeliverContactTo(owner, contact);
    }

    private void DeliverTrigger(Collider self, Collider other)
    {
        DeliverTriggerTo(self.Object, other);
        var owner = self.Attached?.Owner;
        if (owner != null && owner != self.Object) DeliverTriggerTo(owner, other);
    }

    private void DeliverContactTo(SceneObject o, in Contact contact)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || (ComponentSteps.Of(c.GetType()) & Step.Contact) == 0) continue;
            try { c.OnContactBegin(contact); }
            catch (Exception ex) { Fail(c, ex); }
        }
    }

    private void DeliverTriggerTo(SceneObject o, Collider other)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || (ComponentSteps.Of(c.GetType()) & Step.Trigger) == 0) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception ex) { Fail(c, ex); }
        }
    }

    private void Fail(Component c, Exception e)
    {
        Runtime.Log.Error($"{c} threw and was disabled: {e}");
        c.Enabled = false;
    }
}
