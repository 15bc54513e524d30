/*
 * Checks how AudioClip counts frames, which sizes it rejects, and how it turns floats into 16-bit
 * samples and back.
 */
using MechMorph.Engine.Audio;

namespace MechMorph.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Length is frames over the 44100 Hz rate: 44100 samples in two channels are 22050 frames, or
    /// 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 1.0f)]
    [InlineData(2, 44100, 0.5f)]
    [InlineData(1, 0, 0f)]
    [InlineData(2, 2, 1f / 44100)]
    public void Length_CountsFramesNotSamples_ForMonoAndStereo(int channels, int samples, float expectedSeconds)
    {
        var clip = new AudioClip("c", new float[samples], channels);
        Assert.Equal(expectedSeconds, clip.Length, 6);
        Assert.Equal(samples / channels, clip.FrameCount);
    }

    /// <summary>
    /// In the last case three samples cannot be split into whole stereo frames.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 6)]
    [InlineData(2, 3)]
    public void Constructor_Throws_WhenChannelsOrSampleCountAreInvalid(int channels, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels));

    [Fact]
    public void PeakAndRms_MeasureTheSamples()
    {
        var clip = new AudioClip("c", new[] { 0.5f, -0.5f, -0.9f, 0.5f });
        // Stored as 16 bits: within half a step (1 / 65536) of the floats given.
        Assert.Equal(0.9f, clip.Peak(), 4);
        // The squares are 0.25 three times and 0.81 once: 1.56 / 4 = 0.39, whose root is about
        // 0.6245.
        Assert.Equal(MathF.Sqrt((0.25f * 3 + 0.81f) / 4), clip.Rms(), 4);
    }

    [Fact]
    public void Samples_BeyondFullScaleAreClipped_AndNonFiniteOnesAreSilence()
    {
        var clip = new AudioClip("c", new[] { 1.5f, -2f, float.NaN, float.PositiveInfinity, 0.25f, -1f });
        // The scale is 32768, so 0.25 becomes 8192 and -1 fits exactly, while positive full scale
        // stops at 32767 and reads back just under 1.
        Assert.Equal(new short[] { short.MaxValue, short.MinValue, 0, 0, 8192, short.MinValue }, clip.Samples.ToArray());
        Assert.Equal(new[] { short.MaxValue / 32768f, -1f, 0f, 0f, 0.25f, -1f }, clip.ToFloats());
    }
}
