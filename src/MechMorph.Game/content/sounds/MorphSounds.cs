using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>
/// How one character's transformation sounds: the pitch of its servos, the metal its plates are made
/// of and the colour of its energy, so each character morphs in its own voice.
/// </summary>
/// <param name="Pitch">Multiplies every frequency (1 = the default build).</param>
/// <param name="PlateRatios">Partials of its armour clanks.</param>
/// <param name="Servo">Waveform of the motor whine.</param>
/// <param name="FmRatio">Colour of the energy swell: near-integer is tonal, odd ratios sound alien.</param>
/// <param name="Grit">0..1 distortion on the servos.</param>
internal sealed record MorphVoice(string Name, float Pitch, float[] PlateRatios, Waveform Servo, float FmRatio, float Grit, int Seed)
{
    /// <summary>Four builds: a heavy titan, a bright striker, a whining viper and a gritty bruiser.</summary>
    public static readonly MorphVoice[] All =
    {
        new("Titan", 0.8f, new[] { 1f, 1.52f, 2.21f, 2.87f, 3.63f }, Waveform.Saw, 1.41f, 0.3f, 300),
        new("Striker", 1.15f, new[] { 1f, 1.59f, 2.14f, 2.65f, 3.91f, 5.18f }, Waveform.Square, 2.0f, 0.15f, 320),
        new("Viper", 1.4f, new[] { 1f, 2.32f, 4.25f, 6.63f }, Waveform.Square, 3.17f, 0.2f, 340),
        new("Bruiser", 0.65f, new[] { 1f, 1.34f, 1.97f, 2.58f, 3.2f }, Waveform.Saw, 0.73f, 0.6f, 360),
    };
}

/// <summary>The 6-second transformation, both ways, and the loop that hums while a character is on display in the shop.</summary>
internal static class MorphSounds
{
    /// <summary>Seconds: matches the transformation model's 6 s on screen.</summary>
    public const float Length = 6f;

    /// <summary>
    /// Plates unlock and slide (servo whine stepping through gears, clanks panned around), energy swells,
    /// then the new form locks in with a slam. To the croc form the last part sinks into a growl; back to
    /// the robot it rises into a bright power-up chord.
    /// </summary>
    public static SoundBuffer Morph(MorphVoice v, bool toCroc)
    {
        var b = new SoundBuffer(Length + 0.4f, stereo: true);
        float p = v.Pitch;
        Servos(b, v, toCroc);
        Energy(b, v, toCroc);

        // Clanks of plates unlocking and re-seating, in a rhythm that tightens towards the end.
        float[] times = { 0.05f, 0.55f, 0.8f, 1.5f, 1.75f, 2.4f, 2.95f, 3.3f, 3.9f, 4.25f, 4.6f, 5.0f, 5.25f };
        var pick = new Noise(v.Seed);
        for (int k = 0; k < times.Length; k++)
        {
            float f = (180f + 260f * MathF.Abs(pick.White())) * p;
            float pan = pick.White() * 0.7f;
            SoundParts.Clank(b, times[k], f, 0.55f, 0.06f + 0.05f * MathF.Abs(pick.White()), v.Seed + 10 + k, pan, v.PlateRatios);
            SoundParts.Click(b, times[k], 2200f * p, 0.25f, v.Seed + 40 + k, pan);
        }
        // Hydraulic hisses as sections move.
        SoundParts.Whoosh(b, 0.6f, 0.7f, 3000f, 7000f, 4000f, gain: 0.12f, seed: v.Seed + 60, resonance: 0.2f, panFrom: -0.5f, panTo: 0.2f);
        SoundParts.Whoosh(b, 2.5f, 0.6f, 3000f, 6500f, 3500f, gain: 0.12f, seed: v.Seed + 61, resonance: 0.2f, panFrom: 0.5f, panTo: -0.2f);
        SoundParts.Whoosh(b, 4.3f, 0.5f, 2500f, 6000f, 3000f, gain: 0.1f, seed: v.Seed + 62, resonance: 0.2f);

        // The final lock: a double slam with a boom under it.
        SoundParts.Clank(b, 5.55f, 150f * p, 0.9f, 0.14f, v.Seed + 70, -0.15f, v.PlateRatios);
        SoundParts.Clank(b, 5.68f, 210f * p, 0.8f, 0.12f, v.Seed + 71, 0.15f, v.PlateRatios);
        SoundParts.Thump(b, 5.55f, 120f * p, 38f * p, 1f, 0.18f);
        SoundParts.NoiseBurst(b, 5.55f, 0.3f, 4000f, 600f, gain: 0.35f, decay: 0.05f, seed: v.Seed + 72);

        if (toCroc) Growl(b, 5.6f, 0.75f, 70f * p, v.Seed + 80);
        else PowerUpChord(b, 5.62f, v);

        Reverb.Apply(b, 0.55f, 0.45f, 0.22f);
        return b.Fade(0.005f, 0.2f);
    }

    /// <summary>A seamless 4-second loop of idling servos and a soft energy hum, in the character's voice.</summary>
    public static SoundBuffer DisplayHum(MorphVoice v)
    {
        const float length = 4f, crossfade = 0.5f;
        var b = new SoundBuffer(length + crossfade, stereo: true);
        var hum = new FmPair();
        var servo = new Oscillator(v.Servo);
        var filter = new StateVariableFilter();
        var air = new Noise(v.Seed + 90, NoiseColour.Pink);
        var band = new StateVariableFilter();
        float p = v.Pitch;
        for (int i = 0; i < b.Length; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            // Whole cycles per loop length so the wobble lines up across the seam.
            float wobble = MathF.Sin(MathF.Tau * t / length * 2f);
            float h = hum.Next(55f * p, v.FmRatio, 0.8f + 0.3f * wobble) * 0.35f;
            float s = filter.LowPass(servo.Next(110f * p * (1f + 0.02f * wobble)), 700f * p, 0.6f) * 0.12f;
            float a = band.BandPass(air.Next(), 1200f + 300f * wobble, 0.3f) * 0.15f;
            b.Left[i] = h + s + a;
            b.Right![i] = h + s * 0.8f - a;
        }
        b.LoopCrossfade(crossfade, out var looped);
        return looped;
    }

