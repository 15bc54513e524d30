using MechMorph.Engine.Core;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Engine;

/// <summary>The game clock's totals and its capture for replays.</summary>
public class ClockTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(3600.0)]      // an hour in, a float total would add 1/60 s give or take a quarter millisecond
    [InlineData(86_400.0)]    // a day in, it could no longer tell frames apart
    public void AFrame_AddsItsDeltaInFull_HoweverLongTheRun(double startedAt)
    {
        var h = new Headless();
        var clock = h.Runtime.Clock;
        clock.Restore(clock.Capture() with { Time = startedAt, UnscaledTime = startedAt });
        h.Step(60);
        Assert.Equal(60 * (double)Headless.Frame, clock.Time - startedAt, 9);
        Assert.Equal(60 * (double)Headless.Frame, clock.UnscaledTime - startedAt, 9);
    }

    [Fact]
    public void Restore_PutsBackThePhysicsPhase_SoTheSameFramesStepPhysicsAlike()
    {
        var a = new Headless();
        a.Step(7);
        var state = a.Runtime.Clock.Capture();
        var b = new Headless();
        b.Runtime.Clock.Restore(state);
        for (int i = 0; i < 30; i++)
        {
            a.Step();
            b.Step();
            Assert.Equal(a.Runtime.Clock.PhysicsTime, b.Runtime.Clock.PhysicsTime);
            Assert.Equal(a.Runtime.Clock.Time, b.Runtime.Clock.Time);
            Assert.Equal(a.Runtime.Clock.FrameCount, b.Runtime.Clock.FrameCount);
        }
    }
}
