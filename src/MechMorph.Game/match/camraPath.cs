using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game.Match;

/// <summary>
/// The intro camera of a level: keeps a fixed world offset from the first enemy and looks at it.
/// With no enemy in the level it stays where the scene put it.
/// </summary>
public class camraPath : Component
{
    private Transform? target;
    /// <summary>Kept for configuration; the camera does not travel.</summary>
    public float speed;
    /// <summary>Camera position relative to the enemy, world axes, metres.</summary>
    public Vector3 offset = new(4f, 3f, -6f);

    protected override void OnStart() => target = Runtime.FindWithTag(GameTags.Enemy)?.Transform;

    protected override void OnFrame()
    {
        if (!target.Exists()) return;
        var p = target!.Position;
        Transform.Position = p + offset;
        Transform.LookAt(p, Vector3.UnitY);
    }
}
