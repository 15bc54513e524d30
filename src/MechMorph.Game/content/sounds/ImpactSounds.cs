using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>Explosions, melee hits and breaking things.</summary>
internal static class ImpactSounds
{
    /// <summary>A big blast: a crack, a deep falling boom, a brown-noise roar that darkens, and debris crackle.</summary>
    public static SoundBuffer ExplosionBig() => Explosion(2.8f, scale: 1f, seed: 100);

    /// <summary>A small blast (grenades, a missile on a soldier): shorter and higher than the big one.</summary>
    public static SoundBuffer ExplosionSmall() => Explosion(1.5f, scale: 0.55f, seed: 110);

    /// <summary>A missile striking: the blast plus the clang of its casing.</summary>
    public static SoundBuffer MissileHit()
    {
        var b = Explosion(1.8f, scale: 0.7f, seed: 120);
        SoundParts.Clank(b, 0f, 420f, 0.5f, 0.08f, seed: 121, pan: 0.2f);
        return b;
    }

    /// <summary>The robot's kick landing: a solid thud and a dull clang of armour.</summary>
    public static SoundBuffer Kick()
    {
        var b = new SoundBuffer(0.5f);
        SoundParts.Whoosh(b, 0f, 0.12f, 500f, 1500f, 800f, gain: 0.3f, seed: 131);
        SoundParts.Thump(b, 0.09f, 140f, 48f, 1f, 0.06f);
        SoundParts.NoiseBurst(b, 0.09f, 0.15f, 2500f, 400f, gain: 0.6f, decay: 0.025f, seed: 132);
        SoundParts.Clank(b, 0.09f, 260f, 0.35f, 0.06f, seed: 133);
        return Reverb.Apply(b, 0.3f, 0.6f, 0.12f);
    }

    /// <summary>The robot's whack: an arm swinging through the air, then a heavy metallic smack.</summary>
    public static SoundBuffer Whack()
    {
        var b = new SoundBuffer(0.6f);
        SoundParts.Whoosh(b, 0f, 0.18f, 400f, 2200f, 900f, gain: 0.45f, seed: 141);
        SoundParts.Thump(b, 0.15f, 200f, 70f, 0.8f, 0.05f);
        SoundParts.Clank(b, 0.15f, 330f, 0.6f, 0.09f, seed: 142);
        SoundParts.NoiseBurst(b, 0.15f, 0.12f, 6000f, 1200f, gain: 0.5f, decay: 0.02f, seed: 143);
        return Reverb.Apply(b, 0.35f, 0.5f, 0.14f);
    }

    /// <summary>The stomp: a huge low boom that shakes the ground, cracking earth and a long rumble.</summary>
    public static SoundBuffer Stomp()
    {
        var b = new SoundBuffer(2.0f, stereo: true);
        SoundParts.Thump(b, 0f, 90f, 28f, 1f, 0.28f);
        SoundParts.Thump(b, 0f, 180f, 60f, 0.4f, 0.05f);
        SoundParts.NoiseBurst(b, 0f, 1.8f, 1500f, 120f, gain: 0.9f, decay: 0.35f, seed: 151, colour: NoiseColour.Brown);
        SoundParts.NoiseBurst(b, 0f, 0.2f, 5000f, 800f, gain: 0.4f, decay: 0.03f, seed: 152);
        SoundParts.Clank(b, 0f, 150f, 0.45f, 0.12f, seed: 153);
        SoundParts.Crackle(b, 0.05f, 1.2f, density: 60f, gain: 0.25f, seed: 154);
        Reverb.Apply(b, 0.7f, 0.5f, 0.25f);
        return b.Fade(0f, 0.2f);
    }

    /// <summary>A breakable prop bursting: a crunch, then pieces clattering down ever more sparsely.</summary>
    public static SoundBuffer Shatter()
    {
        var b = new SoundBuffer(1.6f, stereo: true);
        SoundParts.NoiseBurst(b, 0f, 0.4f, 8000f, 900f, gain: 0.9f, decay: 0.07f, seed: 161);
        SoundParts.Thump(b, 0f, 160f, 60f, 0.6f, 0.06f);
        var pick = new Noise(162);
        float t = 0.02f;
        for (int k = 0; k < 22 && t < 1.4f; k++)
        {
            float f = 700f + 2600f * (0.5f + 0.5f * pick.White());
            float gain = 0.5f * (1f - t / 1.5f) * (0.5f + 0.5f * MathF.Abs(pick.White()));
            SoundParts.Clank(b, t, f, gain, 0.012f + 0.02f * MathF.Abs(pick.White()), seed: 170 + k, pan: pick.White() * 0.7f);
            t += 0.015f + 0.09f * MathF.Abs(pick.White()) * (0.3f + t);
        }
        SoundParts.Crackle(b, 0f, 1.0f, density: 200f, gain: 0.3f, seed: 163);
        return Reverb.Apply(b, 0.4f, 0.5f, 0.18f).Fade(0f, 0.1f);
    }

    private static SoundBuffer Explosion(float seconds, float scale, int seed)
    {
        var b = new SoundBuffer(seconds, stereo: true);
        float s = scale;
        // Crack: the first few milliseconds carry the highs.
        SoundParts.NoiseBurst(b, 0f, 0.08f, 12000f, 3000f, gain: 0.7f, decay: 0.012f, seed: seed);
        // Boom: sub sine falling away.
        SoundParts.Thump(b, 0f, 110f / MathF.Sqrt(s), 32f / MathF.Sqrt(s), 1f, 0.18f + 0.25f * s);
        // Roar: dark noise whose cutoff closes as the fireball cools, left and right decorrelated for width.
        SoundParts.NoiseBurst(b, 0f, seconds, 2400f, 140f, gain: 0.6f, decay: 0.25f + 0.4f * s, seed: seed + 1, colour: NoiseColour.Brown, pan: -0.6f);
        SoundParts.NoiseBurst(b, 0f, seconds, 2400f, 140f, gain: 0.6f, decay: 0.25f + 0.4f * s, seed: seed + 2, colour: NoiseColour.Brown, pan: 0.6f);
        SoundParts.NoiseBurst(b, 0f, seconds * 0.6f, 4000f, 500f, gain: 0.35f, decay: 0.12f + 0.15f * s, seed: seed + 3, colour: NoiseColour.Pink);
        SoundParts.Crackle(b, 0.03f, seconds * 0.7f, density: 90f * s + 30f, gain: 0.15f, seed: seed + 4);
        // Saturate for weight, then darken over time: the highs belong to the first instant only.
        OnePole toneL = new(), toneR = new();
        for (int i = 0; i < b.Length; i++)
        {
            float cutoff = Sweep.Exponential(SoundBuffer.TimeOf(i), 9000f, 1200f, seconds * 0.6f);
            b.Left[i] = toneL.LowPass(Shaper.Saturate(b.Left[i], 1.6f), cutoff);
            b.Right![i] = toneR.LowPass(Shaper.Saturate(b.Right[i], 1.6f), cutoff);
        }
        Reverb.Apply(b, 0.5f + 0.3f * s, 0.55f, 0.25f);
        return b.Fade(0f, 0.3f);
    }
}
