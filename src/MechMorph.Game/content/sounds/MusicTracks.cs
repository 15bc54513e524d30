using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>The menu theme and the gameplay theme: 16-bar loops in 4/4, rendered note by note.</summary>
internal static class MusicTracks
{
    private readonly record struct Chord(float Root, float[] Triad);
    private readonly record struct Note(float Beat, float Beats, float Midi);

    // A minor, heroic: i VI III VII | i VI VII V, then a climbing B section.
    private static readonly Chord Am = new(45, new float[] { 57, 60, 64 });
    private static readonly Chord F = new(41, new float[] { 57, 60, 65 });
    private static readonly Chord C = new(48, new float[] { 55, 60, 64 });
    private static readonly Chord G = new(43, new float[] { 55, 59, 62 });
    private static readonly Chord E = new(40, new float[] { 56, 59, 64 });
    private static readonly Chord Em = new(40, new float[] { 55, 59, 64 });

    private static readonly Chord[] MenuChords = { Am, F, C, G, Am, F, G, E, F, G, Em, Am, F, G, E, E };

    // Bar-relative beats (bar = index / 4 * 4): one phrase per line.
    private static readonly Note[] MenuMelody =
    {
        N(0, 0, 1.5f, 76), N(0, 1.5f, 0.5f, 74), N(0, 2, 1, 72), N(0, 3, 1, 76),
        N(1, 0, 1.5f, 77), N(1, 1.5f, 0.5f, 76), N(1, 2, 1, 72), N(1, 3, 1, 69),
        N(2, 0, 1, 79), N(2, 1, 1, 76), N(2, 2, 1.5f, 72), N(2, 3.5f, 0.5f, 74),
        N(3, 0, 1, 74), N(3, 1, 1, 71), N(3, 2, 2, 67),
        N(4, 0, 1, 76), N(4, 1, 1, 81), N(4, 2, 0.5f, 79), N(4, 2.5f, 0.5f, 76), N(4, 3, 1, 74),
        N(5, 0, 1, 72), N(5, 1, 1, 77), N(5, 2, 1, 76), N(5, 3, 1, 72),
        N(6, 0, 1.5f, 74), N(6, 1.5f, 0.5f, 76), N(6, 2, 1, 74), N(6, 3, 1, 71),
        N(7, 0, 2, 68), N(7, 2, 1, 71), N(7, 3, 1, 76),
        N(8, 0, 1, 81), N(8, 1, 1, 84), N(8, 2, 1, 81), N(8, 3, 1, 77),
        N(9, 0, 1, 83), N(9, 1, 1, 86), N(9, 2, 1, 83), N(9, 3, 1, 79),
        N(10, 0, 1.5f, 79), N(10, 1.5f, 0.5f, 83), N(10, 2, 2, 88),
        N(11, 0, 1, 84), N(11, 1, 0.5f, 83), N(11, 1.5f, 0.5f, 81), N(11, 2, 2, 76),
        N(12, 0, 0.5f, 77), N(12, 0.5f, 0.5f, 81), N(12, 1, 1, 84), N(12, 2, 1, 81), N(12, 3, 1, 84),
        N(13, 0, 1, 86), N(13, 1, 1, 83), N(13, 2, 1, 79), N(13, 3, 1, 83),
        N(14, 0, 2, 80), N(14, 2, 1, 83), N(14, 3, 1, 86),
        N(15, 0, 3, 88),
    };

    private const int Bars = 16;

    /// <summary>Menu theme: 16 bars at 128 beats per minute, exactly 30 s, stereo.</summary>
    public static SoundBuffer MenuTheme()
    {
        float beat = 60f / 128f;
        var b = Mixdown(Bars * 4 * beat, s => MenuDrums(s, beat), s => MenuBass(s, beat), s => MenuPads(s, beat), s => MenuLead(s, beat));
        Echo.Apply(b, delaySeconds: beat * 0.75f, feedback: 0.3f, wet: 0.18f, lowPass: 3000f, wrap: true);
        return Reverb.Apply(b, 0.6f, 0.5f, 0.22f, wrap: true);
    }

