using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Levels;

namespace MechMorph.Tests.Physics;

/// <summary>A mesh collider that is the solid hull of its vertices: the level's ramps.</summary>
public class ConvexMeshColliderTests
{
    [Theory]
    [InlineData(GameLayers.Particle)] // shatter pieces
    [InlineData(Layers.Default)]
    public void ThinPiecesDroppedOnARamp_LieOnItsSlope_NotInsideIt(int layer)
    {
        var f = new PhysicsFixture();
        f.Floor();
        LevelColliders.AddRamp(f.Object("Solids", Vector3.Zero), new Vector3(0, 1, 0), new Vector3(4, 2, 6));
        var rng = new Random(2);
        float R() => (float)rng.NextDouble();
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            var p = f.Object("Triangle", new Vector3(R() * 3.6f - 1.8f, 3 + R() * 2, R() * 5.6f - 2.8f), layer);
            p.Transform.Rotation = Quaternion.Normalize(new Quaternion(R() - 0.5f, R() - 0.5f, R() - 0.5f, R() - 0.5f));
            p.Add(new BoxCollider { Size = new Vector3(0.1f + 0.3f * R(), 0.001f, 0.1f + 0.3f * R()) });
            p.Add(new Rigidbody());
            pieces.Add(p);
        }
        f.Step(200);

        // Over a piece that went through the slope, a ray from above meets the slope well above it (a piece
        // slid off the slope may sit pinched under its thin lower edge).
        var inside = pieces.Select(p => p.Transform.Position).Where(q =>
            f.World.Raycast(new Vector3(q.X, 10, q.Z), -Vector3.UnitY, 20, 1 << GameLayers.Ground, out var hit) && hit.Point.Y > q.Y + 0.3f).ToList();
        // One stray is allowed: the engine numbers shapes from one counter per process, so when other tests
        // build worlds at the same time the contact order, and now and then one piece's fate, changes.
        // Through a surface of triangles more than half of them ended up inside.
        Assert.True(inside.Count <= 1, $"{inside.Count} of {pieces.Count} pieces inside the ramp, e.g. at {inside.FirstOrDefault()}");
    }

    [Fact]
    public void Walker_ClimbsTheRamp_FromItsLowEnd_AndARaySeesItsSlope()
    {
        var f = new PhysicsFixture();
        f.Floor();
        LevelColliders.AddRamp(f.Object("Solids", Vector3.Zero), new Vector3(0, 1, 0), new Vector3(4, 2, 6)); // high end at z = -3
        var mover = f.Object("Walker", new Vector3(0, 0.05f, 5), GameLayers.Player).Add(new CharacterMover());
        for (int i = 0; i < 120; i++)
        {
            mover.Move(new Vector3(0, -0.4f * Clock.FixedStep, -0.06f)); // 3 units a second up the slope
            f.Step();
        }
        var p = mover.Transform.Position;
        float slope = 1f - p.Z / 3f; // the slope's height where it stands
        Assert.True(p.Z < 0f && MathF.Abs(p.Y - slope) < 0.1f, $"walked up to {p}, the slope there at {slope}");
        Assert.True(f.World.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10, Layers.MaskOf(GameLayers.Ground), out var hit));
        Assert.Equal(1f, hit.Point.Y, 2); // half way up the slope
    }

    [Fact]
    public void FlatMesh_MadeConvex_CollidesWithNothing_AndSaysWhy()
    {
        var f = new PhysicsFixture();
        var lines = new MemoryLogSink();
        f.Runtime.Log.AddSink(lines);
        var quad = f.Object("Quad", Vector3.Zero, GameLayers.Ground);
        quad.Add(new MeshCollider { Mesh = new MeshBuilder().Plane(new Vector2(4, 4)).Build("flat"), Convex = true });
        var ball = f.Ball("Ball", new Vector3(0, 1, 0));
        f.Step(60);
        Assert.True(ball.Transform.Position.Y < -1, "the ball fell through");
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no volume"));
    }
}
