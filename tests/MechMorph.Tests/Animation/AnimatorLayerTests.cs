/*
 * Checks how an upper layer combines with the base layer's pose: override and additive blending,
 * subtree masks, empty states, weight limits and fades that are interrupted while hidden. Most
 * tests hold joints at constant angles, so an expected pitch is a plain weighted sum that does not
 * depend on the time played. Layer 0 is the base and layer 1 the one under test.
 */
using MechMorph.Engine.Animation;

namespace MechMorph.Tests.Animation;

public class AnimatorLayerTests
{
    /// <summary>
    /// The upper layer starts at weight 0, so a test must raise it with SetLayerWeight before its
    /// clip shows.
    /// </summary>
    private static AnimatorGraph TwoLayers(LayerBlend blend, AnimationClip top, bool maskUpperBody = false)
    {
        var g = new AnimatorGraphBuilder();
        var baseLayer = g.Layer("Base");
        baseLayer.State("Stand", new ClipBuilder("Stand", 1, loop: true)
            .Rotate("Arm", 0, new(10, 0, 0)).Rotate("Spine", 0, new(5, 0, 0)).Rotate("Leg", 0, new(10, 0, 0)).Build());
        var attack = g.Layer("Attack", weight: 0, blend);
        attack.State("Strike", top);
        if (maskUpperBody) attack.MaskSubtree("Spine");
        return g.Build();
    }

    /// <summary>
    /// The arm goes from the base's 10 towards the layer's 50 by the weight: at 0.5 it is 10 + 0.5
    /// * (50 - 10) = 30.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 50f)]
    [InlineData(0.5f, 30f)]
    public void OverrideLayer_BlendsOverTheBasePoseByItsWeight(float weight, float expectedArm)
    {
        var f = new AnimatorFixture(TwoLayers(LayerBlend.Override, AnimatorFixture.Hold("Strike", "Arm", 50)));
        f.Animator.SetLayerWeight(1, weight);
        f.Step();
        Assert.Equal(expectedArm, f.Pitch("Arm"), 2);
        Assert.Equal(5f, f.Pitch("Spine"), 2); // not keyed by the layer: left to the base
    }

    /// <summary>
    /// The layer's 20 degrees are added to the base's 10 in proportion to the weight: 10 + 0.5 * 20
    /// = 20. An override at full weight would give 20 where 30 is expected here.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(0.5f, 20f)]
    public void AdditiveLayer_AddsItsDifferenceFromRest(float weight, float expectedArm)
    {
        var f = new AnimatorFixture(TwoLayers(LayerBlend.Additive, AnimatorFixture.Hold("Strike", "Arm", 20)));
        f.Animator.SetLayerWeight(1, weight);
        f.Step();
        Assert.Equal(expectedArm, f.Pitch("Arm"), 2);
    }

    [Fact]
    public void MaskedLayer_DrivesOnlyItsSubtree()
    {
        // Keys the leg as well, although it lies outside the Spine subtree, so that only the mask
        // can keep it at the base's 10 degrees.
        var strike = new ClipBuilder("Strike", 1, loop: true)
            .Rotate("Arm", 0, new(70, 0, 0)).Rotate("Spine", 0, new(30, 0, 0)).Rotate("Leg", 0, new(-40, 0, 0)).Build();
        var f = new AnimatorFixture(TwoLayers(LayerBlend.Override, strike, maskUpperBody: true));
        f.Animator.SetLayerWeight(f.Animator.LayerIndex("Attack"), 1);
        f.Step();
        Assert.Equal(70f, f.Pitch("Arm"), 2);
        Assert.Equal(30f, f.Pitch("Spine"), 2);
        Assert.Equal(10f, f.Pitch("Leg"), 2);
    }