    // Motors whining up through three gear steps, then winding down as the form settles.
    private static void Servos(SoundBuffer b, MorphVoice v, bool toCroc)
    {
        var osc = new Oscillator(v.Servo);
        var osc2 = new Oscillator(v.Servo);
        var filter = new StateVariableFilter();
        float p = v.Pitch;
        float[] steps = toCroc ? new[] { 1f, 1.5f, 1.26f, 1.9f, 0.8f } : new[] { 1f, 1.33f, 1.78f, 2.2f, 2.6f };
        for (int i = 0; i < SoundBuffer.FrameOf(5.6f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            int gear = Math.Min(steps.Length - 1, (int)(t / 1.15f));
            float inGear = t - gear * 1.15f;
            // Each gear starts low and revs up, like a motor under load.
            float f = 95f * p * steps[gear] * (0.75f + 0.25f * Envelopes.Ramp(inGear, 0f, 0.5f));
            float env = Envelopes.Ramp(t, 0f, 0.15f) * Envelopes.Ramp(5.6f - t, 0f, 0.4f) * (0.6f + 0.4f * Envelopes.Swell(inGear, 1.15f));
            float s = osc.Next(f) + 0.5f * osc2.Next(f * 2.005f);
            float cutoff = 400f + 2200f * Envelopes.Swell(inGear, 1.15f) * p;
            s = filter.LowPass(s, cutoff, 0.75f);
            s = Shaper.Saturate(s, 1f + 4f * v.Grit);
            b.Add(i, s * env * 0.22f, MathF.Sin(t * 1.3f) * 0.3f);
        }
    }

    // A rising FM swell of energy under everything; its index grows, brightening the tone.
    private static void Energy(SoundBuffer b, MorphVoice v, bool toCroc)
    {
        var fm = new FmPair();
        var fm2 = new FmPair();
        float p = v.Pitch;
        float from = (toCroc ? 220f : 140f) * p, to = (toCroc ? 90f : 420f) * p;
        for (int i = 0; i < SoundBuffer.FrameOf(5.6f); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float k = t / 5.6f;
            float f = toCroc ? Sweep.Exponential(t, from, from * 1.6f, 3.5f) * (t > 3.5f ? Sweep.Exponential(t - 3.5f, 1f, to / (from * 1.6f), 2f) : 1f)
                             : Sweep.Exponential(t, from, to, 5.4f);
            float index = 0.5f + 3.5f * k * k;
            float env = MathF.Pow(Envelopes.Ramp(t, 0.2f, 5.2f), 1.5f) * Envelopes.Ramp(5.6f - t, 0f, 0.1f);
            float s = fm.Next(f, v.FmRatio, index) * 0.6f + fm2.Next(f * 1.007f, v.FmRatio, index * 0.7f) * 0.4f;
            b.Left[i] += s * env * 0.2f;
            b.Right![i] += (fm2.Next(f * 0.5f, v.FmRatio, index) * 0.3f + s * 0.7f) * env * 0.2f;
        }
    }

    // The beast wakes: a low, rough growl after the lock.
    private static void Growl(SoundBuffer b, float at, float length, float pitch, int seed)
    {
        var osc = new Oscillator(Waveform.Saw);
        var rough = new Noise(seed, NoiseColour.Pink);
        var band = new StateVariableFilter();
        int start = SoundBuffer.FrameOf(at);
        for (int i = 0; i < SoundBuffer.FrameOf(length); i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float f = pitch * (1f + 0.12f * MathF.Sin(MathF.Tau * 18f * t)) * (1f + 0.12f * rough.Next());
            float s = band.BandPass(osc.Next(f) + 0.4f * rough.Next(), 420f + 250f * MathF.Sin(MathF.PI * t / length), 0.55f);
            b.Add(start + i, Shaper.Saturate(s * 3f, 2.5f) * Envelopes.Swell(t, length) * 0.4f);
        }
    }

    // The robot is back: a bright major chord of saws sweeping open.
    private static void PowerUpChord(SoundBuffer b, float at, MorphVoice v)
    {
        float root = 55f * 4f * v.Pitch; // around A3
        float[] chord = { 1f, 1.26f, 1.5f, 2f };
        int start = SoundBuffer.FrameOf(at);
        var oscs = new Oscillator[chord.Length];
        for (int k = 0; k < oscs.Length; k++) oscs[k] = new Oscillator(Waveform.Saw, k * 0.23f);
        var filter = new StateVariableFilter();
        int n = SoundBuffer.FrameOf(0.75f);
        for (int i = 0; i < n; i++)
        {
            float t = SoundBuffer.TimeOf(i);
            float s = 0f;
            for (int k = 0; k < oscs.Length; k++) s += oscs[k].Next(root * chord[k]);
            s = filter.LowPass(s, 400f + 5000f * Envelopes.Ramp(t, 0f, 0.35f), 0.4f);
            b.Add(start + i, s * Envelopes.Hit(t, 0.03f, 0.3f) * 0.12f * Envelopes.EndFade(i, n, SoundBuffer.FrameOf(0.15f)));
        }
        SoundParts.Chime(b, at + 0.05f, root * 4f, 0.25f, 0.2f, 0.3f);
    }
}
