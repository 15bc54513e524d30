/*
 * Exercises AudioSource through an AudioTestRig, whose null output records the voices started and
 * still playing. A test sets up a source, plays its main clip or one-shots, advances the rig in
 * frames of 0.02 s and then compares the source's own state with the output's record. The cases
 * cover restarting, overlap, pitch, looping, deactivation and unusable clips or volumes.
 */
using MechMorph.Engine.Audio;

namespace MechMorph.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Play_RestartsTheMainClip_WhenCalledWhilePlaying()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("hum", 1f);
        source.Play();
        rig.Run(0.6f);
        source.Play();
        rig.Run(0.6f); // 1.2 s after the first start, 0.6 s after the restart

        Assert.True(source.IsPlaying);
        Assert.Equal(2, rig.Output.StartCount("hum"));
        // Two starts but one playing voice shows that the restart stopped the first voice instead
        // of layering a second over it.
        Assert.Equal(1, rig.Output.PlayingCount);
        Assert.InRange(source.Time, 0.55f, 0.65f);
    }

    [Fact]
    public void PlayOneShot_OverlapsOtherOneShotsAndTheMainClip()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        var shot = AudioTestRig.Clip("shot", 0.5f);
        source.Clip = AudioTestRig.Clip("loop", 1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(shot);
        rig.Run(0.2f);
        source.PlayOneShot(shot, 0.5f);

        // The loop and two shots make three. The first shot ends at 0.5 s and the second, started
        // at 0.2 s, ends at 0.7 s, so the checks at 0.6 s and 0.8 s find two voices and then one.
        Assert.Equal(3, rig.Output.PlayingCount);
        Assert.Equal(2, rig.Output.StartCount(shot));
        rig.Run(0.4f); // first shot over, second still sounding
        Assert.Equal(2, rig.Output.PlayingCount);
        rig.Run(0.2f);
        Assert.Equal(1, rig.Output.PlayingCount);
        Assert.True(source.IsPlaying); // the loop
    }

    /// <summary>
    /// The heard time is 0.5 s divided by the pitch, so pitch 2 gives 0.25 s and pitch 0.5 gives 1
    /// s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void IsPlaying_EndsAfterTheClipLengthOverPitch(float pitch, float heardSeconds)
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Pitch = pitch;
        source.PlayOneShot(AudioTestRig.Clip("blip", 0.5f));

        rig.Run(heardSeconds - AudioTestRig.Frame);
        // No main clip is set, so IsPlaying is true here through the one-shot alone. One frame
        // short of the end it must still hold, and the next frame must clear it.
        Assert.True(source.IsPlaying);
        rig.Run(AudioTestRig.Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Output.PlayingCount);
    }

    [Fact]
    public void IsPlaying_FollowsRealTime_WhenTheGameIsPaused()
    {
        var rig = new AudioTestRig();
        rig.Runtime.Clock.TimeScale = 0f; // end screens stop the game and still play their sting
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("fanfare", 0.4f);
        source.Play();
        // The rig steps in real seconds, so 20 frames of 0.02 s use up the 0.4 s clip although
        // game time stands still.
        rig.Run(0.4f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlayingPastTheClipLength_UntilStopped()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("flame", 0.3f);
        source.Loop = true;
        source.Play();
        rig.Run(1f);
        Assert.True(source.IsPlaying);
        // One second runs past the 0.3 s clip three times, and the single start shows that the
        // voice wraps by itself and is not started again on each pass.
        Assert.Equal(1, rig.Output.StartCount("flame"));

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Output.PlayingCount);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Sounds_Stop_WhenTheSourceStopsBeingActive(string how)
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("roar", 2f);
        source.Play();
        // Main clip and one-shot both have plenty left to play, so a count of zero means that both
        // were stopped and neither ran out.
        source.PlayOneShot(AudioTestRig.Clip("bite", 2f));
        switch (how)
        {
            case "disable": source.Enabled = false; break;
            case "deactivate": source.Object.SetActive(false); break;
            default: rig.Runtime.Destroy(source.Object); break;
        }
        // A frame runs before the checks, so the sounds need not stop inside the call that
        // disables, deactivates or destroys.
        rig.Run(AudioTestRig.Frame);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Output.PlayingCount);
    }

    [Fact]
    public void PlayOnEnable_PlaysTheClip_EachTimeTheObjectIsActivated()
    {
        var rig = new AudioTestRig();
        var o = rig.Runtime.CreateObject("Theme");
        // The object is inactive while the component gets its clip and flag, so the first
        // activation already finds both set. Each of the two activations below then starts the
        // clip once.
        o.SetActive(false);
        var source = o.Add<AudioSource>();
        source.Clip = AudioTestRig.Clip("theme", 5f);
        source.PlayOnEnable = true;

        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(2, rig.Output.StartCount("theme"));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void ChangingTheClip_StopsThePreviousMainClip()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Clip = AudioTestRig.Clip("a", 2f);
        source.Play();
        // Assigning null is a change of clip too, and it must silence the 2 s clip that has barely
        // begun.
        source.Clip = null;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void NullClips_WarnOnceAndPlayNothing()
    {
        var rig = new AudioTestRig();
        var source = rig.Source("Crate");
        source.Play();
        source.PlayOneShot(null);
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Empty(rig.Output.Started);
        // Three attempts without a clip, two through Play and one through PlayOneShot, may leave
        // only one line naming the object, so a sound triggered often cannot flood the log.
        Assert.Single(rig.LogLines.Lines, l => l.Message.Contains("'Crate'"));
    }

    [Theory]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(-0.5f, 0f, false)]
    [InlineData(1.5f, 1f, false)]
    [InlineData(0.3f, 0.3f, false)]
    public void Volume_IsClampedAndNaNFallsBackToFull(float given, float expected, bool warns)
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        source.Volume = given;
        // NaN fails every comparison and would slip through a plain clamp, so it needs its own
        // fallback to 1, and it alone is logged. Values merely out of range are clamped without a
        // line.
        Assert.Equal(expected, source.Volume);
        Assert.Equal(warns, rig.LogLines.Lines.Count > 0);
    }

    [Fact]
    public void PlayOneShot_StaysSilent_WhenTheSourceIsInactive()
    {
        var rig = new AudioTestRig();
        var source = rig.Source();
        // Deactivation comes before the call here, so this covers refusing a new sound, not
        // stopping one already playing.
        source.Object.SetActive(false);
        source.PlayOneShot(AudioTestRig.Clip("x", 1f));
        Assert.Empty(rig.Output.Started);
    }
}
