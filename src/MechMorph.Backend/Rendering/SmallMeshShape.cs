using System.Numerics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// What the piece stream needs of one mesh, read from its arrays once and kept on the mesh
/// (<see cref="Mesh.StreamShape"/>): whether it fits the stream, its bounds, and for a two-faced
/// one-triangle piece its corners. Beside that, where it was last placed: the world matrix, its
/// corners and normals in world space, and how it landed on screen in the view it was last aimed
/// at. A broken prop's pieces mostly lie still, and each has a mesh of its own, so a frame
/// finds them placed as before and skips the transforms and the footprint; without this every piece
/// cost a walk through five small arrays a frame, which was most of its drawing time.
/// Placing and aiming happen as each piece is written, so a mesh shared by renderers in different
/// places is simply placed again for each.
/// </summary>
internal sealed class SmallMeshShape
{
    // What the summary was read from: the mesh's revision and arrays (other edits bump the revision).
    private int revision;
    private Vector3[] vertices = null!;
    private Vector3[] normals = null!;
    private Vector4[] colors = null!;

    /// <summary>The mesh's submesh count when read: one without any draws nothing.</summary>
    public int SubmeshCount { get; private set; }

    /// <summary>One submesh within the stream's vertex and index limits.</summary>
    public bool Fits { get; private set; }
    /// <summary>One triangle listed with both windings (a b c c b a): drawn once with culling off.</summary>
    public bool BothFaces { get; private set; }
    /// <summary>Two-faced, and its three corners exist: placed on screen and lit by its footprint.</summary>
    public bool Piece { get; private set; }
    /// <summary>Corners of its index list that are drawn.</summary>
    public int Corners { get; private set; }

    /// <summary>The mesh's bounding sphere in its own space.</summary>
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }
    // A piece's corners: position, normal, colour (a missing normal or colour takes the default).
    private Vector3 a, b, c, na, nb, nc;
    private Vector4 ca, cb, cc;

    private Matrix4x4 placedAt;
    private bool placed;
    private int viewStamp = -1;

    /// <summary>World-space corners and normals of a piece at its last placement (only a <see cref="Piece"/> has them).</summary>
    public Vector3 A, B, C, NormalA, NormalB, NormalC;
    public Vector4 ColorA => ca;
    public Vector4 ColorB => cb;
    public Vector4 ColorC => cc;
    /// <summary>How a piece landed on screen, valid for the view it was worked out in.</summary>
    public PieceFootprint.Kind Footprint { get; private set; }
    public bool SeenFromBehind { get; private set; }

    /// <summary>
    /// The mesh's summary, read again when the mesh changed since. A mesh seen for the first time takes
    /// a summary from <paramref name="spare"/> while it has any: a break's pieces are first drawn in the
    /// frame it happens, which should not also pay for thousands of new objects.
    /// </summary>
    public static SmallMeshShape Of(Mesh mesh, Stack<SmallMeshShape> spare)
    {
        if (mesh.StreamShape is SmallMeshShape shape)
        {
            if (!shape.Matches(mesh)) shape.Read(mesh);
            return shape;
        }
        shape = spare.Count > 0 ? spare.Pop() : new SmallMeshShape();
        shape.Read(mesh);
        mesh.StreamShape = shape;
        return shape;
    }

    private bool Matches(Mesh mesh) => revision == mesh.Revision && ReferenceEquals(vertices, mesh.Vertices)
        && ReferenceEquals(normals, mesh.Normals) && ReferenceEquals(colors, mesh.Colors);

    private void Read(Mesh mesh)
    {
        revision = mesh.Revision;
        vertices = mesh.Vertices;
        normals = mesh.Normals;
        colors = mesh.Colors;
        SubmeshCount = mesh.SubmeshCount;
        Fits = BothFaces = Piece = placed = false;
        Corners = 0;
        if (SubmeshCount != 1) return;
        var t = mesh.Submeshes[0];
        Fits = vertices.Length <= SmallMeshBatch.MaxVertices && t.Length <= SmallMeshBatch.MaxIndices;
        if (!Fits) return;
        var (min, max) = mesh.Bounds;
        BoundsCentre = (min + max) * 0.5f;
        BoundsRadius = (max - min).Length() * 0.5f;
        BothFaces = t.Length == 6 && t[0] == t[5] && t[1] == t[4] && t[2] == t[3];
        Corners = BothFaces ? 3 : t.Length / 3 * 3;
        uint n = (uint)vertices.Length;
        Piece = BothFaces && (uint)t[0] < n && (uint)t[1] < n && (uint)t[2] < n;
        if (!Piece) return;
        (a, na, ca) = Corner(t[0]);
        (b, nb, cb) = Corner(t[1]);
        (c, nc, cc) = Corner(t[2]);
    }

    private (Vector3, Vector3, Vector4) Corner(int k) => (vertices[k],
        (uint)k < (uint)normals.Length ? normals[k] : Vector3.UnitY,
        (uint)k < (uint)colors.Length ? colors[k] : Vector4.One);

    /// <summary>Places a piece at <paramref name="world"/>; one placed there already keeps what it had.</summary>
    public void Place(in Matrix4x4 world)
    {
        if (placed && world == placedAt) return;
        placedAt = world;
        placed = true;
        viewStamp = -1;
        if (!Piece) return;
        A = Vector3.Transform(a, world);
        B = Vector3.Transform(b, world);
        C = Vector3.Transform(c, world);
        NormalA = Vector3.TransformNormal(na, world);
        NormalB = Vector3.TransformNormal(nb, world);
        NormalC = Vector3.TransformNormal(nc, world);
    }

    /// <summary>
    /// Works out where the placed piece lands in the view numbered <paramref name="stamp"/>, unless it
    /// was worked out for that view and this placement already.
    /// </summary>
    public void Aim(int stamp, in Matrix4x4 viewProjection, float width, float height, bool singleSampled)
    {
        if (viewStamp == stamp) return;
        Footprint = PieceFootprint.Of(viewProjection, width, height, A, B, C, singleSampled, out bool behind);
        SeenFromBehind = behind;
        viewStamp = stamp;
    }
}
