using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Bot;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

public class PathPlannerTests
{
    private readonly Headless h = new();

    private WalkableGround Ground(params (Vector3 Centre, Vector3 Size)[] boxes)
    {
        var root = h.Scene.Create("Level");
        foreach (var (centre, size) in boxes)
        {
            var o = root.AddChild("Wall");
            o.Transform.LocalPosition = centre;
            o.Add(new BoxCollider { Size = size });
        }
        return WalkableGround.Build(root, 20f, clearance: 1f);
    }

    // A U-shaped wall open to the north (-z), with the start inside the cup and the goal south of it:
    // the straight line runs through the cup's floor, the path has to leave by the open side.
    private WalkableGround Cup() => Ground(
        (new Vector3(0, 2, 6), new Vector3(14, 4, 1)),
        (new Vector3(-7, 2, 0), new Vector3(1, 4, 13)),
        (new Vector3(7, 2, 0), new Vector3(1, 4, 13)));

    [Fact]
    public void APath_LeavesTheCupByItsOpenSide_OverFreeCells_WithoutCuttingCorners()
    {
        var ground = Cup();
        var planner = new PathPlanner(ground);
        var from = new Vector3(0, 0, 2);
        var to = new Vector3(0, 0, 14);
        Assert.False(ground.LineFree(from, to));

        Assert.True(planner.Find(from, to));
        var path = planner.Path.ToArray();
        Assert.True(Vector3.Distance(path[^1], to) < 0.8f);
        Assert.Contains(path, p => p.Z < -6.5f); // out past the cup's open end
        var previous = from;
        for (int i = 0; i < path.Length - 1; i++) // the last waypoint is the goal itself, inside its cell
        {
            var p = path[i];
            Assert.True(ground.IsFree(p), $"{p} is blocked");
            // Each step is to a neighbouring cell, and a diagonal step has both its side cells free.
            Assert.True(Vector3.Distance(p, previous) < 1.5f || previous == from);
            if (previous != from && MathF.Abs(p.X - previous.X) > 0.5f && MathF.Abs(p.Z - previous.Z) > 0.5f)
                Assert.True(ground.IsFree(new Vector3(p.X, 0, previous.Z)) && ground.IsFree(new Vector3(previous.X, 0, p.Z)));
            previous = p;
        }
    }

    [Fact]
    public void AGoalWalledIn_HasNoPath_AndAStartInsideTheClearance_StartsFromTheNearestFreeCell()
    {
        var ground = Ground(
            (new Vector3(0, 2, -4), new Vector3(8, 4, 1)), (new Vector3(0, 2, 4), new Vector3(8, 4, 1)),
            (new Vector3(-4, 2, 0), new Vector3(1, 4, 8)), (new Vector3(4, 2, 0), new Vector3(1, 4, 8)));
        var planner = new PathPlanner(ground);
        Assert.False(planner.Find(new Vector3(12, 0, 12), new Vector3(0.5f, 0, 0.5f)));
        Assert.Equal(0, planner.Count);

        // Half a unit from the outer face: inside the clearance, yet a path is found from next to it.
        Assert.True(planner.Find(new Vector3(5f, 0, 0.5f), new Vector3(12, 0, 12)));
        Assert.True(planner.Count > 0);
    }

    [Fact]
    public void Planning_AllocatesNothing_OnceThePlannerIsMade()
    {
        var ground = Cup();
        var planner = new PathPlanner(ground);
        Assert.True(planner.Find(new Vector3(0, 0, 2), new Vector3(0, 0, 14))); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            planner.Find(new Vector3(0, 0, 2), new Vector3(i % 10 - 5, 0, 14));
            ground.LineFree(new Vector3(0, 0, 2), new Vector3(-15, 0, -15));
            ground.NearestFree(new Vector3(0, 0, 6), out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
