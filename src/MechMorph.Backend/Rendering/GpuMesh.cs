/*
 * Packs an engine mesh into GPU buffers and draws ranges of it. GpuMeshCache calls Upload for a
 * mesh without a usable copy and Fill again when the mesh's revision has changed. Fill asks
 * CanIndex which layout fits, builds the arrays in memory, uploads them, then records the ranges,
 * revision and bounds that later draws and cache checks read. The draw methods take their numbers
 * from Ranges and expect the caller to have enabled VertexArray. Release zeroes the ids, and the
 * cache takes a zero VertexArray as a sign to upload afresh.
 */
using System.Numerics;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// One mesh on the GPU: a vertex array with an interleaved vertex buffer and, when the mesh has at
/// most 65,535 vertices and valid indices, a 16-bit index buffer with each submesh one contiguous
/// range (the software renderer then shades each shared corner once). Larger or damaged meshes are
/// expanded into an unindexed stream instead, laid out submesh after submesh.
/// </summary>
internal sealed class GpuMesh
{
    // position (3) + normal (3) + colour (4), floats.
    internal const int FloatsPerVertex = 10;
    /// <summary>
    /// 10 floats of 4 bytes make 40 bytes, with the normal starting at byte 12 and the colour at
    /// byte 24.
    /// </summary>
    internal const int Stride = FloatsPerVertex * sizeof(float);
    internal const int GlFloat = 0x1406;
    private const int MaxIndexedVertices = ushort.MaxValue;

    /// <summary>
    /// These slots must agree with the vertex shader's attribute locations and stay clear of 10 to
    /// 12, where InstancedBatch puts its matrix rows.
    /// </summary>
    internal const uint PositionLocation = 0;
    internal const uint NormalLocation = 2;
    internal const uint ColorLocation = 3;

    private GpuMesh(GpuMeshCache owner) => Owner = owner;

    public GpuMeshCache Owner { get; }
    public uint VertexArray { get; private set; }
    public uint VertexBuffer { get; private set; }
    public uint IndexBuffer { get; private set; }
    /// <summary>
    /// Follows the buffer id, so a refill that changes layout also switches the draw calls.
    /// </summary>
    public bool Indexed => IndexBuffer != 0;
    public int Revision { get; private set; }
    public long LastUsedFrame { get; set; }
    /// <summary>First index (or vertex, unindexed) and count of each submesh.</summary>
    public (int First, int Count)[] Ranges { get; private set; } = Array.Empty<(int, int)>();
    /// <summary>
    /// Counts shared vertices when indexed but expanded corners when not; InstancedBatch.Draw skips
    /// a mesh where it is zero.
    /// </summary>
    public int VertexCount { get; private set; }
    public Vector3 BoundsCentre { get; private set; }
    /// <summary>Radius of the sphere around <see cref="BoundsCentre"/> that holds the mesh (local units).</summary>
    public float BoundsRadius { get; private set; }

    internal static GpuMesh Upload(GpuMeshCache owner, Mesh mesh)
    {
        var gpu = new GpuMesh(owner);
        gpu.Fill(mesh);
        return gpu;
    }

    /// <summary>Draws one submesh range; the vertex array must be enabled.</summary>
    public unsafe void Draw(int first, int count)
    {
        // The null pointer makes GL read from the index buffer held by the vertex array; first
        // counts indices, not bytes.
        if (Indexed) Rlgl.DrawVertexArrayElements(first, count, null);
        else Rlgl.DrawVertexArray(first, count);
    }

    /// <summary>
    /// Per-copy attributes must already be set on the enabled vertex array with a divisor of 1, as
    /// InstancedBatch.DrawRanges does.
    /// </summary>
    public unsafe void DrawInstanced(int first, int count, int instances)
    {
        if (Indexed) Rlgl.DrawVertexArrayElementsInstanced(first, count, null, instances);
        else Rlgl.DrawVertexArrayInstanced(first, count, instances);
    }

