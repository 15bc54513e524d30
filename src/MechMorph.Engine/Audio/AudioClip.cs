namespace MechMorph.Engine.Audio;

/// <summary>
/// A finished piece of sound: 16-bit PCM at <see cref="SampleRate"/>, mono or stereo (interleaved left, right),
/// made from float samples. Kept as 16 bits, not floats, since every clip of the game stays in memory for
/// the whole run: half the size (the catalogue held 56 MB as floats), with noise far below anything heard.
/// Clips are immutable once built and need no sound device, so lengths are known in headless runs too.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Every clip and the mixer run at this rate (samples per second per channel).</summary>
    public const int SampleRate = 44100;

    /// <summary>A stored sample times this is its value in -1..1 (halves, quarters... stay exact).</summary>
    public const float SampleScale = 1f / 32768f;

    private readonly short[] samples;

    /// <param name="name">Shown in logs and in the record of what played.</param>
    /// <param name="samples">Interleaved samples in -1..1 (beyond is clipped, a non-finite one is silence); copied.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, float[] samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip is mono (1) or stereo (2).");
        if (samples.Length % channels != 0) throw new ArgumentException($"A stereo clip needs an even number of samples; '{name}' has {samples.Length}.", nameof(samples));
        Name = string.IsNullOrEmpty(name) ? "unnamed" : name;
        this.samples = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            this.samples[i] = float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * 32768f), short.MinValue, short.MaxValue) : (short)0;
        }
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }
    /// <summary>Seconds at normal pitch.</summary>
    public float Length => FrameCount / (float)SampleRate;
    /// <summary>Interleaved 16-bit samples; times <see cref="SampleScale"/> each is its value in -1..1.</summary>
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>The samples as floats in -1..1, a copy (to analyse a clip, not to play it).</summary>
    public float[] ToFloats()
    {
        var floats = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) floats[i] = samples[i] * SampleScale;
        return floats;
    }

    /// <summary>Largest absolute sample value (1 is full scale).</summary>
    public float Peak()
    {
        int peak = 0;
        foreach (short s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak * SampleScale;
    }

    /// <summary>Root-mean-square level over the whole clip (a rough loudness).</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (short s in samples) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / samples.Length) * SampleScale);
    }

    internal short[] RawSamples => samples;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
