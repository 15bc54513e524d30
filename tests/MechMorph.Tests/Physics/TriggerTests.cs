/*
 * Checks when trigger overlaps are reported and to whom. The shared setup places a kinematic
 * trigger volume and a partner apart, each with a recorder that collects trigger and contact
 * events in separate lists. A test then moves the volume, or disables, removes or revives one
 * side, steps the world and reads the recorders. Events arrive during steps, so each change has to
 * be followed by at least one step before the lists mean anything.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Selects the partner's body: free to move, kinematic, or none at all, which leaves its
    /// collider as static geometry.
    /// </summary>
    public enum Partner { Dynamic, Kinematic, Static }

    // A kinematic trigger volume is moved onto a partner standing 3 units away (gravity off).
    private static (PhysicsFixture f, SceneObject trigger, ContactRecorder onTrigger, SceneObject partner, ContactRecorder onPartner) Setup(Partner kind)
    {
        var f = new PhysicsFixture(gravity: false);
        var trigger = f.Box("Volume", Vector3.Zero, Vector3.One, trigger: true, body: new Rigidbody { IsKinematic = true });
        var onTrigger = trigger.Add<ContactRecorder>();
        var partner = kind == Partner.Static
            ? f.Box("Partner", new Vector3(3, 0, 0), Vector3.One)
            : f.Box("Partner", new Vector3(3, 0, 0), Vector3.One, body: new Rigidbody { IsKinematic = kind == Partner.Kinematic });
        var onPartner = partner.Add<ContactRecorder>();
        // The volume ends at x = 0.5 and the partner begins at 2.5, so these steps bring both into
        // the world without any overlap and the recorders start empty.
        f.Step(2);
        return (f, trigger, onTrigger, partner, onPartner);
    }

    [Theory]
    [InlineData(Partner.Dynamic)]
    [InlineData(Partner.Kinematic)]
    [InlineData(Partner.Static)]
    public void TriggerEnter_FiresOnceOnBothSides_ForEveryKindOfPartner(Partner kind)
    {
        var (f, trigger, onTrigger, partner, onPartner) = Setup(kind);
        Assert.Empty(onTrigger.Triggers);

        // At 2.8 the volume covers 2.3 to 3.3 and so reaches into the partner, which begins at
        // 2.5.
        trigger.Transform.Position = new Vector3(2.8f, 0, 0);
        f.Step(80); // long enough for everything to fall asleep
        Assert.Single(onTrigger.Triggers);
        Assert.Same(partner.GetComponent<BoxCollider>(), onTrigger.Triggers[0]);
        Assert.Single(onPartner.Triggers);
        Assert.Same(trigger.GetComponent<BoxCollider>(), onPartner.Triggers[0]);
        // An overlap with a trigger must not show up as a contact on either side.
        Assert.Empty(onTrigger.Contacts);
        Assert.Empty(onPartner.Contacts);
        Assert.Equal(new Vector3(3, 0, 0), partner.Transform.Position); // a trigger pushes nothing

        trigger.Transform.Position = Vector3.Zero;
        // Steps are needed while the two are apart. Moving out and back without one would never
        // let the world see the separation, and the second enter would not come.
        f.Step(3);
        trigger.Transform.Position = new Vector3(2.8f, 0, 0);
        f.Step(3);
        Assert.Equal(2, onTrigger.Triggers.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerEnter_NotFired_ForPartnerThatIsGone(bool destroy)
    {
        var (f, trigger, onTrigger, partner, onPartner) = Setup(Partner.Dynamic);
        if (destroy) f.Runtime.Destroy(partner);
        else partner.SetActive(false);
        // The removal happens before the volume arrives, with a step in between, so nothing may be
        // reported for a partner that was there earlier.
        f.Step();

        trigger.Transform.Position = new Vector3(2.8f, 0, 0);
        f.Step(5);
        Assert.Empty(onTrigger.Triggers);
        Assert.Empty(onPartner.Triggers);
    }

    [Fact]
    public void TriggerEnter_FiresAgain_WhenPartnerIsReactivatedInside()
    {
        var (f, trigger, onTrigger, partner, _) = Setup(Partner.Static);
        trigger.Transform.Position = new Vector3(2.8f, 0, 0);
        f.Step(3);
        // The volume stays where it is. Switching the partner off ends the overlap, so switching
        // it on again counts as a new enter: one for the arrival and one for the return.
        partner.SetActive(false);
        f.Step(3);
        partner.SetActive(true);
        f.Step(3);
        Assert.Equal(2, onTrigger.Triggers.Count);
    }

    [Fact]
    public void Trigger_IsIgnored_WhenItsColliderIsDisabled()
    {
        var (f, trigger, onTrigger, _, onPartner) = Setup(Partner.Kinematic);
        // Disabling the collider comes before the move. The kinematic body still travels onto the
        // partner, but without a shape that can overlap.
        trigger.GetComponent<BoxCollider>()!.Enabled = false;
        trigger.Transform.Position = new Vector3(2.8f, 0, 0);
        f.Step(3);
        Assert.Empty(onTrigger.Triggers);
        Assert.Empty(onPartner.Triggers);
    }
}