    [Fact]
    public void EmptyStateOnAnUpperLayer_LeavesTheBasePose_AndFadesIntoTheAttack()
    {
        var g = new AnimatorGraphBuilder().Trigger("Whack");
        g.Layer("Base").State("Stand", AnimatorFixture.Hold("Stand", "Arm", 10));
        var attack = g.Layer("Attack", weight: 1);
        // A state with no clip contributes no pose, so the base shows through even though the
        // layer's weight is 1.
        attack.State("Empty").Entry();
        attack.State("Whack", AnimatorFixture.Hold("Whack", "Arm", 90));
        attack.Transition("Empty", "Whack").OnTrigger("Whack").Fade(0.4f);
        var f = new AnimatorFixture(g.Build());
        f.Step();
        Assert.Equal(10f, f.Pitch("Arm"), 2);

        f.Animator.SetTrigger("Whack");
        f.Step(); // fade starts from the base pose
        Assert.Equal(10f, f.Pitch("Arm"), 2);
        // The frame that starts a fade shows it at 0, so two more frames are 0.2 s of 0.4 s: 10 +
        // 0.5 * (90 - 10) = 50.
        f.Step(2); // halfway
        Assert.Equal(50f, f.Pitch("Arm"), 1);
        f.Step(2);
        Assert.Equal(90f, f.Pitch("Arm"), 2);
        Assert.Equal("Whack", f.Animator.CurrentStateName(1));
    }

    [Fact]
    public void LayerWeight_IsClamped_AndBadLayerIndexIsIgnored()
    {
        var f = new AnimatorFixture(TwoLayers(LayerBlend.Override, AnimatorFixture.Hold("Strike", "Arm", 50)));
        f.Animator.SetLayerWeight(1, 3f);
        Assert.Equal(1f, f.Animator.GetLayerWeight(1));
        // The base layer keeps weight 1 whatever is asked, while other layers are clamped, as with
        // the 3 above.
        f.Animator.SetLayerWeight(0, 0f);
        Assert.Equal(1f, f.Animator.GetLayerWeight(0));
        // An index past the last layer is logged and otherwise ignored, not thrown.
        f.Animator.SetLayerWeight(7, 1f);
        Assert.Equal("", f.Animator.CurrentStateName(7));
        f.Step();
        Assert.True(f.Lines.Contains("there is no layer 7"));
    }

    [Fact]
    public void InterruptingAFadeOnASwitchedOffLayer_StartsFromWhereThatFadeHadGot()
    {
        var g = new AnimatorGraphBuilder().Trigger("Raise").Trigger("Drop");
        g.Layer("Base").State("Stand", AnimatorFixture.Hold("Stand", "Arm", 10));
        var top = g.Layer("Top", weight: 1);
        top.State("Empty").Entry();
        top.State("Raise", AnimatorFixture.Hold("Raise", "Arm", 90));
        top.State("Drop", AnimatorFixture.Hold("Drop", "Arm", -90));
        top.FromAnyState("Raise").OnTrigger("Raise").Fade(1f);
        top.FromAnyState("Drop").OnTrigger("Drop").Fade(1f);
        var f = new AnimatorFixture(g.Build());
        f.Animator.SetTrigger("Raise");
        // The first frame starts the one-second fade at 0 and the second brings it to 0.1.
        f.Step(2); // the raise is 10 % in
        f.Animator.SetLayerWeight(1, 0);
        // A layer at weight 0 must keep advancing its fade. Its own arm angle is now 10 + 0.5 *
        // (90 - 10) = 50, although the visible arm stays at 10.
        f.Step(4); // hidden, the raise goes on to 50 %: arm 50 on that layer
        Assert.Equal(10f, f.Pitch("Arm"), 2);

        f.Animator.SetLayerWeight(1, 1);
        f.Animator.SetTrigger("Drop");
        // The new fade is at 0 and so shows its starting pose. That must be the layer's own 50; a
        // start taken from the visible pose while hidden would give 10.
        f.Step();
        Assert.Equal("Drop", f.Animator.NextStateName(1));
        Assert.Equal(50f, f.Pitch("Arm"), 1);
    }
}
