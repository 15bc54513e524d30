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
/// What the stream reads of each mesh, and where and how a piece was last placed on screen, is kept with
/// the mesh (<see cref="SmallMeshShape"/>), so a piece at rest under a still view costs a copy of its corners.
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
    private Group? lastGroup;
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
    private bool aimed, aimedSingleSampled;
    // Numbers the views aimed at: a piece's footprint holds while both it and the view stay put. The
    // numbers are unique across batches, since a mesh (and so its footprint) may be drawn by several.
    private int viewStamp;
    private static int lastViewStamp;

    // Never -1, which a piece placed anew holds.
    private static int NewViewStamp()
    {
        int stamp = Interlocked.Increment(ref lastViewStamp);
        return stamp == -1 ? Interlocked.Increment(ref lastViewStamp) : stamp;
    }

    /// <summary>Streams sent to the GPU so far; a frame whose stream matches the last one sends none.</summary>
    public int Uploads { get; private set; }

    /// <summary>True when something was added this frame.</summary>
    public bool HasItems => groupsUsed > 0;

    /// <summary>Meshes added this frame.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// From this many pieces in a frame, the draws before them are sent to the renderer ahead of the
    /// stream (see FrameSequence.DrawOpaque); a few pieces are not worth the renderer's extra hand-over.
    /// </summary>
    public const int FlushBeforeAt = 256;

    /// <summary>Pieces left out in the last drawn frame: wholly outside the view, or covering no pixel centre.</summary>
    public int Hidden { get; private set; }

    /// <summary>Pieces lit per corner in the last drawn frame.</summary>
    public int CornerLit { get; private set; }

    /// <summary>The view is drawn with one sample per pixel (so a piece between pixel centres shows nothing).</summary>
    public bool SingleSampled { get; set; } = true;

    /// <summary>Summaries made ahead for meshes not seen yet (enough for a big break's pieces).</summary>
    private readonly Stack<SmallMeshShape> spareShapes = new(Enumerable.Range(0, SpareShapes).Select(_ => new SmallMeshShape()));
    private const int SpareShapes = 4096;

    /// <summary>What the stream knows of <paramref name="mesh"/> (see <see cref="SmallMeshShape"/>).</summary>
    public SmallMeshShape ShapeOf(Mesh mesh) => SmallMeshShape.Of(mesh, spareShapes);

    /// <summary>True when <paramref name="r"/> drawing a mesh of <paramref name="shape"/> belongs in the stream.</summary>
    public static bool Takes(MeshRenderer r, SmallMeshShape shape, bool shadowsOn)
    {
        if (!shape.Fits) return false;
        if (r.CastShadows && shadowsOn) return false;
        var m = r.MaterialFor(0);
        return m == null || !m.Transparent;
    }

    /// <summary>This frame's view, which places each two-faced piece on screen; until it is set, all light per pixel.</summary>
    public void Aim(in Matrix4x4 viewProjection, int width, int height)
    {
        float w = Math.Max(width, 1), h = Math.Max(height, 1);
        if (!aimed || viewProjection != this.viewProjection || w != viewWidth || h != viewHeight || SingleSampled != aimedSingleSampled)
            viewStamp = NewViewStamp();
        this.viewProjection = viewProjection;
        viewWidth = w;
        viewHeight = h;
        aimedSingleSampled = SingleSampled;
        aimed = true;
    }

    public void BeginFrame()
    {
        for (int i = 0; i < groupsUsed; i++) groups[i].Items.Clear();
        groupsUsed = 0;
        lastGroup = null;
        Count = 0;
    }

    public void Add(Mesh mesh, SmallMeshShape shape, Material material, in Matrix4x4 world)
    {
        // A triangle listed with both windings (a b c c b a) shows from either side: drawn once with culling
        // off it looks the same (the shader turns the normal of a face seen from behind) at half the
        // triangles, which on a software renderer is half the setup work.
        bool bothFaces = shape.BothFaces;
        // A break's pieces come one after another with one material: most find the group the last one took.
        Group? group = lastGroup != null && ReferenceEquals(lastGroup.Material, material) && lastGroup.BothFaces == bothFaces ? lastGroup : null;
        for (int i = 0; group == null && i < groupsUsed; i++)
            if (ReferenceEquals(groups[i].Material, material) && groups[i].BothFaces == bothFaces) group = groups[i];
        if (group == null)
        {
            if (groupsUsed == groups.Count) groups.Add(new Group());
            group = groups[groupsUsed++];
            group.Material = material;
            group.BothFaces = bothFaces;
        }
        group.Items.Add(new Item(mesh, shape, world));
        lastGroup = group;
        Count++;
    }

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
                if (place && item.Shape.Piece) WritePiece(item, ref floats, ref cornerFloats);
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

    private void WritePiece(in Item item, ref int floats, ref int cornerFloats)
    {
        var shape = item.Shape;
        shape.Place(item.World);
        shape.Aim(viewStamp, viewProjection, viewWidth, viewHeight, SingleSampled);
        switch (shape.Footprint)
        {
            case PieceFootprint.Kind.Hidden:
                Hidden++;
                break;
            case PieceFootprint.Kind.PerCorner:
                CornerLit++;
                cornerFloats = WriteTriangle(ref corners, cornerFloats, shape, shape.SeenFromBehind ? -1f : 1f);
                break;
            default:
                floats = WriteTriangle(ref staging, floats, shape, 1f);
                break;
        }
    }

    private static int WriteTriangle(ref float[] into, int at, SmallMeshShape shape, float side)
    {
        Reserve(ref into, at + PieceFloats);
        at = Put(into, at, shape.A, side * shape.NormalA, shape.ColorA);
        at = Put(into, at, shape.B, side * shape.NormalB, shape.ColorB);
        return Put(into, at, shape.C, side * shape.NormalC, shape.ColorC);
    }

    // One corner in the stream's layout: position, normal, colour.
    private static int Put(float[] into, int at, Vector3 p, Vector3 n, Vector4 col)
    {
        into[at++] = p.X; into[at++] = p.Y; into[at++] = p.Z;
        into[at++] = n.X; into[at++] = n.Y; into[at++] = n.Z;
        into[at++] = col.X; into[at++] = col.Y; into[at++] = col.Z; into[at++] = col.W;
        return at;
    }

    // One corner of a mesh in the stream's layout; a missing normal or colour takes the default.
    private static int WriteCorner(float[] into, int at, Vector3 p, int k, Mesh mesh, in Matrix4x4 world)
    {
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        var n = (uint)k < (uint)norms.Length ? Vector3.TransformNormal(norms[k], world) : Vector3.UnitY;
        return Put(into, at, p, n, (uint)k < (uint)cols.Length ? cols[k] : Vector4.One);
    }

    private int Write(in Item item, int at)
    {
        var mesh = item.Mesh;
        var tris = mesh.Submeshes[0];
        var verts = mesh.Vertices;
        int cornerCount = item.Shape.Corners;
        Reserve(ref staging, at + cornerCount * GpuMesh.FloatsPerVertex);
        var world = item.World;
        for (int i = 0; i < cornerCount; i++)
        {
            int k = tris[i];
            var p = (uint)k < (uint)verts.Length ? Vector3.Transform(verts[k], world) : world.Translation;
            at = WriteCorner(staging, at, p, k, mesh, world);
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

    /// <summary>A mesh placed in the world.</summary>
    private readonly record struct Item(Mesh Mesh, SmallMeshShape Shape, Matrix4x4 World);

    private sealed class Group
    {
        public Material? Material;
        public bool BothFaces;
        public readonly List<Item> Items = new();
        // Its run lit per pixel, and its run lit per corner (counted from the start of that part).
        public int First, Count, CornerFirst, CornerCount;
    }
}
