using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;

namespace MechMorph.Game.Bot;

/// <summary>
/// Walks the active form to a goal along a path over the level's walkable ground: plans with A*,
/// heads for the farthest waypoint it can walk to straight, turns through the turn axis and walks
/// with the forward axis only once it faces its way. Replans when the goal moves or the walk stalls.
/// </summary>
public sealed class BotPilot
{
    /// <summary>Seconds between two plans toward a goal that keeps still.</summary>
    public const float ReplanSeconds = 1.5f;
    /// <summary>A goal that moved farther than this since the plan gets a new plan.</summary>
    public const float GoalDrift = 2.5f;
    /// <summary>Walking is held back while the heading is off by more than this, degrees.</summary>
    public const float WalkCone = 40f;
    /// <summary>How near the pilot walks to a goal it cannot see (round the wall until it can), units.</summary>
    public const float ArriveOutOfSight = 1.5f;
    private const int Lookahead = 16;

    private PathPlanner? planner;
    private WalkableGround? ground;
    private Vector3 plannedGoal;
    private double plannedAt = double.NegativeInfinity;
    private int next;
    private bool hasPath;
    private Vector3 lastProgressAt;
    private double lastProgressTime;
    private double backUpUntil = double.NegativeInfinity;

    /// <summary>Largest turn-axis deflection used, 0..1.</summary>
    public float TurnDeflection { get; set; } = 1f;

    /// <summary>Plans made so far (for tests and the report).</summary>
    public int Plans { get; private set; }

    /// <summary>True when the last plan found no way to the goal.</summary>
    public bool Unreachable { get; private set; }

    public void Use(WalkableGround? walkable)
    {
        if (ReferenceEquals(walkable, ground)) return;
        ground = walkable;
        planner = walkable == null ? null : new PathPlanner(walkable);
        hasPath = false;
    }

    public void Forget()
    {
        hasPath = false;
        plannedAt = double.NegativeInfinity;
    }

    /// <summary>
    /// Sets the turn and forward axes on <paramref name="input"/> to walk toward <paramref name="goal"/>;
    /// stops within <paramref name="arriveWithin"/> units. Returns the yaw error to the point it steers to.
    /// </summary>
    public float Steer(GameRuntime runtime, InputSource input, Transform form, Vector3 goal, float arriveWithin)
    {
        double now = runtime.Clock.Time;
        var at = form.Position;
        float toGoal = Flat(goal - at).Length();
        if (toGoal <= arriveWithin)
        {
            input.SetAxis(InputNames.Vertical, 0f);
            return BotAim.Face(runtime, input, form, goal, TurnDeflection);
        }

        if (now < backUpUntil)
        {
            // Stuck on an edge: back off a little before the next plan.
            input.SetAxis(InputNames.Vertical, -1f);
            input.SetAxis(BotAim.TurnAxis, 0.5f);
            return 0f;
        }

        var aimPoint = goal;
        if (planner != null && ground != null && !ground.LineFree(at, goal))
        {
            // A goal that could not be reached is not tried again before the interval is up.
            if (now - plannedAt > ReplanSeconds || (hasPath && Flat(goal - plannedGoal).Length() > GoalDrift))
            {
                hasPath = planner.Find(at, goal) && planner.Count > 0;
                Unreachable = planner.Count == 0 && !hasPath;
                plannedGoal = goal;
                plannedAt = now;
                next = 0;
                Plans++;
            }
            if (hasPath) aimPoint = NextWaypoint(at);
        }

        float error = BotAim.Face(runtime, input, form, aimPoint, TurnDeflection);
        bool walk = MathF.Abs(error) < WalkCone;
        input.SetAxis(InputNames.Vertical, walk ? 1f : 0f);
        WatchProgress(now, at, walk);
        return error;
    }

    // The farthest of the next few waypoints that can be walked to in a straight line.
    private Vector3 NextWaypoint(Vector3 at)
    {
        var path = planner!.Path;
        while (next < path.Length - 1 && Flat(path[next] - at).Length() < 0.9f) next++;
        int best = next;
        for (int j = Math.Min(path.Length - 1, next + Lookahead); j > next; j--)
            if (ground!.LineFree(at, path[j])) { best = j; break; }
        next = best;
        return path[best];
    }

    private void WatchProgress(double now, Vector3 at, bool walking)
    {
        if (!walking || Flat(at - lastProgressAt).Length() > 0.6f)
        {
            lastProgressAt = at;
            lastProgressTime = now;
            return;
        }
        if (now - lastProgressTime > 2.0)
        {
            backUpUntil = now + 0.6;
            lastProgressTime = now;
            Forget();
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
