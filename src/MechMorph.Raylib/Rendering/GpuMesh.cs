/*
 * Expands an indexed Mesh into plain vertices and keeps them on the GPU with the numbers needed to
 * draw them. Upload creates the object and hands over to Fill, which builds the vertex data, sends
 * it, describes its layout in the vertex array and then records the ranges; Release frees both
 * handles. Fill can run again on the same object, so handles, ranges, count and revision always
 * have to describe the same upload. The Rlgl calls need a live graphics context.
 */
using System.Numerics;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// One mesh on the GPU: a vertex array with an unindexed, interleaved vertex stream laid out
/// submesh after submesh, so each submesh is one contiguous range. Unindexed because flat-shaded
/// meshes share almost no vertices, and it lifts the 16-bit index limit of rlgl's element draws.
/// </summary>
internal sealed class GpuMesh
{
    // position (3) + normal (3) + colour (4), floats.
    internal const int FloatsPerVertex = 10;
    /// <summary>
    /// Ten 4-byte floats make 40 bytes per vertex. The write order and the attribute offsets in
    /// Fill must change together with this.
    /// </summary>
    internal const int Stride = FloatsPerVertex * sizeof(float);
    internal const int GlFloat = 0x1406;

    /// <summary>
    /// InstancedBatch adds its matrix rows at locations 10 to 13 of the same vertex array, so these
    /// must stay clear of that range.
    /// </summary>
    internal const uint PositionLocation = 0;
    internal const uint NormalLocation = 2;
    internal const uint ColorLocation = 3;

    private GpuMesh(GpuMeshCache owner) => Owner = owner;

    public GpuMeshCache Owner { get; }
    public uint VertexArray { get; private set; }
    public uint VertexBuffer { get; private set; }
    public int Revision { get; private set; }
    public long LastUsedFrame { get; set; }
    /// <summary>First vertex and vertex count of each submesh.</summary>
    public (int First, int Count)[] Ranges { get; private set; } = Array.Empty<(int, int)>();
    public int VertexCount { get; private set; }
    public Vector3 BoundsCentre { get; private set; }

    internal static unsafe GpuMesh Upload(GpuMeshCache owner, Mesh mesh)
    {
        var gpu = new GpuMesh(owner);
        gpu.Fill(mesh);
        return gpu;
    }

    internal unsafe void Fill(Mesh mesh)
    {
        // Frees the previous upload before a refill; on a new object both handles are 0 and
        // nothing happens.
        Release();
        int total = 0;
        // Integer division drops an incomplete last triangle: 7 indices count as 6. The copy loop
        // rounds the same way, so the array fits exactly.
        foreach (var s in mesh.Submeshes) total += s.Length / 3 * 3;
        // Room for one triangle at least, so an empty mesh still gives a real array to pin.
        // VertexCount stays 0, and InstancedBatch.Draw then skips the mesh.
        var data = new float[Math.Max(total, 3) * FloatsPerVertex];
        var ranges = new (int, int)[mesh.SubmeshCount];
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var cols = mesh.Colors;
        int v = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var tris = mesh.Submeshes[s];
            int first = v;
            int usable = tris.Length / 3 * 3;
            for (int i = 0; i < usable; i++)
            {
                // The uint casts below turn a negative index into a huge one, so one comparison
                // covers both ends. Missing normals become straight up, missing colours opaque
                // white.
                int k = tris[i];
                // A bad index draws a degenerate point at the origin rather than crashing.
                var p = (uint)k < (uint)verts.Length ? verts[k] : Vector3.Zero;
                var n = (uint)k < (uint)norms.Length ? norms[k] : Vector3.UnitY;
                var c = (uint)k < (uint)cols.Length ? cols[k] : Vector4.One;
                int o = v * FloatsPerVertex;
                data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
                data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
                data[o + 6] = c.X; data[o + 7] = c.Y; data[o + 8] = c.Z; data[o + 9] = c.W;
                v++;
            }
            ranges[s] = (first, v - first);
        }

        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        // The attribute calls below read from the buffer bound here, so the upload has to come
        // before them.
        fixed (float* ptr = data) VertexBuffer = Rlgl.LoadVertexBuffer(ptr, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, Stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.DisableVertexArray();

        Ranges = ranges;
        VertexCount = v;
        Revision = mesh.Revision;
        var (min, max) = mesh.Bounds;
        BoundsCentre = (min + max) * 0.5f;
    }

    public void Release()
    {
        if (VertexArray != 0) Rlgl.UnloadVertexArray(VertexArray);
        if (VertexBuffer != 0) Rlgl.UnloadVertexBuffer(VertexBuffer);
        // Zeroed handles make a second Release harmless.
        VertexArray = 0;
        VertexBuffer = 0;
    }
}
