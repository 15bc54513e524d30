/*
 * Checks that a clip's root velocity and turn move the animated object, or go to a receiver
 * component in its place. Each test builds the same one-second walking loop through Walking, wraps
 * it in an AnimatorFixture, steps for a known time and compares the position with velocity times
 * time. Unless a delta is given, a step is 0.1 s.
 */
using System.Numerics;
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class RootMotionTests
{
    private static AnimatorGraph Walking(Vector3 velocity, float turnDegreesPerSecond = 0f)
    {
        var walk = new ClipBuilder("Walk", 1f, loop: true)
            .Rotate("Leg", 0, new(20, 0, 0)).Rotate("Leg", 0.5f, new(-20, 0, 0))
            .RootVelocity(velocity, turnDegreesPerSecond)
            .Build();
        var g = new AnimatorGraphBuilder();
        g.Layer("Base").State("Walk", walk);
        return g.Build();
    }

    [Fact]
    public void RootMotion_MovesTheObjectAlongItsOwnForward()
    {
        var f = new AnimatorFixture(Walking(new Vector3(0, 0, -2f)));
        f.Root.Transform.Rotation = AnimationMath.Yaw(90); // now facing -X
        f.Step(15); // 1.5 s, across a loop boundary
        // 1.5 s at 2 units a second is 3 units, and the yaw of 90 degrees turns the clip's -Z into
        // world -X. Crossing the loop at 1 s must neither lose nor repeat movement.
        Assert.Equal(-3f, f.Root.Transform.Position.X, 3);
        Assert.Equal(0f, f.Root.Transform.Position.Z, 3);
        // DeltaPosition holds the last step's move, 2 × 0.1, already turned into world axes.
        Assert.Equal(-0.2f, f.Animator.DeltaPosition.X, 4);
    }

    [Fact]
    public void RootMotion_Turns_AndWalksAnArc()
    {
        var f = new AnimatorFixture(Walking(new Vector3(0, 0, -1f), turnDegreesPerSecond: 90));
        f.Step(20, delta: 0.05f); // 1 s: a quarter circle to the left
        var forward = f.Root.Transform.Forward;
        Assert.Equal(-1f, forward.X, 2);
        // The arc's radius is speed over turn rate, 1 / (π/2) ≈ 0.64, so the walk ends near
        // (-0.64, -0.64). Moving in a straight line would leave one of the two near zero.
        Assert.True(f.Root.Transform.Position.X < -0.5f && f.Root.Transform.Position.Z < -0.5f);
    }

    [Fact]
    public void RootMotion_GoesToTheReceiver_AndLeavesTheTransform()
    {
        var f = new AnimatorFixture(Walking(new Vector3(0, 0, -2f)), root => root.Add<RootMotionProbe>());
        f.Step(10);
        var probe = f.Root.GetComponent<RootMotionProbe>()!;
        // One call for each step, and the object stays put: a receiver takes over the move.
        Assert.Equal(10, probe.Calls);
        Assert.Equal(-2f, probe.Total.Z, 3);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);
    }

    [Fact]
    public void RootMotion_IsNotApplied_WhenTheFlagIsOff_ButReceiversStillHearIt()
    {
        var f = new AnimatorFixture(Walking(new Vector3(0, 0, -2f)));
        f.Animator.ApplyRootMotion = false;
        f.Step(10);
        Assert.Equal(Vector3.Zero, f.Root.Transform.Position);

        var g = new AnimatorFixture(Walking(new Vector3(0, 0, -2f)), root => root.Add<RootMotionProbe>());
        g.Animator.ApplyRootMotion = false;
        g.Step(5);
        // Five steps are 0.5 s, so the receiver hears -1 even with the flag off.
        Assert.Equal(-1f, g.Root.GetComponent<RootMotionProbe>()!.Total.Z, 3);
    }

    [Fact]
    public void RootMotion_ScalesWithTheObject()
    {
        var f = new AnimatorFixture(Walking(new Vector3(0, 0, -2f)));
        f.Root.Transform.LocalScale = new Vector3(2f);
        f.Step(10);
        // One second at 2 units, doubled by the object's scale.
        Assert.Equal(-4f, f.Root.Transform.Position.Z, 3);
    }
}
