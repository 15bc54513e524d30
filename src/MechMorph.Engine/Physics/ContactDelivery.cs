using MechMorph.Engine.Core;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Calls the contact and trigger steps of both sides' components, on the main thread, after the step.
/// The collider's own object hears of it, and so does its rigidbody's object when that is another one.
/// A component that throws is disabled and logged; the others still hear.
/// </summary>
internal sealed class ContactDelivery
{
    private readonly GameRuntime runtime;

    public ContactDelivery(GameRuntime runtime) => this.runtime = runtime;

    public void Deliver(List<ContactEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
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
        events.Clear();
    }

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
            if (!c.IsActiveAndEnabled || (c.LifecycleSteps & Step.Contact) == 0) continue;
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
            if (!c.IsActiveAndEnabled || (c.LifecycleSteps & Step.Trigger) == 0) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception ex) { Fail(c, ex); }
        }
    }

    private void Fail(Component c, Exception e)
    {
        runtime.Log.Error($"{c} threw and was disabled: {e}");
        c.Enabled = false;
    }
}
