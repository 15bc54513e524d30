using MechMorph.Engine.Audio;

namespace MechMorph.Backend.Audio;

/// <summary>
/// Sums every playing voice into one interleaved stereo float stream at <see cref="AudioClip.SampleRate"/>.
/// A fixed pool of voices and no allocation while mixing, since it runs on the sound device's thread.
/// Volume and pan changes glide over one block and stops fade out in a few milliseconds, so nothing
/// clicks; a peak limiter with a soft ceiling keeps the sum from clipping however many voices pile up.
/// Thread-safe: the game's thread sends commands, the device's thread calls <see cref="Mix"/>.
/// </summary>
public sealed class SoftwareMixer
{
    /// <summary>Voices mixed at once; a start beyond this is dropped (the system already limits itself below it).</summary>
    public const int VoiceCapacity = 64;

    /// <summary>Above this level the limiter turns the sum down (linear, -1.9 dBFS).</summary>
    public const float LimiterThreshold = 0.8f;

    // Stops fade over this many frames (about 3 ms) instead of cutting mid-wave.
    private const int StopFadeFrames = 128;
    // Limiter release: the gain climbs back with a time constant of about 80 ms.
    private static readonly float ReleaseCoefficient = 1f - MathF.Exp(-1f / (0.08f * AudioClip.SampleRate));

    private readonly object sync = new();
    private readonly Slot[] slots = new Slot[VoiceCapacity];
    private float master = 1f, masterCurrent = 1f;
    private float limiterGain = 1f;

    /// <summary>Voices currently sounding (including ones fading out after a stop).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (sync)
            {
                int n = 0;
                foreach (var s in slots) if (s.Clip != null) n++;
                return n;
            }
        }
    }

    public void SetMasterVolume(float volume)
    {
        lock (sync) master = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);
    }

    public void Start(int voice, AudioClip clip, bool loop, VoiceSettings settings)
    {
        lock (sync)
        {
            int free = -1;
            for (int i = 0; i < slots.Length; i++)
                if (slots[i].Clip == null) { free = i; break; }
            if (free < 0) return;
            var (l, r) = Gains(settings);
            slots[free] = new Slot
            {
                Id = voice, Clip = clip, Samples = clip.RawSamples, Loop = loop,
                Step = Pitch(settings), GainL = l, GainR = r, TargetL = l, TargetR = r, StopCountdown = -1,
            };
        }
    }

    public void Update(int voice, VoiceSettings settings)
    {
        lock (sync)
        {
            int i = Find(voice);
            if (i < 0) return;
            (slots[i].TargetL, slots[i].TargetR) = Gains(settings);
            slots[i].Step = Pitch(settings);
        }
    }

    public void Stop(int voice)
    {
        lock (sync)
        {
            int i = Find(voice);
            if (i >= 0 && slots[i].StopCountdown < 0) slots[i].StopCountdown = StopFadeFrames;
        }
    }

    public void StopAll()
    {
        lock (sync) Array.Clear(slots);
    }

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        lock (sync)
        {
            for (int v = 0; v < slots.Length; v++)
                if (slots[v].Clip != null) MixVoice(ref slots[v], output, frames);
            ApplyMasterAndLimit(output, frames);
        }
    }

    private static void MixVoice(ref Slot s, Span<float> output, int frames)
    {
        var data = s.Samples!;
        int channels = s.Clip!.Channels, length = s.Clip.FrameCount;
        if (length == 0) { s = default; return; }
        // Gains glide from where they were to their targets across this block.
        float dl = (s.TargetL - s.GainL) / frames, dr = (s.TargetR - s.GainR) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (s.Position >= length)
            {
                if (!s.Loop) { s = default; return; }
                s.Position -= length * Math.Floor(s.Position / length);
            }
            int i0 = (int)s.Position;
            float frac = (float)(s.Position - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = s.Loop ? 0 : i0;
            float fade = 1f;
            if (s.StopCountdown >= 0)
            {
                if (s.StopCountdown == 0) { s = default; return; }
                fade = s.StopCountdown / (float)StopFadeFrames;
                s.StopCountdown--;
            }
            s.GainL += dl;
            s.GainR += dr;
            float l, r;
            if (channels == 1)
            {
                l = r = (data[i0] + (data[i1] - data[i0]) * frac) * AudioClip.SampleScale;
            }
            else
            {
                l = (data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac) * AudioClip.SampleScale;
                r = (data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac) * AudioClip.SampleScale;
            }
            output[2 * f] += l * s.GainL * fade;
            output[2 * f + 1] += r * s.GainR * fade;
            s.Position += s.Step;
        }
        s.GainL = s.TargetL;
        s.GainR = s.TargetR;
    }

    private void ApplyMasterAndLimit(Span<float> output, int frames)
    {
        float dm = (master - masterCurrent) / frames;
        for (int f = 0; f < frames; f++)
        {
            masterCurrent += dm;
            float l = output[2 * f] * masterCurrent, r = output[2 * f + 1] * masterCurrent;
            // A clip built with a NaN in it must cost a moment of silence, not a blast of noise.
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Instant attack, slow release: loud moments are turned down as a whole, not squared off.
            float wanted = peak > LimiterThreshold ? LimiterThreshold / peak : 1f;
            limiterGain = wanted < limiterGain ? wanted : limiterGain + (wanted - limiterGain) * ReleaseCoefficient;
            output[2 * f] = SoftCeiling(l * limiterGain);
            output[2 * f + 1] = SoftCeiling(r * limiterGain);
        }
        masterCurrent = master;
    }

    // Transparent below 0.8; above, bends smoothly towards (never reaching) 1.
    private static float SoftCeiling(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterThreshold) return x;
        float over = (a - LimiterThreshold) / (1f - LimiterThreshold);
        return MathF.CopySign(LimiterThreshold + (1f - LimiterThreshold) * MathF.Tanh(over), x);
    }

    // Balance rather than an equal-power law: centred sounds keep full level on both sides, and
    // panning only ever turns the far side down, so panning never pushes the mix up.
    private static (float Left, float Right) Gains(VoiceSettings s)
    {
        float v = float.IsFinite(s.Volume) ? Math.Clamp(s.Volume, 0f, 1f) : 0f;
        float pan = float.IsFinite(s.Pan) ? Math.Clamp(s.Pan, -1f, 1f) : 0f;
        return (v * MathF.Min(1f, 1f - pan), v * MathF.Min(1f, 1f + pan));
    }

    private static double Pitch(VoiceSettings s) => float.IsFinite(s.Pitch) ? Math.Clamp(s.Pitch, 0.05f, 4f) : 1f;

    private int Find(int voice)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Clip != null && slots[i].Id == voice) return i;
        return -1;
    }

    private struct Slot
    {
        public int Id;
        public AudioClip? Clip;
        public short[]? Samples;
        public bool Loop;
        public double Position, Step;
        public float GainL, GainR, TargetL, TargetR;
        public int StopCountdown; // -1 while playing, frames of fade left once stopped
    }
}
