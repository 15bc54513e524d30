using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Movement;

/// <summary>What a path mover does at the last waypoint.</summary>
public enum PathEnd
{
    /// <summary>Goes on to the first waypoint again.</summary>
    Loop,
    /// <summary>Turns back and runs the path in reverse, and so on.</summary>
    PingPong,
    /// <summary>Stops there.</summary>
    Stop,
}

/// <summary>
/// Moves its object along waypoints at <see cref="Speed"/> while enabled, turning to face the way it
/// goes. Waypoints are transforms (<see cref="Waypoints"/>, followed as they move) or fixed points
/// (<see cref="Points"/>, used when there are no transforms). Distance left over on reaching a waypoint
/// carries on towards the next one, so the speed holds through corners. Scaled time.
/// </summary>
public sealed class PathMover : Component
{
    private int direction = 1;

    public Transform[] Waypoints { get; set; } = Array.Empty<Transform>();
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();
    /// <summary>Metres per second. Default 3.</summary>
    public float Speed { get; set; } = 3f;
    public PathEnd End { get; set; } = PathEnd.Loop;
    /// <summary>Face the direction of travel. Default true.</summary>
    public bool FaceDirection { get; set; } = true;
    /// <summary>Keep the object upright when facing (turn about the vertical only). Default true.</summary>
    public bool KeepUpright { get; set; } = true;
    /// <summary>Degrees per second when turning to face; 0 turns at once. Default 360.</summary>
    public float TurnSpeed { get; set; } = 360f;

    /// <summary>The waypoint it is heading for.</summary>
    public int TargetIndex { get; set; }
    public bool Finished { get; private set; }

    /// <summary>Raised with a waypoint's index when it is reached.</summary>
    public event Action<int>? WaypointReached;

    public int Count => Waypoints.Length > 0 ? Waypoints.Length : Points.Length;

    public Vector3 WaypointPosition(int i) =>
        Waypoints.Length > 0 ? (Waypoints[i].Exists() ? Waypoints[i].Position : Transform.Position) : Points[i];

    /// <summary>Starts again from the first waypoint.</summary>
    public void Restart()
    {
        TargetIndex = 0;
        direction = 1;
        Finished = false;
    }

    protected internal override void OnFrame() => Advance(Clock.DeltaTime);

    /// <summary>Moves along the path by <paramref name="dt"/> seconds' worth of travel.</summary>
    public void Advance(float dt)
    {
        int n = Count;
        if (n == 0 || Finished || !(dt > 0) || !(Speed > 0) || !float.IsFinite(Speed)) return;
        TargetIndex = Math.Clamp(TargetIndex, 0, n - 1);
        float travel = Speed * dt;
        Vector3 position = Transform.Position;
        Vector3 heading = Vector3.Zero;

        for (int guard = 0; guard < n * 2 + 2 && travel > 0; guard++)
        {
            Vector3 target = WaypointPosition(TargetIndex);
            Vector3 toTarget = target - position;
            float distance = toTarget.Length();
            if (distance > 1e-6f) heading = toTarget / distance;
            if (distance > travel)
            {
                position += heading * travel;
                travel = 0;
                break;
            }
            position = target;
            travel -= distance;
            int reached = TargetIndex;
            if (!StepIndex(n))
            {
                Finished = true;
                WaypointReached?.Invoke(reached);
                break;
            }
            WaypointReached?.Invoke(reached);
        }

        Transform.Position = position;
        if (FaceDirection && heading != Vector3.Zero) Face(heading, dt);
    }

    private bool StepIndex(int n)
    {
        if (n == 1) return false; // a single waypoint: arrived for good
        int next = TargetIndex + direction;
        if (next >= 0 && next < n)
        {
            TargetIndex = next;
            return true;
        }
        switch (End)
        {
            case PathEnd.Loop:
                TargetIndex = direction > 0 ? 0 : n - 1;
                return true;
            case PathEnd.PingPong:
                direction = -direction;
                TargetIndex += direction;
                return true;
            default:
                return false;
        }
    }

    private void Face(Vector3 heading, float dt)
    {
        if (KeepUpright) heading.Y = 0;
        if (heading.LengthSquared() < 1e-8f) return;
        var wanted = Core.Transform.LookRotation(heading, Vector3.UnitY);
        if (TurnSpeed <= 0)
        {
            Transform.Rotation = wanted;
            return;
        }
        var current = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f));
        float step = TurnSpeed * (MathF.PI / 180f) * dt;
        Transform.Rotation = angle <= step || angle < 1e-5f ? wanted : Quaternion.Slerp(current, wanted, step / angle);
    }
}
