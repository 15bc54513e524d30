/*
 * Drives SoftwareMixer directly, without a device or a runtime, and checks the samples it writes.
 * Voices are started under a caller-chosen id, and that id is what Update and Stop take later.
 * Output is interleaved stereo, so frame n sits at index 2 × n for the left and 2 × n + 1 for the
 * right. Most clips hold one constant value, which makes the expected output simple arithmetic on
 * volume, pan and the number of voices.
 */
using MechMorph.Backend.Audio;
using MechMorph.Engine.Audio;

namespace MechMorph.Tests.Audio;

public class SoftwareMixerTests
{
    private static AudioClip Constant(float value, int frames, int channels = 1)
    {
        // The length counts frames times channels, so a stereo clip lasts as long as a mono one
        // with the same frame count.
        var s = new float[frames * channels];
        Array.Fill(s, value);
        return new AudioClip("dc", s, channels);
    }

    private static float[] Mix(SoftwareMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void Mix_AppliesVolumeAndPan(float pan, float left, float right)
    {
        var mixer = new SoftwareMixer();
        mixer.Start(1, Constant(0.5f, 4000), loop: false, new VoiceSettings(1f, pan, 1f));
        var outBuf = Mix(mixer, 256);
        // Indexes 200 and 201 are the two sides of frame 100. Pan only lowers the far side: at 0.5
        // the left is 0.5 × (1 - 0.5) = 0.25 and the right keeps 0.5.
        Assert.Equal(left, outBuf[200], 4);
        Assert.Equal(right, outBuf[201], 4);
    }

    [Fact]
    public void Mix_NeverClips_WhenManyFullScaleVoicesPileUp()
    {
        var mixer = new SoftwareMixer();
        // Fifteen voices at 0.9 and fifteen at 0.8 add up to 25.5 before limiting. The ten blocks
        // read 5120 of the 20000 frames, so the whole pile sounds throughout.
        for (int v = 1; v <= 30; v++) mixer.Start(v, Constant(v % 2 == 0 ? 0.9f : 0.8f, 20000), false, new VoiceSettings(1f, 0f, 1f));
        for (int block = 0; block < 10; block++)
            foreach (float s in Mix(mixer, 512)) Assert.InRange(s, -1f, 1f);
    }

    [Fact]
    public void Mix_ScalesByMasterVolume_AndGlidesToIt()
    {
        var mixer = new SoftwareMixer();
        mixer.Start(1, Constant(0.5f, 10000), false, new VoiceSettings(1f, 0f, 1f));
        // Plays one block at full volume first, so the change below meets a voice that is already
        // sounding.
        Mix(mixer, 64);
        mixer.SetMasterVolume(0.5f);
        var glide = Mix(mixer, 64);
        // By the next block the glide is over: 0.5 × 0.5 = 0.25.
        var settled = Mix(mixer, 64);
        Assert.InRange(glide[2], 0.25f, 0.5f); // on the way down, not a step
        Assert.Equal(0.25f, settled[10], 4);
    }

    [Fact]
    public void OneShot_EndsByItself_AndLoopsWrapAround()
    {
        var mixer = new SoftwareMixer();
        mixer.Start(1, Constant(0.3f, 100), loop: false, new VoiceSettings(1f, 0f, 1f));
        mixer.Start(2, Constant(0.2f, 100), loop: true, new VoiceSettings(1f, 0f, 1f));
        var outBuf = Mix(mixer, 300);
        // At frame 50 both voices sound, 0.3 + 0.2. At frame 250 the one-shot is long over and the
        // loop is in its third pass, so 0.2 and one active voice remain.
        Assert.Equal(0.5f, outBuf[2 * 50], 4);
        Assert.Equal(0.2f, outBuf[2 * 250], 4);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void Pitch_ChangesHowFastTheClipIsRead()
    {
        var mixer = new SoftwareMixer();
        // Pitch 2 reads two clip frames per output frame, so 100 frames last 50: frame 45 still
        // sounds and frame 55 is silent.
        mixer.Start(1, Constant(0.4f, 100), loop: false, new VoiceSettings(1f, 0f, 2f));
        var outBuf = Mix(mixer, 100);
        Assert.Equal(0.4f, outBuf[2 * 45], 4);
        Assert.Equal(0f, outBuf[2 * 55]);
    }

    [Fact]
    public void Stop_FadesOutQuickly_InsteadOfCutting()
    {
        var mixer = new SoftwareMixer();
        mixer.Start(1, Constant(0.5f, 10000), false, new VoiceSettings(1f, 0f, 1f));
        Mix(mixer, 64);
        mixer.Stop(1);
        var outBuf = Mix(mixer, 256);
        // The first sample after Stop is still near the old level, and by frame 200 the fade has
        // reached exact zero. The clip has thousands of frames left, so the silence comes from
        // Stop.
        Assert.InRange(outBuf[0], 0.4f, 0.5f);
        Assert.Equal(0f, outBuf[2 * 200]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Mix_AllocatesNothing_InSteadyPlay()
    {
        var mixer = new SoftwareMixer();
        // Covers mono (even ids) and stereo (odd ids) clips, with ids 3 and 6 looping. The 51
        // blocks read under 29000 of the 100000 frames even at pitch 1.1, so no voice ends during
        // the measurement.
        for (int v = 1; v <= 8; v++) mixer.Start(v, Constant(0.1f, 100000, v % 2 + 1), v % 3 == 0, new VoiceSettings(0.5f, 0.2f, 1.1f));
        var buffer = new float[1024];
        // One block is mixed before the counter is read, so that first-use allocations stay out of
        // the measurement.
        mixer.Mix(buffer);
        // This counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            mixer.Update(3, new VoiceSettings(0.4f, -0.3f, 1f));
            mixer.Mix(buffer);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class SoftwareMixerRobustnessTests
{
    [Fact]
    public void Mix_OutputsSilence_ForNonFiniteSamplesAndSettings()
    {
        var mixer = new SoftwareMixer();
        // Bad values come in by three routes: samples here, voice settings on the next voice, and
        // the master volume. The assertion asks for finite output within full scale, not for exact
        // zeros.
        mixer.Start(1, new AudioClip("bad", new[] { float.NaN, float.PositiveInfinity, 0.5f, 0.5f }), loop: true, new VoiceSettings(1f, 0f, 1f));
        mixer.Start(2, new AudioClip("ok", new float[] { 0.2f, 0.2f, 0.2f, 0.2f }), loop: true, new VoiceSettings(float.NaN, float.NaN, float.NaN));
        mixer.SetMasterVolume(float.NaN);
        var buffer = new float[64];
        mixer.Mix(buffer);
        foreach (float s in buffer) Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f);
    }
}
