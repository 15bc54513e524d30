/*
 * Drops, spins, throws and removes thin boxes on the Particle layer, and checks that they behave
 * like ordinary bodies except where they are meant to differ: sooner sleep, ground damping, no
 * contact among themselves and no ray hits. Several tests run the same scene with a body on the
 * Default layer, each in a world of its own, and compare the two. DebrisCount shows which bodies
 * the world currently treats as pieces. Times are counted in steps of 0.02 s.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

/// <summary>Shatter pieces (lone boxes on the Particle layer) find their own contacts instead of going through the broad phase.</summary>
public class DebrisTests
{
    /// <summary>
    /// The layer alone decides whether this box becomes debris or an ordinary body; shape, tilt and
    /// components stay the same, so results from both layers can be compared. The tilt of half a
    /// radian makes it land on an edge or corner and topple before it lies flat.
    /// </summary>
    private static SceneObject Piece(PhysicsFixture f, Vector3 at, int layer = GameLayers.Particle)
    {
        var o = f.Object("Triangle", at, layer);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 1)), 0.5f);
        o.Add(new BoxCollider { Size = new Vector3(0.4f, 0.02f, 0.3f) });
        o.Add(new Rigidbody());
        return o;
    }

    [Fact]
    public void Pieces_LandAndSleepWhereOrdinaryBodiesDo()
    {
        (Vector3 Pose, bool Asleep) Drop(int layer)
        {
            var f = new PhysicsFixture();
            f.Floor();
            var piece = Piece(f, new Vector3(0.3f, 1.5f, -0.2f), layer);
            f.Step(300);
            // Confirms that the layer really chose the path, since otherwise both drops could take
            // the same one and agree for nothing.
            Assert.Equal(layer == GameLayers.Particle ? 1 : 0, f.World.DebrisCount);
            return (piece.Transform.TransformPoint(Vector3.Zero), piece.GetComponent<Rigidbody>()!.IsSleeping);
        }

        var ordinary = Drop(Layers.Default);
        var debris = Drop(GameLayers.Particle);
        // Lying flat, the 0.02 thick box has its centre at about y = 0.01.
        Assert.InRange(debris.Pose.Y, -0.02f, 0.05f);
        Assert.True(Vector3.Distance(ordinary.Pose, debris.Pose) < 0.05f, $"ordinary body at {ordinary.Pose}, piece at {debris.Pose}");
        Assert.True(ordinary.Asleep && debris.Asleep);
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.7f)]
    [InlineData(1.3f)]
    [InlineData(2.1f)]
    [InlineData(2.9f)]
    [InlineData(4.4f)]
    public void Sliver_DroppedOnTheFloor_ComesToRest_InsteadOfBuzzing(float turn)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var sliver = f.Object("Triangle", new Vector3(0, 0.3f, 0), GameLayers.Particle);
        sliver.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(turn, 0.4f * turn, 0.2f);
        sliver.Add(new BoxCollider { Size = new Vector3(0.0196f, 0.0246f, 0.3122f) }); // a sliver from near a round prop's pole
        var body = sliver.Add(new Rigidbody());
        f.Step();
        body.AngularVelocity = new Vector3(0.05f, 0.02f, 0.3f); // landing, it is barely turning
        f.Step(250);
        Assert.True(body.IsSleeping, $"still turning at {body.AngularVelocity.Length():F2} rad/s, moving at {body.Velocity.Length():F3}");
    }

    // A stall pole's side, 4.4 units long: such slivers rocked and spun on the ground for seconds after a break.
    private static Rigidbody Pole(PhysicsFixture f, Vector3 at, int layer = GameLayers.Particle)
    {
        var pole = f.Object("Triangle", at, layer);
        // The quarter turn lays the 4.4 long Y side along X and stands the 0.05 side upright. The
        // pole therefore lies on the floor with its centre at y = 0.025, the height one test
        // starts it at.
        pole.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // lying along X
        pole.Add(new BoxCollider { Size = new Vector3(0.05f, 4.4f, 0.087f) });
        var body = pole.Add(new Rigidbody());
        // This step is already spent when the pole is returned, so the callers' frame counts begin
        // after it.
        f.Step();
        return body;
    }

    [Fact]
    public void Piece_SpinningOnTheFloor_SleepsWithinTwoSeconds()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var pole = Pole(f, new Vector3(0, 0.03f, 0));
        pole.AngularVelocity = new Vector3(0, 8, 0);
        pole.Velocity = new Vector3(1, 0, 0);
        int frames = 0;
        // The cap of 300 steps ends the loop if the pole never sleeps, and the assertion then
        // fails with that count.
        while (!pole.IsSleeping && frames < 300) { f.Step(); frames++; }
        Assert.True(frames <= 100, $"asleep after {frames * 0.02f:F2} s");
    }

    [Fact]
    public void Piece_LyingStill_SleepsSoonerThanAnOrdinaryBody()
    {
        int FramesToSleep(int layer)
        {
            var f = new PhysicsFixture();
            f.Floor();
            var pole = Pole(f, new Vector3(0, 0.025f, 0), layer);
            int frames = 0;
            while (!pole.IsSleeping && frames < 300) { f.Step(); frames++; }
            return frames;
        }

        int piece = FramesToSleep(GameLayers.Particle), ordinary = FramesToSleep(Layers.Default);
        // The limits are 0.7 s for a piece and 1 s for an ordinary body, so a clear gap must
        // remain between the two.
        Assert.True(piece <= 35 && ordinary >= 50, $"a piece slept after {piece} steps, an ordinary body after {ordinary}");
    }

    [Fact]
    public void Piece_InTheAir_KeepsTumbling()
    {
        var f = new PhysicsFixture(gravity: false);
        var pole = Pole(f, new Vector3(0, 5, 0));
        pole.AngularVelocity = new Vector3(3, 8, 0);
        // One second passes. The spin starts at sqrt(9 + 64) = 8.54, so losing about 40% leaves
        // about 5.1, above the lower bound of 4.27; the upper bound of 8.6 shows that no spin was
        // gained.
        f.Step(50);
        // Jitter2's own damping takes about 40% a second; the ground's would take nearly all of it.
        Assert.InRange(pole.AngularVelocity.Length(), 0.5f * new Vector3(3, 8, 0).Length(), 8.6f);
    }

    [Fact]
    public void AwakePiece_HitsDynamicBodies_AndBothHearOfIt_ButNotOtherPieces()
    {
        var f = new PhysicsFixture(gravity: false);
        var ball = f.Ball("Ball", new Vector3(0, 0, 0));
        var ballHits = ball.Add<ContactRecorder>();
        var piece = Piece(f, new Vector3(-2, 0, 0));
        var pieceHits = piece.Add<ContactRecorder>();
        // It shares the first piece's exact position, so any push between the two would move it,
        // and the exact comparison at the end would fail.
        var other = Piece(f, new Vector3(-2, 0, 0)); // the same spot: pieces pass through each other
        f.Step();
        // The ball's near side is 1.5 from the piece's centre. At 6 units a second, 40 steps would
        // cover 4.8 without damping, which leaves ample time to reach it.
        piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        f.Step(40);

        // The tumbling piece may touch the ball more than once.
        Assert.NotEmpty(ballHits.Contacts);
        Assert.All(ballHits.Contacts, c => Assert.Same(piece, c.Other));
        Assert.NotEmpty(pieceHits.Contacts);
        Assert.All(pieceHits.Contacts, c => Assert.Same(ball, c.Other));
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 0.01f, "the ball was pushed");
        Assert.Equal(new Vector3(-2, 0, 0), other.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // switched off, as a piece kept for the next break
    public void RemovedPieces_LeaveNoContactBehind_AndTheirBodiesServeTheNext(bool destroyed)
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        // The pieces stand one unit apart and their flat diagonal is 0.5, so each touches the
        // floor on its own.
        var pieces = Enumerable.Range(0, 5).Select(i => Piece(f, new Vector3(i - 2, 0.5f, 0))).ToList();
        f.Step(300);
        // Reads the physics engine's own body behind the floor, because a contact left over there
        // would not show in a ContactRecorder.
        var floorBody = floor.GetComponent<BoxCollider>()!.Attached!.Body;
        Assert.Equal(5, floorBody.Contacts.Count);
        // All must sleep before the removal, or an active island found afterwards could not be
        // blamed on it.
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>()!.IsSleeping));

        foreach (var p in pieces)
            if (destroyed) f.Runtime.Destroy(p);
            else p.SetActive(false);
        f.Step();
        Assert.Empty(floorBody.Contacts);
        Assert.Equal(0, f.World.ActiveIslandCount); // dying pieces woke nothing
        Assert.Equal(0, f.World.DebrisCount);
        // Both ways of removal hand the five bodies back to the world, although switched-off
        // objects still exist and may be switched on again.
        Assert.Equal(5, f.World.ParkedBodyCount);

        var next = Piece(f, new Vector3(0, 1, 0));
        var hits = next.Add<ContactRecorder>();
        f.Step(200);
        Assert.NotEmpty(hits.Contacts); // it may bounce and land again
        // A contact still tied to one of the earlier pieces would show up here under the name
        // "Triangle".
        Assert.All(hits.Contacts, c => Assert.Equal("Floor", c.Other.Name));
        Assert.InRange(next.Transform.Position.Y, -0.02f, 0.05f);
    }

    [Theory]
    [InlineData(GameLayers.Particle)]
    [InlineData(Layers.Default)]
    public void BodySwitchedOffAndOnAgain_MovesExactlyAsANewOne(int layer)
    {
        // A pooled piece: its first life ends at rest, then it is refitted while off (another box, off
        // its origin) and thrown from elsewhere. Nothing of its first body may carry over.
        var start = new Vector3(1.2f, 0.8f, -0.4f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        // Runs while the object is off, so box and pose must be taken up when it is switched on.
        // The off-centre box shifts the centre of mass away from the object's origin, which would
        // expose an offset kept from the first life.
        void Refit(SceneObject o)
        {
            var box = o.GetComponent<BoxCollider>()!;
            box.Center = new Vector3(0.5f, 0.2f, -0.3f);
            box.Size = new Vector3(0.3f, 0.05f, 0.25f);
            o.Transform.SetPositionAndRotation(start, turn);
        }
        // Switches the object on and pushes it before any step, so the body must accept forces at
        // once. The path follows a point away from the origin, so that a difference in rotation
        // shows as well as one in position.
        List<Vector3> Throw(PhysicsFixture f, SceneObject o)
        {
            o.SetActive(true);
            var body = o.GetComponent<Rigidbody>()!;
            body.AddExplosionForce(350, start + new Vector3(0.2f, -0.3f, 0.1f), 5f);
            body.AngularVelocity = new Vector3(3, -5, 2);
            var path = new List<Vector3>();
            for (int i = 0; i < 120; i++) { f.Step(); path.Add(o.Transform.TransformPoint(new Vector3(0.1f, 0, 0.1f))); }
            return path;
        }

        var again = new PhysicsFixture();
        again.Floor();
        var reused = Piece(again, new Vector3(-1, 1, 0.5f), layer);
        reused.GetComponent<BoxCollider>()!.Center = new Vector3(-0.2f, 0, 0.4f);
        again.Step(300);
        Assert.True(reused.GetComponent<Rigidbody>()!.IsSleeping);
        reused.SetActive(false);
        again.Step();
        Refit(reused);

        var anew = new PhysicsFixture();
        anew.Floor();
        // The other world has run 300 + 1 steps by the time of its throw, so this one runs 301 to
        // be equally old.
        anew.Step(301);
        var fresh = Piece(anew, Vector3.Zero, layer);
        // Switched off before any step, this body has no earlier motion or contacts to carry into
        // the throw.
        fresh.SetActive(false);
        Refit(fresh);

        var expected = Throw(anew, fresh);
        var actual = Throw(again, reused);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"step {i}: a new body at {expected[i]}, the switched-on one at {actual[i]}");
    }

    [Fact]
    public void PieceGivenASecondColliderOrMadeKinematic_BecomesAnOrdinaryBody()
    {
        var f = new PhysicsFixture(gravity: false);
        var grown = Piece(f, new Vector3(0, 0, -5));
        var held = Piece(f, new Vector3(3, 0, -5));
        f.Step();
        Assert.Equal(2, f.World.DebrisCount);
        Assert.False(f.World.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, 10, Layers.AllMask, out _)); // rays pass through debris

        // A plain body supplies the expected rest time and damping, so the test does not depend on
        // the engine's default values.
        var freshBody = f.Object("Fresh", new Vector3(0, 5, -5)).Add(new Rigidbody()).Body!.Body;
        // A collider on a child counts towards the body above it, so the piece now has two shapes.
        grown.AddChild("Handle").Add(new SphereCollider { Radius = 0.1f });
        held.GetComponent<Rigidbody>()!.IsKinematic = true;
        f.Step();
        Assert.Equal(0, f.World.DebrisCount);
        // Nor does it keep a piece's quicker rest and ground damping.
        var grownBody = grown.GetComponent<Rigidbody>()!.Body!.Body;
        Assert.Equal((freshBody.DeactivationTime, freshBody.Damping), (grownBody.DeactivationTime, grownBody.Damping));
        Assert.True(f.World.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, 10, Layers.AllMask, out var hit));
        // Compares the Rigidbody rather than the collider, because the handle's sphere, 0.1 in
        // radius, surrounds the middle of the thin box and the ray may meet either.
        Assert.Same(grown.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.True(f.World.Raycast(new Vector3(3, 0, 0), -Vector3.UnitZ, 10, Layers.AllMask, out hit));
        Assert.Same(held, hit.Collider.Object);
    }
}
