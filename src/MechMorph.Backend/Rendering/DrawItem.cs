using System.Numerics;
using Material = MechMorph.Engine.Rendering.Material;

namespace MechMorph.Backend.Rendering;

/// <summary>One submesh of one renderer, gathered for this frame's draw lists.</summary>
internal struct DrawItem(GpuMesh gpu, int submesh, Matrix4x4 world, Material material, int first, int count, bool castsShadow, bool seen)
{
    public readonly GpuMesh Gpu = gpu;
    public readonly int Submesh = submesh;
    public readonly Matrix4x4 World = world;
    public readonly Material Material = material;
    public readonly int First = first, Count = count;
    public readonly bool CastsShadow = castsShadow;
    /// <summary>In the camera's view (it may be gathered only to cast a shadow into it).</summary>
    public readonly bool Seen = seen;
    /// <summary>Squared distance from the eye to the middle of the mesh: transparent items draw far to near, opaque ones near to far.</summary>
    public float Distance;
}
