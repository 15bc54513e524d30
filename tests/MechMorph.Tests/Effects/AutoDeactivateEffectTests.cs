/*
 * Follows a pooled particle effect from spawn until it switches itself off, is replayed, or is
 * destroyed. SpawnEffect builds the effect with two child particle systems, and Run advances the
 * runtime in fixed 0.02 s frames so that the half-second checks fall at known times.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;

namespace MechMorph.Tests.Effects;

public class AutoDeactivateEffectTests
{
    private const float Frame = 0.02f;
    private readonly GameRuntime runtime = new(seed: 5);

    // A kill effect: two systems on children, the longer one lives exactly 1.2 s.
    private SceneObject SpawnEffect()
    {
        var template = new ObjectTemplate("Kill Effect", root =>
        {
            root.Add(new AutoDeactivateEffect { Offset = new Vector3(0, 2, 0) });
            root.AddChild("Flash").Add(new ParticleSystem { BurstCount = 5, EmissionRate = 0, Duration = 0.1f, Lifetime = 0.3f });
            root.AddChild("Debris").Add(new ParticleSystem { BurstCount = 8, EmissionRate = 0, Duration = 0.1f, Lifetime = 1.2f });
        });
        return runtime.Instantiate(template);
    }

    private void Run(float seconds)
    {
        // Rounds because a float quotient such as 1.3 / 0.02 can land just under 65, and
        // truncating would lose a frame.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) runtime.Step(Frame);
    }

    [Fact]
    public void Effect_DeactivatesButIsNotDestroyed_AtTheFirstHalfSecondCheckAfterItsParticlesFinish()
    {
        var effect = SpawnEffect();
        Run(1.3f); // the particles died at 1.2 s; the next check is at 1.5 s
        Assert.True(effect.ActiveSelf);
        // Brings the total to 1.52 s, just past the check at 1.5 s.
        Run(0.22f);
        Assert.False(effect.ActiveSelf);
        Assert.False(effect.IsDestroyed);
        // Destruction waits for the end of a frame, so another step would reveal one that was
        // still pending.
        runtime.Step(Frame);
        Assert.False(effect.IsDestroyed);
    }

    [Fact]
    public void Effect_ReplaysAndDeactivatesAgain_WhenReusedFromThePool()
    {
        var effect = SpawnEffect();
        Run(2f);
        Assert.False(effect.ActiveSelf);

        // The effect is placed while inactive, so its replay begins at the new spot; PlaceAt adds
        // the Offset, which turns (10, 0, 0) into (10, 2, 0).
        effect.GetComponent<AutoDeactivateEffect>()!.PlaceAt(new Vector3(10, 0, 0));
        effect.SetActive(true);
        Assert.Equal(new Vector3(10, 2, 0), effect.Transform.Position);
        runtime.Step(Frame);
        Assert.True(effect.Transform.Find("Debris")!.Object.GetComponent<ParticleSystem>()!.IsAlive);
        Run(1.6f);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Effect_IsDestroyed_WhenSetToDestroyInsteadOfDeactivate()
    {
        var effect = SpawnEffect();
        effect.GetComponent<AutoDeactivateEffect>()!.OnlyDeactivate = false;
        // Covers the same 1.5 s check, which now destroys the object instead of switching it off.
        Run(1.6f);
        Assert.True(effect.IsDestroyed);
    }
}
