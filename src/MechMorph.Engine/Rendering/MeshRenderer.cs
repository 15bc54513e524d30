/*
 * Pairs a mesh with its materials and keeps itself in the runtime's RenderWorld set only while
 * enabled.
 */
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, one material per submesh (the last repeats).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = Array.Empty<Material>();
    public bool CastShadows { get; set; } = true;

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        // Replaces the whole array, so materials of later submeshes are dropped too.
        set => Materials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>
    /// With 2 materials, submesh 5 gets Materials[1]; an empty array gives null.
    /// </summary>
    public Material? MaterialFor(int submesh) => Materials.Length == 0 ? null : Materials[Math.Min(submesh, Materials.Length - 1)];

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).renderers.Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).renderers.Remove(this);
}
