/*
 * Checks the game's sound catalogue as data: levels, clean ends and loop points, lengths, unique
 * names and repeatable synthesis. Tests read the shared catalogue through the fixture, and the
 * per-clip theories get their names from ClipNames and look each clip up with Named. TypicalStep,
 * LoudestWindowRms and Energy work on interleaved floats and supply the measured figures that the
 * seam and loudness tests compare with their limits.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Audio.Synthesis;
using MechMorph.Game.Content.Sounds;

namespace MechMorph.Tests.Audio;

/// <summary>Builds the catalogue once for all the checks below.</summary>
public sealed class GameSoundsFixture
{
    public GameSounds Sounds { get; } = GameSounds.Shared;
}

public class GameSoundsTests : IClassFixture<GameSoundsFixture>
{
    private readonly GameSounds sounds;

    public GameSoundsTests(GameSoundsFixture fixture) => sounds = fixture.Sounds;

    /// <summary>
    /// Theory data is static and cannot use the fixture, so it reads the shared catalogue itself.
    /// Passing names instead of clips lets each case be listed by its clip.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.Shared.All) data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so a lookup cannot quietly test the
    /// wrong clip.
    /// </summary>
    private AudioClip Named(string name) => sounds.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_IsFiniteUnclippedAndAudible(string name)
    {
        var clip = Named(name);
        // A peak of -1 dB is a gain of about 0.891, and the extra 0.001 leaves room for 16-bit
        // rounding.
        Assert.True(clip.Peak() <= SoundBuffer.DbToGain(-1f) + 1e-3f, $"{name} peaks at {clip.Peak()}");
        Assert.True(clip.Peak() > 0.1f, $"{name} is nearly silent (peak {clip.Peak()})");
        Assert.InRange(clip.Length, 0.05f, 40f);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_JoinsWithoutAClick_AtItsEnds(string name)
    {
        var clip = Named(name);
        var s = clip.ToFloats();
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            // Samples are interleaved by channel: in a stereo clip of 10 samples, the right
            // channel begins at index 1 and ends at index 9.
            float first = s[c], last = s[s.Length - ch + c];
            if (sounds.IsLoop(clip))
            {
                // A loop is heard as last sample then first: that step must be no bigger than the steps inside it.
                float seam = MathF.Abs(last - first);
                // The limit grows with the clip's own movement: a typical step of 0.01 allows
                // 0.04. The floor of 0.02 keeps very smooth loops from failing over a tiny step.
                Assert.True(seam <= MathF.Max(0.02f, 4f * TypicalStep(s, ch, c)), $"{name} jumps {seam} at its loop point");
            }
            else
            {
                Assert.True(MathF.Abs(first) < 0.05f, $"{name} starts at {first}");
                Assert.True(MathF.Abs(last) < 0.01f, $"{name} ends at {last}");
            }
        }
    }

    [Fact]
    public void Loudness_IsConsistent_AcrossTheSoundEffects()
    {
        foreach (var clip in sounds.All.Where(c => !sounds.IsLoop(c)))
        {
            float db = 20f * MathF.Log10(LoudestWindowRms(clip));
            // Measured on the loudest moment, so a long quiet tail does not count against a clip.
            // The range corresponds to an RMS between about 0.08 and 0.56.
            Assert.InRange(db, -22f, -5f);
        }
    }

    [Fact]
    public void Music_LoopsAreLongEnough_AndTheMorphsMatchTheTransformation()
    {
        Assert.True(sounds.IsLoop(sounds.MenuTheme) && sounds.IsLoop(sounds.GameplayTheme) && sounds.IsLoop(sounds.FlameLoop));
        Assert.InRange(sounds.MenuTheme.Length, 16f, 32f);
        Assert.InRange(sounds.GameplayTheme.Length, 16f, 32f);
        for (int i = 0; i < GameSounds.CharacterVoiceCount; i++)
        {
            Assert.InRange(sounds.MorphToCroc(i).Length, 6f, 7f);
            Assert.InRange(sounds.MorphToRobot(i).Length, 6f, 7f);
        }
    }

    [Fact]
    public void EveryCharacter_HasItsOwnPairOfMorphs()
    {
        Assert.True(GameSounds.CharacterVoiceCount >= 4);
        // Comparing by reference counts clip instances, so two characters sharing one clip would
        // leave the set short of two per character.
        var distinct = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < GameSounds.CharacterVoiceCount; i++)
        {
            var pair = sounds.TransformationPair(i);
            Assert.Same(sounds.MorphToCroc(i), pair[0]);
            Assert.Same(sounds.MorphToRobot(i), pair[1]);
            distinct.Add(pair[0]);
            distinct.Add(pair[1]);
        }
        Assert.Equal(2 * GameSounds.CharacterVoiceCount, distinct.Count);
        Assert.Same(sounds.MorphToCroc(1), sounds.MorphToCroc(1 + GameSounds.CharacterVoiceCount)); // more characters reuse voices
        // Negative indexes wrap too: with four voices, -1 must give voice 3, whereas C#'s %
        // operator alone would give -1.
        Assert.Same(sounds.MorphToCroc(GameSounds.CharacterVoiceCount - 1), sounds.MorphToCroc(-1));
    }

    [Fact]
    public void Catalogue_HasUniqueNames_AndItsTableMatchesItsIds()
    {
        Assert.True(GameSounds.RecipesFollowIds());
        Assert.Equal(sounds.All.Count, sounds.All.Select(c => c.Name).Distinct().Count());
        // The order matters here: the right foot comes first.
        Assert.Equal(new[] { sounds.RobotFootstepRight, sounds.RobotFootstepLeft }, sounds.RobotFootsteps);
    }

    [Fact]
    public void Synthesis_IsDeterministic()
    {
        // Two separate builds are compared sample by sample, so any noise in the recipe must start
        // from the same state on each call.
        var a = WeaponSounds.MinigunVolley();
        var b = WeaponSounds.MinigunVolley();
        Assert.Equal(a.Left, b.Left);
        Assert.Equal(a.Right, b.Right);
    }

    [Fact]
    public async Task BeginLoad_GivesTheSameCatalogue_FromAnyCaller()
    {
        // Four pool tasks ask at once, and each must receive the very instance the fixture holds,
        // so no call may build a second catalogue.
        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(GameSounds.BeginLoad)));
        foreach (var r in results) Assert.Same(sounds, r);
    }

    /// <summary>
    /// Mean absolute difference between neighbouring samples of one channel. The loop starts at the
    /// second frame and strides by the channel count; a clip of one frame has no steps and gives 0.
    /// </summary>
    private static float TypicalStep(ReadOnlySpan<float> s, int ch, int c)
    {
        double sum = 0;
        int n = 0;
        for (int i = ch + c; i < s.Length; i += ch, n++) sum += MathF.Abs(s[i] - s[i - ch]);
        return (float)(sum / Math.Max(1, n));
    }

    /// <summary>
    /// Slides a 50 ms window (44100 / 20 = 2205 frames) over the clip, adding the newest frame's
    /// energy and subtracting the one that drops out, so each frame is handled once however wide
    /// the window is. A clip shorter than the window is averaged over its own length.
    /// </summary>
    private static float LoudestWindowRms(AudioClip clip)
    {
        var s = clip.ToFloats();
        int ch = clip.Channels, w = AudioClip.SampleRate / 20;
        double sum = 0, best = 0;
        for (int f = 0; f < clip.FrameCount; f++)
        {
            sum += Energy(s, f, ch);
            if (f >= w) sum -= Energy(s, f - w, ch);
            best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(best / Math.Min(w, clip.FrameCount));
    }

    /// <summary>
    /// Averages over the channels, so the same signal on both sides of a stereo clip measures as
    /// loud as it does in mono.
    /// </summary>
    private static double Energy(ReadOnlySpan<float> s, int f, int ch)
    {
        double e = 0;
        for (int c = 0; c < ch; c++) e += s[f * ch + c] * s[f * ch + c];
        return e / ch;
    }
}
