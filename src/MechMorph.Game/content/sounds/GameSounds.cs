using System.Diagnostics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Audio.Synthesis;

namespace MechMorph.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised once at load. Building takes a fraction of a second spread
/// over all cores (<see cref="Load"/>); start it early with <see cref="BeginLoad"/> (the splash screen)
/// and read <see cref="Shared"/> when a scene is built. Clips are immutable and safe to share.
/// All clips are mastered to a common loudness with the peak held under -1 dBFS.
/// </summary>
public sealed partial class GameSounds
{
    /// <summary>Characters with a transformation voice of their own; others reuse them in turn.</summary>
    public static int CharacterVoiceCount => MorphVoice.All.Length;

    private static readonly Lazy<Task<GameSounds>> loading = new(() => Task.Run(Load));

    private readonly AudioClip[] clips;
    private readonly AudioClip[] morphToCroc, morphToRobot, displayHum;
    private readonly HashSet<AudioClip> loops = new(ReferenceEqualityComparer.Instance);

    private GameSounds(AudioClip[] clips, AudioClip[] characterClips, TimeSpan buildTime)
    {
        this.clips = clips;
        int n = CharacterVoiceCount;
        morphToCroc = characterClips[..n];
        morphToRobot = characterClips[n..(2 * n)];
        displayHum = characterClips[(2 * n)..];
        for (int i = 0; i < Recipes.Length; i++) if (Recipes[i].Loop) loops.Add(clips[i]);
        foreach (var c in displayHum) loops.Add(c);
        BuildTime = buildTime;
        var all = new List<AudioClip>(clips);
        all.AddRange(characterClips);
        All = all;
    }

    /// <summary>The catalogue, built on first use (waiting for a build already under way).</summary>
    public static GameSounds Shared => BeginLoad().GetAwaiter().GetResult();

    /// <summary>Starts building the catalogue on the thread pool if nobody has; safe to call from any thread, any number of times.</summary>
    public static Task<GameSounds> BeginLoad() => loading.Value;

    /// <summary>Builds a fresh catalogue now, every clip in parallel.</summary>
    public static GameSounds Load()
    {
        var watch = Stopwatch.StartNew();
        int n = CharacterVoiceCount;
        var clips = new AudioClip[Recipes.Length];
        var characterClips = new AudioClip[n * 3];
        // The long ones (music, morphs) first, so they do not start last and hold up the whole build.
        // One core is left to the game's own thread, which keeps drawing the splash meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, Recipes.Length + n * 3, options, job =>
        {
            if (job < n * 3) characterClips[job] = BuildCharacterClip(job / n, job % n);
            else
            {
                var r = Recipes[job - n * 3];
                clips[job - n * 3] = r.Render().Master(r.LoudnessDb).ToClip(r.Name);
            }
        });
        return new GameSounds(clips, characterClips, watch.Elapsed);
    }

    /// <summary>Wall-clock time the build took.</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>Every clip of the catalogue, character sounds included.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>Whether a clip is meant to be played with looping on (music, flame, display hums).</summary>
    public bool IsLoop(AudioClip clip) => loops.Contains(clip);

    /// <summary>The 6-second morph of character <paramref name="character"/> into its croc form.</summary>
    public AudioClip MorphToCroc(int character) => morphToCroc[Voice(character)];

    /// <summary>The 6-second morph of character <paramref name="character"/> back into its robot form.</summary>
    public AudioClip MorphToRobot(int character) => morphToRobot[Voice(character)];

    /// <summary>Both morphs indexed by form number: element 0 switches to the second form, element 1 to the robot (a new array each call).</summary>
    public AudioClip[] TransformationPair(int character) => new[] { MorphToCroc(character), MorphToRobot(character) };

    /// <summary>A seamless idle loop for the character on display in the shop.</summary>
    public AudioClip DisplayHum(int character) => displayHum[Voice(character)];

    /// <summary>The robot's foot sounds: element 0 right foot, element 1 left foot (a new array each call, for a component's configuration).</summary>
    public AudioClip[] RobotFootsteps => new[] { RobotFootstepRight, RobotFootstepLeft };

    /// <summary>The croc form's foot sounds: element 0 right foot, element 1 left foot (a new array each call).</summary>
    public AudioClip[] CrocFootsteps => new[] { CrocFootstepRight, CrocFootstepLeft };

    /// <summary>The menu showcase's two intro sounds, in order (a new array each call).</summary>
    public AudioClip[] ShowcaseStarting => new[] { ShowcaseIntro, ShowcaseReady };

    private static int Voice(int character) => ((character % CharacterVoiceCount) + CharacterVoiceCount) % CharacterVoiceCount;

    private static AudioClip BuildCharacterClip(int kind, int voiceIndex)
    {
        var v = MorphVoice.All[voiceIndex];
        return kind switch
        {
            0 => MorphSounds.Morph(v, toCroc: true).Master(MorphLoudnessDb).ToClip($"morph_to_croc_{v.Name.ToLowerInvariant()}"),
            1 => MorphSounds.Morph(v, toCroc: false).Master(MorphLoudnessDb).ToClip($"morph_to_robot_{v.Name.ToLowerInvariant()}"),
            _ => MorphSounds.DisplayHum(v).Master(-20f).ToClip($"display_hum_{v.Name.ToLowerInvariant()}"),
        };
    }

    private const float MorphLoudnessDb = -11f;

    private AudioClip this[SoundId id] => clips[(int)id];
}
