/*
 * Checks when transitions start, how they blend, and which ones may interrupt a running fade. The
 * tests share the Locomotion graph, whose states each hold the arm at a different angle, so the
 * pitch tells how far a blend has got. Parameters are set between steps and take effect in the
 * next one. The frame that starts a fade shows it at 0, so a 0.4 s fade needs its starting frame
 * and four more.
 */
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Tests that are not about blending pass a walkFade of 0 to make the walk transitions
    /// immediate. Death fades over 0.2 s whatever is passed.
    /// </summary>
    private static AnimatorGraph Locomotion(float walkFade = 0.4f)
    {
        var g = new AnimatorGraphBuilder();
        g.Float("Forward").Bool("Stop").Int("Combo").Trigger("Death").Trigger("Strike");
        var layer = g.Layer("Base");
        layer.State("Idle", AnimatorFixture.Hold("Idle", "Arm", 0)).Entry();
        layer.State("Walk", AnimatorFixture.Hold("Walk", "Arm", 40));
        layer.State("Strike", AnimatorFixture.Hold("Strike", "Arm", 80, length: 1f, loop: false));
        layer.State("Spin", AnimatorFixture.Hold("Spin", "Arm", 20));
        layer.State("Death", AnimatorFixture.Hold("Death", "Arm", -60, length: 2f, loop: false));
        layer.Transition("Idle", "Walk").WhenAbove("Forward", 0.5f).Fade(walkFade);
        layer.Transition("Walk", "Idle").WhenBelow("Forward", 0.1f).Fade(walkFade);
        layer.Transition("Idle", "Strike").OnTrigger("Strike").Fade(0);
        layer.Transition("Strike", "Idle").AfterExitTime(0.75f).Fade(0);
        layer.Transition("Idle", "Spin").WhenEqual("Combo", 3).Fade(0);
        layer.Transition("Spin", "Idle").WhenTrue("Stop").AfterExitTime(0.5f).Fade(0);
        layer.FromAnyState("Death").OnTrigger("Death").Fade(0.2f);
        return g.Build();
    }

    [Fact]
    public void CrossFade_BlendsBothStates_AndReportsTheTransition()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.SetFloat("Forward", 1f);
        f.Step(); // starts the fade
        Assert.True(f.Animator.IsInTransition());
        // While a fade runs, the state being left is still the current one and the target is the
        // next one; the names change over only when the fade ends.
        Assert.Equal("Idle", f.Animator.CurrentStateName());
        Assert.Equal("Walk", f.Animator.NextStateName());
        // 0.2 s of 0.4 s is half way from 0 to 40 degrees.
        f.Step(2);
        Assert.Equal(20f, f.Pitch("Arm"), 1);
        f.Step(2);
        Assert.False(f.Animator.IsInTransition());
        Assert.Equal("Walk", f.Animator.CurrentStateName());
        Assert.Equal(40f, f.Pitch("Arm"), 2);
    }

    [Fact]
    public void ExitTimeTransition_WaitsForTheNormalizedTime()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.SetTrigger("Strike");
        // The fade is 0, so Strike is current at once and starts at time 0; the seven frames that
        // follow bring it to 0.7.
        f.Step();
        Assert.Equal("Strike", f.Animator.CurrentStateName());
        f.Step(7); // 0.7 of the strike
        Assert.Equal("Strike", f.Animator.CurrentStateName());
        f.Step(); // 0.8 passes the exit time of 0.75
        Assert.Equal("Idle", f.Animator.CurrentStateName());
    }

    [Fact]
    public void LoopingExitTime_WaitsForTheNextPassOfThatTime_WhenTheConditionComesLate()
    {
        var f = new AnimatorFixture(Locomotion());
        f.Animator.SetInt("Combo", 3);
        f.Step(); // into Spin
        // Cleared so that the later return to Idle does not lead straight back into Spin.
        f.Animator.SetInt("Combo", 0);
        f.Step(7); // 0.7 of the first pass, past 0.5
        // The exit time of 0.5 has already gone by in this pass. A late condition must wait for
        // 1.5, so the state is still Spin at 1.4.
        f.Animator.SetBool("Stop", true);
        f.Step(7); // 1.4
        Assert.Equal("Spin", f.Animator.CurrentStateName());
        f.Step(2); // crosses 1.5
        Assert.Equal("Idle", f.Animator.CurrentStateName());
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Strike")]
    public void AnyStateTransition_ReachesDeath_FromEveryState_AndDoesNotRestartIt(string from)
    {
        var f = new AnimatorFixture(Locomotion(walkFade: 0));
        f.Animator.Play(from);
        f.Step();
        f.Animator.SetTrigger("Death");
        // One frame starts the 0.2 s fade and two finish it, which makes Death the current state.
        f.Step(3);
        Assert.Equal("Death", f.Animator.CurrentStateName());
        float played = f.Animator.NormalizedTime();

        f.Animator.SetTrigger("Death");
        f.Step(2);
        Assert.Equal("Death", f.Animator.CurrentStateName());
        // A restart would have put the time back to 0; growing time shows that the second trigger
        // left Death playing.
        Assert.True(f.Animator.NormalizedTime() > played);
        Assert.Equal(-60f, f.Pitch("Arm"), 2);
    }

    [Fact]
    public void AnyStateTransition_InterruptsACrossFade_FromThePoseAsItStands()
    {
        var f = new AnimatorFixture(Locomotion(walkFade: 0.4f));
        f.Animator.SetFloat("Forward", 1f);
        f.Step(3); // halfway idle -> walk: arm at 20
        Assert.Equal(20f, f.Pitch("Arm"), 1);

        f.Animator.SetTrigger("Death");
        f.Step();
        Assert.Equal("Death", f.Animator.NextStateName());
        // The walk fade had the arm at 20 when it was cut off, and the new fade starts from that
        // mixed pose, not from Idle's 0 or Walk's 40.
        Assert.Equal(20f, f.Pitch("Arm"), 1); // no pop
        f.Step(); // halfway frozen pose -> death
        // 0.1 s of 0.2 s is half way from 20 to -60, which is -20.
        Assert.Equal(-20f, f.Pitch("Arm"), 1);
        f.Step(2);
        Assert.Equal("Death", f.Animator.CurrentStateName());
        Assert.False(f.Animator.IsInTransition());
    }

    [Fact]
    public void OwnTransitions_WaitForTheFadeToFinish()
    {
        var f = new AnimatorFixture(Locomotion(walkFade: 0.4f));
        f.Animator.SetFloat("Forward", 1f);
        f.Step(2);
        f.Animator.SetFloat("Forward", 0f); // Walk -> Idle is true, but the fade into Walk is still running
        f.Step();
        Assert.Equal("Walk", f.Animator.NextStateName());
        // The second of these frames completes the fade into Walk, and the waiting Walk to Idle
        // transition starts in that same frame, so both names can be checked together.
        f.Step(2);
        Assert.Equal("Walk", f.Animator.CurrentStateName());
        Assert.Equal("Idle", f.Animator.NextStateName());
    }

    [Fact]
    public void ResetToEntry_ReturnsToTheEntryState_WithDefaultParameters()
    {
        var f = new AnimatorFixture(Locomotion(walkFade: 0));
        f.Animator.SetFloat("Forward", 1f);
        f.Step(3);
        Assert.Equal("Walk", f.Animator.CurrentStateName());
        // Takes effect at once, without a step.
        f.Animator.ResetToEntry();
        Assert.Equal("Idle", f.Animator.CurrentStateName());
        Assert.Equal(0f, f.Animator.GetFloat("Forward"));
        // If Forward had kept its value of 1, these steps would lead back to Walk, so they prove
        // that the parameters were reset along with the state.
        f.Step(2);
        Assert.Equal("Idle", f.Animator.CurrentStateName());
        Assert.Equal(0f, f.Pitch("Arm"), 2);
    }
}
