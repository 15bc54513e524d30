/*
 * Checks the physics world as a whole: event delivery, repeatable results, reuse of bodies,
 * collision between layers, mesh ground, allocation and shutdown. A test fills a fixture, attaches
 * recorders where it needs events, steps, then reads poses and recorded contacts. The
 * repeatability tests build the same scene twice through a local function and compare positions
 * exactly, so any difference in creation order or settings between the two builds would break
 * them. Some steps run only to let the world take in a change, or to warm it up before measuring.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Tests.Physics;

public class WorldBehaviourTests
{
    [Fact]
    public void ContactBegin_NeverReachesDestroyedObject_AndRemovedPairsLeaveNothingStale()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One).Add<ContactRecorder>();
        // The crate's top is at y = 1 and the ball's radius is 0.5, so at 1.5 the ball starts just
        // touching it.
        var ball = f.Ball("Ball", new Vector3(0, 1.5f, 0)).Add<ContactRecorder>();
        f.Step(60);
        Assert.Single(ball.Contacts); // resting on the crate

        f.Runtime.Destroy(crate.Object);
        f.Step(120);
        // The test still holds the destroyed crate's recorder, so it can see that no event was
        // delivered to it after the removal.
        Assert.Single(crate.Contacts);
        Assert.Equal(2, ball.Contacts.Count); // then it fell onto the floor: one new begin
        Assert.Equal("Floor", ball.Contacts[1].Other.Name);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Events_AreTheSame_WhenSteppingOnSeveralThreads(int threads)
    {
        var f = new PhysicsFixture();
        // The same assertions run with 1 and with 4 threads, so events may neither be lost nor
        // doubled when the work is split.
        f.World.ThreadCount = threads;
        f.Floor();
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).Add<ContactRecorder>();
        var balls = new List<ContactRecorder>();
        // Three rows of four: i / 4 is whole-number division, giving heights 3, 4.5 and 6. All
        // start above the zone, whose top is at 2, and x stays between -2 and 1.6, within its half
        // width of 3.
        for (int i = 0; i < 12; i++) balls.Add(f.Ball($"Ball{i}", new Vector3(i % 4 * 1.2f - 2, 3 + i / 4 * 1.5f, 0)).Add<ContactRecorder>());
        f.Step(150);
        Assert.Equal(12, zone.Triggers.Distinct().Count());
        // Twelve distinct colliders and twelve entries together mean one enter per ball. Either
        // count alone would miss a duplicate or a missing ball.
        Assert.Equal(12, zone.Triggers.Count);
        Assert.All(balls, b => Assert.Single(b.Triggers));
        Assert.All(balls, b => Assert.NotEmpty(b.Contacts));
    }

    [Fact]
    public void SameScene_EndsInTheSamePoses_WhenRunTwice()
    {
        static Vector3[] Run()
        {
            var f = new PhysicsFixture();
            f.Floor();
            var bodies = new List<SceneObject>();
            // Balls and boxes alternate over five columns and three depths while rising by 0.6, so
            // they collide and pile up. Small differences in the order of solving would then grow
            // into different final poses.
            for (int i = 0; i < 20; i++)
                bodies.Add(i % 2 == 0
                    ? f.Ball($"B{i}", new Vector3(i % 5 * 0.7f, 1 + i * 0.6f, i % 3 * 0.4f))
                    : f.Box($"C{i}", new Vector3(i % 5 * 0.7f, 1 + i * 0.6f, i % 3 * 0.4f), new Vector3(0.6f), body: new Rigidbody()));
            bodies[0].GetComponent<Rigidbody>()!.AddExplosionForce(500, new Vector3(0, 0, 0), 10);
            f.Step(200);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        // Positions are compared without a tolerance, so even a difference in the last bit fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ReusedEngineBodies_BehaveExactlyLikeNewOnes()
    {
        // The same throw in a fresh world and in one whose earlier bodies (spun, weightless, frozen,
        // continuous) were removed and parked for reuse: poses and contacts must match to the bit.
        static (Vector3[] Poses, int Contacts, int Found) Run(bool reuse)
        {
            var f = new PhysicsFixture();
            f.Floor();
            if (reuse)
            {
                var olds = new List<Rigidbody>();
                for (int i = 0; i < 4; i++)
                {
                    var rb = f.Ball($"Old{i}", new Vector3(i, 3, 0), gravity: false).GetComponent<Rigidbody>()!;
                    // These settings, and the spin given below, differ from those of the balls
                    // thrown later. Anything left over in a reused body would change the second
                    // throw.
                    rb.ContinuousCollision = true;
                    rb.FrozenRotation = FrozenRotation.X;
                    rb.Mass = 7;
                    olds.Add(rb);
                }
                f.Step();
                foreach (var rb in olds)
                {
                    rb.Velocity = new Vector3(3, 1, 0);
                    rb.AngularVelocity = new Vector3(0, 9, 0);
                }
                f.Step(3);
                foreach (var rb in olds) f.Runtime.Destroy(rb.Object);
                // The step lets the world carry out the removals, after which all four bodies must
                // be waiting for reuse.
                f.Step();
                Assert.Equal(4, f.World.ParkedBodyCount);
            }
            var balls = new List<SceneObject>();
            int found = 0;
            var hits = new List<Component>();
            for (int i = 0; i < 4; i++)
            {
                var b = f.Ball($"New{i}", new Vector3(i * 0.3f, 2 + i, 0));
                balls.Add(b);
                // The query runs before any step, so a body that has just been created or reused
                // must be found at its new place at once. A pose kept from its former life would
                // change the total.
                found += f.World.OverlapSphere(b.Transform.Position, 0.6f, Layers.AllMask, hits);
            }
            // Four new balls take up the four parked bodies. In the fresh run nothing was parked,
            // so 0 holds there as well.
            Assert.Equal(0, f.World.ParkedBodyCount);
            balls[0].GetComponent<Rigidbody>()!.AddExplosionForce(400, new Vector3(0, 1, 0), 6);
            var recorders = balls.Select(b => b.Add<ContactRecorder>()).ToList();
            f.Step(120);
            return (balls.Select(b => b.Transform.Position).ToArray(), recorders.Sum(r => r.Contacts.Count), found);
        }
        var fresh = Run(reuse: false);
        var reused = Run(reuse: true);
        Assert.Equal(fresh.Poses, reused.Poses);
        Assert.Equal(fresh.Contacts, reused.Contacts);
        Assert.Equal(fresh.Found, reused.Found);
        // Two equal runs could both be wrong, for instance with balls falling through the floor,
        // so the resting height is checked too.
        Assert.All(reused.Poses, p => Assert.InRange(p.Y, 0.3f, 0.7f)); // they came to rest on the floor
    }

    [Fact]
    public void ShatterPieces_FitTheirTriangle_PassThroughEachOther_AndLandOnTheFloor()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 2; i++)
        {
            // Two copies of one triangle at the same spot: solid pieces would be thrown apart.
            var mesh = new Mesh("Piece") { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f) } };
            // The triangle is listed in both windings, so it has a face on either side.
            mesh.Submeshes.Add(new[] { 0, 1, 2, 2, 1, 0 });
            var o = f.Object($"Triangle {i}", new Vector3(0, 1, 0), GameLayers.Particle);
            o.Transform.LocalScale = new Vector3(2);
            o.Add(new MeshRenderer { Mesh = mesh });
            // The renderer with its mesh has to be there first, since the box takes its size from
            // the mesh bounds. Those run from 0 to 0.5 on x and z, hence size 0.5 and centre 0.25.
            // The scale of 2 is not included: both values are in local units.
            var box = o.Add(new BoxCollider());
            Assert.Equal(new Vector3(0.5f, 0, 0.5f), box.Size);
            Assert.Equal(new Vector3(0.25f, 0, 0.25f), box.Center);
            o.Add(new Rigidbody());
            pieces.Add(o);
        }
        f.Step(5);
        // Solid pieces starting in the same place would be driven apart within these five steps,
        // so the two poses must still be identical.
        Assert.Equal(pieces[0].Transform.Position, pieces[1].Transform.Position);
        f.Step(150);
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Y, -0.05f, 0.05f)); // thin boxes lie on the floor
    }

    [Fact]
    public void Shots_PassThroughEachOther_ButStillHitAWall()
    {
        var f = new PhysicsFixture(gravity: false);
        var wall = f.Box("Wall", new Vector3(0, 0, -6), new Vector3(4, 4, 0.2f)).Add<ContactRecorder>();
        var shots = new List<ContactRecorder>();
        foreach (var (x, speed) in new[] { (-3f, 60f), (3f, -60f) })
        {
            var shot = f.Object("Shot", new Vector3(x, 0, 0), GameLayers.Projectile);
            shot.Add(new SphereCollider { Radius = 0.12f });
            var body = shot.Add(new Rigidbody { UseGravity = false, ContinuousCollision = true });
            shots.Add(shot.Add<ContactRecorder>());
            f.Step();
            // At 60 units a second a shot covers 1.2 per step, so the ten steps below carry each
            // one about 12 units, well past the other.
            body.Velocity = new Vector3(speed, 0, 0);
        }
        f.Step(10);
        Assert.All(shots, s => Assert.Empty(s.Contacts)); // they crossed at x = 0 untouched

        var third = f.Object("Shot", new Vector3(0, 0, 0), GameLayers.Projectile);
        third.Add(new SphereCollider { Radius = 0.12f });
        var fast = third.Add(new Rigidbody { UseGravity = false, ContinuousCollision = true });
        var hits = third.Add<ContactRecorder>();
        f.Step();
        // Starting from 0, the shot's centre would be at -4.8 after two steps and -7.2 after
        // three. With a radius of 0.12 it never touches the wall, which fills -5.9 to -6.1, at the
        // end of a step.
        fast.Velocity = new Vector3(0, 0, -120); // 2.4 units a step: only the continuous test sees the thin wall
        f.Step(10);
        Assert.Equal("Wall", Assert.Single(hits.Contacts).Other.Name);
    }

    [Fact]
    public void MeshCollider_HoldsUpBallsAndMovers_AsLevelGround()
    {
        var f = new PhysicsFixture();
        var ground = f.Object("Level", Vector3.Zero, GameLayers.Ground);
        ground.Add(new MeshCollider { Mesh = TestMeshes.Quad(20) });
        var ball = f.Ball("Ball", new Vector3(2, 2, 4));
        var mover = f.Object("Walker", new Vector3(-2, 0.2f, 0)).Add(new CharacterMover());
        for (int i = 0; i < 150; i++)
        {
            // 150 moves of 0.05 take the walker from -2 to 5.5. The downward part is 0.008 per
            // move, 1.2 in all, more than the 0.2 it starts above the ground, so it must be
            // stopped by the mesh.
            mover.Move(new Vector3(0.05f, -0.4f * Clock.FixedStep, 0));
            f.Step();
        }
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(mover.Transform.Position.Y, -0.01f, 0.05f);
        Assert.InRange(mover.Transform.Position.X, 5.4f, 5.6f);
        Assert.True(mover.IsGrounded);
        // The mask limits the ray to the ground, so neither the ball nor the walker can be hit.
        // From a height of 3 the distance must be 3.
        Assert.True(f.World.Raycast(new Vector3(5, 3, 2), -Vector3.UnitY, 10, Layers.MaskOf(GameLayers.Ground), out var hit));
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void SteadyStepping_WithContactsAndTriggers_AllocatesNothing()
    {
        var f = new PhysicsFixture();
        // Sleeping bodies would drop out of the work. Kept awake, the balls have their contacts
        // handled in each measured step.
        f.World.AllowSleeping = false;
        f.Floor();
        f.Box("Zone", new Vector3(0, 1, 0), new Vector3(8, 2, 8), trigger: true).Add<ContactRecorder>();
        var kinematic = f.Box("Door", new Vector3(5, 1, 0), Vector3.One, body: new Rigidbody { IsKinematic = true });
        for (int i = 0; i < 30; i++) f.Ball($"Ball{i}", new Vector3(i % 6 - 2.5f, 1 + i / 6, i % 3 - 1f));
        // A long warm-up lets the balls land and enter the zone first, so that first-time events
        // and growing buffers fall outside the measurement.
        f.Step(200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            kinematic.Transform.Position = new Vector3(5, 1, MathF.Sin(i * 0.1f));
            // Steps the world directly rather than through the fixture, so that allocations
            // elsewhere in the runtime are not counted. The door swings between -1 and 1 on z to
            // keep a kinematic body moving.
            f.World.PhysicsStep(Clock.FixedStep);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void World_StaysQuiet_AfterShutdown()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0, 2, 0));
        var mover = f.Object("Walker", new Vector3(3, 0, 0)).Add(new CharacterMover());
        f.Step(2);
        f.Runtime.Shutdown();

        // Destroying an object, stepping and moving a walker must all be harmless after shutdown:
        // an exception from any of them fails the test.
        f.Runtime.Destroy(ball);
        f.Step(3);
        mover.Move(Vector3.UnitX);
        // The floor and the ball were within reach before the shutdown, so finding nothing, here
        // and with the ray below, shows that queries no longer see the old shapes.
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 10, Layers.AllMask, new List<Component>()));
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out _));
    }
}
