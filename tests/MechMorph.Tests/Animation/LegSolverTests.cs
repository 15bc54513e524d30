/*
 * Checks the two-bone leg solver by running its answer forwards: the returned hip and knee
 * rotations are applied to a 0.5 thigh and a 0.48 shin hanging down -Y from the origin, and the
 * resulting ankle is compared with the target. Forward is -Z, so a knee bent the right way has a
 * smaller Z than the nearest point on the hip-to-ankle line.
 */
using System.Numerics;
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class LegSolverTests
{
    [Theory]
    [InlineData(0f, -0.85f, 0f)]
    [InlineData(0f, -0.8f, -0.4f)] // foot ahead
    [InlineData(0f, -0.7f, 0.45f)] // foot behind
    [InlineData(0.06f, -0.85f, 0.2f)] // and a little to the side
    [InlineData(0f, -0.3f, -0.1f)] // deep crouch
    public void Solve_PutsTheAnkleOnTheTarget_WithTheKneeForward(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        Assert.True(LegSolver.Solve(target, 0.5f, 0.48f, out var hip, out var knee));
        var kneePosition = Vector3.Transform(new Vector3(0, -0.5f, 0), hip);
        // The knee rotation is local to the thigh, so the shin turns by hip * knee, which applies
        // the knee first.
        var ankle = kneePosition + Vector3.Transform(new Vector3(0, -0.48f, 0), hip * knee);
        Assert.True(Vector3.Distance(target, ankle) < 1e-3f, $"ankle at {ankle}, wanted {target}");
        // The knee sits in front of the line from hip to ankle.
        Assert.True(kneePosition.Z < target.Z * Vector3.Dot(kneePosition, target) / target.LengthSquared() + 1e-4f);
    }

    [Fact]
    public void Solve_StretchesTowardsAnUnreachableTarget()
    {
        // A target 3 away exceeds the reach of 0.5 + 0.48 = 0.98. The solver returns false but
        // still gives rotations, which lay the leg out straight.
        Assert.False(LegSolver.Solve(new Vector3(0, -3f, 0), 0.5f, 0.48f, out var hip, out var knee));
        var ankle = Vector3.Transform(new Vector3(0, -0.5f, 0), hip) + Vector3.Transform(new Vector3(0, -0.48f, 0), hip * knee);
        Assert.Equal(-0.98f, ankle.Y, 2);
    }
}
