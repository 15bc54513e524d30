/*
 * Checks that playback stops and resumes without losing its place when the animator is disabled,
 * the clock's time scale is zero or the object is inactive, and that Speed scales it. The tests
 * share one non-looping swing whose pose, root position and event all follow from the time played,
 * so a leak in any of them shows as a wrong number.
 */
using System.Numerics;
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class AnimatorFreezeTests
{
    /// <summary>
    /// Each 0.1 s frame turns the arm 9 degrees and moves the root 0.1 along negative Z. The event
    /// at 0.55 s lies between two frames, so five frames leave it unfired and the sixth fires it.
    /// </summary>
    private static AnimatorGraph Swing()
    {
        var swing = new ClipBuilder("Swing", 1f, loop: false)
            .Rotate("Arm", 0, new(0, 0, 0), Ease.Linear).Rotate("Arm", 1f, new(90, 0, 0), Ease.Linear)
            .RootVelocity(new Vector3(0, 0, -1))
            .Event(0.55f, "Hit")
            .Build();
        var g = new AnimatorGraphBuilder();
        g.Layer("Base").State("Swing", swing);
        return g.Build();
    }

    [Fact]
    public void DisabledAnimator_FreezesPoseAndTime_AndResumesWhereItStopped()
    {
        var f = new AnimatorFixture(Swing(), root => root.Add<EventProbe>());
        f.Step(3);
        Assert.Equal(27f, f.Pitch("Arm"), 1);

        f.Animator.Enabled = false;
        // Had time run on, these frames would have reached 0.8 s and passed the event.
        f.Step(5);
        Assert.Equal(27f, f.Pitch("Arm"), 1);
        Assert.Equal(0.3f, f.Animator.NormalizedTime(), 3);
        Assert.Empty(f.Root.GetComponent<EventProbe>()!.Calls);
        Assert.Equal(-0.3f, f.Root.Transform.Position.Z, 3);

        f.Animator.Enabled = true;
        // Four played frames give 36 degrees; catching up on the disabled time would give more.
        f.Step();
        Assert.Equal(36f, f.Pitch("Arm"), 1);
    }

    [Fact]
    public void TimeScaleZero_FreezesPoseEventsAndRootMotion()
    {
        var f = new AnimatorFixture(Swing(), root => root.Add<EventProbe>());
        f.Step(5);
        f.Runtime.Clock.TimeScale = 0;
        f.Step(10);
        Assert.Equal(45f, f.Pitch("Arm"), 1);
        Assert.Equal(0.5f, f.Animator.NormalizedTime(), 3);
        Assert.Equal(-0.5f, f.Root.Transform.Position.Z, 3);
        Assert.Empty(f.Root.GetComponent<EventProbe>()!.Calls);

        f.Runtime.Clock.TimeScale = 1;
        f.Step();
        Assert.Single(f.Root.GetComponent<EventProbe>()!.Calls);
    }

    [Fact]
    public void DeactivatedObject_FreezesItsAnimator()
    {
        var f = new AnimatorFixture(Swing());
        f.Step(2);
        f.Root.SetActive(false);
        f.Step(4);
        f.Root.SetActive(true);
        // Two frames before and one after make 0.3; the four inactive frames add nothing.
        f.Step();
        Assert.Equal(0.3f, f.Animator.NormalizedTime(), 3);
    }

    /// <summary>
    /// Ten frames are one second at normal speed. Time runs past 1 on this non-looping clip at
    /// double speed, and a negative speed holds it at 0 instead of playing backwards.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Speed_ScalesPlayback(float speed, float expectedTime)
    {
        var f = new AnimatorFixture(Swing()) { };
        f.Animator.Speed = speed;
        f.Step(10);
        Assert.Equal(expectedTime, f.Animator.NormalizedTime(), 3);
    }
}
