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
/// A stream just like the last frame's (every piece at rest, or nothing changed) is not sent again: the
/// corners are written into the other of two staging arrays and compared, which costs far less than
/// the upload it saves.
/// </summary>
internal sealed unsafe class SmallMeshBatch : IDisposable
{
    public const int MaxVertices = 8, MaxIndices = 24;

    private readonly List<Group> groups = new();
    private int groupsUsed;
    private float[] staging = new float[1024 * GpuMesh.FloatsPerVertex];
    // What the vertex buffer holds now: the last uploaded stream (swapped with staging after an upload).
    private float[] uploaded = new float[1024 * GpuMesh.FloatsPerVertex];
    private int uploadedFloats = -1;
    private uint vertexArray, vertexBuffer;
    private int bufferFloats;

    /// <summary>Streams sent to the GPU so far; a frame whose stream matches the last one sends none.</summary>
    public int Uploads { get; private set; }

    /// <summary>True when something was added this frame.</summary>
    public bool HasItems => groupsUsed > 0;

    public static bool Takes(MeshRenderer r, Mesh mesh, bool shadowsOn)
    {
        if (mesh.SubmeshCount != 1 || mesh.Vertices.Length > MaxVertices || mesh.Submeshes[0].Length > MaxIndices) return false;
        if (r.CastShadows && shadowsOn) return false;
        var m = r.MaterialFor(0);
        return m == null || !m.Transparent;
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

    /// <summary>Writes every group's corners and draws each group once with <paramref name="shader"/> (enabled, frame set).</summary>
    public void Draw(FrameSequence frame, LitShader shader)
    {
        if (groupsUsed == 0) return;
        int floats = 0;
        for (int g = 0; g < groupsUsed; g++)
        {
            var group = groups[g];
            group.First = floats / GpuMesh.FloatsPerVertex;
            foreach (var item in group.Items) floats = Write(item, floats);
            group.Count = floats / GpuMesh.FloatsPerVertex - group.First;
        }
        Upload(floats);
        Rlgl.EnableVertexArray(vertexArray);
        shader.SetModel(Matrix4x4.Identity);
        for (int g = 0; g < groupsUsed; g++)
        {
            var group = groups[g];
            if (group.Count == 0) continue;
            shader.SetMaterial(group.Material!);
            FrameSequence.ApplyMaterialState(group.Material!);
            if (group.BothFaces) Rlgl.DisableBackfaceCulling();
            Rlgl.DrawVertexArray(group.First, group.Count);
            if (group.BothFaces) Rlgl.EnableBackfaceCulling();
            FrameSequence.RestoreMaterialState(group.Material!);
            frame.CountDraw(group.Count);
        }
        Rlgl.DisableVertexArray();
    }

    private int Write(in Item item, int at)
    {
        var mesh = item.Mesh;
        var tris = mesh.Submeshes[0];
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        int usable = item.Corners;
        Reserve(at + usable * GpuMesh.FloatsPerVertex);
        var world = item.World;
        for (int i = 0; i < usable; i++)
        {
            int k = tris[i];
            var p = (uint)k < (uint)verts.Length ? Vector3.Transform(verts[k], world) : world.Translation;
            var n = (uint)k < (uint)norms.Length ? Vector3.TransformNormal(norms[k], world) : Vector3.UnitY;
            var c = (uint)k < (uint)cols.Length ? cols[k] : Vector4.One;
            staging[at++] = p.X; staging[at++] = p.Y; staging[at++] = p.Z;
            staging[at++] = n.X; staging[at++] = n.Y; staging[at++] = n.Z;
            staging[at++] = c.X; staging[at++] = c.Y; staging[at++] = c.Z; staging[at++] = c.W;
        }
        return at;
    }

    private void Reserve(int floats)
    {
        if (floats <= staging.Length) return;
        Array.Resize(ref staging, Math.Max(floats, staging.Length * 2));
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
        public int First, Count;
    }
}
