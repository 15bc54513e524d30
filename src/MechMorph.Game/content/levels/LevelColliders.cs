using System.Collections.Concurrent;
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Content.Levels;

/// <summary>The solid parts of a level: boxes for the ground, walls and buildings, a slope for each ramp.</summary>
public static class LevelColliders
{
    private static readonly ConcurrentDictionary<Vector3, Lazy<Mesh>> rampMeshes = new();

    public static void AddBox(SceneObject parent, Vector3 center, Vector3 size)
    {
        var o = parent.AddChild("Solid");
        o.Transform.LocalPosition = center;
        o.Layer = GameLayers.Ground;
        o.Add(new BoxCollider { Size = size });
    }

    /// <summary>
    /// A wedge-shaped static collider, so characters walk up the slope instead of bumping a box. It is
    /// solid (a convex hull, not a surface of triangles): thin shatter pieces falling onto a surface slipped
    /// through it and ended up inside the ramp, more than half of them.
    /// </summary>
    public static void AddRamp(SceneObject parent, Vector3 center, Vector3 size)
    {
        var o = parent.AddChild("Ramp");
        o.Transform.LocalPosition = center;
        o.Layer = GameLayers.Ground;
        var mesh = rampMeshes.GetOrAdd(size, static s => new Lazy<Mesh>(() => new MeshBuilder().Wedge(s).Build("ramp collider"))).Value;
        o.Add(new MeshCollider { Mesh = mesh, Convex = true });
    }

    /// <summary>A prop stands as a box of its footprint, resting on the ground.</summary>
    public static void AddPropCollider(SceneObject prop, PropModel model)
    {
        float bottom = prop.Transform.LocalPosition.Y;
        prop.Add(new BoxCollider { Size = model.Size, Center = new Vector3(0, model.Size.Y * 0.5f - bottom, 0) });
    }
}
