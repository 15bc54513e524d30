using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Bench.Physics;

/// <summary>Worlds the physics benchmarks step: a ground, bodies dropped in piles, shatter pieces.</summary>
internal static class PhysicsScenes
{
    public static GameRuntime Runtime(int threads)
    {
        var runtime = new GameRuntime(seed: 7);
        var world = runtime.Physics();
        GameLayers.Configure(world);
        world.ThreadCount = threads;
        world.AllowSleeping = false; // "active bodies": nothing may doze off during the measurement
        var ground = runtime.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Add(new BoxCollider { Size = new Vector3(200, 1, 200), Center = new Vector3(0, -0.5f, 0) });
        return runtime;
    }

    /// <summary>Boxes, spheres and capsules dropped in a grid of piles over the ground.</summary>
    public static void DropBodies(GameRuntime runtime, int count)
    {
        var rng = new Random(3);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        for (int i = 0; i < count; i++)
        {
            int pile = i % (side * side), level = i / (side * side);
            var o = runtime.CreateObject($"Body{i}");
            o.Transform.Position = new Vector3((pile % side - side / 2f) * 3f + (float)rng.NextDouble() * 0.2f, 0.6f + level * 1.2f, (pile / side - side / 2f) * 3f);
            switch (i % 3)
            {
                case 0: o.Add(new BoxCollider { Size = new Vector3(1f, 0.8f, 1.2f) }); break;
                case 1: o.Add(new SphereCollider { Radius = 0.5f }); break;
                default: o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.1f }); break;
            }
            o.Add(new Rigidbody { Mass = 1f + i % 4 });
        }
    }

    /// <summary>
    /// Shatter pieces as the game makes them: every piece sits at the broken object's origin with a
    /// scale of 2, holds one triangle of a closed ball mesh, and gets a box fitted to that triangle and
    /// an explosion force from near the centre.
    /// </summary>
    public static void Shatter(GameRuntime runtime, int pieces, Vector3 at, int layer, Random rng)
    {
        var triangles = BallTriangles(pieces);
        for (int i = 0; i < pieces; i++)
        {
            var mesh = new Mesh("Piece") { Vertices = triangles[i] };
            mesh.Submeshes.Add(new[] { 0, 1, 2, 2, 1, 0 });
            var o = runtime.CreateObject($"Triangle {i}");
            o.Layer = layer;
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(2);
            var box = new BoxCollider();
            box.FitTo(mesh);
            o.Add(box);
            var body = o.Add(new Rigidbody());
            var centre = at + new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.5f, (float)rng.NextDouble() - 0.5f);
            body.AddExplosionForce(300 + rng.Next(200), centre, 5f);
        }
    }

    /// <summary>About <paramref name="count"/> triangles covering a unit ball (a latitude-longitude grid).</summary>
    public static Vector3[][] BallTriangles(int count)
    {
        int rings = Math.Max(2, (int)MathF.Sqrt(count / 2f));
        int segments = Math.Max(3, (int)MathF.Ceiling(count / (2f * rings)));
        var result = new List<Vector3[]>(count);
        Vector3 P(int r, int s)
        {
            float theta = MathF.PI * r / rings, phi = 2 * MathF.PI * s / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }
        for (int r = 0; r < rings && result.Count < count; r++)
            for (int s = 0; s < segments && result.Count < count; s++)
            {
                result.Add(new[] { P(r, s), P(r + 1, s), P(r + 1, s + 1) });
                if (result.Count < count) result.Add(new[] { P(r, s), P(r + 1, s + 1), P(r, s + 1) });
            }
        while (result.Count < count) result.Add(result[result.Count % Math.Max(1, result.Count)]);
        return result.ToArray();
    }
}
