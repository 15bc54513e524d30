/*
 * Fills worlds with random static colliders and moving bodies, changes them in many ways, and
 * after each round compares OverlapSphere with a plain search through all objects. AddStatic makes
 * the colliders, AssertMatchesReference fires 60 random queries, and Reference works out the
 * expected answer for each. All random numbers of a test come from one seeded generator, so a run
 * can be repeated, but one extra draw changes everything after it.
 */
using MechMorph.Game.Common;
using System.Numerics;
using Jitter2.LinearMath;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

/// <summary>
/// The sphere overlap keeps its own index of static shapes (poses, boxes, owners): these tests change
/// the world under it and compare every answer with a check of each collider's shapes one by one.
/// </summary>
public class OverlapIndexTests
{
    [Theory]
    [InlineData(60)]  // a few moving bodies: the query scans them beside the static index
    [InlineData(420)] // many: the query walks the broad-phase tree
    public void OverlapSphere_MatchesCheckingEveryCollider_WhileStaticsChange(int movingBodies)
    {
        var f = new PhysicsFixture(gravity: false);
        var rng = new Random(5);
        var statics = new List<SceneObject>();
        for (int i = 0; i < 300; i++) statics.Add(AddStatic(f, rng, i));
        var ground = f.Object("Ground", new Vector3(0, -2, 0), GameLayers.Ground);
        ground.Add(new MeshCollider { Mesh = TestMeshes.Quad(60) });
        var balls = new List<SceneObject>();
        for (int i = 0; i < movingBodies; i++)
        {
            var ball = f.Ball($"Ball{i}", RandomPoint(rng), 0.4f, kinematic: i % 3 == 0, gravity: false);
            // Alternating layers gives the Enemy mask some moving bodies to find and others to
            // leave out.
            ball.Layer = i % 2 == 0 ? GameLayers.Enemy : Layers.Default;
            balls.Add(ball);
        }
        f.Step(2);
        AssertMatchesReference(f, rng);

        // Moving bodies move in steps: dynamic ones by velocity, kinematic ones after their transforms.
        foreach (var ball in balls)
        {
            var body = ball.GetComponent<Rigidbody>()!;
            // A shift of 3 and -2 is larger than the ball's radius of 0.4, so an answer from the
            // old place would be wrong.
            if (body.IsKinematic) ball.Transform.Position += new Vector3(3, 0, -2);
            else body.Velocity = new Vector3((float)rng.NextDouble() * 120 - 60, 0, (float)rng.NextDouble() * 120 - 60);
        }
        f.Step(3);
        AssertMatchesReference(f, rng);

        // Moves take effect at the next step; disabling, destroying and new colliders at once.
        for (int i = 0; i < 40; i++) statics[i].Transform.Position = RandomPoint(rng);
        for (int i = 40; i < 50; i++) statics[i].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i, 0.5f, 0);
        // The index ranges from 0 to 130 do not overlap, so each static undergoes one kind of
        // change, and a mismatch can be traced to its cause.
        for (int i = 50; i < 70; i++) statics[i].GetComponent<Collider>()!.Enabled = false;
        for (int i = 70; i < 90; i++) f.Runtime.Destroy(statics[i]);
        for (int i = 90; i < 100; i++) statics[i].SetActive(false);
        for (int i = 100; i < 110; i++) statics[i].GetComponent<Collider>()!.IsTrigger = true;
        for (int i = 110; i < 120; i++) statics[i].Layer = GameLayers.Enemy;
        // A kinematic body makes the collider a moving one, so it has to leave the static index.
        for (int i = 120; i < 130; i++) statics[i].Add(new Rigidbody { IsKinematic = true });
        // The new colliders go to the end of the list, so the index ranges used further down still
        // mean the same objects.
        for (int i = 0; i < 50; i++) statics.Add(AddStatic(f, rng, 300 + i));
        // No step has run since the moves. The reference reads poses from the physics bodies and
        // not from the transforms, so both sides should still see the moved statics at their old
        // places.
        AssertMatchesReference(f, rng);
        f.Step();
        AssertMatchesReference(f, rng);

        for (int i = 50; i < 60; i++) statics[i].GetComponent<Collider>()!.Enabled = true;
        for (int i = 90; i < 100; i++) statics[i].SetActive(true);
        // Without its Rigidbody the collider is static again and must return to the index.
        for (int i = 120; i < 130; i++) f.Runtime.Destroy(statics[i].GetComponent<Rigidbody>());
        f.Step();
        AssertMatchesReference(f, rng);

