using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Content.Levels;

/// <summary>
/// A level's static scenery split into square cells of the ground, one mesh each, so the renderer
/// skips the cells outside the view instead of sending the whole level's triangles every frame (on a
/// software renderer every triangle costs the drawing thread time even when it lands off screen).
/// What spans the level (the ground slab, the water, the long walls) goes into one mesh of its own.
/// Cells share the level's materials; submesh indices mean the same in every cell.
/// </summary>
internal sealed class EnvironmentChunks
{
    /// <summary>Side of a cell in world units: a few buildings each, so a cell is culled often but draws few calls.</summary>
    public const float CellSize = 40f;

    private readonly float halfSize;
    private readonly int cells;
    private readonly MeshBuilder?[] chunks;

    public EnvironmentChunks(float halfSize)
    {
        this.halfSize = halfSize;
        cells = Math.Max(1, (int)MathF.Ceiling(2 * halfSize / CellSize));
        chunks = new MeshBuilder?[cells * cells];
    }

    /// <summary>Geometry that spans the level.</summary>
    public MeshBuilder Whole { get; } = new();

    /// <summary>The builder of the cell holding the ground point (x, z); points outside go to the nearest edge cell.</summary>
    public MeshBuilder At(float x, float z)
    {
        int i = Cell(x), j = Cell(z);
        return chunks[j * cells + i] ??= new MeshBuilder();
    }

    public MeshBuilder At(Vector3 p) => At(p.X, p.Z);

    private int Cell(float v) => Math.Clamp((int)MathF.Floor((v + halfSize) / (2 * halfSize) * cells), 0, cells - 1);

    /// <summary>Builds every non-empty mesh as a child of <paramref name="parent"/> with <paramref name="materials"/>.</summary>
    public void AddRenderers(SceneObject parent, string name, Material[] materials)
    {
        parent.Add(new MeshRenderer { Mesh = Whole.Build(name + " environment"), Materials = materials });
        for (int k = 0; k < chunks.Length; k++)
        {
            var chunk = chunks[k];
            if (chunk == null || chunk.TriangleCount == 0) continue;
            var cell = parent.AddChild($"Cell {k % cells},{k / cells}");
            cell.Add(new MeshRenderer { Mesh = chunk.Build($"{name} environment {k % cells},{k / cells}"), Materials = materials });
        }
    }
}
