/*
 * Runs the demo biped in a real GameRuntime and checks its joints, walk, attack layer, death and
 * memory use. Spawn builds the robot and returns the runtime, object, animator and captured log;
 * tests then set animator parameters or triggers, advance with Step at 60 frames a second, and
 * read joints, state names or the Counter's calls. Layer 0 carries locomotion and death, and layer
 * 1 the attack. Most checks rest on first letting the pose settle for some frames.
 */
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Animation;

public class DemoBipedTests
{
    /// <summary>
    /// Listener for the clips' events, which reach its public methods by name. Renaming a method
    /// here would break the match, and the counts would fall to zero.
    /// </summary>
    private sealed class Counter : Component
    {
        public readonly List<(string Name, float Time)> Calls = new();
        public void LeftFoot() => Calls.Add(("LeftFoot", (float)Clock.Time));
        public void RightFoot() => Calls.Add(("RightFoot", (float)Clock.Time));
        public void WhackEffect() => Calls.Add(("WhackEffect", (float)Clock.Time));
    }

    private static (GameRuntime Runtime, SceneObject Bot, Animator Animator, MemoryLogSink Log) Spawn(bool listen = true)
    {
        // The sink is attached before the runtime exists, so warnings raised while the biped is
        // being built are caught too.
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var runtime = new GameRuntime(1, log: log);
        // Assigned inside the template's callback, which Instantiate runs before it returns; the
        // null is gone by the time the tuple is made.
        Animator animator = null!;
        var bot = runtime.Instantiate(new ObjectTemplate("Biped", root =>
        {
            animator = DemoBiped.Build(root);
            if (listen) root.Add<Counter>();
        }));
        return (runtime, bot, animator, lines);
    }

    private static void Step(GameRuntime runtime, int frames, float dt = 1f / 60)
    {
        for (int i = 0; i < frames; i++) runtime.Step(dt);
    }

    [Fact]
    public void Build_BindsEveryJointTheClipsKey_WithoutWarnings()
    {
        var (runtime, _, animator, log) = Spawn();
        Step(runtime, 2);
        Assert.Empty(animator.MissingJoints);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal("Locomotion", animator.CurrentStateName(0));
        Assert.Equal("Empty", animator.CurrentStateName(1));
    }