    internal unsafe void Fill(Mesh mesh)
    {
        // Frees the previous upload first, since the ids are overwritten below and a refill would
        // otherwise leak them.
        Release();
        bool indexed = CanIndex(mesh);
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        var ranges = new (int, int)[mesh.SubmeshCount];
        float[] data;
        ushort[]? indices = null;
        if (indexed)
        {
            // Room for at least one vertex keeps the upload from being empty; VertexCount still
            // reports the true number.
            data = new float[Math.Max(verts.Length, 1) * FloatsPerVertex];
            for (int k = 0; k < verts.Length; k++) Write(data, k, verts[k], At(norms, k, Vector3.UnitY), At(cols, k, Vector4.One));
            int total = 0;
            // Integer division drops an incomplete last triangle: 8 indices give 8 / 3 * 3 = 6.
            foreach (var tris in mesh.Submeshes) total += tris.Length / 3 * 3;
            indices = new ushort[Math.Max(total, 3)];
            int n = 0;
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var tris = mesh.Submeshes[s];
                int usable = tris.Length / 3 * 3;
                int first = n;
                // The cast loses nothing because CanIndex has checked every index against a vertex
                // count of at most 65,535.
                for (int i = 0; i < usable; i++) indices[n++] = (ushort)tris[i];
                // Submeshes of 6 and 3 indices get the ranges (0, 6) and (6, 3).
                ranges[s] = (first, n - first);
            }
            VertexCount = verts.Length;
        }
        else
        {
            int total = 0;
            foreach (var tris in mesh.Submeshes) total += tris.Length / 3 * 3;
            data = new float[Math.Max(total, 3) * FloatsPerVertex];
            int v = 0;
            for (int s = 0; s < mesh.SubmeshCount; s++)
            {
                var tris = mesh.Submeshes[s];
                int first = v;
                int usable = tris.Length / 3 * 3;
                for (int i = 0; i < usable; i++)
                {
                    int k = tris[i];
                    // A bad index draws a degenerate point at the origin rather than crashing.
                    var p = (uint)k < (uint)verts.Length ? verts[k] : Vector3.Zero;
                    Write(data, v++, p, At(norms, k, Vector3.UnitY), At(cols, k, Vector4.One));
                }
                ranges[s] = (first, v - first);
            }
            VertexCount = v;
        }

        VertexArray = Rlgl.LoadVertexArray();
        // The attribute layout and index buffer binding are stored in the bound vertex array, so
        // it stays enabled until both are set.
        Rlgl.EnableVertexArray(VertexArray);
        fixed (float* ptr = data) VertexBuffer = Rlgl.LoadVertexBuffer(ptr, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, Stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(ColorLocation);
        if (indices != null)
            fixed (ushort* ip = indices) IndexBuffer = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();

        Ranges = ranges;
        Revision = mesh.Revision;
        var (min, max) = mesh.Bounds;
        BoundsCentre = (min + max) * 0.5f;
        // Half the box's diagonal reaches its corners: a box from -1 to 1 on each axis gives about
        // 1.73.
        BoundsRadius = (max - min).Length() * 0.5f;
    }

    /// <summary>
    /// Also checks trailing indices that Fill would drop, so a bad one there still forces the
    /// unindexed layout.
    /// </summary>
    private static bool CanIndex(Mesh mesh)
    {
        if (mesh.Vertices.Length > MaxIndexedVertices) return false;
        foreach (var tris in mesh.Submeshes)
            foreach (int k in tris)
                if ((uint)k >= (uint)mesh.Vertices.Length) return false;
        return true;
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison catches
    /// both ends, and short or empty arrays yield the fallback.
    /// </summary>
    private static Vector3 At(Vector3[] a, int i, Vector3 fallback) => (uint)i < (uint)a.Length ? a[i] : fallback;
    private static Vector4 At(Vector4[] a, int i, Vector4 fallback) => (uint)i < (uint)a.Length ? a[i] : fallback;

    private static void Write(float[] data, int v, Vector3 p, Vector3 n, Vector4 c)
    {
        int o = v * FloatsPerVertex;
        data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
        data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
        data[o + 6] = c.X; data[o + 7] = c.Y; data[o + 8] = c.Z; data[o + 9] = c.W;
    }

    public void Release()
    {
        // Zero ids are skipped, which makes a repeated call, or the one on a new instance, do
        // nothing.
        if (VertexArray != 0) Rlgl.UnloadVertexArray(VertexArray);
        if (VertexBuffer != 0) Rlgl.UnloadVertexBuffer(VertexBuffer);
        if (IndexBuffer != 0) Rlgl.UnloadVertexBuffer(IndexBuffer);
        VertexArray = VertexBuffer = IndexBuffer = 0;
    }
}
