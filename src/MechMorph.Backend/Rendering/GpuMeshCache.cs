using MechMorph.Engine.Rendering;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// Uploads meshes on first draw, again when their revision changes, and frees the GPU copy of
/// meshes not drawn for <see cref="EvictAfterFrames"/> frames, and all of them on dispose.
/// A mesh carries its upload in <see cref="Mesh.GpuHandle"/>; an upload from another (closed)
/// window is ignored and replaced.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<(Mesh Mesh, GpuMesh Gpu)> live = new();
    private long frame;

    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed (default 600, ten seconds at 60 fps).</summary>
    public int EvictAfterFrames { get; set; } = 600;
    public int LiveCount => live.Count;
    public int UploadCount { get; private set; }

    public GpuMesh Get(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh gpu && gpu.Owner == this && gpu.VertexArray != 0)
        {
            if (gpu.Revision != mesh.Revision)
            {
                gpu.Fill(mesh);
                UploadCount++;
            }
        }
        else
        {
            gpu = GpuMesh.Upload(this, mesh);
            mesh.GpuHandle = gpu;
            live.Add((mesh, gpu));
            UploadCount++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Called once a frame after drawing; sweeps now and then (every 60 frames).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (mesh, gpu) = live[i];
            if (frame - gpu.LastUsedFrame < EvictAfterFrames) continue;
            Free(mesh, gpu);
            live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (mesh, gpu) in live) Free(mesh, gpu);
        live.Clear();
    }

    private static void Free(Mesh mesh, GpuMesh gpu)
    {
        gpu.Release();
        if (ReferenceEquals(mesh.GpuHandle, gpu)) mesh.GpuHandle = null;
    }
}