    [Theory]
    [InlineData(1f, 0f)] // straight
    [InlineData(1f, -1f)] // walking round to the left
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)] // turning on the spot
    public void Walk_PlantsTheStanceFoot_WhileRootMotionCarriesTheBody(float forward, float turn)
    {
        var (runtime, bot, animator, _) = Spawn();
        animator.SetFloat("Forward", forward);
        animator.SetFloat("Turn", turn);
        var foot = bot.GetComponent<Rig>()!.Joint(DemoBiped.FootL)!;
        Step(runtime, 120); // settle into the cycle

        // Sample a whole cycle; while the left foot is down it must not slide.
        var planted = new List<Vector3>();
        // Taken after settling, so the stride measured at the end belongs to the steady walk and
        // not to its start.
        var start = bot.Transform.Position;
        // 66 frames are 1.1 s. Samples are compared with the first one, so they must come from a
        // single footfall; a much longer window would mix in the next one, a stride away.
        for (int i = 0; i < 66; i++)
        {
            runtime.Step(1f / 60);
            float phase = animator.NormalizedTime() % 1f;
            // A margin of 0.05 of the cycle is cut from both ends of the stance, leaving out the
            // moments around touch-down and lift-off.
            if (phase > 0.05f && phase < DemoBipedClips.Stance - 0.05f) planted.Add(foot.Position);
        }
        // Without this, a phase test that matched nothing would leave the loop below empty and the
        // test would pass unproven.
        Assert.True(planted.Count > 20);
        foreach (var p in planted)
        {
            Assert.True(Vector3.Distance(p, planted[0]) < 0.03f, $"foot slid from {planted[0]} to {p}");
            Assert.Equal(DemoBiped.AnkleHeight, p.Y, 2);
        }
        // With a turn the path curves, so its Z distance is not the stride.
        if (turn == 0)
            Assert.Equal(DemoBipedClips.WalkStride, start.Z - bot.Transform.Position.Z, 1); // one cycle's stride along -Z
    }

    [Fact]
    public void Walk_CallsEachFootOncePerCycle()
    {
        var (runtime, bot, animator, _) = Spawn();
        animator.SetFloat("Forward", 1f);
        // Three periods and two spare frames. The spare frames can reach a foot's event a fourth
        // time, hence the range of 3 to 4.
        Step(runtime, (int)(DemoBipedClips.WalkPeriod * 60 * 3) + 2);
        var calls = bot.GetComponent<Counter>()!.Calls;
        Assert.InRange(calls.Count(c => c.Name == "LeftFoot"), 3, 4);
        Assert.InRange(calls.Count(c => c.Name == "RightFoot"), 3, 4);
    }

    [Fact]
    public void Whack_PlaysOnTheUpperBodyOnly_AndCallsItsEffectOnceAtTheHit()
    {
        var (runtime, bot, animator, _) = Spawn();
        var rig = bot.GetComponent<Rig>()!;
        Step(runtime, 30);
        var thighBefore = rig.Joint(DemoBiped.ThighL)!.LocalRotation;
        animator.SetTrigger("Whack");
        Step(runtime, 1);
        // Read one step after the trigger is set, so the time marks the frame that took it up.
        float triggeredAt = (float)runtime.Clock.Time;
        Step(runtime, 25);
        Assert.Equal("Whack", animator.CurrentStateName(1));
        Assert.True(rig.Joint(DemoBiped.UpperArmR)!.Position.Y > rig.Joint(DemoBiped.ShoulderR)!.Position.Y - 0.2f, "the fist should be raised in the wind-up");
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.99
        // allows about 16 degrees of idle movement.
        Assert.True(Quaternion.Dot(thighBefore, rig.Joint(DemoBiped.ThighL)!.LocalRotation) > 0.99f, "the legs are not on the attack layer");

        // Another 1.5 s lets the attack run out, which shows both that its event did not repeat
        // and that the layer returned to Empty.
        Step(runtime, 90);
        var hits = bot.GetComponent<Counter>()!.Calls.Where(c => c.Name == "WhackEffect").ToList();
        Assert.Single(hits);
        Assert.InRange(hits[0].Time, triggeredAt + DemoBipedClips.WhackHitTime - 0.05f, triggeredAt + DemoBipedClips.WhackHitTime + 0.05f); // within three frames
        Assert.Equal("Empty", animator.CurrentStateName(1));
    }

    [Fact]
    public void Death_IsReachedFromWalking_AndEndsLyingOnTheGround()
    {
        var (runtime, bot, animator, _) = Spawn();
        animator.SetFloat("Forward", 1f);
        Step(runtime, 40);
        animator.SetTrigger("Death");
        Step(runtime, 180);
        Assert.Equal("Death", animator.CurrentStateName());
        var rig = bot.GetComponent<Rig>()!;
        Assert.True(rig.Joint(DemoBiped.Head)!.Position.Y - bot.Transform.Position.Y < 0.6f, "the head should be down near the ground");
        var stopped = bot.Transform.Position;
        Step(runtime, 30);
        // An exact comparison, with no tolerance: even a tiny leftover drift would fail.
        Assert.Equal(stopped, bot.Transform.Position); // no root motion once dead
    }

    [Fact]
    public void SteadyPlay_AllocatesNothingPerUpdate()
    {
        var (runtime, _, animator, _) = Spawn(listen: false); // a listener's own list would allocate
        animator.SetFloat("Forward", 0.7f);
        animator.SetFloat("Turn", -0.3f);
        animator.SetTrigger("Whack");
        Step(runtime, 300); // every event met once (its first miss is logged), every buffer warm

        animator.SetTrigger("Whack"); // the measured stretch fades the attack in and out and shifts the walk blend
        // The counter covers the current thread, and Tick is called directly in place of
        // runtime.Step, so the rest of the runtime's frame is not measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            animator.SetFloat("Forward", i < 100 ? 0.7f : 0.2f, 0.1f, 1f / 60);
            animator.Tick(1f / 60);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
