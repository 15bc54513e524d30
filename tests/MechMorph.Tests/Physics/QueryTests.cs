/*
 * Checks the spatial queries of the physics world: which colliders a sphere overlap lists and in
 * what order, and what a ray hits first. Each test builds its own fixture, mostly with gravity off
 * so that shapes stay where they are placed, then queries with a layer mask. Overlap results go
 * into a list the test supplies and often passes again, so the tests also rely on a query
 * replacing the earlier content. Later tests cover allocation, ray distance and normal, and
 * rejected radii. The quad helper at the end supplies flat ground here and to the mesh test of the
 * world behaviour class.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapSphere_ListsCollidersInCreationOrder_WhateverTheirPlace()
    {
        var f = new PhysicsFixture(gravity: false);
        // Created far-to-near and scattered, so neither distance nor tree order matches creation order.
        var xs = new[] { 4f, -3f, 0.5f, 2f, -1f, 3.5f };
        // Filled in creation order, this is the expected list itself. Sorting by distance would
        // put 0.5 first instead of 4.
        var made = new List<Collider>();
        foreach (var x in xs) made.Add(f.Box($"B{x}", new Vector3(x, 0, 0), Vector3.One).GetComponent<BoxCollider>()!);
        // Its nearest face is at x = 29.5, far outside the radius of 5, so it must not raise the
        // count above the six in xs.
        f.Box("Far", new Vector3(30, 0, 0), Vector3.One);

        var results = new List<Component>();
        int n = f.World.OverlapSphere(Vector3.Zero, 5f, Layers.AllMask, results);
        Assert.Equal(xs.Length, n);
        Assert.Equal(made, results.Cast<Collider>());

        // The order must also survive stepping. The list still holds the six earlier hits here, so
        // equality further shows that a query replaces old results instead of appending to them.
        f.Step(3);
        f.World.OverlapSphere(Vector3.Zero, 5f, Layers.AllMask, results);
        Assert.Equal(made, results.Cast<Collider>());
    }

    [Fact]
    public void OverlapSphere_KeepsOnlyMaskedLayers_AndTestsTheRealShape()
    {
        var f = new PhysicsFixture(gravity: false);
        var enemy = f.Object("Enemy", new Vector3(2, 0, 0), GameLayers.Enemy);
        enemy.Add(new SphereCollider { Radius = 0.5f });
        var wall = f.Object("Wall", new Vector3(-2, 0, 0), GameLayers.Ground);
        wall.Add(new BoxCollider());
        // Bounding boxes overlap the query sphere, the sphere itself does not reach the ball.
        var corner = f.Object("Corner", new Vector3(2.5f, 2.5f, 0), GameLayers.Enemy);
        // The ball's bounds start at 2.0 on x and y, inside the query's reach of 2.9 on each axis.
        // Its centre is 3.54 away, though, which leaves 3.04 to its surface, more than 2.9.
        corner.Add(new SphereCollider { Radius = 0.5f });

        var results = new List<Component>();
        // The wall's face is only 1.5 away, so the mask alone keeps it out, while the corner ball
        // has the right layer and fails on shape.
        f.World.OverlapSphere(Vector3.Zero, 2.9f, Layers.MaskOf(GameLayers.Enemy), results);
        Assert.Equal(new Component[] { enemy.GetComponent<SphereCollider>()! }, results);
    }

    [Fact]
    public void OverlapSphere_OnAFewShapeLayer_FollowsLayerChangesAndDisables_AsTheTreeWalkDoes()
    {
        var f = new PhysicsFixture(gravity: false);
        // Enough crates that a query over their layer walks the tree; a few players beside them.
        for (int i = 0; i < 40; i++) f.Box($"Crate{i}", new Vector3(i % 8 - 4, 0, i / 8 - 2), new Vector3(0.5f));
        var players = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var p = f.Object($"Player{i}", new Vector3(i - 1, 0, 0), GameLayers.Player);
            p.Add(new SphereCollider { Radius = 0.3f });
            players.Add(p);
        }
        var results = new List<Component>();
        int player = Layers.MaskOf(GameLayers.Player), both = Layers.MaskOf(GameLayers.Player, Layers.Default);
        // Each call refills the shared results list. ToList copies the objects out, so two calls
        // can be compared in one assertion without the second overwriting the first.
        List<SceneObject> Found(int mask)
        {
            f.World.OverlapSphere(Vector3.Zero, 10f, mask, results);
            return results.Select(c => c.Object).ToList();
        }

        Assert.Equal(players, Found(player));
        // The wider mask also returns crates, so these are filtered out before the players' order
        // is compared.
        Assert.Equal(players, Found(both).Where(o => o.Layer == GameLayers.Player));

        players[1].Layer = Layers.Default; // after its collider joined the world
        Assert.Equal(new[] { players[0], players[2] }, Found(player));
        Assert.Contains(players[1], Found(Layers.MaskOf(Layers.Default)));

        players[0].SetActive(false);
        Assert.Equal(new[] { players[2] }, Found(player));
        // Player 0 comes back from inactive and player 1 from another layer. Both must regain
        // their creation-order places rather than be listed last.
        players[0].SetActive(true);
        players[1].Layer = GameLayers.Player;
        Assert.Equal(players, Found(player));
        // The narrow mask and the filtered wide mask must agree on members and on order, whichever
        // way the world searches.
        Assert.Equal(Found(both).Where(o => o.Layer == GameLayers.Player), Found(player));
    }

    [Fact]
    public void OverlapSphere_ReportsMeshColliderOnce_AndSkipsTriggersWhenAsked()
    {
        var f = new PhysicsFixture(gravity: false);
        var ground = f.Object("Ground", Vector3.Zero);
        ground.Add(new MeshCollider { Mesh = TestMeshes.Quad(10) });
        f.Box("Zone", new Vector3(0, 0.5f, 0), Vector3.One, trigger: true);

        var results = new List<Component>();
        // Both triangles of the quad lie within reach of the centre, 0.2 above them, so a single
        // entry shows that hits are counted per collider and not per triangle. The zone spans y 0
        // to 1 and overlaps too, but is left out as a trigger.
        f.World.OverlapSphere(new Vector3(0, 0.2f, 0), 3f, Layers.AllMask, results, includeTriggers: false);
        Assert.Equal(new Component[] { ground.GetComponent<MeshCollider>()! }, results);
        // Without the argument triggers are included: ground plus zone gives 2.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(0, 0.2f, 0), 3f, Layers.AllMask, results));
    }

    [Fact]
    public void OverlapSphere_AllocatesNothing_OnceWarm()
    {
        var f = new PhysicsFixture(gravity: false);
        for (int i = 0; i < 50; i++) f.Box($"B{i}", new Vector3(i % 10, 0, i / 10), new Vector3(0.5f));
        // Room for 64 with only 50 boxes in the scene, so the list itself cannot grow during the
        // measured loop.
        var results = new List<Component>(64);
        // One unmeasured call first, so that work done only on first use is not charged to the
        // loop below.
        f.World.OverlapSphere(new Vector3(5, 0, 2), 3f, Layers.AllMask, results);

        // The counter covers the current thread alone, so tests running in parallel on other
        // threads do not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.World.OverlapSphere(new Vector3(i % 10, 0, 2), 3f, Layers.AllMask, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Raycast_HitsNearestMaskedCollider_WithDistanceAndNormal()
    {
        var f = new PhysicsFixture(gravity: false);
        var near = f.Object("Near", new Vector3(0, 0, -3), GameLayers.Enemy);
        near.Add(new BoxCollider());
        var far = f.Object("Far", new Vector3(0, 0, -8), GameLayers.Ground);
        far.Add(new BoxCollider());

        // The direction has length 2 on purpose. The distance must still come out in world units:
        // the near box is centred at -3 with half depth 0.5, so its front face is 2.5 away, not
        // 1.25.
        Assert.True(f.World.Raycast(Vector3.Zero, new Vector3(0, 0, -2), 100f, Layers.AllMask, out var hit));
        Assert.Same(near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2.5f), hit.Point) < 1e-3f);

        // The near box still stands in the way but is not in the mask, so the ray has to go
        // through it to the far one.
        Assert.True(f.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, Layers.MaskOf(GameLayers.Ground), out hit));
        Assert.Same(far.GetComponent<BoxCollider>(), hit.Collider);
        // The maximum length of 2 ends the ray half a unit before the near face. The next ray
        // points away from both boxes.
        Assert.False(f.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 2f, Layers.AllMask, out _));
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllMask, out _));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void OverlapSphere_RejectsBadRadius_WithClearMessage(float radius)
    {
        var f = new PhysicsFixture();
        // NaN needs its own case because a comparison such as radius < 0 is false for it, so a
        // plain sign check would let it through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => f.World.OverlapSphere(Vector3.Zero, radius, Layers.AllMask, new List<Component>()));
        Assert.Contains("radius", e.Message);
    }
}

internal static class TestMeshes
{
    /// <summary>A flat square of side <paramref name="size"/> at y = 0, facing up (two triangles).</summary>
    public static MechMorph.Engine.Rendering.Mesh Quad(float size)
    {
        // The square is centred on the origin: size 10 gives corners at -5 and 5.
        float h = size / 2;
        var mesh = new MechMorph.Engine.Rendering.Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) },
        };
        // Index order sets the facing. For 0, 2, 1 the edges (2h, 0, 2h) and (2h, 0, 0) have a
        // cross product pointing along +Y, and 0, 3, 2 does the same. Swapping two indices would
        // turn that triangle face down.
        mesh.Submeshes.Add(new[] { 0, 2, 1, 0, 3, 2 });
        return mesh;
    }
}
