using MechMorph.Engine.Audio;

namespace MechMorph.Tests.Audio;

public class AudioClipTests
{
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
        Assert.Equal(0.9f, clip.Peak(), 6);
        Assert.Equal(MathF.Sqrt((0.25f * 3 + 0.81f) / 4), clip.Rms(), 5);
    }
}
