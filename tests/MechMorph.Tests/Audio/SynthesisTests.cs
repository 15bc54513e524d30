/*
 * Checks the sound synthesis pieces by running them and measuring the result: oscillators, noise,
 * envelope, filter, buffer mastering and looping, reverb and WAV writing. Oscillator, Noise and
 * StateVariableFilter keep state between calls, so they are stepped one sample at a time in order,
 * and each test makes its own. Expected values come from counting cycles, comparing energies or
 * working out the envelope by hand, with tolerances where the signal is not exact.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// Loops of Rate steps cover one second, so a count of cycles in them is a frequency in hertz.
    /// </summary>
    private const int Rate = AudioClip.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Saw, 441f)]
    [InlineData(Waveform.Square, 441f)]
    [InlineData(Waveform.Triangle, 441f)]
    [InlineData(Waveform.Square, 3000f)]
    public void Oscillator_HasItsFrequencyAndStaysInRange(Waveform shape, float frequency)
    {
        var osc = new Oscillator(shape);
        int rising = 0;
        float prev = osc.Next(frequency), peak = 0;
        for (int i = 1; i < Rate; i++)
        {
            float v = osc.Next(frequency);
            // A step from negative to non-negative happens once per cycle. At 441 Hz the count may
            // be 439 to 443, which leaves room for cycles cut at either end.
            if (prev < 0 && v >= 0) rising++;
            peak = MathF.Max(peak, MathF.Abs(v));
            prev = v;
        }
        Assert.InRange(rising, frequency - 2, frequency + 2);
        Assert.InRange(peak, 0.8f, 1.15f); // band-limiting overshoots a little
    }

    [Theory]
    [InlineData(NoiseColour.White)]
    [InlineData(NoiseColour.Pink)]
    [InlineData(NoiseColour.Brown)]
    public void Noise_IsRepeatableForASeed_DiffersAcrossSeeds_AndStaysBounded(NoiseColour colour)
    {
        // The first two share a seed and must agree sample by sample, so they have to be drawn in
        // lockstep.
        Noise a = new(5, colour), b = new(5, colour), c = new(6, colour);
        bool differs = false;
        double sum = 0;
        for (int i = 0; i < Rate; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            // The |= operator does not short-circuit, so the third generator advances on each pass
            // even after a difference is found.
            differs |= x != c.Next();
            Assert.InRange(x, -1.6f, 1.6f);
            sum += x;
        }
        Assert.True(differs);
        // The mean over one second must stay near zero, which rules out a large constant offset,
        // even for brown noise that wanders slowly.
        Assert.InRange(sum / Rate, -0.15, 0.15);
    }

    /// <summary>
    /// The envelope has attack 0.1, decay 0.2, sustain 0.5 and release 0.5, and hold is measured
    /// from the start of the attack, so the release runs from 1.0 to 1.5. At 0.2 the decay is half
    /// done: 1 - 0.5 × 0.5 = 0.75. At 1.25 half the release is left: 0.5 × 0.5² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // halfway up the attack
    [InlineData(0.1f, 1f)]      // top of the attack
    [InlineData(0.2f, 0.75f)]   // halfway down the decay
    [InlineData(0.5f, 0.5f)]    // sustaining
    [InlineData(1.0f, 0.5f)]    // released at once: still at sustain
    [InlineData(1.25f, 0.125f)] // half the release: squared curve
    [InlineData(1.6f, 0f)]      // after the release
    [InlineData(-1f, 0f)]
    public void Adsr_FollowsItsStages(float t, float expected) =>
        Assert.Equal(expected, new Adsr(0.1f, 0.2f, 0.5f, 0.5f).At(t, hold: 1f), 3);

    [Theory]
    [InlineData(100f, 1000f, true)]
    [InlineData(5000f, 500f, false)]
    public void StateVariableLowPass_PassesBelowAndCutsAboveItsCutoff(float tone, float cutoff, bool passes)
    {
        var osc = new Oscillator(Waveform.Sine);
        var filter = new StateVariableFilter();
        double inEnergy = 0, outEnergy = 0;
        for (int i = 0; i < Rate / 4; i++)
        {
            float x = osc.Next(tone), y = filter.LowPass(x, cutoff, 0.2f);
            if (i < Rate / 20) continue; // let it settle
            inEnergy += x * x;
            outEnergy += y * y;
        }
        // The root of the energy ratio is the amplitude ratio, so the limit of 0.05 for a blocked
        // tone means about 26 dB of cut.
        double ratio = Math.Sqrt(outEnergy / inEnergy);
        if (passes) Assert.InRange(ratio, 0.85, 1.2);
        else Assert.True(ratio < 0.05, $"ratio {ratio}");
    }

    [Fact]
    public void StateVariableFilter_StaysStable_WhenSweptHardWithFullResonance()
    {
        var noise = new Noise(1);
        var filter = new StateVariableFilter();
        for (int i = 0; i < Rate; i++)
        {
            // The cutoff climbs from 20 to 20000 Hz within one second at resonance 1. The limit of
            // 100 below leaves room for resonant gain but catches a filter that runs away.
            float y = filter.LowPass(noise.White(), Sweep.Exponential(i / (float)Rate, 20f, 20000f, 1f), 1f);
            Assert.True(float.IsFinite(y) && MathF.Abs(y) < 100f);
        }
    }

    [Fact]
    public void Master_NeverPassesTheCeiling_WhenTheLoudnessTargetWouldClip()
    {
        var b = new SoundBuffer(0.5f);
        var osc = new Oscillator(Waveform.Square);
        // Bursts of 50 samples at full level stand on a body at a tenth of it. Raising the quiet
        // body towards the loudness target would push the bursts over the ceiling, so the ceiling
        // has to win.
        for (int i = 0; i < b.Length; i++) b.Left[i] = osc.Next(220f) * (i % 5000 < 50 ? 1f : 0.1f);
        b.Master(loudnessDb: 0f, ceilingDb: -1f);
        Assert.True(b.Peak() <= SoundBuffer.DbToGain(-1f) + 1e-6f);
    }

    [Fact]
    public void Normalise_PutsThePeakAtTheTarget()
    {
        var b = new SoundBuffer(0.1f);
        b.Left[10] = 0.25f;
        // The larger excursion is the negative one, so the peak to scale is a magnitude of 0.5 and
        // not 0.25.
        b.Left[20] = -0.5f;
        b.Normalise(-6f);
        Assert.Equal(SoundBuffer.DbToGain(-6f), b.Peak(), 5);
    }

    [Fact]
    public void Mix_WithWrap_CarriesWhatRunsPastTheEndToTheStart()
    {
        var loop = new SoundBuffer(1f);
        var hit = new SoundBuffer(0.2f);
        Array.Fill(hit.Left, 0.5f);
        // The 0.2 s hit starts 0.1 s before the end, so its second half lands on 0 to 0.1 s. That
        // is why 0.05 s holds the hit and 0.5 s stays silent.
        loop.Mix(hit, atSeconds: 0.9f, wrap: true);
        Assert.Equal(0.5f, loop.Left[loop.Length - 1]);
        Assert.Equal(0.5f, loop.Left[SoundBuffer.FrameOf(0.05f)]);
        Assert.Equal(0f, loop.Left[SoundBuffer.FrameOf(0.5f)]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoopCrossfade_And_WrappedReverb_JoinWithoutAJump(bool reverb)
    {
        // Crossfade: 3.3 cycles of a tone would jump at the seam without help.
        // Reverb: a seamless tone, but a hit just before the end whose tail must ring on at the start.
        var b = new SoundBuffer(1.3f, stereo: true);
        var osc = new Oscillator(Waveform.Sine);
        float cycles = reverb ? 4f : 3.3f;
        // Both channels get the same signal, so measuring the left one below is enough.
        for (int i = 0; i < b.Length; i++) b.Left[i] = b.Right![i] = osc.Next(cycles / b.Seconds) * 0.5f + (i == b.Length - 3000 ? 0.8f : 0f);
        SoundBuffer looped;
        if (reverb) looped = Reverb.Apply(b, 0.8f, 0.3f, 0.5f, wrap: true);
        else b.LoopCrossfade(0.3f, out looped);

        // This is the step heard when the loop repeats. A sine starting at zero and cut after 3.3
        // cycles would jump by about 0.48 here, far over the 0.02 allowed.
        float seam = MathF.Abs(looped.Left[^1] - looped.Left[0]);
        Assert.True(seam < 0.02f, $"seam jump {seam}");
    }

    [Fact]
    public void Wav_HasAValidHeaderAndOneShortPerSample()
    {
        var clip = new AudioClip("x", new[] { 0f, 0.5f, -1f, 2f }, channels: 2);
        using var ms = new MemoryStream();
        WavFile.Write(clip, ms);
        var bytes = ms.ToArray();
        // A 44-byte header is followed by four samples of two bytes each. The channel count is
        // stored at offset 22 and the sample rate at offset 24.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(AudioClip.SampleRate, BitConverter.ToInt32(bytes, 24));
        // Offset 50 is 44 + 3 × 2, the fourth sample.
        Assert.Equal(32767, BitConverter.ToInt16(bytes, 50)); // 2.0 clamped to full scale
    }
}
