using System.Numerics;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Draws many copies of one mesh and material in one call, lit like every scene surface (shatter
/// pieces, coins, bullets). Call <see cref="Draw"/> from a pass in the World or WorldTransparent
/// phase (reach it through <see cref="DrawContext.Instances"/>). Matrices are the copies' world
/// transforms (System.Numerics, as <c>Transform.LocalToWorld</c>), any affine transform.
///
/// The matrices go into one persistent GPU buffer that lives as long as the window, each as the
/// three rows of its affine part (48 bytes; the shader rebuilds normals from them): each draw
/// writes behind the previous one within a frame (no rewriting data the GPU may still read), and
/// the buffer doubles when a frame needs more (start 4,096 copies, 192 KiB). Instanced copies do
/// not cast sun shadows.
///
/// What it saves: the per-draw cost of one-by-one drawing (about 1.4 us a copy on llvmpipe). A
/// software renderer still shades, sets up and bins every copy's vertices and triangles on the
/// calling thread (about 3 us for a 12-triangle cube there), so there a copy's triangle count,
/// and culling or double-sided materials, matter as much as the draw count.
/// </summary>
public sealed unsafe class InstancedBatch : IDisposable
{
    internal const uint FirstRowLocation = 10;
    private const int Rows = 3;
    private const int CopyBytes = Rows * 16;

    private readonly FrameSequence frame;
    private readonly GpuMeshCache meshes;
    private uint buffer;
    private int capacity;
    private int used;
    private Vector4[] staging;

    internal InstancedBatch(FrameSequence frame, GpuMeshCache meshes, int initialCapacity = 4096)
    {
        this.frame = frame;
        this.meshes = meshes;
        capacity = Math.Max(initialCapacity, 64);
        buffer = Rlgl.LoadVertexBuffer(null, capacity * CopyBytes, true);
        staging = new Vector4[capacity * Rows];
    }

    /// <summary>Matrices the persistent buffer holds before it grows.</summary>
    public int Capacity => capacity;
    /// <summary>Instanced draw calls made this frame.</summary>
    public int DrawsThisFrame { get; private set; }

    /// <summary>Draws <paramref name="worlds"/>.Length copies of every submesh of <paramref name="mesh"/> with one material.</summary>
    public void Draw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        if (worlds.IsEmpty || mesh == null || material == null || !frame.InFrame) return;
        var gpu = meshes.Get(mesh);
        if (gpu.VertexCount == 0) return;
        DrawRanges(gpu, 0, gpu.Ranges.Length, material, worlds);
    }

    /// <summary>Draws submeshes [firstSubmesh, firstSubmesh + submeshCount) of an uploaded mesh.</summary>
    internal void DrawRanges(GpuMesh gpu, int firstSubmesh, int submeshCount, Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        Reserve(worlds.Length);
        int offsetBytes = used * CopyBytes;
        WriteRows(worlds, staging);
        fixed (Vector4* src = staging)
            Rlgl.UpdateVertexBuffer(buffer, src, worlds.Length * CopyBytes, offsetBytes);
        used += worlds.Length;

        Rlgl.DrawRenderBatchActive();
        var shader = frame.InstancedShader;
        shader.Enable();
        frame.ApplyFrame(shader);
        shader.SetMaterial(material);
        FrameSequence.ApplyMaterialState(material);

        Rlgl.EnableVertexArray(gpu.VertexArray);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint row = 0; row < Rows; row++)
        {
            uint loc = FirstRowLocation + row;
            Rlgl.SetVertexAttribute(loc, 4, GpuMesh.GlFloat, false, CopyBytes, offsetBytes + (int)row * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        for (int s = firstSubmesh; s < firstSubmesh + submeshCount; s++)
        {
            var (first, count) = gpu.Ranges[s];
            if (count == 0) continue;
            gpu.DrawInstanced(first, count, worlds.Length);
            frame.CountDraw(count, worlds.Length);
        }
        // Leave the mesh's vertex array as per-object draws expect it.
        for (uint row = 0; row < Rows; row++) Rlgl.DisableVertexAttribute(FirstRowLocation + row);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        FrameSequence.RestoreMaterialState(material);
        Rlgl.DisableShader();
        frame.UnbindShadowMap();
        DrawsThisFrame++;
    }

    /// <summary>
    /// A System.Numerics matrix maps row vectors (p * M); the shader wants the column-vector rows
    /// (world.x = dot(row0, (p, 1))), which are its first three columns. The last column of an
    /// affine matrix is (0, 0, 0, 1) and is left out.
    /// </summary>
    internal static void WriteRows(ReadOnlySpan<Matrix4x4> worlds, Span<Vector4> rows)
    {
        for (int i = 0; i < worlds.Length; i++)
        {
            ref readonly var m = ref worlds[i];
            int o = i * Rows;
            rows[o] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            rows[o + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            rows[o + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
    }

    internal void BeginFrame()
    {
        used = 0;
        DrawsThisFrame = 0;
    }

    private void Reserve(int count)
    {
        if (used + count <= capacity) return;
        if (count <= capacity)
        {
            // Wrap round: older draws of this frame are already submitted.
            used = 0;
            return;
        }
        while (capacity < count) capacity *= 2;
        Rlgl.UnloadVertexBuffer(buffer);
        buffer = Rlgl.LoadVertexBuffer(null, capacity * CopyBytes, true);
        staging = new Vector4[capacity * Rows];
        used = 0;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
