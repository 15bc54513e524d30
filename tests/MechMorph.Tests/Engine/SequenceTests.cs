/*
 * Checks work that a component spreads over time: sequences, which are iterators resumed when
 * their yielded wait is over, and delayed calls, which name a method to run later. Each test puts
 * a Host on an object, starts the work, and runs the Headless clock, sometimes with TimeScale at
 * zero to separate scaled from real time. Host's Log and Pings record how far the work got.
 */
using System.Collections;
using MechMorph.Engine.Core;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Engine;

public class SequenceTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public int Pings;

        public IEnumerator WaitScaled(float s)
        {
            Log.Add("begin");
            yield return Wait.Seconds(s);
            Log.Add("end");
        }

        public IEnumerator WaitReal(float s)
        {
            yield return Wait.RealSeconds(s);
            Log.Add("real");
        }

        public IEnumerator OneFrame()
        {
            Log.Add("a");
            yield return null;
            Log.Add("b");
        }

        public void Ping() => Pings++;
    }

    [Fact]
    public void ScaledWait_EndsAfterItsSeconds_AndStandsStillAtTimeScaleZero()
    {
        var h = new Headless();
        var host = h.Scene.Create("h").Add<Host>();
        host.StartSequence(host.WaitScaled(1f));
        Assert.Equal(new[] { "begin" }, host.Log); // runs up to the first wait at once
        h.Run(0.5f);
        h.Runtime.Clock.TimeScale = 0;
        h.Run(3f);
        Assert.Single(host.Log);
        h.Runtime.Clock.TimeScale = 1;
        // Scaled time is now 0.5 + 0.55 = 1.05 seconds, just past the wait of 1; the 3 seconds run
        // at scale zero added nothing.
        h.Run(0.55f);
        Assert.Equal(new[] { "begin", "end" }, host.Log);
    }

    [Fact]
    public void RealWait_RunsWhileTimeScaleIsZero()
    {
        var h = new Headless();
        var host = h.Scene.Create("h").Add<Host>();
        h.Runtime.Clock.TimeScale = 0;
        host.StartSequence(host.WaitReal(1f));
        h.Run(1.05f);
        Assert.Equal(new[] { "real" }, host.Log);
    }

    [Fact]
    public void YieldNull_ResumesOnTheNextFrame()
    {
        var h = new Headless();
        var host = h.Scene.Create("h").Add<Host>();
        host.StartSequence(host.OneFrame());
        Assert.Equal(new[] { "a" }, host.Log);
        h.Step();
        Assert.Equal(new[] { "a", "b" }, host.Log);
    }

    /// <summary>
    /// Deactivating the parent must stop the sequence as well, although the host's own object was
    /// not switched off itself.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    public void Sequence_Stops_WhenItsObjectGoes(string how)
    {
        var h = new Headless();
        var parent = h.Scene.Create("p");
        var host = parent.AddChild("h").Add<Host>();
        host.StartSequence(host.WaitScaled(0.5f));
        switch (how)
        {
            case "destroy": h.Runtime.Destroy(host.Object); break;
            case "deactivate": host.Object.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        h.Run(0.1f);
        // Switching the objects on again and running well past the 0.5 second wait shows that the
        // sequence was dropped, not merely paused: a paused one would log its end here.
        host.Object.SetActive(true);
        parent.SetActive(true);
        h.Run(1f);
        Assert.DoesNotContain("end", host.Log);
    }

    [Fact]
    public void DelayedCall_RunsOnceAfterScaledDelay_AndPausesWithTime()
    {
        var h = new Headless();
        var host = h.Scene.Create("h").Add<Host>();
        host.CallLater(nameof(Host.Ping), 1f);
        h.Run(0.9f);
        Assert.Equal(0, host.Pings);
        h.Runtime.Clock.TimeScale = 0;
        h.Run(2f);
        Assert.Equal(0, host.Pings);
        h.Runtime.Clock.TimeScale = 1;
        // Brings scaled time to 1.1 seconds, past the delay of 1. The 2 seconds run after it would
        // expose a call that repeats.
        h.Run(0.2f);
        Assert.Equal(1, host.Pings);
        h.Run(2f);
        Assert.Equal(1, host.Pings);
    }

    [Fact]
    public void DelayedCall_IsCancelled_ByCancelAndByDestroy()
    {
        var h = new Headless();
        var a = h.Scene.Create("a").Add<Host>();
        var b = h.Scene.Create("b").Add<Host>();
        a.CallLater(nameof(Host.Ping), 0.5f);
        b.CallLater(nameof(Host.Ping), 0.5f);
        // Shows that the call really was queued, so the zero pings below come from the cancelling
        // and not from a call that never existed.
        Assert.True(a.IsCallPending(nameof(Host.Ping)));
        a.CancelCall(nameof(Host.Ping));
        h.Runtime.Destroy(b.Object);
        h.Run(1f);
        Assert.Equal(0, a.Pings);
        Assert.Equal(0, b.Pings);
    }

    [Fact]
    public void DelayedCall_ToUnknownOperation_IsLoggedNotThrown()
    {
        var h = new Headless();
        var a = h.Scene.Create("a").Add<Host>();
        // The name is matched to a method at run time, so a wrong one compiles; it must end as a
        // log line containing that name, not as an exception out of CallLater or the frame loop.
        a.CallLater("NoSuchThing", 0.1f);
        h.Run(0.5f);
        Assert.True(h.Lines.Contains("NoSuchThing"));
    }
}
