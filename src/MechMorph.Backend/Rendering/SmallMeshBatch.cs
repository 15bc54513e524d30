using System.Numerics;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Draws many tiny meshes (a broken prop's pieces: three vertices, both faces) as one stream per
/// material: every frame their corners are moved into world space on the CPU and written into one
/// dynamic vertex buffer, then each material's run is a single draw. Such meshes never get a GPU mesh
/// of their own, so a break of two thousand pieces uploads nothing and costs a handful of draw calls
/// instead of two thousand, and a piece kept for the next break is never uploaded again.
/// Only opaque single-submesh meshes of at most <see cref="MaxVertices"/> vertices that cast no shadow
/// come here; the layout is <see cref="GpuMesh"/>'s, so the lighting shader draws them unchanged.
/// While its corners are written, a two-faced piece is placed on screen (<see cref="PieceFootprint"/>):
/// one that covers no pixel centre is left out, and one a few pixels across goes into a second part of
/// the stream, lit per corner, its normal turned here when its back is seen (that shader cannot ask
/// which side it shows). Doing this in the same pass touches each piece's arrays once.
/// A stream just like the last frame's (every piece at rest, or nothing changed) is not sent again: the
/// corners are written into the other of two staging arrays and compared, which costs far less than
/// the upload it saves.
/// </summary>
internal sealed unsafe class SmallMeshBatch : IDisposable
{
    public const int MaxVertices = 8, MaxIndices = 24;
    private const int PieceFloats = 3 * GpuMesh.FloatsPerVertex;

    private readonly List<Group> groups = new();
    private int groupsUsed;
    private float[] staging = new float[1024 * GpuMesh.FloatsPerVertex];
    // What the vertex buffer holds now: the last uploaded stream (swapped with staging after an upload).
    private float[] uploaded = new float[1024 * GpuMesh.FloatsPerVertex];
    // The pieces lit per corner, written beside the rest and then copied after it.
    private float[] corners = new float[1024 * GpuMesh.FloatsPerVertex];
    private int uploadedFloats = -1;
    private uint vertexArray, vertexBuffer;
    private int bufferFloats;

    private Matrix4x4 viewProjection;
    private float viewWidth, viewHeight;
    private bool aimed;

    /// <summary>Streams sent to the GPU so far; a frame whose stream matches the last one sends none.</summary>
    public int Uploads { get; private set; }

    /// <summary>True when something was added this frame.</summary>
    public bool HasItems => groupsUsed > 0;

    /// <summary>Pieces left out in the last drawn frame as covering no pixel centre.</summary>
    public int Hidden { get; private set; }

    /// <summary>Pieces lit per corner in the last drawn frame.</summary>
    public int CornerLit { get; private set; }

    /// <summary>The view is drawn with one sample per pixel (so a piece between pixel centres shows nothing).</summary>
    public bool SingleSampled { get; set; } = true;

    public static bool Takes(MeshRenderer r, Mesh mesh, bool shadowsOn)
    {
        if (mesh.SubmeshCount != 1 || mesh.Vertices.Length > MaxVertices || mesh.Submeshes[0].Length > MaxIndices) return false;
        if (r.CastShadows && shadowsOn) return false;
        var m = r.MaterialFor(0);
        return m == null || !m.Transparent;
    }

    /// <summary>This frame's view, which places each two-faced piece on screen; until it is set, all light per pixel.</summary>
    public void Aim(in Matrix4x4 viewProjection, int width, int height)
    {
        this.viewProjection = viewProjection;
        viewWidth = Math.Max(width, 1);
        viewHeight = Math.Max(height, 1);
        aimed = true;
    }

    public void BeginFrame()
    {
        for (int i = 0; i < groupsUsed; i++) groups[i].Items.Clear();
        groupsUsed = 0;
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 world)
    {
        // A triangle listed with both windings (a b c c b a) shows from either side: drawn once with culling
        // off it looks the same (the shader turns the normal of a face seen from behind) at half the
        // triangles, which on a software renderer is half the setup work.
        bool bothFaces = IsBothFaces(mesh.Submeshes[0]);
        Group? group = null;
        for (int i = 0; i < groupsUsed; i++)
            if (ReferenceEquals(groups[i].Material, material) && groups[i].BothFaces == bothFaces) { group = groups[i]; break; }
        if (group == null)
        {
            if (groupsUsed == groups.Count) groups.Add(new Group());
            group = groups[groupsUsed++];
            group.Material = material;
            group.BothFaces = bothFaces;
        }
        group.Items.Add(new Item(mesh, world, bothFaces ? 3 : mesh.Submeshes[0].Length / 3 * 3));
    }

    private static bool IsBothFaces(int[] t) =>
        t.Length == 6 && t[0] == t[5] && t[1] == t[4] && t[2] == t[3];

    /// <summary>
    /// Writes every group's corners and draws each group: with <paramref name="perPixel"/>, and its pieces
    /// small on screen with <paramref name="perCorner"/>. Each shader is enabled and given the frame here.
    /// </summary>
    public void Draw(FrameSequence frame, LitShader perPixel, LitShader perCorner)
    {
        if (groupsUsed == 0) return;
        int floats = 0, cornerFloats = 0;
        Hidden = CornerLit = 0;
        for (int g = 0; g < groupsUsed; g++)
        {
            var group = groups[g];
            group.First = floats / GpuMesh.FloatsPerVertex;
            group.CornerFirst = cornerFloats / GpuMesh.FloatsPerVertex;
            bool place = group.BothFaces && aimed;
            foreach (var item in group.Items)
            {
                if (place && IsPiece(item.Mesh)) WritePiece(item, ref floats, ref cornerFloats);
                else floats = Write(item, floats);
            }
            group.Count = floats / GpuMesh.FloatsPerVertex - group.First;
            group.CornerCount = cornerFloats / GpuMesh.FloatsPerVertex - group.CornerFirst;
        }
        Reserve(ref staging, floats + cornerFloats);
        Array.Copy(corners, 0, staging, floats, cornerFloats);
        int cornerStart = floats / GpuMesh.FloatsPerVertex;
        Upload(floats + cornerFloats);
        Rlgl.EnableVertexArray(vertexArray);
        DrawGroups(frame, perPixel, 0, cornerLit: false);
        DrawGroups(frame, perCorner, cornerStart, cornerLit: true);
        Rlgl.DisableVertexArray();
    }

    private void DrawGroups(FrameSequence frame, LitShader shader, int offset, bool cornerLit)
    {
        bool ready = false;
        for (int g = 0; g < groupsUsed; g++)
        {
            var group = groups[g];
            int first = cornerLit ? offset + group.CornerFirst : group.First, count = cornerLit ? group.CornerCount : group.Count;
            if (count == 0) continue;
            if (!ready)
            {
                shader.Enable();
                frame.ApplyFrame(shader);
                shader.SetModel(Matrix4x4.Identity);
                ready = true;
            }
            shader.SetMaterial(group.Material!);
            FrameSequence.ApplyMaterialState(group.Material!);
            if (group.BothFaces) Rlgl.DisableBackfaceCulling();
            Rlgl.DrawVertexArray(first, count);
            if (group.BothFaces) Rlgl.EnableBackfaceCulling();
            FrameSequence.RestoreMaterialState(group.Material!);
            frame.CountDraw(count);
        }
    }

    // A two-faced triangle whose three corners all exist (anything else is drawn as it comes).
    private static bool IsPiece(Mesh mesh)
    {
        var t = mesh.Submeshes[0];
        uint n = (uint)mesh.Vertices.Length;
        return (uint)t[0] < n && (uint)t[1] < n && (uint)t[2] < n;
    }

    private void WritePiece(in Item item, ref int floats, ref int cornerFloats)
    {
        var mesh = item.Mesh;
        var tris = mesh.Submeshes[0];
        var verts = mesh.Vertices;
        var world = item.World;
        int a = tris[0], b = tris[1], c = tris[2];
        var pa = Vector3.Transform(verts[a], world);
        var pb = Vector3.Transform(verts[b], world);
        var pc = Vector3.Transform(verts[c], world);
        switch (PieceFootprint.Of(viewProjection, viewWidth, viewHeight, pa, pb, pc, SingleSampled, out bool behind))
        {
            case PieceFootprint.Kind.Hidden:
                Hidden++;
                break;
            case PieceFootprint.Kind.PerCorner:
                CornerLit++;
                cornerFloats = WriteTriangle(ref corners, cornerFloats, pa, pb, pc, a, b, c, mesh, world, behind ? -1f : 1f);
                break;
            default:
                floats = WriteTriangle(ref staging, floats, pa, pb, pc, a, b, c, mesh, world, 1f);
                break;
        }
    }

    private static int WriteTriangle(ref float[] into, int at, Vector3 pa, Vector3 pb, Vector3 pc, int a, int b, int c,
        Mesh mesh, in Matrix4x4 world, float side)
    {
        Reserve(ref into, at + PieceFloats);
        at = WriteCorner(into, at, pa, a, mesh, world, side);
        at = WriteCorner(into, at, pb, b, mesh, world, side);
        return WriteCorner(into, at, pc, c, mesh, world, side);
    }

    // One corner in the stream's layout: position, normal (times side), colour; a missing normal or colour takes the default.
    private static int WriteCorner(float[] into, int at, Vector3 p, int k, Mesh mesh, in Matrix4x4 world, float side)
    {
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        var n = side * ((uint)k < (uint)norms.Length ? Vector3.TransformNormal(norms[k], world) : Vector3.UnitY);
        var col = (uint)k < (uint)cols.Length ? cols[k] : Vector4.One;
        into[at++] = p.X; into[at++] = p.Y; into[at++] = p.Z;
        into[at++] = n.X; into[at++] = n.Y; into[at++] = n.Z;
        into[at++] = col.X; into[at++] = col.Y; into[at++] = col.Z; into[at++] = col.W;
        return at;
    }

    private int Write(in Item item, int at)
    {
        var mesh = item.Mesh;
        var tris = mesh.Submeshes[0];
        var verts = mesh.Vertices;
        Reserve(ref staging, at + item.Corners * GpuMesh.FloatsPerVertex);
        var world = item.World;
        for (int i = 0; i < item.Corners; i++)
        {
            int k = tris[i];
            var p = (uint)k < (uint)verts.Length ? Vector3.Transform(verts[k], world) : world.Translation;
            at = WriteCorner(staging, at, p, k, mesh, world, 1f);
        }
        return at;
    }

    private static void Reserve(ref float[] buffer, int floats)
    {
        if (floats <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(floats, buffer.Length * 2));
    }

    private void Upload(int floats)
    {
        if (vertexArray != 0 && floats == uploadedFloats && staging.AsSpan(0, floats).SequenceEqual(uploaded.AsSpan(0, floats))) return;
        if (vertexArray == 0 || floats > bufferFloats)
        {
            Release();
            bufferFloats = Math.Max(floats, staging.Length);
            vertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vertexArray);
            vertexBuffer = Rlgl.LoadVertexBuffer(null, bufferFloats * sizeof(float), true);
            Rlgl.SetVertexAttribute(GpuMesh.PositionLocation, 3, GpuMesh.GlFloat, false, GpuMesh.Stride, 0);
            Rlgl.EnableVertexAttribute(GpuMesh.PositionLocation);
            Rlgl.SetVertexAttribute(GpuMesh.NormalLocation, 3, GpuMesh.GlFloat, false, GpuMesh.Stride, 3 * sizeof(float));
            Rlgl.EnableVertexAttribute(GpuMesh.NormalLocation);
            Rlgl.SetVertexAttribute(GpuMesh.ColorLocation, 4, GpuMesh.GlFloat, false, GpuMesh.Stride, 6 * sizeof(float));
            Rlgl.EnableVertexAttribute(GpuMesh.ColorLocation);
            Rlgl.DisableVertexArray();
        }
        fixed (float* src = staging) Rlgl.UpdateVertexBuffer(vertexBuffer, src, floats * sizeof(float), 0);
        Uploads++;
        (staging, uploaded) = (uploaded, staging);
        uploadedFloats = floats;
    }

    private void Release()
    {
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        vertexArray = vertexBuffer = 0;
        uploadedFloats = -1;
    }

    public void Dispose() => Release();

    /// <summary>A mesh placed in the world; <see cref="Corners"/> of its index list are drawn.</summary>
    private readonly record struct Item(Mesh Mesh, Matrix4x4 World, int Corners);

    private sealed class Group
    {
        public Material? Material;
        public bool BothFaces;
        public readonly List<Item> Items = new();
        // Its run lit per pixel, and its run lit per corner (counted from the start of that part).
        public int First, Count, CornerFirst, CornerCount;
    }
}
