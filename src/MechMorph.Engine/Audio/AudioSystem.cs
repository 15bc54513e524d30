using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Audio;

/// <summary>
/// Decides what plays: keeps every live voice, its clip position in real (unscaled) seconds, and its
/// volume and pan, and pushes them to an <see cref="IAudioOutput"/>. Sounds run on real time, so
/// they carry on while the game is paused with a time scale of 0 (end screens play their stings).
/// Also owns the master volume, the listener's volume that the "sound" setting drives.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    /// <summary>Most voices at once; a new sound beyond this replaces the oldest one-shot.</summary>
    public const int MaxVoices = 48;

    // Floats summed frame by frame drift; a clip counts as finished this close to its end (seconds).
    private const double EndTolerance = 1e-4;

    private readonly List<Voice> voices = new(MaxVoices);
    private int nextVoiceId = 1;
    private float masterVolume = 1f;
    private readonly float[] groupVolumes = { 1f, 1f };
    private AudioListener? listener;

    public AudioSystem(GameRuntime runtime, IAudioOutput? output = null) : base(runtime)
    {
        Output = output ?? new NullAudioOutput();
        Output.SetMasterVolume(masterVolume);
    }

    public IAudioOutput Output { get; private set; }

    /// <summary>
    /// The listener's volume, 0..1 (default 1), applied to every sound. Values outside are clamped;
    /// a NaN is taken as 1 with a warning.
    /// </summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = AudioMath.SanitiseVolume(value, 1f, Runtime.Log, "Master volume");
            Output.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Voices currently playing (all sources, one-shots included).</summary>
    public int ActiveVoiceCount => voices.Count;

    /// <summary>The volume of a group of sources (music, effects), 0..1, on top of the master volume; playing voices follow within the frame. Default 1.</summary>
    public float GetGroupVolume(AudioGroup group) => (uint)group < groupVolumes.Length ? groupVolumes[(int)group] : 1f;

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if ((uint)group >= groupVolumes.Length) return;
        groupVolumes[(int)group] = AudioMath.SanitiseVolume(volume, 1f, Runtime.Log, $"{group} volume");
    }

    /// <summary>The listener that spatial sounds are heard from; the most recently enabled one.</summary>
    public AudioListener? Listener => listener.Exists() ? listener : null;

    /// <summary>
    /// Moves everything to another output (a device that came back, or the null output after a loss).
    /// Looping voices restart on the new one; one-shots are simply heard no more.
    /// </summary>
    public void ReplaceOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, Output)) return;
        Output.Shutdown();
        Output = output;
        Output.SetMasterVolume(masterVolume);
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Loop) Output.StartVoice(v.Id, v.Clip, true, v.Settings);
        }
    }

    // ---- used by sources and listeners ---------------------------------------------------

    internal int StartVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale)
    {
        if (voices.Count >= MaxVoices) StealVoice();
        var voice = new Voice
        {
            Id = nextVoiceId++,
            Source = source,
            Clip = clip,
            Loop = loop,
            VolumeScale = volumeScale,
            StartFrame = Runtime.Clock.FrameCount,
        };
        voice.Settings = SettingsFor(source, volumeScale);
        if (nextVoiceId == int.MaxValue) nextVoiceId = 1;
        voices.Add(voice);
        source.activeVoices++;
        Output.StartVoice(voice.Id, clip, loop, voice.Settings);
        return voice.Id;
    }

    internal void StopVoice(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) RemoveAt(i);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, source)) RemoveAt(i);
    }

    internal bool IsVoicePlaying(int id) => IndexOf(id) >= 0;

    /// <summary>Seconds into the clip (at its own pitch) of a playing voice; 0 when it is not playing.</summary>
    internal float VoicePosition(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? 0f : (float)voices[i].Position;
    }

    internal void SetListener(AudioListener? l)
    {
        if (l == null) listener = null;
        else listener = l;
    }

    internal void ClearListener(AudioListener l)
    {
        if (ReferenceEquals(listener, l)) listener = null;
    }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>After the cameras moved: advances clip positions, ends finished voices, refreshes volume and pan.</summary>
    public override void FrameEnd()
    {
        double delta = Runtime.Clock.UnscaledDeltaTime;
        int frame = Runtime.Clock.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var source = v.Source;
            float pitch = source.Pitch;
            // A voice started during this frame has not sounded for any of its delta yet.
            if (v.StartFrame != frame) v.Position += delta * pitch;
            double length = v.Clip.Length;
            if (v.Position >= length - EndTolerance)
            {
                if (!v.Loop || length <= 0)
                {
                    RemoveAt(i);
                    continue;
                }
                v.Position %= length;
            }
            var settings = SettingsFor(source, v.VolumeScale);
            if (settings != v.Settings)
            {
                v.Settings = settings;
                Output.UpdateVoice(v.Id, settings);
            }
            voices[i] = v;
        }
        Output.Update(Runtime.Clock.UnscaledDeltaTime);
    }

    public override void Shutdown()
    {
        for (int i = voices.Count - 1; i >= 0; i--) RemoveAt(i);
        Output.Shutdown();
    }

    // ---- internals -----------------------------------------------------------------------

    private VoiceSettings SettingsFor(AudioSource source, float volumeScale)
    {
        float gain = source.Volume * volumeScale * GetGroupVolume(source.Group), pan = 0f;
        var l = Listener;
        if (source.Spatial && l != null && source.Object != null)
        {
            var (g, p) = SpatialRolloff.Evaluate(source.Transform.Position, l.Transform.Position, l.Transform.Right, source.MinDistance, source.MaxDistance);
            gain *= g;
            pan = p;
        }
        return new VoiceSettings(gain, pan, source.Pitch);
    }

    // The oldest one-shot goes first; only when everything loops does the oldest loop go.
    private void StealVoice()
    {
        int victim = 0;
        for (int i = 0; i < voices.Count; i++)
            if (!voices[i].Loop) { victim = i; break; }
        RemoveAt(victim);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < voices.Count; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        var v = voices[i];
        voices.RemoveAt(i); // keeps start order, which voice stealing relies on
        v.Source.activeVoices--;
        Output.StopVoice(v.Id);
        v.Source.VoiceEnded(v.Id);
    }

    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public bool Loop;
        public float VolumeScale;
        public int StartFrame;
        public double Position;
        public VoiceSettings Settings;
    }
}

public static class AudioRuntimeExtensions
{
    /// <summary>
    /// The runtime's audio system, created on first use with the platform's <see cref="IAudioOutput"/>
    /// service, or the null output when the host registered none (headless runs).
    /// </summary>
    public static AudioSystem Audio(this GameRuntime runtime) =>
        runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem(runtime, runtime.GetService<IAudioOutput>()));
}
