/*
 * Checks how clips are keyed and sampled, how blend trees share out weight, and how an animator
 * plays both on a rig. The first tests work on the built data alone: they sample a track or ask a
 * tree for weights. The later ones build a graph, hand it to an AnimatorFixture, set parameters,
 * step, and read back joint pitch or float parameters. The fixture's default step is 0.1 s, which
 * the expected times and fade fractions depend on.
 */
using System.Numerics;
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class ClipAndBlendTests
{
    /// <summary>
    /// Expected values are 100 times the eased fraction at t = 0.25: Smooth gives 3t² - 2t³ =
    /// 0.15625, In gives t² = 0.0625, Out gives 1 - (1 - t)² = 0.4375, and Step holds the first
    /// key's 0. The ease is set on the first key, so a segment takes the ease of the key it starts
    /// from.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 25f)]
    [InlineData(Ease.Smooth, 15.625f)]
    [InlineData(Ease.Step, 0f)]
    [InlineData(Ease.In, 6.25f)]
    [InlineData(Ease.Out, 43.75f)]
    public void Track_ShapesTheSegmentByTheKeysEase(Ease ease, float expectedAtQuarter)
    {
        var clip = new ClipBuilder("Lift", 1f).Move("Arm", 0, Vector3.Zero, ease).Move("Arm", 1f, new(100, 0, 0)).Build();
        Assert.Equal(expectedAtQuarter, clip.Tracks[0].Position!.Sample(0.25f).X, 3);
        Assert.Equal(100f, clip.Tracks[0].Position!.Sample(5f).X); // held after the last key
    }

    [Fact]
    public void LoopingClip_ClosesOnItsFirstKey()
    {
        var clip = new ClipBuilder("Sway", 2f, loop: true).Rotate("Spine", 0, new(10, 0, 0)).Rotate("Spine", 1f, new(-10, 0, 0)).Build();
        var track = clip.Tracks[0].Rotation!;
        // Two keys were given, at 0 and 1 s of a 2 s clip. The third is the closing key that
        // looping adds, so the pose at 2 s meets the pose at 0 s without a jump.
        Assert.Equal(3, track.KeyCount);
        Assert.True(Quaternion.Dot(track.Sample(0f), track.Sample(2f)) > 0.9999f);
    }

    /// <summary>
    /// Values beyond the end thresholds clamp to the end child. Between thresholds the weight is
    /// the linear share: 1.5 lies halfway from 1 to 2, giving 0.5 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0f)]
    [InlineData(1.5f, 0f, 0.5f, 0.5f)]
    [InlineData(9f, 0f, 0f, 1f)]
    public void LinearTree_MixesTheTwoNeighbours(float value, float w0, float w1, float w2)
    {
        var tree = BlendTree.Linear("Forward")
            .Add(AnimatorFixture.Hold("B", "Arm", 0), 1f)
            .Add(AnimatorFixture.Hold("A", "Arm", 0), 0f) // added out of order on purpose: weights follow threshold order
            .Add(AnimatorFixture.Hold("C", "Arm", 0), 2f);
        var weights = new float[3];
        tree.Weigh(value, 0, weights);
        Assert.Equal(new[] { w0, w1, w2 }, weights.Select(w => MathF.Round(w, 4)));
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 1f, 1)]
    [InlineData(-1f, 1f, 2)]
    [InlineData(1f, 1f, 3)]
    public void PlanarTree_GivesAChildAllWeight_OnItsOwnPoint(float x, float y, int child)
    {
        // Slots follow the order of the Add calls in PlanarTree: Idle 0, Walk 1, Left 2, Right 3.
        var weights = new float[4];
        PlanarTree().Weigh(x, y, weights);
        Assert.Equal(1f, weights[child], 4);
    }

    /// <summary>
    /// Covers a point among the children, one on the left, one far outside them, and a NaN input,
    /// which must still yield usable weights.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.6f)]
    [InlineData(-0.5f, 0.2f)]
    [InlineData(3f, -2f)]
    [InlineData(float.NaN, 0.5f)]
    public void PlanarTree_WeightsAreNeverNegative_AndSumToOne(float x, float y)
    {
        var weights = new float[4];
        PlanarTree().Weigh(x, y, weights);
        Assert.All(weights, w => Assert.InRange(w, 0f, 1f));
        Assert.Equal(1f, weights.Sum(), 4);
    }

    private static BlendTree PlanarTree() => BlendTree.Planar("Turn", "Forward")
        .Add(AnimatorFixture.Hold("Idle", "Arm", 0), 0, 0).Add(AnimatorFixture.Hold("Walk", "Arm", 0), 0, 1)
        .Add(AnimatorFixture.Hold("Left", "Arm", 0), -1, 1).Add(AnimatorFixture.Hold("Right", "Arm", 0), 1, 1);

    [Fact]
    public void BlendTreeState_PosesByItsParameter_AndStateSpeedFollowsAParameter()
    {
        var g = new AnimatorGraphBuilder().Float("Forward").Float("Pace", 1f);
        g.Layer("Base").State("Move", BlendTree.Linear("Forward")
            .Add(AnimatorFixture.Hold("Stand", "Leg", 0), 0).Add(AnimatorFixture.Hold("Stride", "Leg", 40), 1)).SpeedFrom("Pace");
        var f = new AnimatorFixture(g.Build());
        f.Animator.SetFloat("Forward", 0.25f);
        f.Animator.SetFloat("Pace", 2f);
        f.Step(3);
        Assert.Equal(10f, f.Pitch("Leg"), 0); // blend trees mix rotations by normalized sums: near, not exactly, linear in angle
        // Three steps of 0.1 s at the Pace of 2 advance the one-second clips by 0.6.
        Assert.Equal(0.6f, f.Animator.NormalizedTime(), 3);
    }

    [Fact]
    public void ClipCurve_DrivesTheFloatOfItsName_AndADefaultWhereAClipLacksIt()
    {
        var walk = new ClipBuilder("March", 1f, loop: true).Rotate("Leg", 0, Vector3.Zero).Curve("WalkSpeed", 0, 2f, Ease.Linear).Build();
        var stand = AnimatorFixture.Hold("Stand", "Leg", 0);
        var g = new AnimatorGraphBuilder().Float("WalkSpeed").Bool("Go");
        var layer = g.Layer("Base");
        layer.State("Stand", stand);
        layer.State("March", walk);
        layer.Transition("Stand", "March").WhenTrue("Go").Fade(0.4f);
        var f = new AnimatorFixture(g.Build());
        // Settles in Stand, which has no WalkSpeed curve, so the parameter reads 0.
        f.Step();
        Assert.Equal(0f, f.Animator.GetFloat("WalkSpeed"));
        f.Animator.SetBool("Go", true);
        f.Step(3); // halfway through the fade
        // The step that takes the transition starts the fade at zero, so three steps put it at 0.2
        // of 0.4 s. The value is then 0.5 × 0 + 0.5 × 2 = 1.
        Assert.Equal(1f, f.Animator.GetFloat("WalkSpeed"), 3);
        f.Step(3);
        Assert.Equal(2f, f.Animator.GetFloat("WalkSpeed"), 3);
    }

    [Fact]
    public void MissingJoint_IsReportedOnce_AndTheRestStillPlays()
    {
        var clip = new ClipBuilder("Wave", 1f, loop: true).Rotate("Tail", 0, new(30, 0, 0)).Rotate("Arm", 0, new(30, 0, 0)).Build();
        var g = new AnimatorGraphBuilder();
        g.Layer("Base").State("Wave", clip);
        var f = new AnimatorFixture(g.Build());
        f.Step(5);
        Assert.Equal(new[] { "Tail" }, f.Animator.MissingJoints);
        // Five steps ran, yet one log line names the joint: the miss is not reported again per
        // frame.
        Assert.Single(f.Lines.Lines, l => l.Message.Contains("'Tail'"));
        Assert.Equal(30f, f.Pitch("Arm"), 2);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    public void ClipBuilder_RejectsKeysOutsideTheClip(float time)
    {
        // The throw comes from Rotate itself, so a bad key fails where it is written and not later
        // in Build.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new ClipBuilder("Short", 1f).Rotate("Arm", time, Vector3.Zero));
        Assert.Contains("outside 0..1 s", error.Message);
    }
}
