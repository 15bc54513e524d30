/*
 * Builds one coin mesh and one material, then draws the whole field with a single instanced call.
 * The constructor fixes where each coin sits, and Draw recomputes each coin's spin from the
 * runtime clock, so no rotation is carried from frame to frame.
 */
using MechMorph.Backend.Rendering;
using System.Numerics;
using MechMorph.Engine.Rendering;

namespace MechMorph.TestSupport;

/// <summary>A spinning field of gold coins drawn through <see cref="InstancedBatch"/> (the demo's instancing check).</summary>
public sealed class RenderDemoCoins : IDrawPass
{
    private readonly Mesh coin = new MeshBuilder()
        .Cylinder(0.22f, 0.06f, 12, MeshBuilder.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)))
        .Build("coin");
    private readonly Material gold = new("gold", Material.Rgb(0xFFC83A)) { Gloss = 0.85f, Emission = new Vector3(0.08f, 0.05f, 0.0f) };
    /// <summary>
    /// Allocated once and overwritten on each Draw; it has the same length as spots, and index i is
    /// the same coin in both.
    /// </summary>
    private readonly Matrix4x4[] worlds;
    private readonly Vector3[] spots;

    public RenderDemoCoins(int count = 40, Vector3? centre = null)
    {
        // A negative count becomes an empty field instead of throwing.
        worlds = new Matrix4x4[Math.Max(count, 0)];
        spots = new Vector3[worlds.Length];
        var c = centre ?? new Vector3(4.5f, 0, 4.5f);
        for (int i = 0; i < spots.Length; i++)
        {
            // A sunflower spiral: even cover without a random generator.
            float a = i * 2.39996f, rad = 0.32f * MathF.Sqrt(i);
            spots[i] = c + new Vector3(MathF.Cos(a) * rad, 0.6f + 0.25f * MathF.Sin(i * 0.7f), MathF.Sin(a) * rad);
        }
    }

    public DrawPhase Phase => DrawPhase.World;
    public int Order => 0;

    public void Draw(DrawContext context)
    {
        if (context.Instances == null) return;
        float t = (float)context.Runtime.Clock.Time;
        // Rotation comes before translation so each coin turns about its own centre; the reverse
        // order would swing it around the world origin.
        for (int i = 0; i < worlds.Length; i++)
            worlds[i] = Matrix4x4.CreateRotationY(t * 2f + i * 0.3f) * Matrix4x4.CreateTranslation(spots[i]);
        context.Instances.Draw(coin, gold, worlds);
    }
}
