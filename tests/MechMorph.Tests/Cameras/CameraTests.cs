/*
 * Tests the camera system in a bare runtime stepped by hand. Virtual cameras offer views, the
 * director carries the live one over to the main camera, and the tests mostly read the result from
 * main's transform and shake. The constructor builds the runtime and the tagged main camera, and
 * xUnit makes a new instance for each test, so nothing carries over. Camera tests change
 * something, step, and only then read; the comparer at the end gives position checks a tolerance.
 */
using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Tests.Cameras;

public class CameraTests
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime runtime = new(seed: 3);
    private readonly Camera main;

    public CameraTests()
    {
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        main = cam.Add<Camera>();
        // With no blend a change of live camera shows in full on the next step, which the exact
        // position checks rely on; the blending test sets its own time.
        runtime.Cameras().BlendSeconds = 0f;
    }

    /// <summary>
    /// Rounds up to whole frames: t starts at 0 and a step is taken while it is below seconds, so
    /// 0.25 s takes about 15 steps.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) runtime.Step(Frame);
    }

    private VirtualCamera AddFollowCamera(Transform target, int priority = 10)
    {
        var vcam = runtime.CreateObject("Follow Camera").Add(new VirtualCamera { Follow = target, Priority = priority });
        return vcam;
    }

    /// <summary>
    /// Facing -X, the target has +X behind it, so a distance of 7 and a height of 3 put the camera
    /// at (20 + 7, 3, 5). An offset taken in world axes would end at (20, 3, 12) instead.
    /// </summary>
    [Fact]
    public void FollowCamera_ConvergesBehindAndAboveItsTarget_InTheTargetsFrame()
    {
        var target = runtime.CreateObject("Robot").Transform;
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing -X
        var vcam = AddFollowCamera(target);
        vcam.Distance = 7; vcam.Height = 3;
        Run(0.1f);

        target.Position = new Vector3(20, 0, 5); // a jump: the damped camera lags, then catches up
        runtime.Step(Frame);
        Assert.True(Vector3.Distance(main.Transform.Position, new Vector3(27, 3, 5)) > 1f);
        Run(3f);

        Assert.Equal(new Vector3(27, 3, 5), main.Transform.Position, new Vector3Comparer(0.01f));
        var toTarget = Vector3.Normalize(target.Position + vcam.LookOffset - main.Transform.Position);
        Assert.True(Vector3.Dot(main.Transform.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void FollowCamera_StaysOnTheNearSideOfAWall_BehindItsTarget()
    {
        const float wallZ = 3f; // a wall across +Z, 3 m behind a target looking down -Z
        var target = runtime.CreateObject("Robot").Transform;
        target.Position = new Vector3(0, 1, 0);
        var vcam = AddFollowCamera(target);
        // Solves origin.Z + dir.Z * hit = wallZ - radius, where a sphere touches the plane: from z
        // = 0 straight along +Z with radius 0.2 it is 2.8. Directions level with or away from the
        // wall return early, so dir.Z is never 0 in the division.
        runtime.Cameras().Probe = (Vector3 origin, Vector3 dir, float max, float radius, out float hit) =>
        {
            hit = 0;
            if (dir.Z <= 0) return false;
            hit = (wallZ - radius - origin.Z) / dir.Z;
            return hit < max;
        };

        // The target ends at z = 120 * 0.02 = 2.4, still short of the wall. Checking inside the
        // loop catches a camera that passes through for a few frames and comes back.
        for (int i = 0; i < 120; i++)
        {
            target.Position += new Vector3(0, 0, 0.02f); // backing towards the wall
            runtime.Step(Frame);
            Assert.True(main.Transform.Position.Z <= wallZ - vcam.CollisionRadius + 1e-3f, $"frame {i}: z = {main.Transform.Position.Z}");
        }
        Assert.True(main.Transform.Position.Y > target.Position.Y); // pulled in along the line to the target, still above it
    }

    [Fact]
    public void FollowCamera_WithThePhysicsProbe_StopsShortOfARealWall()
    {
        var wall = runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, 4); // 4 m behind the target; the camera wants 7 m
        wall.Add(new BoxCollider { Size = new Vector3(20, 8, 1) });
        var target = runtime.CreateObject("Robot").Transform;
        target.Position = new Vector3(0, 1, 0);
        var vcam = AddFollowCamera(target);
        runtime.Cameras().Probe = PhysicsCameraProbe.Create(runtime.Physics());
        Run(1f);

        // The near face is half the wall's thickness before its centre. The lower limit of 2.5
        // makes sure the camera still hangs back near the wall and has not collapsed onto the
        // target.
        float wallFace = 4f - 0.5f;
        Assert.InRange(main.Transform.Position.Z, 2.5f, wallFace - vcam.CollisionRadius + 1e-3f);
    }

    [Fact]
    public void Director_PutsTheHighestPriorityCameraLive_AndFallsBackWhenItIsDisabled()
    {
        var low = runtime.CreateObject("Low").Add(new VirtualCamera { Priority = 10 });
        low.Transform.Position = new Vector3(1, 2, 3);
        var high = runtime.CreateObject("High").Add(new VirtualCamera { Priority = 20 });
        high.Transform.Position = new Vector3(-5, 4, 0);
        var tie = runtime.CreateObject("Tie").Add(new VirtualCamera { Priority = 10 });
        tie.Transform.Position = new Vector3(9, 9, 9);
        tie.Enabled = false;

        runtime.Step(Frame);
        Assert.Same(high, runtime.Cameras().Live);
        Assert.Equal(new Vector3(-5, 4, 0), main.Transform.Position);

        high.Enabled = false;
        runtime.Step(Frame);
        Assert.Same(low, runtime.Cameras().Live);
        Assert.Equal(new Vector3(1, 2, 3), main.Transform.Position);

        tie.Enabled = true; // equal priority: the latest enabled wins
        runtime.Step(Frame);
        Assert.Same(tie, runtime.Cameras().Live);
    }

    [Fact]
    public void Director_EasesToANewLiveCamera_OverItsBlendTime()
    {
        runtime.Cameras().BlendSeconds = 0.5f;
        runtime.CreateObject("A").Add(new VirtualCamera { Priority = 10 });
        var b = runtime.CreateObject("B").Add(new VirtualCamera { Priority = 5 });
        b.Transform.Position = new Vector3(10, 0, 0);
        runtime.Step(Frame);
        Assert.Equal(Vector3.Zero, main.Transform.Position);

        // Half of the 0.5 s blend has passed at the first check, whose wide range leaves room for
        // the easing curve; the next 0.3 s runs past the end.
        b.Priority = 20;
        Run(0.25f);
        Assert.InRange(main.Transform.Position.X, 2f, 8f); // on the way
        Run(0.3f);
        Assert.Equal(new Vector3(10, 0, 0), main.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void SteadyFrames_DoNotAllocate_InTheDirectorAndNoise()
    {
        var vcam = AddFollowCamera(runtime.CreateObject("Robot").Transform);
        vcam.Object.Add(new CameraNoise { AmplitudeGain = 15f });
        Run(0.5f);
        var director = runtime.Cameras();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // FrameEnd is called directly so that allocations elsewhere in a step don't count; the run
        // before it gets first-use allocations out of the way.
        for (int i = 0; i < 100; i++) director.FrameEnd();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void PlainCameraWithHigherDepth_TakesTheViewWhileActive()
    {
        var target = runtime.CreateObject("Robot").Transform;
        AddFollowCamera(target);
        var intro = runtime.CreateObject("Intro Camera");
        intro.Add(new Camera { Depth = 5 });
        runtime.Step(Frame);
        Assert.Same(intro.GetComponent<Camera>(), RenderWorld.Of(runtime).ActiveCamera);

        intro.SetActive(false);
        runtime.Step(Frame);
        Assert.Same(main, RenderWorld.Of(runtime).ActiveCamera);
    }

    [Fact]
    public void Noise_WithGainZero_ShakesNotAtAll_AndWithGainShakesWithinItsAmplitude()
    {
        var vcam = AddFollowCamera(runtime.CreateObject("Robot").Transform);
        var noise = vcam.Object.Add(new CameraNoise { AmplitudeGain = 0f });
        bool moved = false;
        for (int i = 0; i < 200; i++)
        {
            noise.AmplitudeGain = i < 100 ? 0f : 15f;
            runtime.Step(Frame);
            if (i < 100)
            {
                Assert.Equal(Vector3.Zero, main.ShakeOffset);
                Assert.Equal(Quaternion.Identity, main.ShakeRotation);
                continue;
            }
            // The amplitude scaled by the gain bounds the offset's length. Single frames may pass
            // close to zero, so moved only asks that one of the hundred reaches a fifth of the
            // limit and turns the view as well.
            var limit = noise.Profile.PositionAmplitude * 15f;
            Assert.True(main.ShakeOffset.Length() <= limit.Length() + 1e-4f);
            moved |= main.ShakeOffset.Length() > limit.Length() * 0.2f && main.ShakeRotation != Quaternion.Identity;
        }
        Assert.True(moved);

        noise.AmplitudeGain = 0f;
        runtime.Step(Frame);
        Assert.Equal(Vector3.Zero, main.ShakeOffset);
        Assert.Equal(Quaternion.Identity, main.ShakeRotation);
    }

    /// <summary>
    /// A change below 0.02 over a step of 0.001 limits the slope to about 20 per unit of time, so a
    /// jump in the noise would fail.
    /// </summary>
    [Fact]
    public void SmoothNoise_IsContinuous_AndRepeatsAfterItsPeriod()
    {
        for (float t = 0; t < 20; t += 0.013f)
        {
            float a = SmoothNoise.Sample(t, 7), b = SmoothNoise.Sample(t + 0.001f, 7);
            Assert.InRange(a, -1.01f, 1.01f);
            Assert.True(MathF.Abs(a - b) < 0.02f);
            Assert.Equal(a, SmoothNoise.Sample(t + SmoothNoise.Period, 7), 0.005f); // float spacing near 4096 is 0.0005
        }
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equality within a tolerance isn't transitive, so a finer hash could give two equal vectors
    /// different codes; one constant keeps the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
