/*
 * Pins down the order and timing of component callbacks, activation, destruction and physics steps
 * in the runtime. Small private components record or count their callbacks while a Headless
 * runtime is advanced by exact frame lengths, and the tests compare what was recorded. Frame
 * length matters throughout: 0.02 s matches one physics step, while destruction is carried out
 * only at the end of a frame.
 */
using MechMorph.Engine.Core;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Writes each callback into a list owned by the test, so one list shows the order across
    /// creation, frames and destruction.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls;
        public Recorder(List<string> calls) => Calls = calls;
        protected internal override void OnCreated() => Calls.Add($"{Name}.created");
        protected internal override void OnEnabled() => Calls.Add($"{Name}.enabled");
        protected internal override void OnStart() => Calls.Add($"{Name}.start");
        protected internal override void OnPhysicsStep() => Calls.Add($"{Name}.physics");
        protected internal override void OnFrame() => Calls.Add($"{Name}.frame");
        protected internal override void OnLateFrame() => Calls.Add($"{Name}.late");
        protected internal override void OnDisabled() => Calls.Add($"{Name}.disabled");
        protected internal override void OnDestroyed() => Calls.Add($"{Name}.destroyed");
    }

    private sealed class FrameOnly : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class SiblingFinder : Component
    {
        public FrameOnly? Found;
        /// <summary>
        /// Searches from the parent during creation, so it finds its sibling only if the whole tree
        /// exists by then.
        /// </summary>
        protected internal override void OnCreated() => Found = Object.Transform.Parent!.Object.GetComponentInChildren<FrameOnly>(includeInactive: true);
    }

    [Fact]
    public void Steps_RunInDocumentedOrder_ForOneFrameWithAPhysicsStep()
    {
        var h = new Headless();
        var calls = new List<string>();
        var o = h.Scene.Create("a");
        o.Add(new Recorder(calls));

        // Adding the component runs these two at once; start waits for the next frame.
        Assert.Equal(new[] { "a.created", "a.enabled" }, calls);
        calls.Clear();
        h.Step(1, 0.02f);
        Assert.Equal(new[] { "a.start", "a.physics", "a.frame", "a.late" }, calls);
        calls.Clear();
        h.Runtime.Destroy(o);
        Assert.Empty(calls); // destroy waits for the end of the frame
        // A frame of 0.001 s is too short for a physics step, which is why none appears between
        // the earlier calls and the removal.
        h.Step(1, 0.001f);
        Assert.Equal(new[] { "a.frame", "a.late", "a.disabled", "a.destroyed" }, calls);
    }

    [Fact]
    public void Creation_SeesWholeTree_WhenTemplateIsInstantiated()
    {
        var h = new Headless();
        var template = new ObjectTemplate("t", root =>
        {
            // The finder is added before its target on purpose: if OnCreated ran as each child was
            // added, Found would be null.
            root.AddChild("finder").Add<SiblingFinder>();
            root.AddChild("target").Add<FrameOnly>();
        });
        var o = h.Runtime.Instantiate(template);
        Assert.NotNull(o.Transform.Find("finder")!.Object.GetComponent<SiblingFinder>()!.Found);
    }

    [Fact]
    public void InactiveParent_StopsChildUpdates_AndReactivationResumesWithoutSecondStart()
    {
        var h = new Headless();
        var calls = new List<string>();
        var parent = h.Scene.Create("p");
        var child = parent.AddChild("c");
        child.Add(new Recorder(calls));
        h.Step();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Deactivating the parent leaves the child's own flag alone; only its state in the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
        Assert.Equal("c.disabled", calls[^1]);
        calls.Clear();
        h.Step(3, 0.02f);
        Assert.Empty(calls); // nothing runs while inactive
        parent.SetActive(true);
        h.Step(1, 0.02f);
        // The list has no start, since that ran in the first step and happens once per component.
        Assert.Equal(new[] { "c.enabled", "c.physics", "c.frame", "c.late" }, calls);
    }

    [Fact]
    public void DisabledComponent_GetsCreatedButNotStarted_UntilEnabled()
    {
        var h = new Headless();
        var calls = new List<string>();
        // The component is disabled while the template is built, before the instance could receive
        // its enabled callback.
        var o = new ObjectTemplate("x", root => root.Add(new Recorder(calls)).Enabled = false);
        h.Runtime.Instantiate(o);
        h.Step();
        Assert.Equal(new[] { "x.created" }, calls);
    }

    [Fact]
    public void DestroyedObject_ReadsAsAbsent_AfterTheFrameEnds()
    {
        var h = new Headless();
        var o = h.Scene.Create("gone");
        var c = o.Add<FrameOnly>();
        SceneObject? held = o;
        h.Runtime.Destroy(o);
        // Destroy only marks the object here, so it still compares as present until the step
        // finishes.
        Assert.True(held != null);
        h.Step();
        Assert.True(held == null);
        Assert.True(c == null);
        Assert.False(held.Exists());
        Assert.Null(h.Runtime.FindByName("gone"));
    }

    [Fact]
    public void DelayedDestroy_TakesEffectAfterScaledDelay_AndNotWhilePaused()
    {
        var h = new Headless();
        var o = h.Scene.Create("blast");
        h.Runtime.Destroy(o, 2f);
        h.Run(1.9f);
        Assert.False(o.IsDestroyed);
        h.Runtime.Clock.TimeScale = 0;
        h.Run(5f);
        Assert.False(o.IsDestroyed);
        h.Runtime.Clock.TimeScale = 1;
        // Scaled time reaches 2.1 s, past the 2 s delay; the five seconds at a time scale of 0
        // added nothing.
        h.Run(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void ManyDelayedDestroys_EachTakeEffectAtItsOwnTime_AndTheRestKeepCreationOrder()
    {
        var h = new Headless();
        var objects = Enumerable.Range(0, 40).Select(i => h.Scene.Create($"piece {i}")).ToList();
        // As 7 and 40 share no factor, each object gets its own slot from 0 to 39, so due times
        // run from 0.5 s to 2.45 s; piece 1 is due at 0.85 s but piece 6 at 0.6 s.
        for (int i = 0; i < objects.Count; i++) h.Runtime.Destroy(objects[i], 0.5f + (i * 7 % 40) * 0.05f); // asked out of time order
        h.Runtime.Destroy(objects[3], 0.1f); // asked twice: the earlier time wins
        h.Run(0.2f);
        Assert.True(objects[3].IsDestroyed);
        // Eight rounds of 0.3 s after the first 0.2 s end at 2.6 s, later than the last due time.
        for (int step = 0; step < 8; step++)
        {
            h.Run(0.3f);
            double now = h.Runtime.Clock.Time;
            for (int i = 0; i < objects.Count; i++)
            {
                float due = 0.5f + (i * 7 % 40) * 0.05f;
                // Piece 3 is left out because its earlier request already removed it, and times
                // within 0.03 s of now are skipped because frame rounding could put them on either
                // side.
                if (i != 3 && Math.Abs(due - now) > 0.03) Assert.Equal(due < now, objects[i].IsDestroyed);
            }
            var alive = h.Runtime.Objects.Where(o => o.Name.StartsWith("piece ")).ToList();
            // Compares the sequences in order, so a removal that moved another object into the gap
            // would fail.
            Assert.Equal(objects.Where(o => !o.IsDestroyed), alive);
        }
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void ThrowingComponent_IsDisabledAndLogged_WhileOthersKeepRunning()
    {
        var h = new Headless();
        var bad = h.Scene.Create("bad").Add<Thrower>();
        var good = h.Scene.Create("good").Add<FrameOnly>();
        h.Step(3);
        // The exception does not escape Step; the runtime switches off the component that threw,
        // and the other one still gets all three frames.
        Assert.False(bad.Enabled);
        Assert.Equal(3, good.Frames);
        Assert.True(h.Lines.Contains("threw"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void PhysicsSteps_FollowScaledTime_AndAreCappedPerFrame()
    {
        var h = new Headless();
        var counter = h.Scene.Create("p").Add<PhysicsCounter>();
        h.Step(1, 0.02f);
        h.Step(50, 0.02f);
        Assert.Equal(51, counter.Steps);
        // At a time scale of 0 no physics time builds up, so ten frames add no steps.
        h.Runtime.Clock.TimeScale = 0;
        h.Step(10, 0.02f);
        Assert.Equal(51, counter.Steps);
        h.Runtime.Clock.TimeScale = 1;
        h.Step(1, 10f); // a stalled frame is clamped and capped instead of catching up
        Assert.InRange(counter.Steps - 51, 1, h.Runtime.Clock.MaxStepsPerFrame);
    }

    // Slow frames down to the clamp still get all their physics time; only past it is time lost.
    [Theory]
    [InlineData(1f / 12f, 1.0f)]
    [InlineData(0.1f, 1.0f)]
    [InlineData(0.2f, 0.5f)]
    public void PhysicsSteps_KeepPaceWithSlowFrames_UpToTheFrameClamp(float frame, float expectedShare)
    {
        var h = new Headless();
        var counter = h.Scene.Create("p").Add<PhysicsCounter>();
        // The first frame is left out of the measurement, so start-up does not affect the share.
        h.Step(1, frame);
        int before = counter.Steps;
        h.Step(60, frame);
        // Turns steps into seconds to compare with the time asked for: 60 frames of 0.2 s are 12
        // s, and a share of 0.5 means about 6 s were simulated.
        float physicsSeconds = (counter.Steps - before) * Clock.FixedStep;
        // The tolerance covers a part of a step carried over at either end of the measurement.
        Assert.InRange(physicsSeconds / (60 * frame), expectedShare - 0.03f, expectedShare + 0.03f);
    }

    private sealed class PhysicsCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep()
        {
            // During a physics step DeltaTime must read as the fixed step. A failed assertion
            // throws inside the component, which the runtime catches and disables, so it would
            // show up as too few Steps in the calling test.
            Assert.Equal(Clock.FixedStep, Clock.DeltaTime);
            Steps++;
        }
    }
}
