using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Game.Content.Levels;

/// <summary>The solid parts of a level: boxes for the ground, walls and buildings, a slope for each ramp.</summary>
public static class LevelColliders
{
    public static void AddBox(SceneObject parent, Vector3 center, Vector3 size)
    {
        var o = parent.AddChild("Solid");
        o.Transform.LocalPosition = center;
        o.Layer = Layers.Ground;
        // Collider added once the physics layer is in.
        _ = size;
    }

    public static void AddRamp(SceneObject parent, Vector3 center, Vector3 size)
    {
        var o = parent.AddChild("Ramp");
        o.Transform.LocalPosition = center;
        o.Layer = Layers.Ground;
        _ = size;
    }

    public static void AddPropCollider(SceneObject prop, PropModel model) => _ = model;
}
