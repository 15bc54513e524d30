/*
 * Checks that a mover follows its waypoints at a steady speed and does the right thing at the end
 * of the path. Mover builds one on a square path, Run advances the runtime in fixed steps, and the
 * expected positions follow from speed times time. Positions and headings are mostly compared
 * through Tolerance, because many small float steps add up to a small error.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Movement;

namespace MechMorph.Tests.Movement;

public class PathMoverTests
{
    private const float Frame = 0.02f;
    private readonly GameRuntime runtime = new(seed: 6);
    /// <summary>
    /// Four sides of 10 units. The mover starts at the origin, which is also the last waypoint, so
    /// a full pass is 40 units and the first side leads to index 0.
    /// </summary>
    private static readonly Vector3[] Square = { new(10, 0, 0), new(10, 0, -10), new(0, 0, -10), new(0, 0, 0) };

    /// <summary>
    /// At speed 5 a step of 0.02 s covers 0.1 units. With TurnSpeed 0 the tests expect the heading
    /// to match the current side exactly.
    /// </summary>
    private PathMover Mover(PathEnd end, float speed = 5f)
    {
        var o = runtime.CreateObject("Robot");
        return o.Add(new PathMover { Points = Square, Speed = speed, End = end, TurnSpeed = 0 });
    }

    private void Run(float seconds)
    {
        // The division can land just under a whole number, and a bare cast would then drop a step.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) runtime.Step(Frame);
    }

    [Fact]
    public void Mover_ReachesEachWaypointInTurn_AtItsSpeed_AndFacesTheWayItGoes()
    {
        var mover = Mover(PathEnd.Loop);
        var reached = new List<int>();
        mover.WaypointReached += reached.Add;
        Run(1f);
        Assert.Equal(new Vector3(5, 0, 0), mover.Transform.Position, new Tolerance(1e-3f));
        Assert.Equal(Vector3.UnitX, mover.Transform.Forward, new Tolerance(1e-3f));

        Run(1.5f); // 12.5 m: round the first corner, 2.5 m up the second side
        Assert.Equal(new Vector3(10, 0, -2.5f), mover.Transform.Position, new Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, mover.Transform.Forward, new Tolerance(1e-3f));
        Assert.Equal(new[] { 0 }, reached);

        Run(6f); // 42.5 m in all: the whole 40 m loop and on along the first side
        // The corners lie at 10, 20, 30 and 40 units, so 42.5 units pass each index once and end
        // 2.5 along the first side.
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached);
        Assert.Equal(new Vector3(2.5f, 0, 0), mover.Transform.Position, new Tolerance(1e-3f));
        Assert.Equal(Vector3.UnitX, mover.Transform.Forward, new Tolerance(1e-3f));
    }

    /// <summary>
    /// Stop stays at the origin and reports Finished. PingPong spends the extra 5 units going back
    /// towards (0, 0, -10), which gives z = -5, and never finishes.
    /// </summary>
    [Theory]
    [InlineData(PathEnd.Stop, 9f, 0f, 0f, 0f)]      // parked on the last waypoint
    [InlineData(PathEnd.PingPong, 9f, 0f, 0f, -5f)] // half-way back along the last side
    public void Mover_AtTheLastWaypoint_StopsOrTurnsBack(PathEnd end, float seconds, float x, float y, float z)
    {
        var mover = Mover(end);
        Run(seconds); // 45 m: one full 40 m pass and 5 m more
        Assert.Equal(new Vector3(x, y, z), mover.Transform.Position, new Tolerance(1e-3f));
        Assert.Equal(end == PathEnd.Stop, mover.Finished);
    }

    [Fact]
    public void Mover_StaysStill_WhileDisabled_OrWithoutWaypoints()
    {
        var mover = Mover(PathEnd.Loop);
        mover.Enabled = false;
        Run(1f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        // The path is emptied before the mover is switched on again, so the second run tests the
        // missing waypoints alone.
        mover.Points = Array.Empty<Vector3>();
        mover.Enabled = true;
        Run(1f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void Mover_FollowsWaypointTransforms_AsTheyMove()
    {
        var goal = runtime.CreateObject("Goal").Transform;
        goal.Position = new Vector3(0, 0, -100);
        var mover = runtime.CreateObject("Robot").Add(new PathMover { Waypoints = new[] { goal }, Speed = 10 });
        Run(1f);
        // After one second the mover is near (0, 0, -10), so the moved goal lies straight along
        // +X. Had the path been copied at the start, X would stay at 0.
        goal.Position = new Vector3(100, 0, -10);
        Run(1f);
        Assert.True(mover.Transform.Position.X > 5f);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most epsilon apart in a straight line, not per
/// axis.
/// </summary>
internal sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;
    /// <summary>
    /// Nearly equal vectors must share a hash code, and a constant is the simple way to ensure
    /// that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
