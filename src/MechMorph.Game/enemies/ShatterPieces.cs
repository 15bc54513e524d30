using System.Numerics;
using System.Runtime.CompilerServices;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Enemies;

/// <summary>
/// The pieces a breakable model bursts into, made once per model when a breakable object is built
/// (not in the frame it breaks): one two-sided three-vertex mesh per triangle of each submesh, with
/// the triangle's vertices, normals and texture coordinates, and the piece names. Props sharing a
/// model share its pieces; a model changed after that (new arrays or <see cref="Mesh.MarkChanged"/>)
/// gets fresh ones.
/// </summary>
internal sealed class ShatterPieces
{
    /// <summary>Both faces of the triangle, so a piece shows from either side.</summary>
    private static readonly int[] TwoSidedTriangle = { 0, 1, 2, 2, 1, 0 };

    private static readonly ConditionalWeakTable<Mesh, ShatterPieces> byModel = new();

    private readonly Vector3[] vertices, normals;
    private readonly Vector2[] uvs;
    private readonly int[][] triangles;
    private readonly int revision;

    /// <summary>Per submesh, one mesh per triangle, in triangle order.</summary>
    public readonly Mesh[][] Pieces;

    /// <summary>"Triangle i" for every triangle index of the largest submesh (numbering restarts per submesh).</summary>
    public readonly string[] Names;

    public int Count { get; }

    private ShatterPieces(Mesh model)
    {
        vertices = model.Vertices;
        normals = model.Normals;
        uvs = model.Uvs;
        revision = model.Revision;
        triangles = model.Submeshes.ToArray();
        Pieces = new Mesh[triangles.Length][];
        int most = 0;
        for (int s = 0; s < triangles.Length; s++)
        {
            var tris = triangles[s];
            var pieces = Pieces[s] = new Mesh[tris.Length / 3];
            for (int i = 0; i < pieces.Length; i++) pieces[i] = Build(3 * i, tris);
            most = Math.Max(most, pieces.Length);
            Count += pieces.Length;
        }
        Names = new string[most];
        for (int i = 0; i < most; i++) Names[i] = "Triangle " + i;
    }

    /// <summary>The pieces of <paramref name="model"/>, made now unless they already are and still match it.</summary>
    public static ShatterPieces Of(Mesh model)
    {
        if (byModel.TryGetValue(model, out var known) && known.Matches(model)) return known;
        var made = new ShatterPieces(model);
        byModel.AddOrUpdate(model, made);
        return made;
    }

    private bool Matches(Mesh model)
    {
        if (model.Revision != revision || !ReferenceEquals(model.Vertices, vertices) || !ReferenceEquals(model.Normals, normals)
            || !ReferenceEquals(model.Uvs, uvs) || model.SubmeshCount != triangles.Length) return false;
        for (int s = 0; s < triangles.Length; s++)
            if (!ReferenceEquals(model.Submeshes[s], triangles[s])) return false;
        return true;
    }

    private Mesh Build(int i, int[] tris)
    {
        int a = tris[i], b = tris[i + 1], c = tris[i + 2];
        var mesh = new Mesh("triangle")
        {
            Vertices = new[] { vertices[a], vertices[b], vertices[c] },
            Normals = normals.Length > c ? new[] { normals[a], normals[b], normals[c] } : Array.Empty<Vector3>(),
            Uvs = uvs.Length > c ? new[] { uvs[a], uvs[b], uvs[c] } : Array.Empty<Vector2>(),
        };
        mesh.Submeshes.Add(TwoSidedTriangle);
        _ = mesh.Bounds; // the piece's box is fitted to these at the break
        return mesh;
    }
}
