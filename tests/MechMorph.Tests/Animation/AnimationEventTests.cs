/*
 * Checks when clip events call methods on the rig's components, using a one-second looping clip
 * with one event at its middle. Each test builds a graph with LoopWithEvent, steps an
 * AnimatorFixture by fixed deltas, and reads what a probe component or the log recorded. The clip
 * is one second long, so normalized time equals seconds played and the event is due at 0.5, 1.5,
 * 2.5 and so on. The probes nested at the end cover a receiver that throws and one that runs over
 * several frames.
 */
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Loop is the state the animator starts in, and it stays there until "Go" is set, so tests
    /// that never set the trigger see only repeated passes of the event.
    /// </summary>
    private static AnimatorGraph LoopWithEvent(float leaveFade = 0f, object? argument = null, string function = "Hit")
    {
        var loop = new ClipBuilder("Loop", 1f, loop: true)
            .Rotate("Arm", 0, new(0, 0, 0)).Rotate("Arm", 0.5f, new(40, 0, 0))
            .Event(0.5f, function, argument)
            .Build();
        var g = new AnimatorGraphBuilder().Trigger("Go");
        var layer = g.Layer("Base");
        layer.State("Loop", loop);
        layer.State("Other", AnimatorFixture.Hold("Other", "Arm", 0));
        layer.Transition("Loop", "Other").OnTrigger("Go").Fade(leaveFade);
        return g.Build();
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)] // steps over 0.5 s without landing on it
    [InlineData(0.25f)] // lands exactly on it
    public void Event_FiresOncePerLoopPass(float frame)
    {
        var f = new AnimatorFixture(LoopWithEvent(), root => root.Add<EventProbe>());
        var probe = f.Root.GetComponent<EventProbe>()!;
        // Rounds to a whole number of frames that ends between 2.5 s and 3.5 s for each delta: 32
        // frames reach 3.2 s, 11 reach 3.3 s and 13 reach 3.25 s. Three events are therefore due
        // in each case.
        int frames = (int)MathF.Round(3.2f / frame);
        for (int i = 0; i < frames; i++)
        {
            f.Step(delta: frame);
            float played = f.Animator.NormalizedTime();
            // Counts the half-second marks passed so far: at 1.6 this is floor(1.1) + 1 = 2, for
            // the events at 0.5 and 1.5.
            int expected = played < 0.5f ? 0 : (int)MathF.Floor(played - 0.5f) + 1;
            Assert.InRange(probe.Calls.Count, expected - 1, expected); // float rounding may defer a call to the next frame, never double it
        }
        Assert.Equal(3, probe.Calls.Count);
        Assert.All(probe.Calls, c => Assert.Equal("Hit", c));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)] // leaving by a cross-fade: the state being left fires nothing more
    public void Event_DoesNotFire_AfterTheStateWasLeft(float fade)
    {
        var f = new AnimatorFixture(LoopWithEvent(fade), root => root.Add<EventProbe>());
        // Stops at 0.3 s, before the event. With the 0.3 s fade, the blend spans the 0.5 s mark,
        // so an outgoing state that still fired events would be caught.
        f.Step(3);
        f.Animator.SetTrigger("Go");
        f.Step(30);
        Assert.Empty(f.Root.GetComponent<EventProbe>()!.Calls);
        Assert.Equal("Other", f.Animator.CurrentStateName());
    }

    [Theory]
    [InlineData("Step", "left", "Step:left")]
    [InlineData("Damage", 25, "Damage:25")]
    [InlineData("Damage", 2.5f, "Damage:2.5")]
    public void Event_PassesItsArgument(string function, object argument, string expected)
    {
        var f = new AnimatorFixture(LoopWithEvent(argument: argument, function: function), root => root.Add<EventProbe>());
        // 0.6 s passes the event exactly once. The integer 25 has to reach a float parameter, so
        // that case also covers argument conversion.
        f.Step(6);
        Assert.Equal(new[] { expected }, f.Root.GetComponent<EventProbe>()!.Calls);
    }

    [Fact]
    public void Event_WithoutReceiver_IsLoggedOnce_AndAThrowingReceiverDoesNotStopTheAnimator()
    {
        var f = new AnimatorFixture(LoopWithEvent(function: "Nobody"));
        // Three seconds pass the event three times, yet the missing receiver gives one log line.
        // The throwing receiver below is logged on each of its three passes.
        f.Step(30);
        Assert.Single(f.Lines.Lines, l => l.Message.Contains("'Nobody'"));
        Assert.True(f.Animator.Enabled);

        var g = new AnimatorFixture(LoopWithEvent(function: "Explode"), root => root.Add<ThrowingProbe>());
        g.Step(30);
        Assert.Equal(3, g.Lines.Lines.Count(l => l.Message.Contains("Explode") && l.Message.Contains("boom")));
        Assert.True(g.Animator.Enabled);
        Assert.Equal(3f, g.Animator.NormalizedTime(), 2);
    }

    [Fact]
    public void Event_SkipsDisabledComponents()
    {
        var f = new AnimatorFixture(LoopWithEvent(), root => root.Add<EventProbe>());
        var probe = f.Root.GetComponent<EventProbe>()!;
        probe.Enabled = false;
        // Ends at 1.0 s, so the event at 0.5 s falls due while the probe is disabled. The single
        // call after the next second shows that the missed one is dropped, not held back for
        // later.
        f.Step(10);
        Assert.Empty(probe.Calls);
        probe.Enabled = true;
        f.Step(10);
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void Event_StartsAnOperationThatReturnsASequence()
    {
        var f = new AnimatorFixture(LoopWithEvent(function: "Pulse"), root => root.Add<SequenceProbe>());
        var probe = f.Root.GetComponent<SequenceProbe>()!;
        f.Step(4);
        Assert.Equal(0, probe.Parts);
        f.Step(4); // the event at 0.5 s starts it, and it runs over the frames after
        Assert.Equal(2, probe.Parts);
        f.Step(6); // 1.4 s
        Assert.Equal(2, probe.Parts); // once per pass: the next one is at 1.5 s
        f.Step(3);
        Assert.Equal(4, probe.Parts);
    }

    private sealed class ThrowingProbe : MechMorph.Engine.Core.Component
    {
        public void Explode() => throw new InvalidOperationException("boom");
    }

    private sealed class SequenceProbe : MechMorph.Engine.Core.Component
    {
        public int Parts;

        /// <summary>
        /// Raises the count once on each side of a one-frame wait, so a count of 2 proves that the
        /// sequence was run to its end and not merely called.
        /// </summary>
        public System.Collections.IEnumerator Pulse()
        {
            Parts++;
            yield return null;
            Parts++;
        }
    }
}