        // Down to a few moving bodies (from many, the query goes back to scanning them).
        for (int i = 20; i < balls.Count; i++) f.Runtime.Destroy(balls[i]);
        f.Step();
        AssertMatchesReference(f, rng);
        foreach (var ball in balls.Take(20)) ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(30, 0, 30);
        f.Step(2);
        AssertMatchesReference(f, rng);
    }

    [Fact]
    public void OverlapSphere_FindsStaticColliderAtItsNewPlace_AfterTheStepThatMovesIt()
    {
        var f = new PhysicsFixture(gravity: false);
        var wall = f.Box("Wall", new Vector3(10, 0, 0), Vector3.One);
        var results = new List<Component>();
        // The query comes before any step, so a new collider must be found at once.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(10, 0, 0), 1f, Layers.AllMask, results));

        wall.Transform.Position = new Vector3(-10, 0, 0);
        f.Step();
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(10, 0, 0), 1f, Layers.AllMask, results));
        f.World.OverlapSphere(new Vector3(-10, 0, 0), 1f, Layers.AllMask, results);
        // The list already held the wall after the first query, so this exact match also needs old
        // results to be cleared.
        Assert.Equal(new Component[] { wall.GetComponent<BoxCollider>()! }, results);
    }

    [Fact]
    public void OverlapSphere_MatchesCheckingEveryCollider_AfterMoreChangesThanTheIndexRemembers()
    {
        var f = new PhysicsFixture(gravity: false);
        var rng = new Random(9);
        var statics = new List<SceneObject>();
        for (int i = 0; i < 100; i++) statics.Add(AddStatic(f, rng, i));
        // Puts the index to use before the flood of changes, so that it has something to bring up
        // to date.
        AssertMatchesReference(f, rng);

        for (int i = 0; i < 50; i++) f.Runtime.Destroy(statics[i]);
        // Together with the 50 removals, 4200 additions pile up with no query or step in between,
        // and each new collider is also rescaled after it was added.
        for (int i = 0; i < 4200; i++) AddStatic(f, rng, i).Transform.LocalScale = new Vector3(0.3f);
        f.Step();
        AssertMatchesReference(f, rng);
    }

    /// <summary>
    /// The divisors 5, 7, 4, 3 and 11 share no factor, so layer, rotation, offset, shape and
    /// trigger flag mix in many combinations. For example, i = 12 gives an unrotated box on the
    /// Default layer with a shifted centre and no trigger flag.
    /// </summary>
    private static SceneObject AddStatic(PhysicsFixture f, Random rng, int i)
    {
        var o = f.Object($"Static{i}", RandomPoint(rng), i % 5 == 0 ? GameLayers.Enemy : Layers.Default);
        if (i % 7 == 0) o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
        var centre = i % 4 == 0 ? new Vector3(0, 0.5f, 0.3f) : Vector3.Zero;
        Collider c = (i % 3) switch
        {
            0 => new BoxCollider { Size = new Vector3(1f, 2f, 0.5f), Center = centre },
            1 => new SphereCollider { Radius = 0.6f, Center = centre },
            _ => new CapsuleCollider { Radius = 0.3f, Height = 1.5f, Center = centre },
        };
        c.IsTrigger = i % 11 == 0;
        o.Add(c);
        return o;
    }

    /// <summary>
    /// The points fill a flat slab, 40 by 40 wide and 4 high, which keeps the colliders dense
    /// enough for spheres with a radius below 4 to hit some.
    /// </summary>
    private static Vector3 RandomPoint(Random rng) =>
        new((float)rng.NextDouble() * 40 - 20, (float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 40 - 20);

    private static void AssertMatchesReference(PhysicsFixture f, Random rng)
    {
        var results = new List<Component>();
        int found = 0;
        for (int q = 0; q < 60; q++)
        {
            var centre = RandomPoint(rng);
            float radius = (float)rng.NextDouble() * 4;
            int mask = q % 3 == 0 ? Layers.MaskOf(GameLayers.Enemy) : Layers.AllMask;
            // Together with the mask this covers all four cases: q = 0 asks for enemies with
            // triggers, 1 for everything without, 2 for everything with, and 3 for enemies
            // without.
            bool triggers = q % 2 == 0;
            f.World.OverlapSphere(centre, radius, mask, results, triggers);
            var expected = Reference(f, centre, radius, mask, triggers);
            // Compares the lists element by element, so the query must return the colliders in
            // order of creation and without duplicates.
            Assert.Equal(expected, results);
            found += results.Count;
        }
        // Guards against a run in which both sides agree only because they found nothing.
        Assert.True(found > 20, $"the queries should find things ({found})");
    }

    /// <summary>Every live collider whose shapes touch the sphere, by creation: the answer the index must give.</summary>
    private static List<Component> Reference(PhysicsFixture f, Vector3 centre, float radius, int mask, bool triggers)
    {
        // The box around the sphere cheaply rules out distant shapes before the exact test.
        var box = new JBoundingBox(new JVector(centre.X - radius, centre.Y - radius, centre.Z - radius), new JVector(centre.X + radius, centre.Y + radius, centre.Z + radius));
        var hits = new List<Collider>();
        foreach (var o in f.Runtime.Objects)
            foreach (var comp in o.Components)
            {
                if (comp is not Collider c || c.Attached == null || !c.IsActiveAndEnabled) continue;
                if ((mask & (1 << o.Layer)) == 0 || (c.IsTrigger && !triggers)) continue;
                foreach (var shape in c.Shapes)
                {
                    // The pose comes from the physics body, so a transform changed since the last
                    // step does not count yet.
                    ref var data = ref shape.RigidBody.Data;
                    if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, box) && SphereOverlap.Test(shape, data.Position, data.Orientation, centre, radius))
                    {
                        hits.Add(c);
                        // A collider can own several shapes but is reported once, so the first
                        // touching shape settles it.
                        break;
                    }
                }
            }
        hits.Sort((a, b) => a.Serial.CompareTo(b.Serial));
        return hits.Cast<Component>().ToList();
    }
}
