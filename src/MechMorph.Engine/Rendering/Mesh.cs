using System.Numerics;

namespace MechMorph.Engine.Rendering;

/// <summary>
/// Triangle geometry readable by code: shared vertex arrays and one triangle index list per
/// submesh (each submesh drawn with its own material). The backend uploads it on first draw and
/// again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colour multiplied with the material colour (empty: white).</summary>
    public Vector4[] Colors { get; set; } = Array.Empty<Vector4>();
    /// <summary>Triangle index lists, three indices a triangle, one list per submesh.</summary>
    public List<int[]> Submeshes { get; } = new();

    public int SubmeshCount => Submeshes.Count;
    public int[] GetTriangles(int submesh) => Submeshes[submesh];
    public int TriangleCount { get { int n = 0; foreach (var s in Submeshes) n += s.Length / 3; return n; } }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Revision { get; private set; }

    /// <summary>Backend-owned GPU handle; the engine never reads it.</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>Backend-owned summary for drawing tiny meshes in a shared stream; the engine never reads it.</summary>
    internal object? StreamShape { get; set; }

    public void MarkChanged()
    {
        Revision++;
        bounds = null;
    }

    private (Vector3 Min, Vector3 Max)? bounds;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (bounds is { } b) return b;
            if (Vertices.Length == 0) return (bounds = (Vector3.Zero, Vector3.Zero)).Value;
            Vector3 min = Vertices[0], max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (bounds = (min, max)).Value;
        }
    }
}
