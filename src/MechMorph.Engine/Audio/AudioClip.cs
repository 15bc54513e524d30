namespace MechMorph.Engine.Audio;

/// <summary>
/// A finished piece of sound: float PCM at <see cref="SampleRate"/>, mono or stereo (interleaved left, right).
/// Clips are immutable once built and need no sound device, so lengths are known in headless runs too.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Every clip and the mixer run at this rate (samples per second per channel).</summary>
    public const int SampleRate = 44100;

    private readonly float[] samples;

    /// <param name="name">Shown in logs and in the record of what played.</param>
    /// <param name="samples">Interleaved samples in -1..1; the clip keeps this array, do not change it afterwards.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, float[] samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip is mono (1) or stereo (2).");
        if (samples.Length % channels != 0) throw new ArgumentException($"A stereo clip needs an even number of samples; '{name}' has {samples.Length}.", nameof(samples));
        Name = string.IsNullOrEmpty(name) ? "unnamed" : name;
        this.samples = samples;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }
    /// <summary>Seconds at normal pitch.</summary>
    public float Length => FrameCount / (float)SampleRate;
    /// <summary>Interleaved samples, read-only by convention.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Largest absolute sample value (1 is full scale).</summary>
    public float Peak()
    {
        float peak = 0;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root-mean-square level over the whole clip (a rough loudness).</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    internal float[] RawSamples => samples;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
