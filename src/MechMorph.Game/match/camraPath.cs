using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game.Match;

/// <summary>
/// The intro camera of a level: keeps a fixed world offset from the first enemy and looks at it,
/// pulled in along the same sphere sweep as the follow camera when a building or a prop stands in the
/// way (the offset put it inside a building, and the intro showed one flat colour).
/// With no enemy in the level it stays where the scene put it.
/// </summary>
public class camraPath : Component
{
    private Transform? target;
    /// <summary>Kept for configuration; the camera does not travel.</summary>
    public float speed;
    /// <summary>Camera position relative to the enemy, world axes, metres.</summary>
    public Vector3 offset = new(4f, 3f, -6f);
    /// <summary>Radius kept clear round the camera, metres.</summary>
    public float clearance = 0.3f;
    /// <summary>Height above the enemy's feet the sweep starts from: its chest, metres.</summary>
    public const float PivotHeight = 1.4f;

    protected override void OnStart() => target = Runtime.FindWithTag(GameTags.Enemy)?.Transform;

    protected override void OnFrame()
    {
        if (!target.Exists()) return;
        var p = target!.Position;
        Transform.Position = ClearPosition(p, p + offset, CameraDirector.Of(Runtime).Probe, clearance);
        Transform.LookAt(p, Vector3.UnitY);
    }

    /// <summary>The wanted camera position, or as far towards it from the target's chest as the walls allow.</summary>
    public static Vector3 ClearPosition(Vector3 target, Vector3 wanted, CameraObstacleProbe? probe, float clearance)
    {
        if (probe == null) return wanted;
        var pivot = target + new Vector3(0, PivotHeight, 0);
        var to = wanted - pivot;
        float length = to.Length();
        if (length < 1e-4f) return wanted;
        var dir = to / length;
        return probe(pivot, dir, length, clearance, out float hit) ? pivot + dir * Math.Clamp(hit, 0f, length) : wanted;
    }
}
