/*
 * Tests the kinematic character capsule against floors, walls, steps, bullets and triggers in a
 * real physics world. Setup builds a floor and a mover, and Walk then calls Move once per frame
 * followed by a physics step, the order a game controller uses. Results are read from the final
 * position, the IsGrounded and HitWall flags, and recorded contacts. Allowed positions are worked
 * out from the capsule's radius of 0.5 and the box faces.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The position given is the capsule's feet, not its centre, so standing on the floor means a Y
    /// near 0.
    /// </summary>
    private static (PhysicsFixture f, CharacterMover mover) Setup(Vector3 feet)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var o = f.Object("Croc", feet, GameLayers.Player);
        var mover = o.Add(new CharacterMover { Radius = 0.5f, Height = 2f });
        f.Step();
        return (f, mover);
    }

    // Moves the way a game controller does: one Move per frame, with a gravity term of its own.
    private static void Walk(PhysicsFixture f, CharacterMover mover, Vector3 velocity, int frames, float gravity = 20f)
    {
        for (int i = 0; i < frames; i++)
        {
            // Gravity is turned into a speed and then a distance, hence the two factors of
            // FixedStep. At 0.02 s, 20 becomes 0.4 units a second, or 0.008 units a frame, enough
            // to keep the mover pressed to the floor.
            mover.Move((velocity - new Vector3(0, gravity * Clock.FixedStep, 0)) * Clock.FixedStep);
            f.Step();
        }
    }

    [Fact]
    public void Mover_LandsAndStandsOnFloor_WithoutFallingThrough()
    {
        var (f, mover) = Setup(new Vector3(0, 0.5f, 0));
        Walk(f, mover, Vector3.Zero, 100); // 0.4 units a second down: the gravity term does not build up
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Mover_SlidesAlongWall_WhenWalkingIntoItAtAnAngle()
    {
        var (f, mover) = Setup(Vector3.Zero);
        f.Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 20));
        Walk(f, mover, new Vector3(6, 0, -6), 60); // 3.6 units each way over 1.2 s

        var p = mover.Transform.Position;
        Assert.InRange(p.X, 0.9f, 1.01f); // held at the wall face (x = 1.5) minus the radius
        Assert.True(p.Z < -3f, $"should keep sliding along the wall, at {p}");
        Assert.True(mover.HitWall);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Mover_DoesNotTunnel_ThroughThinWall_InOneLongMove()
    {
        var (f, mover) = Setup(Vector3.Zero);
        f.Box("Sheet", new Vector3(3, 1, 0), new Vector3(0.05f, 2, 10));
        // The near face is at 3 - 0.025 = 2.975, so the capsule's centre must stop by 2.475.
        // Testing just the end point, x = 10, would miss the sheet altogether.
        mover.Move(new Vector3(10, 0, 0));
        Assert.InRange(mover.Transform.Position.X, 2.3f, 2.475f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Mover_ClimbsOnlySmallSteps(float stepHeight, bool climbs)
    {
        var (f, mover) = Setup(Vector3.Zero);
        // The centre is at half the height, so the box stands on the floor and its top is at
        // stepHeight.
        f.Box("Step", new Vector3(4.5f, stepHeight / 2, 0), new Vector3(6, stepHeight, 4)); // front face at x = 1.5
        Walk(f, mover, new Vector3(4, 0, 0), 60);
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.02f, stepHeight + 0.05f);
            // Unhindered, 60 frames at 4 units a second cover 4.8 units, so passing 4 means the
            // climb cost little speed.
            Assert.True(p.X > 4f, $"should walk on along the step, at {p}");
        }
        else
        {
            Assert.InRange(p.X, 0.9f, 1.01f);
            Assert.InRange(p.Y, 0f, 0.05f);
        }
    }

    [Fact]
    public void Mover_IsPushedOut_WhenStartingInsideTheFloor()
    {
        var (f, mover) = Setup(new Vector3(0, -0.3f, 0));
        // No movement is asked for, so Move must resolve the 0.3 units of overlap by itself.
        mover.Move(Vector3.Zero);
        Assert.InRange(mover.Transform.Position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void Mover_IsHitByBullets_AndSeenByQueries()
    {
        var (f, mover) = Setup(Vector3.Zero);
        var onMover = mover.Object.Add<ContactRecorder>();
        var bullet = f.Ball("Bullet", new Vector3(-3, 1, 0), 0.1f, gravity: false);
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
        // The bullet has 2.4 units to cover before touching the capsule, about 12 frames at 10
        // units a second. The remaining frames would reveal a repeated contact.
        f.Step(30);
        Assert.Single(onMover.Contacts);
        Assert.Same(bullet, onMover.Contacts[0].Other);

        var found = new List<Component>();
        f.World.OverlapSphere(new Vector3(0, 1, 0), 0.1f, Layers.MaskOf(GameLayers.Player), found);
        // The query returns the mover itself, so code that finds a collider can go straight to its
        // object.
        Assert.Equal(new Component[] { mover }, found);
    }

    [Fact]
    public void Mover_IgnoresCollidersOfItsOwnObjectAndChildren()
    {
        var (f, mover) = Setup(Vector3.Zero);
        mover.Object.Add(new BoxCollider { Size = new Vector3(1.3f, 1.1f, 3.6f), Center = new Vector3(0, 0.7f, 0) });
        var part = mover.Object.AddChild("Jaw");
        part.Transform.LocalPosition = new Vector3(0, 1, -1);
        part.Add(new SphereCollider { Radius = 0.5f });
        f.Step();
        Walk(f, mover, new Vector3(0, 0, -5), 20);
        // Twenty frames at 5 units a second make exactly 2 units. Colliding with its own box or
        // jaw, which reach ahead of the capsule, would cut that short or set HitWall.
        Assert.InRange(mover.Transform.Position.Z, -2.05f, -1.9f);
        Assert.False(mover.HitWall);
    }

    [Fact]
    public void Mover_CarriesItsObjectsOtherColliders_SoStaticTriggersSeeThem()
    {
        var (f, mover) = Setup(Vector3.Zero);
        var body = mover.Object.Add(new BoxCollider { Size = new Vector3(1, 1, 3), Center = new Vector3(0, 0.7f, 0) });
        var zone = f.Box("Zone", new Vector3(0, 0.5f, -6), new Vector3(2, 1, 0.5f), trigger: true).Add<ContactRecorder>();
        f.Step();
        Assert.Same(mover.Attached, body.Attached); // one kinematic body, not a static box dragged along

        // The walk covers 4.5 units, taking the box front to z = -6, inside the zone, while the
        // capsule's front gets to -5 and stays outside it.
        Walk(f, mover, new Vector3(0, 0, -5), 45); // the box front (z -1.5) reaches the zone (z -5.75); the capsule (z -0.7) does not
        Assert.Contains(body, zone.Triggers);
        Assert.DoesNotContain(mover, zone.Triggers);
    }
}
