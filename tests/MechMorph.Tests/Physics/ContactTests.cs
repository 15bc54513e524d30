/*
 * Runs small scenes in a headless world and checks when a touching pair reports its contact, what
 * the report holds, and whether colliders follow objects moved by code. Each test builds its own
 * fixture, lets bodies settle for a fixed number of 0.02 s steps, and reads the lists that
 * ContactRecorder fills. A list keeps its entries for the whole test, so the expected counts are
 * running totals.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ContactBegin_FiresOnceOnBothSides_WhileResting_AndAgainAfterSeparation()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor().Add<ContactRecorder>();
        var ballObject = f.Ball("Ball", new Vector3(0, 1, 0));
        var ball = ballObject.Add<ContactRecorder>();

        f.Step(150); // falls, lands, rests (and goes to sleep)
        Assert.Single(ball.Contacts);
        Assert.Single(floor.Contacts);
        Assert.Same(floor.Object, ball.Contacts[0].Other);
        Assert.Same(ballObject, floor.Contacts[0].Other);
        Assert.True(ball.Contacts[0].Normal.Y > 0.9f, $"normal towards the ball, got {ball.Contacts[0].Normal}");
        Assert.True(floor.Contacts[0].Normal.Y < -0.9f);
        Assert.InRange(ball.Contacts[0].Point.Y, -0.05f, 0.05f);
        // The ball's centre drops from 1 to 0.5, so with gravity near 9.81 it lands at about
        // sqrt(2 * 9.81 * 0.5) = 3.1, just past the limit of 3. The floor is static, so the
        // relative velocity is the ball's own.
        Assert.True(ball.Contacts[0].RelativeVelocity.Y < -3f, $"impact speed from the fall, got {ball.Contacts[0].RelativeVelocity}");
        Assert.Equal(-ball.Contacts[0].RelativeVelocity, floor.Contacts[0].RelativeVelocity);

        ballObject.Transform.Position = new Vector3(0, 2, 0); // lift it clear: the pair separates
        f.Step(100);
        Assert.Equal(2, ball.Contacts.Count);
        Assert.Equal(2, floor.Contacts.Count);
    }

    [Fact]
    public void RestingPair_DoesNotBeginAgain_WhenWoken_ButDoesAfterItsColliderWasSwitchedOffAndOn()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ballObject = f.Ball("Ball", new Vector3(0, 1, 0));
        var ball = ballObject.Add<ContactRecorder>();
        var body = ballObject.GetComponent<Rigidbody>()!;
        f.Step(150);
        // The ball has to be asleep here, or waking it below would prove nothing.
        Assert.True(body.IsSleeping);
        Assert.Single(ball.Contacts);

        body.WakeUp();
        f.Step(5);
        Assert.Single(ball.Contacts);

        f.Step(100); // asleep again, then its collider leaves the world and comes back
        Assert.True(body.IsSleeping);
        var collider = ballObject.GetComponent<SphereCollider>()!;
        // No step runs between the two switches, yet the old contact must still end, so that the
        // next steps report a second one.
        collider.Enabled = false;
        collider.Enabled = true;
        f.Step(5);
        Assert.Equal(2, ball.Contacts.Count);
    }

    [Theory]
    [InlineData(false)] // a static collider
    [InlineData(true)]  // a sleeping dynamic body
    public void RestingObject_MovedByGameCode_IsFollowedAtTheNextStep(bool dynamic)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var o = dynamic ? f.Ball("Moved", new Vector3(0, 0.5f, 0)) : f.Box("Moved", new Vector3(0, 0.5f, 0), Vector3.One);
        f.Step(150);
        if (dynamic) Assert.True(o.GetComponent<Rigidbody>()!.IsSleeping);

        var parent = f.Object("Holder", Vector3.Zero);
        o.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(6, 0, 0); // moved through its parent, the way a level piece would be
        f.Step();
        // The ray starts at y = 3 and meets the moved object's top at y = 1 before it can reach
        // the floor at 0.
        Assert.True(f.World.Raycast(new Vector3(6, 3, 0), -Vector3.UnitY, 5, ~0, out var hit));
        Assert.Same(o, hit.Collider.Object);
        // At 2.4 long the ray ends at y = 0.6: below the object's old top at 1 but above the
        // floor, so only a collider left behind could be hit.
        Assert.False(f.World.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 2.4f, ~0, out _));
    }

    [Fact]
    public void ContactBegin_NotDelivered_WhenNothingMoves()
    {
        var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, Vector3.One).Add<ContactRecorder>();
        // The boxes overlap by half a unit, but neither has a Rigidbody, so no contact may be
        // reported.
        var b = f.Box("B", new Vector3(0.5f, 0, 0), Vector3.One).Add<ContactRecorder>();
        f.Step(5);
        Assert.Empty(a.Contacts);
        Assert.Empty(b.Contacts);
    }

    [Fact]
    public void Ball_RestsOnFloor_AndDoesNotFallThrough()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 3, 0));
        f.Step(200);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Contact_GoesToRigidbodyObject_WhenColliderIsOnChild()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var root = f.Object("Body", new Vector3(0, 2, 0));
        var child = root.AddChild("Part");
        // The sphere's centre starts at 1.5 and comes to rest at 0.5, which leaves the root, half
        // a unit above it, at y = 1.
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.Add(new SphereCollider { Radius = 0.5f });
        root.Add(new Rigidbody());
        var onRoot = root.Add<ContactRecorder>();
        var onChild = child.Add<ContactRecorder>();

        f.Step(150);
        Assert.Single(onRoot.Contacts);
        Assert.Single(onChild.Contacts);
        Assert.InRange(root.Transform.Position.Y, 0.9f, 1.1f); // the child sphere carries the body
    }
}
