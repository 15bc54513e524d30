/*
 * Checks the parameters that drive transitions: how triggers are used up, how damped floats
 * approach a target, and how bad names or types are reported. Most tests set parameters on an
 * animator built from AttackGraph and then step it, because transitions are tested during a step.
 * Damped floats differ: each SetFloat call advances the value by the step passed to it, so those
 * tests never step the runtime. The last test checks the mistakes that the graph builder reports
 * when a graph is built.
 */
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Animation;

public class AnimatorParameterTests
{
    /// <summary>
    /// The fades are all 0, so a state change is complete in the frame that takes it. Idle is where
    /// the animator starts, and "Fire" is tested only on the way out of Aim, which lets a trigger
    /// wait unused.
    /// </summary>
    private static AnimatorGraph AttackGraph()
    {
        var g = new AnimatorGraphBuilder();
        g.Trigger("Attack").Trigger("Fire").Float("Forward").Bool("Armed");
        var layer = g.Layer("Base");
        layer.State("Idle", AnimatorFixture.Hold("Idle", "Arm", 0));
        layer.State("Attack", AnimatorFixture.Hold("Attack", "Arm", 60, length: 0.3f, loop: false));
        layer.State("Aim", AnimatorFixture.Hold("Aim", "Arm", 30));
        layer.Transition("Idle", "Attack").OnTrigger("Attack").Fade(0);
        layer.Transition("Attack", "Idle").AfterExitTime(1f).Fade(0);
        layer.Transition("Idle", "Aim").WhenTrue("Armed").Fade(0);
        layer.Transition("Aim", "Idle").OnTrigger("Fire").Fade(0);
        return g.Build();
    }

    [Fact]
    public void Trigger_IsConsumedByOneTransition_WhenSetOnce()
    {
        var f = new AnimatorFixture(AttackGraph());
        f.Animator.SetTrigger("Attack");
        f.Step();
        Assert.Equal("Attack", f.Animator.CurrentStateName());
        Assert.False(f.Animator.IsTriggerSet("Attack"));

        // The attack lasts 0.3 s, so half a second covers its end and the return to Idle.
        f.Step(5); // the attack ends and returns to idle
        Assert.Equal("Idle", f.Animator.CurrentStateName());
        // A trigger that was not used up would start a second attack in these frames.
        f.Step(5);
        Assert.Equal("Idle", f.Animator.CurrentStateName());
    }

    [Fact]
    public void Trigger_StaysSetUntilATransitionTestsIt_AndClearTriggerDropsIt()
    {
        var f = new AnimatorFixture(AttackGraph());
        f.Animator.SetTrigger("Fire"); // only the aim state listens for it
        f.Step(3);
        Assert.True(f.Animator.IsTriggerSet("Fire"));

        f.Animator.SetBool("Armed", true);
        f.Step(); // into aim
        Assert.Equal("Aim", f.Animator.CurrentStateName());
        // "Fire" was set before Aim was entered and is still waiting, so the first frame in Aim
        // uses it and leaves.
        f.Step(); // the waiting trigger takes it straight back
        Assert.Equal("Idle", f.Animator.CurrentStateName());
        Assert.False(f.Animator.IsTriggerSet("Fire"));

        // Armed has to be cleared first, or the next step would go from Idle to Aim and the final
        // check would fail for the wrong reason.
        f.Animator.SetBool("Armed", false);
        f.Animator.SetTrigger("Attack");
        f.Animator.ClearTrigger("Attack");
        f.Step();
        Assert.Equal("Idle", f.Animator.CurrentStateName());
    }