    // Kick on 1 and 3 (plus the "and" of 3 in the chorus), snare on 2 and 4, hats on eighths, a tom fill every fourth bar.
    private static void MenuDrums(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * beat;
            bool chorus = bar >= 8;
            Instruments.Kick(b, t0, 0.9f);
            Instruments.Kick(b, t0 + 2 * beat, 0.9f);
            if (chorus) Instruments.Kick(b, t0 + 2.5f * beat, 0.6f);
            Instruments.Snare(b, t0 + beat, 0.5f);
            Instruments.Snare(b, t0 + 3 * beat, 0.5f);
            for (int e = 0; e < 8; e++)
                Instruments.Hat(b, t0 + e * beat / 2, e % 2 == 0 ? 0.16f : 0.1f, open: chorus && e % 2 == 1);
            if (bar % 4 == 3)
                for (int k = 0; k < 3; k++) Instruments.Tom(b, t0 + (3 + k / 3f) * beat, 140f - 25f * k, 0.35f, -0.3f + 0.3f * k);
        }
    }

    // Driving eighths on the root, jumping an octave on the offbeats in the chorus.
    private static void MenuBass(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            bool chorus = bar >= 8;
            var chord = MenuChords[bar];
            for (int e = 0; e < 8; e++)
            {
                float root = chord.Root + (e % 2 == 1 && chorus ? 12 : 0);
                Instruments.Bass(b, bar * 4 * beat + e * beat / 2, beat * 0.4f, Sweep.Midi(root), 0.42f, brightness: chorus ? 1f : 0.7f);
            }
        }
    }

    // The chord held across each bar.
    private static void MenuPads(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = MenuChords[bar];
            for (int k = 0; k < chord.Triad.Length; k++)
                Instruments.Pad(b, bar * 4 * beat, 4 * beat * 0.95f, Sweep.Midi(chord.Triad[k]), bar >= 8 ? 0.16f : 0.2f, -0.5f + 0.5f * k);
        }
    }

    // The melody, and in the chorus an arpeggio of sixteenth plucks swinging across the stereo field.
    private static void MenuLead(SoundBuffer b, float beat)
    {
        for (int bar = 8; bar < Bars; bar++)
        {
            var chord = MenuChords[bar];
            for (int s = 0; s < 16; s++)
                Instruments.Pluck(b, bar * 4 * beat + s * beat / 4, Sweep.Midi(chord.Triad[s % 3] + 12 + (s % 6 >= 3 ? 12 : 0)), 0.09f, MathF.Sin(s * 0.8f) * 0.6f);
        }
        foreach (var n in MenuMelody)
            Instruments.Lead(b, n.Beat * beat, n.Beats * beat * 0.9f, Sweep.Midi(n.Midi), 0.22f, 0.05f);
    }

    // D minor, tense: i i VI VII | i i iv V, then the same with the riff up an octave.
    private static readonly Chord Dm = new(38, new float[] { 57, 62, 65 });
    private static readonly Chord Bb = new(34, new float[] { 58, 62, 65 });
    private static readonly Chord Cg = new(36, new float[] { 55, 60, 64 });
    private static readonly Chord Gm = new(43, new float[] { 55, 58, 62 });
    private static readonly Chord A = new(45, new float[] { 57, 61, 64 });
    private static readonly Chord[] GameplayChords = { Dm, Dm, Bb, Cg, Dm, Dm, Gm, A, Dm, Dm, Bb, Cg, Gm, Gm, A, A };

    private static readonly float[] GameplayRiff = { 0, 12, 7, 0, 10, 7, 12, 3 }; // semitones over the chord's root, eighth notes

    /// <summary>Gameplay theme: 16 bars at 120 beats per minute, 32 s; kept sparse so the fight sounds sit on top.</summary>
    public static SoundBuffer GameplayTheme()
    {
        float beat = 60f / 120f;
        var b = Mixdown(Bars * 4 * beat, s => GameplayDrums(s, beat), s => GameplayBass(s, beat), s => GameplayPads(s, beat), s => GameplayLead(s, beat));
        Echo.Apply(b, delaySeconds: beat * 0.5f, feedback: 0.25f, wet: 0.14f, lowPass: 2500f, wrap: true);
        return Reverb.Apply(b, 0.55f, 0.55f, 0.2f, wrap: true);
    }

    // Half-time groove: kick on 1 and the "and" of 2, snare on 3, sixteenth hats, a tom fill every eighth bar.
    private static void GameplayDrums(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * beat;
            Instruments.Kick(b, t0, 0.85f);
            Instruments.Kick(b, t0 + 1.5f * beat, 0.6f);
            if (bar >= 8) Instruments.Kick(b, t0 + 3.5f * beat, 0.5f);
            Instruments.Snare(b, t0 + 2 * beat, 0.45f);
            for (int s = 0; s < 16; s++)
                Instruments.Hat(b, t0 + s * beat / 4, s % 4 == 0 ? 0.12f : 0.06f, pan: 0.35f);
            if (bar % 8 == 7)
                for (int k = 0; k < 4; k++) Instruments.Tom(b, t0 + (2 + k * 0.5f) * beat, 130f - 20f * k, 0.4f, 0.4f - 0.25f * k);
        }
    }

    // Pulsing sixteenths on the root, a little brighter on each beat.
    private static void GameplayBass(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = GameplayChords[bar];
            for (int s = 0; s < 16; s++)
                Instruments.Bass(b, bar * 4 * beat + s * beat / 4, beat * 0.18f, Sweep.Midi(chord.Root + 12), 0.3f, brightness: s % 4 == 0 ? 0.65f : 0.35f);
        }
    }

    private static void GameplayPads(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = GameplayChords[bar];
            for (int k = 0; k < chord.Triad.Length; k++)
                Instruments.Pad(b, bar * 4 * beat, 4 * beat * 0.95f, Sweep.Midi(chord.Triad[k] - 12), 0.14f, -0.5f + 0.5f * k, cutoff: 900f);
        }
    }

    // The plucked riff, an octave higher in the second half, where long lead notes call over it.
    private static void GameplayLead(SoundBuffer b, float beat)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * beat;
            bool second = bar >= 8;
            var chord = GameplayChords[bar];
            for (int e = 0; e < 8; e++)
                Instruments.Pluck(b, t0 + e * beat / 2, Sweep.Midi(chord.Root + 24 + GameplayRiff[e] + (second ? 12 : 0)), second ? 0.12f : 0.15f, e % 2 == 0 ? -0.35f : 0.35f);
            if (second && bar % 2 == 0)
                Instruments.Lead(b, t0, 3.5f * beat, Sweep.Midi(chord.Triad[2] + 12), 0.14f, 0.1f);
        }
    }

    // Parts of a track render in parallel into their own buffers, then are summed:
    // the music is by far the longest build and would otherwise hold up the whole catalogue.
    private static SoundBuffer Mixdown(float seconds, params Action<SoundBuffer>[] stems)
    {
        var buffers = new SoundBuffer[stems.Length];
        Parallel.For(0, stems.Length, i =>
        {
            buffers[i] = new SoundBuffer(seconds, stereo: true);
            stems[i](buffers[i]);
        });
        var mix = buffers[0];
        for (int i = 1; i < buffers.Length; i++)
        {
            var s = buffers[i];
            for (int f = 0; f < mix.Length; f++)
            {
                mix.Left[f] += s.Left[f];
                mix.Right![f] += s.Right![f];
            }
        }
        return mix;
    }

    private static Note N(int bar, float beat, float beats, float midi) => new(bar * 4 + beat, beats, midi);
}
