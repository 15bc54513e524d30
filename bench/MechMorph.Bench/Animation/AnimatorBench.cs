using System.Diagnostics;
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.TestSupport;

namespace MechMorph.Bench.Animation;

/// <summary>
/// Animates a crowd of demonstration robots (six-clip walk blend, attack layer fading in and out)
/// headless, and compares the animator's cost per robot and frame with a baseline that only writes
/// the same joints' precomputed local rotations: the share of the cost that is sampling and blending.
/// </summary>
internal static class AnimatorBench
{
    private const int Robots = 200, WarmFrames = 120, Frames = 600;
    private const float Delta = 1f / 60;

    public static void Run()
    {
        var runtime = new GameRuntime(7);
        var animators = new List<Animator>();
        for (int i = 0; i < Robots; i++)
        {
            var bot = runtime.CreateObject("robot " + i);
            bot.Transform.Position = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            var animator = DemoBiped.Build(bot);
            animator.SetFloat("Forward", 0.3f + 0.7f * (i % 5) / 4f);
            animator.SetFloat("Turn", (i % 3 - 1) * 0.4f);
            animators.Add(animator);
        }
        foreach (var a in animators) a.SetTrigger("Whack"); // its unheard event is reported once, here
        for (int f = 0; f < WarmFrames; f++) runtime.Step(Delta);

        var watch = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++)
        {
            if (f % 90 == 0)
                foreach (var a in animators) a.SetTrigger("Whack");
            foreach (var a in animators) a.Tick(Delta);
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Baseline: the same transforms written with rotations that are already known.
        var joints = new List<Transform>();
        foreach (var a in animators)
        {
            var rig = a.Object.GetComponent<Rig>()!;
            foreach (var name in rig.JointNames) joints.Add(rig.Joint(name)!);
        }
        var poses = joints.Select((t, i) => AnimationMath.Euler(i % 30, i % 7, 0)).ToArray();
        var baseline = Stopwatch.StartNew();
        for (int f = 0; f < Frames; f++)
            for (int j = 0; j < joints.Count; j++)
            {
                joints[j].LocalRotation = poses[j];
                joints[j].LocalPosition = joints[j].LocalPosition;
            }
        baseline.Stop();

        double perRobot = watch.Elapsed.TotalMilliseconds * 1000 / (Frames * (double)Robots);
        double basePerRobot = baseline.Elapsed.TotalMilliseconds * 1000 / (Frames * (double)Robots);
        Console.WriteLine($"animator: {Robots} robots x {Frames} frames, {joints.Count / Robots} joints each");
        Console.WriteLine($"  animate  {perRobot,8:F2} us per robot-frame ({watch.Elapsed.TotalMilliseconds / Frames:F2} ms per frame)");
        Console.WriteLine($"  baseline {basePerRobot,8:F2} us per robot-frame (writing the joints only)");
        Console.WriteLine($"  ratio    {perRobot / Math.Max(basePerRobot, 1e-9),8:F1}x the joint writes; {allocated} bytes allocated");
    }
}
