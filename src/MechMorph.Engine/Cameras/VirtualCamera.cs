using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Cameras;

/// <summary>
/// A camera placement that the <see cref="CameraDirector"/> can give to the real camera. With a
/// <see cref="Follow"/> target it sits <see cref="Distance"/> behind and <see cref="Height"/> above the
/// target in the target's own frame, eases there with damping, looks at <see cref="LookAt"/> (or the
/// follow target), and is pulled in front of any wall between it and the target. Without targets it
/// keeps its object's pose. While several are enabled, the highest <see cref="Priority"/> is live.
/// Its object's transform always shows the computed pose.
/// </summary>
public sealed class VirtualCamera : Component
{
    private bool snapNext = true;
    internal int enableOrder;

    /// <summary>The point to follow; null keeps the camera where its object is.</summary>
    public Transform? Follow { get; set; }
    /// <summary>The point to look at; null looks at <see cref="Follow"/>.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Metres behind the target (along its back, +Z). Default 7.</summary>
    public float Distance { get; set; } = 7f;
    /// <summary>Metres above the target. Default 3.</summary>
    public float Height { get; set; } = 3f;
    /// <summary>Metres to the target's right (over-the-shoulder). Default 0.</summary>
    public float SideOffset { get; set; }
    /// <summary>Added to the look-at point in world axes, metres. Default 1 m up.</summary>
    public Vector3 LookOffset { get; set; } = new(0, 1f, 0);
    /// <summary>Place the offset by the target's heading only, so a tumbling target does not roll the view. Default true.</summary>
    public bool HeadingOnly { get; set; } = true;

    /// <summary>Seconds to close about 63% of the gap to the wanted position; 0 follows rigidly. Default 0.15.</summary>
    public float PositionDamping { get; set; } = 0.15f;
    /// <summary>Seconds to turn about 63% of the way to the wanted rotation; 0 turns at once. Default 0.08.</summary>
    public float RotationDamping { get; set; } = 0.08f;

    /// <summary>Higher wins among enabled cameras; ties go to the latest enabled. Default 10.</summary>
    public int Priority { get; set; } = 10;
    /// <summary>Field of view to give the real camera (degrees), or null to leave it.</summary>
    public float? FieldOfView { get; set; }

    /// <summary>Radius of the sphere kept clear of walls, metres. Default 0.3.</summary>
    public float CollisionRadius { get; set; } = 0.3f;
    /// <summary>Layers counted as walls for the director's default probe. Default: everything.</summary>
    public int CollisionMask { get; set; } = Layers.AllMask;
    /// <summary>Wall query for this camera; null uses <see cref="CameraDirector.Probe"/>.</summary>
    public CameraObstacleProbe? Probe { get; set; }

    public bool IsLive => CameraDirector.Of(Runtime).Live == this;

    /// <summary>The shake on this camera's object, if it has one (its amplitude gain drives the shake).</summary>
    public CameraNoise? Noise => GetComponent<CameraNoise>();

    /// <summary>Jumps straight to the wanted pose at the next update (after a teleport or cut).</summary>
    public void SnapToTarget() => snapNext = true;

    protected internal override void OnEnabled()
    {
        snapNext = true;
        CameraDirector.Of(Runtime).Register(this);
    }

    protected internal override void OnDisabled() => CameraDirector.Of(Runtime).Unregister(this);

    /// <summary>The pose the camera wants before damping and walls: behind and above the follow target.</summary>
    public Vector3 DesiredPosition()
    {
        if (!Follow.Exists()) return Transform.Position;
        Quaternion frame = HeadingOnly ? Heading(Follow!.Rotation) : Follow!.Rotation;
        return Follow.Position + Vector3.Transform(new Vector3(SideOffset, Height, Distance), frame);
    }

    /// <summary>Moves this camera's object one frame towards its wanted pose.</summary>
    internal void UpdatePose(float dt, CameraObstacleProbe? fallbackProbe)
    {
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        bool snap = snapNext;
        snapNext = false;

        if (Follow.Exists())
        {
            Vector3 wanted = DesiredPosition();
            position = snap ? wanted : Vector3.Lerp(position, wanted, Smoothing(PositionDamping, dt));
            position = KeepOutOfWalls(Follow!.Position, position, Probe ?? fallbackProbe);
        }

        var look = LookAt.Exists() ? LookAt : Follow.Exists() ? Follow : null;
        if (look != null)
        {
            Vector3 dir = look.Position + LookOffset - position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var wantedRot = Core.Transform.LookRotation(dir, Vector3.UnitY);
                rotation = snap ? wantedRot : Quaternion.Slerp(rotation, wantedRot, Smoothing(RotationDamping, dt));
            }
        }
        Transform.SetPositionAndRotation(position, rotation);
    }

    private Vector3 KeepOutOfWalls(Vector3 pivot, Vector3 position, CameraObstacleProbe? probe)
    {
        if (probe == null) return position;
        Vector3 toCamera = position - pivot;
        float length = toCamera.Length();
        if (length < 1e-5f) return position;
        Vector3 dir = toCamera / length;
        if (!probe(pivot, dir, length, CollisionRadius, out float hit)) return position;
        // The wall wins over the wanted distance, however close that brings the camera to its target.
        if (hit > 0f) return pivot + dir * Math.Clamp(hit, 0f, length);
        // The target itself is in something (a body shoved into a prop or a wall): the first clear spot
        // on the way out, then as far as that leads; failing that, the target itself (at worst inside its
        // own body, never inside the solid). Last frame's spot is not trusted: a sphere wholly inside a
        // solid is not seen by the probe, so "still clear" could be deep in a wall.
        for (float s = 0.25f; s < length; s += 0.25f)
        {
            var from = pivot + dir * s;
            if (Blocked(probe, from, dir)) continue;
            return probe(from, dir, length - s, CollisionRadius, out float rest) ? from + dir * rest : position;
        }
        return pivot;
    }

    // Whether a camera sphere at p touches something (a sweep that stops at once).
    private bool Blocked(CameraObstacleProbe probe, Vector3 p, Vector3 dir) =>
        probe(p, dir, 0.01f, CollisionRadius, out float h) && h <= 0f;

    // Frame-rate independent exponential approach: the same damping looks the same at 30 or 144 fps.
    private static float Smoothing(float damping, float dt) =>
        damping <= 0 || !float.IsFinite(damping) ? 1f : dt <= 0 ? 0f : 1f - MathF.Exp(-dt / damping);

    private static Quaternion Heading(Quaternion q)
    {
        Vector3 f = Vector3.Transform(-Vector3.UnitZ, q);
        f.Y = 0;
        if (f.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Core.Transform.LookRotation(f, Vector3.UnitY);
    }
}
