namespace MechMorph.Engine.Audio.Synthesis;

/// <summary>
/// A sound being built: one or two channels of float samples at <see cref="AudioClip.SampleRate"/>.
/// Sounds are rendered into these at load time, then mastered and turned into an <see cref="AudioClip"/>.
/// </summary>
public sealed class SoundBuffer
{
    public const int Rate = AudioClip.SampleRate;

    public SoundBuffer(float seconds, bool stereo = false)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds * Rate));
        Left = new float[frames];
        Right = stereo ? new float[frames] : null;
    }

    private float cachedPan, cachedLeftGain = 1f, cachedRightGain = 1f;

    public float[] Left { get; }
    /// <summary>Null for a mono buffer.</summary>
    public float[]? Right { get; }
    public bool IsStereo => Right != null;
    public int Length => Left.Length;
    public float Seconds => Length / (float)Rate;

    /// <summary>Seconds at sample frame <paramref name="frame"/>.</summary>
    public static float TimeOf(int frame) => frame / (float)Rate;

    public static int FrameOf(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Adds a centred sample (both channels of a stereo buffer).</summary>
    public void Add(int frame, float value)
    {
        if ((uint)frame >= (uint)Left.Length) return;
        Left[frame] += value;
        if (Right != null) Right[frame] += value;
    }

    /// <summary>Adds a sample placed by <paramref name="pan"/> (-1 left .. 1 right) with equal-power panning; mono ignores the pan.</summary>
    public void Add(int frame, float value, float pan)
    {
        if ((uint)frame >= (uint)Left.Length) return;
        if (Right == null) { Left[frame] += value; return; }
        // Sounds add sample after sample at one pan, or one that glides slowly: steps of 1/256 are
        // inaudible and keep the trigonometry out of most samples.
        pan = MathF.Round(pan * 256f) / 256f;
        if (pan != cachedPan)
        {
            cachedPan = pan;
            (cachedLeftGain, cachedRightGain) = PanGains(pan);
        }
        Left[frame] += value * cachedLeftGain;
        Right[frame] += value * cachedRightGain;
    }

    /// <summary>Like <see cref="Add(int, float, float)"/>, but a frame past the end lands at the start: notes of a loop ring across its seam.</summary>
    public void AddWrapped(int frame, float value, float pan = 0f)
    {
        frame %= Left.Length;
        if (frame < 0) frame += Left.Length;
        Add(frame, value, pan);
    }

    /// <summary>Equal-power gains, normalised so the centre is 1 on each side (a centred sound keeps its level).</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        float p = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(p) * MathF.Sqrt(2f), MathF.Sin(p) * MathF.Sqrt(2f));
    }

    /// <summary>
    /// Mixes <paramref name="other"/> in from <paramref name="atSeconds"/>. With <paramref name="wrap"/>,
    /// whatever runs past the end continues at the start, which is how a loop keeps its tails.
    /// </summary>
    public void Mix(SoundBuffer other, float atSeconds, float gain = 1f, float pan = 0f, bool wrap = false)
    {
        int start = FrameOf(atSeconds);
        var (gl, gr) = IsStereo && !other.IsStereo ? PanGains(pan) : (1f, 1f);
        for (int i = 0; i < other.Length; i++)
        {
            int f = start + i;
            if (wrap) f = ((f % Length) + Length) % Length;
            else if ((uint)f >= (uint)Length) continue;
            float l = other.Left[i] * gain, r = (other.Right ?? other.Left)[i] * gain;
            if (Right == null) Left[f] += other.IsStereo ? 0.5f * (l + r) : l;
            else
            {
                Left[f] += l * gl;
                Right[f] += r * gr;
            }
        }
    }

    public SoundBuffer Gain(float gain)
    {
        ForEachChannel(c => { for (int i = 0; i < c.Length; i++) c[i] *= gain; });
        return this;
    }

    /// <summary>Short fades at both ends (seconds) so a sound neither starts nor stops with a click.</summary>
    public SoundBuffer Fade(float inSeconds, float outSeconds)
    {
        int fin = Math.Min(Length, FrameOf(inSeconds)), fout = Math.Min(Length, FrameOf(outSeconds));
        ForEachChannel(c =>
        {
            for (int i = 0; i < fin; i++) c[i] *= i / (float)fin;
            for (int i = 0; i < fout; i++) c[Length - 1 - i] *= i / (float)fout;
        });
        return this;
    }

    public float Peak()
    {
        float peak = 0;
        ForEachChannel(c => { foreach (float s in c) peak = MathF.Max(peak, MathF.Abs(s)); });
        return peak;
    }

    /// <summary>Loudness as the RMS of the loudest 50 ms window: fair to short hits and long loops alike.</summary>
    public float WindowLoudness(float windowSeconds = 0.05f)
    {
        int w = Math.Clamp(FrameOf(windowSeconds), 1, Length);
        double sum = 0, best = 0;
        for (int i = 0; i < Length; i++)
        {
            sum += Energy(i);
            if (i >= w) sum -= Energy(i - w);
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / w);
    }

    /// <summary>Scales so the largest sample sits at <paramref name="peakDb"/> dBFS (-1 by default).</summary>
    public SoundBuffer Normalise(float peakDb = -1f)
    {
        float peak = Peak();
        if (peak > 1e-9f) Gain(DbToGain(peakDb) / peak);
        return this;
    }

    /// <summary>
    /// Brings the sound to a loudness (windowed RMS, dBFS) then, if that pushed any sample over the
    /// ceiling, rounds the overs off with a soft knee so the peak never passes <paramref name="ceilingDb"/>.
    /// </summary>
    public SoundBuffer Master(float loudnessDb, float ceilingDb = -1f)
    {
        float loud = WindowLoudness();
        if (loud < 1e-9f) return this;
        Gain(DbToGain(loudnessDb) / loud);
        float ceiling = DbToGain(ceilingDb), knee = ceiling * 0.7f;
        if (Peak() <= ceiling) return this;
        ForEachChannel(c =>
        {
            for (int i = 0; i < c.Length; i++)
            {
                float a = MathF.Abs(c[i]);
                if (a <= knee) continue;
                float over = (a - knee) / (ceiling - knee);
                c[i] = MathF.CopySign(knee + (ceiling - knee) * MathF.Tanh(over), c[i]);
            }
        });
        return this;
    }

    /// <summary>
    /// Makes the buffer loop without a seam: its last <paramref name="crossfadeSeconds"/> are cross-faded
    /// into its start and cut off, so the final sample leads straight into the first.
    /// </summary>
    public SoundBuffer LoopCrossfade(float crossfadeSeconds, out SoundBuffer looped)
    {
        int x = Math.Clamp(FrameOf(crossfadeSeconds), 1, Length / 2);
        int length = Length - x;
        looped = new SoundBuffer(TimeOf(length), IsStereo);
        CrossfadeInto(Left, looped.Left, length, x);
        if (Right != null) CrossfadeInto(Right, looped.Right!, length, x);
        return looped;
    }

    public AudioClip ToClip(string name)
    {
        if (Right == null) return new AudioClip(name, Left, 1); // the clip keeps its own 16-bit copy
        var interleaved = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            interleaved[2 * i] = Left[i];
            interleaved[2 * i + 1] = Right[i];
        }
        return new AudioClip(name, interleaved, 2);
    }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    private static void CrossfadeInto(float[] from, float[] to, int length, int x)
    {
        Array.Copy(from, to, length);
        for (int i = 0; i < x; i++)
        {
            // Equal-power: the two parts are uncorrelated noise or tones, so keep the energy even.
            float k = (i + 0.5f) / x;
            to[i] = from[i] * MathF.Sin(k * MathF.PI / 2) + from[length + i] * MathF.Cos(k * MathF.PI / 2);
        }
    }

    private double Energy(int i)
    {
        double l = Left[i];
        if (Right == null) return l * l;
        double r = Right[i];
        return 0.5 * (l * l + r * r);
    }

    private void ForEachChannel(Action<float[]> action)
    {
        action(Left);
        if (Right != null) action(Right);
    }
}
