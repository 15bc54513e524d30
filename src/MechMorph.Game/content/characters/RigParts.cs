using System.Collections.Concurrent;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Content.Characters;

/// <summary>Small helpers for building jointed models out of mesh parts.</summary>
public static class RigParts
{
    /// <summary>A joint under <paramref name="parent"/> at a local position, optionally carrying a mesh.</summary>
    public static SceneObject Joint(SceneObject parent, string name, Vector3 localPosition, Mesh? mesh = null, Material[]? materials = null)
    {
        var j = parent.AddChild(name);
        j.Transform.LocalPosition = localPosition;
        if (mesh != null) j.Add(new MeshRenderer { Mesh = mesh, Materials = materials ?? Array.Empty<Material>() });
        return j;
    }

    /// <summary>Meshes are built once per character and part, then shared by every spawned copy.</summary>
    public static Mesh Cached(string key, Func<Mesh> build) => cache.GetOrAdd(key, _ => new Lazy<Mesh>(build)).Value;

    // Lazy inside, so two threads asking at once build the mesh once.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> cache = new();
}
