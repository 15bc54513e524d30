/*
 * Checks how rigid bodies respond to forces, freezing, pausing and being driven by their
 * transforms. A test places objects through the fixture, steps it a fixed number of times and
 * compares transforms, velocities or world counters with values worked out by hand. Forces and
 * velocities are set between steps and take effect in the steps that follow. The kinematic tests
 * go the other way: they move a transform, then step so that the body follows it. Many bounds are
 * ranges because damping and contact resolution shift the exact result a little.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void ExplosionForce_PushesPiecesAwayFromCentre_AndSparesThoseBeyondRadius()
    {
        var f = new PhysicsFixture(gravity: false);
        // Each offset is shorter than the blast radius of 5 and points another way, so a push
        // along one fixed axis could not satisfy the check below.
        var offsets = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0.5f, 0), new Vector3(0, 0, 1.5f), new Vector3(0.5f, -1, -0.5f) };
        var pieces = new List<SceneObject>();
        foreach (var o in offsets)
        {
            var piece = f.Object("Triangle", o, GameLayers.Particle);
            piece.Add(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.01f) });
            piece.Add(new Rigidbody()).AddExplosionForce(400f, Vector3.Zero, 5f);
            pieces.Add(piece);
        }
        // Its centre is 6 away from the blast, beyond the radius of 5, so it must get no push at
        // all.
        var outside = f.Ball("Outside", new Vector3(6, 0, 0));
        outside.GetComponent<Rigidbody>()!.AddExplosionForce(400f, Vector3.Zero, 5f);

        f.Step(10);
        for (int i = 0; i < pieces.Count; i++)
        {
            Vector3 moved = pieces[i].Transform.Position - offsets[i];
            // The dot product of two unit vectors is the cosine of the angle between them: above
            // 0.95 means within about 18 degrees of straight away from the blast.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(offsets[i])) > 0.95f, $"piece {i} moved {moved}");
            Assert.True(moved.Length() > 0.5f, $"piece {i} only moved {moved.Length()}");
        }
        // Exact equality works because gravity is off: a body that received no force must not have
        // moved at all.
        Assert.Equal(new Vector3(6, 0, 0), outside.Transform.Position);
    }

    [Fact]
    public void OffCentreCollider_CarriesTheMass_SoTheBodyTumblesOntoTheFloorAndSleeps()
    {
        // A shatter piece: its origin is the broken prop's centre, its box a flat triangle's bounds 1.5 units away.
        var f = new PhysicsFixture();
        f.Floor();
        var piece = f.Object("Triangle", new Vector3(0, 0.5f, 0), GameLayers.Particle);
        // The tilt of 0.4 radians keeps the box from balancing straight above the origin. Its
        // centre starts about 1.88 up (0.5 + 1.5 * cos 0.4) and off to one side, so the body has
        // to fall over.
        piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var box = piece.Add(new BoxCollider { Size = new Vector3(0.3f, 0.01f, 0.3f), Center = new Vector3(0, 1.5f, 0) });
        var body = piece.Add(new Rigidbody());
        f.Step(200);

        Vector3 boxCentre = piece.Transform.TransformPoint(box.Center);
        Assert.InRange(boxCentre.Y, -0.02f, 0.05f); // lying on the floor, not hanging under it from its origin
        // Two points are kept apart here: the centre of mass sits at the box, while the body's
        // position, checked last, is the transform's origin 1.5 units away. Mixing them up would
        // make the body turn about the wrong point.
        Assert.True(Vector3.Distance(boxCentre, body.CentreOfMass) < 1e-3f, $"mass at {body.CentreOfMass}, box at {boxCentre}");
        Assert.True(body.IsSleeping);
        Assert.True(Vector3.Distance(piece.Transform.Position, body.Position) < 1e-4f);
    }

    [Fact]
    public void ExplosionForce_FallsOffWithDistance()
    {
        var f = new PhysicsFixture(gravity: false);
        var near = f.Ball("Near", new Vector3(1, 0, 0)).GetComponent<Rigidbody>()!;
        var far = f.Ball("Far", new Vector3(0, 0, 4)).GetComponent<Rigidbody>()!;
        near.AddExplosionForce(100f, Vector3.Zero, 5f);
        far.AddExplosionForce(100f, Vector3.Zero, 5f);
        f.Step();
        // The push falls linearly to zero at the radius: 1 - 1/5 = 0.8 of the force here and 1 -
        // 4/5 = 0.2 for the far ball. One step of 0.02 s turns 80 and 20 into speeds of 1.6 and
        // 0.4, and the factor 0.99 leaves room for damping.
        Assert.InRange(near.Velocity.X, 100f * 0.8f * Clock.FixedStep * 0.99f, 100f * 0.8f * Clock.FixedStep);
        Assert.InRange(far.Velocity.Z, 100f * 0.2f * Clock.FixedStep * 0.99f, 100f * 0.2f * Clock.FixedStep);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 5f)]         // 10 N s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)] // mass does not matter
    [InlineData(ForceMode.Force, 0.1f)]         // 10 N on 2 kg for 0.02 s
    public void AddForce_ChangesSpeed_AsItsModeSays(ForceMode mode, float expectedSpeed)
    {
        var f = new PhysicsFixture(gravity: false);
        var body = f.Ball("Ball", Vector3.Zero).GetComponent<Rigidbody>()!;
        // A mass other than 1 is needed to tell the modes apart. With mass 1 an impulse and a
        // velocity change of 10 would give the same speed.
        body.Mass = 2f;
        body.AddForce(new Vector3(10, 0, 0), mode);
        f.Step();
        Assert.InRange(body.Velocity.X, expectedSpeed * 0.99f, expectedSpeed * 1.0001f); // less a little damping
    }

    [Fact]
    public void Physics_StandsStill_WhenTimeScaleIsZero()
    {
        var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(0, 5, 0));
        // The ball is already falling when time stops, so the test shows a moving body being held
        // and not merely one that had yet to start.
        f.Step(5);
        Vector3 before = ball.Transform.Position;
        int steps = f.World.StepCount;

        f.Runtime.Clock.TimeScale = 0;
        // These calls advance no physics: both the pose and the world's step count must stay as
        // they were.
        f.Step(20);
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(steps, f.World.StepCount);

        f.Runtime.Clock.TimeScale = 1;
        f.Step();
        // The ball falls on once the scale is restored, so the pause was not permanent.
        Assert.True(ball.Transform.Position.Y < before.Y);
    }

    [Fact]
    public void RemovingRigidbody_LeavesCollidersAsStaticGeometry()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Box("Crate", new Vector3(0, 5, 0), Vector3.One, body: new Rigidbody());
        f.Step(5);
        crate.RemoveComponent(crate.GetComponent<Rigidbody>()!);
        // One step passes between the removal and the reading, so the position compared below is
        // the one the crate has after the world has handled the change.
        f.Step();
        Vector3 stopped = crate.Transform.Position;
        f.Step(20);
        // The crate was falling at 5 units up. Staying exactly in place for 20 steps shows that
        // neither gravity nor its old speed still acts on it.
        Assert.Equal(stopped, crate.Transform.Position);

        // The ball starts 2 above the crate's centre. Half the crate (0.5) plus the ball's radius
        // (0.5) should stop it 1 above that centre, whereas a crate without collision would let it
        // fall to the floor.
        var ball = f.Ball("Ball", new Vector3(0, stopped.Y + 2, 0));
        f.Step(100);
        Assert.InRange(ball.Transform.Position.Y, stopped.Y + 0.9f, stopped.Y + 1.1f); // lands on the crate
    }

    [Fact]
    public void FrozenRotation_KeepsBodyUpright_WhenHitOffCentre()
    {
        var f = new PhysicsFixture(gravity: false);
        var free = f.Box("Free", Vector3.Zero, new Vector3(1, 2, 1), body: new Rigidbody());
        // Only tipping about X and Z is locked. Turning about Y and all movement stay free, which
        // the last assertion relies on.
        var frozen = f.Box("Frozen", new Vector3(10, 0, 0), new Vector3(1, 2, 1), body: new Rigidbody { FrozenRotation = FrozenRotation.X | FrozenRotation.Z });
        foreach (var (target, x) in new[] { (free, 0f), (frozen, 10f) })
        {
            // The ball strikes at height 0.7 on a box reaching from -1 to 1, so the hit has
            // leverage about Z. The gap of 2.3 (3 less 0.5 and 0.2) takes about 20 steps at 6
            // units a second, well within the 60 below.
            var bullet = f.Ball("Bullet", new Vector3(x - 3, 0.7f, 0), 0.2f, gravity: false);
            bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        }
        f.Step(60);
        // 0.999 is the cosine of about 2.6 degrees and 0.9999 that of about 0.8, so the free box
        // must visibly lean and the frozen one must not.
        Assert.True(Vector3.Dot(free.Transform.Up, Vector3.UnitY) < 0.999f, $"the free box should tip: up {free.Transform.Up} at {free.Transform.Position}");
        Assert.True(Vector3.Dot(frozen.Transform.Up, Vector3.UnitY) > 0.9999f, $"frozen box tipped: up {frozen.Transform.Up}");
        Assert.True(frozen.Transform.Position.X > 10.01f, "the frozen box is still pushed");
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesDynamicBodies()
    {
        var f = new PhysicsFixture(gravity: false);
        var pusher = f.Box("Pusher", Vector3.Zero, Vector3.One, body: new Rigidbody { IsKinematic = true });
        var ball = f.Ball("Ball", new Vector3(2, 0, 0));
        for (int i = 1; i <= 50; i++)
        {
            // Moving 0.05 per step amounts to 2.5 units a second. After 50 steps the pusher's
            // front face is at x = 3, so a ball that began at 2 can only be past 2.9 if it was
            // pushed along.
            pusher.Transform.Position = new Vector3(i * 0.05f, 0, 0);
            f.Step();
        }
        Assert.Equal(2.5f, pusher.Transform.Position.X, 4);
        Assert.Equal(2.5f, pusher.GetComponent<Rigidbody>()!.Position.X, 2);
        Assert.True(ball.Transform.Position.X > 2.9f, $"ball at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 0.05f)] // carried by its parent, as a soldier's parts are
    [InlineData(true, 0.123457f)] // ends where the body's steps do not land to the last bit
    public void KinematicBody_AtRest_CostsNoStep_UntilItMovesAgain(bool byParent, float stride)
    {
        var f = new PhysicsFixture(gravity: false);
        var carrier = f.Object("Carrier", Vector3.Zero);
        var pusher = f.Box("Pusher", Vector3.Zero, Vector3.One, body: new Rigidbody { IsKinematic = true });
        // Carrier and pusher are both at the origin, so parenting does not shift the box. The
        // pusher can then be moved directly or through its parent.
        pusher.Transform.SetParent(carrier.Transform);
        var ball = f.Ball("Ball", new Vector3(2, 0, 0));
        f.Step(5);
        // A kinematic body whose transform stays put must not be counted as moving.
        Assert.Equal(0, f.World.MovingKinematicCount);

        var moved = byParent ? carrier : pusher;
        for (int i = 1; i <= 50; i++)
        {
            moved.Transform.Position = new Vector3(i * stride, 0, 0);
            f.Step();
        }
        // Still 1 here, because the body moved in the step just taken. It drops to 0 only once
        // steps pass without a new target.
        Assert.Equal(1, f.World.MovingKinematicCount);
        Assert.Equal(50 * stride, pusher.GetComponent<Rigidbody>()!.Position.X, 2);
        Assert.True(ball.Transform.Position.X > 50 * stride + 0.9f, $"ball at {ball.Transform.Position}: pushed ahead of the box");
        f.Step(2); // one step to stop, then it rests
        Assert.Equal(0, f.World.MovingKinematicCount);
    }

    [Fact]
    public void Settings_RejectBadValues_WithClearMessages()
    {
        // The body belongs to no object or world, so these values must be refused at the moment
        // they are given and not at a later step.
        var body = new Rigidbody();
        Assert.Contains("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0).Message);
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => body.AddExplosionForce(10, Vector3.Zero, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxCollider { Size = new Vector3(-1, 1, 1) });
    }

    [Fact]
    public void KinematicPart_RidesWithItsParent_ThenFallsOnceMadeDynamic()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var soldier = f.Object("Soldier", new Vector3(0, 2, 0));
        var arm = soldier.AddChild("Arm");
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        arm.Add(new BoxCollider { Size = new Vector3(0.2f, 0.6f, 0.2f) });
        // The arm has its own body but no motion of its own. Its world position follows from the
        // soldier's: 20 * 0.1 plus the local 0.5 gives the 2.5 expected below.
        var part = arm.Add(new Rigidbody { IsKinematic = true });

        for (int i = 1; i <= 20; i++)
        {
            soldier.Transform.Position = new Vector3(i * 0.1f, 2, 0); // walking by root motion
            f.Step();
        }
        Assert.Equal(2.5f, part.Position.X, 2);
        Assert.Equal(2f, arm.Transform.Position.Y, 4);

        part.IsKinematic = false; // the death blast: parts fall apart
        f.Step(100);
        // The arm is 0.6 tall and 0.2 thick, so its centre rests at 0.3 if it stands and 0.1 if it
        // lies. The range accepts either pose but not a part still hanging at 2 or sunk into the
        // floor.
        Assert.InRange(arm.Transform.Position.Y, 0.05f, 0.35f);
    }

    [Theory]
    [InlineData(true)]  // as a soldier's plates come off: turned dynamic, then the box comes on
    [InlineData(false)] // the box first, while still kinematic
    public void KinematicPartWithoutCollider_IsNotSimulated_ButLeavesFromWhereItsTransformIs(bool dynamicFirst)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var soldier = f.Object("Soldier", new Vector3(0, 2, 0));
        var plate = soldier.AddChild("Plate");
        plate.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var box = plate.Add(new BoxCollider { Size = new Vector3(0.2f, 0.6f, 0.2f), Enabled = false });
        var part = plate.Add(new Rigidbody { IsKinematic = true });
        for (int i = 1; i <= 20; i++)
        {
            soldier.Transform.Position = new Vector3(i * 0.1f, 2, 0);
            f.Step();
        }
        // The plate travels with the soldier, but with its only collider disabled it must not
        // count as a moving kinematic body.
        Assert.Equal(0, f.World.MovingKinematicCount);
        // Reading the position must still give the place of the transform, 2.0 + 0.5, even though
        // the body was not simulated on the way.
        Assert.Equal(2.5f, part.Position.X, 4);

        // The second order runs one step with the box on and the body still kinematic, so the body
        // joins the simulation before it is released. Both orders have to lead to the same fall.
        if (dynamicFirst) { part.IsKinematic = false; box.Enabled = true; }
        else { box.Enabled = true; f.Step(); part.IsKinematic = false; }
        f.Step(100);
        // An X near 2.5 shows that the plate dropped from where the soldier had carried it.
        // Leaving from its starting place would give 0.5.
        Assert.Equal(2.5f, plate.Transform.Position.X, 1);
        Assert.InRange(plate.Transform.Position.Y, 0.05f, 0.35f);
    }
}
