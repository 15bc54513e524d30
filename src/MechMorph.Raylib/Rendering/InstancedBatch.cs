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
/// The matrices go into one persistent GPU buffer that lives as long as the window: each draw
/// writes behind the previous one within a frame (no rewriting data the GPU may still read), and
/// the buffer doubles when a frame needs more (start 4,096 matrices, 256 KiB). Instanced copies do
/// not cast sun shadows.
/// </summary>
public sealed unsafe class InstancedBatch : IDisposable
{
    internal const uint FirstRowLocation = 10;
    private const int MatrixBytes = 64;

    private readonly SceneRenderer scene;
    private uint buffer;
    private int capacity;
    private int used;

    internal InstancedBatch(SceneRenderer scene, int initialCapacity = 4096)
    {
        this.scene = scene;
        capacity = Math.Max(initialCapacity, 64);
        buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
    }

    /// <summary>Matrices the persistent buffer holds before it grows.</summary>
    public int Capacity => capacity;
    /// <summary>Instanced draw calls made this frame.</summary>
    public int DrawsThisFrame { get; private set; }

    /// <summary>Draws <paramref name="worlds"/>.Length copies of every submesh of <paramref name="mesh"/> with one material.</summary>
    public void Draw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        if (worlds.IsEmpty || mesh == null || material == null || !scene.InFrame) return;
        var gpu = scene.Meshes.Get(mesh);
        if (gpu.VertexCount == 0) return;
        DrawRanges(gpu, 0, gpu.Ranges.Length, material, worlds);
    }

    /// <summary>Draws submeshes [firstSubmesh, firstSubmesh + submeshCount) of an uploaded mesh.</summary>
    internal void DrawRanges(GpuMesh gpu, int firstSubmesh, int submeshCount, Material material, ReadOnlySpan<Matrix4x4> worlds)
    {
        Reserve(worlds.Length);
        int offsetBytes = used * MatrixBytes;
        fixed (Matrix4x4* src = worlds)
            Rlgl.UpdateVertexBuffer(buffer, src, worlds.Length * MatrixBytes, offsetBytes);
        used += worlds.Length;

        Rlgl.DrawRenderBatchActive();
        var shader = scene.InstancedShader;
        shader.Enable();
        scene.ApplyFrame(shader);
        shader.SetMaterial(material);
        scene.ApplyMaterialState(material);

        Rlgl.EnableVertexArray(gpu.VertexArray);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint row = 0; row < 4; row++)
        {
            uint loc = FirstRowLocation + row;
            Rlgl.SetVertexAttribute(loc, 4, GpuMesh.GlFloat, false, MatrixBytes, offsetBytes + (int)row * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        for (int s = firstSubmesh; s < firstSubmesh + submeshCount; s++)
        {
            var (first, count) = gpu.Ranges[s];
            if (count > 0) gpu.DrawInstanced(first, count, worlds.Length);
        }
        // Leave the mesh's vertex array as per-object draws expect it.
        for (uint row = 0; row < 4; row++) Rlgl.DisableVertexAttribute(FirstRowLocation + row);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        scene.RestoreMaterialState(material);
        Rlgl.DisableShader();
        scene.UnbindShadowMap();
        DrawsThisFrame++;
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
        buffer = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        used = 0;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
    }
}
