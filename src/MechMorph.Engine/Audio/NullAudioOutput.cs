namespace MechMorph.Engine.Audio;

/// <summary>
/// An output that renders nothing, for headless runs, muted games and machines without a sound device.
/// It remembers what was started so tests can ask "did the shot sound play once?".
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>The ordered record keeps at most this many starts; counts keep going (long benchmark runs).</summary>
    public const int RecordLimit = 4096;

    private readonly Dictionary<int, AudioClip> playing = new();
    private readonly Dictionary<AudioClip, int> counts = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> started = new();

    public string Name => "null";

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Clips started, in order, one entry per start (a loop counts once); the first <see cref="RecordLimit"/>.</summary>
    public IReadOnlyList<AudioClip> Started => started;

    /// <summary>Voices started and not yet stopped by the system.</summary>
    public int PlayingCount => playing.Count;

    /// <summary>How often this clip was started.</summary>
    public int StartCount(AudioClip clip) => counts.TryGetValue(clip, out int n) ? n : 0;

    /// <summary>How often any clip of this name was started.</summary>
    public int StartCount(string clipName)
    {
        int n = 0;
        foreach (var (clip, count) in counts) if (clip.Name == clipName) n += count;
        return n;
    }

    public bool IsVoicePlaying(int voice) => playing.ContainsKey(voice);

    public bool IsClipPlaying(AudioClip clip) => playing.ContainsValue(clip);

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void StartVoice(int voice, AudioClip clip, bool loop, VoiceSettings settings)
    {
        playing[voice] = clip;
        counts[clip] = StartCount(clip) + 1;
        if (started.Count < RecordLimit) started.Add(clip);
    }

    public void UpdateVoice(int voice, VoiceSettings settings) { }

    public void StopVoice(int voice) => playing.Remove(voice);

    public void Update(float unscaledDelta) { }

    public void Shutdown() => playing.Clear();
}