    /// <summary>
    /// The cases cover a step much shorter than the damp time, a step equal to it, a falling value,
    /// and a distance of only 0.001.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f, 0.02f)]
    [InlineData(0f, 1f, 0.1f, 0.1f)]
    [InlineData(0.5f, -1f, 0.3f, 1f / 60)]
    [InlineData(2f, 2.001f, 0.1f, 0.02f)]
    public void DampedFloat_ConvergesWithoutOvershoot(float start, float target, float dampTime, float step)
    {
        var f = new AnimatorFixture(AttackGraph());
        f.Animator.SetFloat("Forward", start);
        // The sign lets the same two checks serve both directions: for 0.5 to -1 it is -1, which
        // turns a fall into a positive change.
        float previous = start, sign = MathF.Sign(target - start);
        // Runs for ten damp times, for example about 50 calls of 0.02 s for a damp time of 0.1 s.
        for (float t = 0; t < dampTime * 10; t += step)
        {
            f.Animator.SetFloat("Forward", target, dampTime, step);
            float now = f.Animator.GetFloat("Forward");
            Assert.True((now - previous) * sign >= 0, $"moved away from the target: {previous} -> {now}");
            Assert.True((target - now) * sign >= 0, $"overshot {target}: {now}");
            previous = now;
        }
        Assert.Equal(target, previous, 3);
    }

    [Fact]
    public void DampedFloat_StopsAtTheNewTarget_WhenTheTargetJumpsBackWhileMovingFast()
    {
        var f = new AnimatorFixture(AttackGraph());
        // Leaves the value with upward speed, which the damping carries from call to call, before
        // the target drops below it.
        for (int i = 0; i < 5; i++) f.Animator.SetFloat("Forward", 1f, 0.2f, 0.02f); // moving up quickly
        float reached = f.Animator.GetFloat("Forward");
        for (int i = 0; i < 100; i++)
        {
            f.Animator.SetFloat("Forward", 0.05f, 0.2f, 0.02f);
            Assert.True(f.Animator.GetFloat("Forward") >= 0.05f - 1e-6f);
            // The value may go on rising for a moment after the target drops, so the upper limit
            // is the old target and not the value reached.
            Assert.True(f.Animator.GetFloat("Forward") <= Math.Max(reached, 1f));
        }
        Assert.Equal(0.05f, f.Animator.GetFloat("Forward"), 3);
    }

    [Fact]
    public void DampedFloat_SetsAtOnce_WhenDampTimeIsZero()
    {
        var f = new AnimatorFixture(AttackGraph());
        f.Animator.SetFloat("Forward", 0.7f, 0f, 0.02f);
        // Compared without a tolerance: a zero damp time must assign the value itself.
        Assert.Equal(0.7f, f.Animator.GetFloat("Forward"));
    }

    [Fact]
    public void UnknownOrMistypedParameter_IsLoggedOnceAndIgnored()
    {
        var f = new AnimatorFixture(AttackGraph());
        // The misspelt name is used nine times through three different methods and must still give
        // one warning. The wrong-type use of "Attack" is a separate problem with a warning of its
        // own.
        for (int i = 0; i < 3; i++)
        {
            f.Animator.SetFloat("Speeed", 1f);
            f.Animator.SetTrigger("Speeed");
            Assert.False(f.Animator.GetBool("Speeed"));
            f.Animator.SetFloat("Attack", 2f); // a trigger, not a float
        }
        f.Step();
        Assert.Single(f.Lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Speeed'"));
        Assert.Single(f.Lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Attack' is a Trigger"));
        // Writing a float to the trigger must not set it, or the step above would have started the
        // attack.
        Assert.Equal("Idle", f.Animator.CurrentStateName());
    }

    [Fact]
    public void GraphBuilder_ReportsEveryMistakeAtOnce()
    {
        var g = new AnimatorGraphBuilder().Float("Forward").Bool("Dead");
        var layer = g.Layer("Base");
        layer.State("Idle");
        // The three transitions each hold one mistake: a missing state, a test that does not fit
        // the parameter's type, and an undeclared parameter. None throws here; Build gathers them
        // into one exception.
        layer.Transition("Idle", "Run").WhenAbove("Forward", 0.5f);
        layer.Transition("Idle", "Idle").WhenTrue("Forward");
        layer.FromAnyState("Idle").OnTrigger("Missing");
        var error = Assert.Throws<InvalidOperationException>(() => g.Build());
        Assert.Contains("unknown target state 'Run'", error.Message);
        Assert.Contains("'Forward' is a Float parameter and cannot be tested with IsTrue", error.Message);
        Assert.Contains("unknown parameter 'Missing'", error.Message);
    }
}
