using MechMorph.Engine.Core;

namespace MechMorph.Engine.Audio;

/// <summary>A volume control shared by many sources: the player's music and effects volumes.</summary>
public enum AudioGroup
{
    Effects = 0,
    Music = 1,
}

/// <summary>
/// Plays clips from a scene object. One main clip (<see cref="Play"/>, restarting it, optionally
/// looping) plus any number of overlapping one-shots (<see cref="PlayOneShot"/>). Sounds stop when the
/// component is disabled, its object deactivated or destroyed. Playback runs on real time, so it is
/// tracked the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private float volume = 1f, pitch = 1f;
    private int mainVoice;
    internal int activeVoices;
    private bool warnedNoClip;

    /// <summary>The clip <see cref="Play"/> plays. Changing it to another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (mainVoice != 0) StopMain();
        }
    }

    /// <summary>Whether the main clip starts over at its end. Read when <see cref="Play"/> starts it.</summary>
    public bool Loop { get; set; }

    /// <summary>Linear gain 0..1 (default 1); clamped, a NaN is taken as 1 with a warning.</summary>
    public float Volume
    {
        get => volume;
        set => volume = AudioMath.SanitiseVolume(value, 1f, LogOrNull, "Audio source volume");
    }

    /// <summary>Which volume control this source answers to besides the master volume. Default <see cref="AudioGroup.Effects"/>.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Playback speed, 1 = the clip's own pitch (default); clamped to 0.05..4. Also shortens or lengthens the sound.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = AudioMath.SanitisePitch(value, LogOrNull);
    }

    /// <summary>Plays <see cref="Clip"/> each time the component becomes enabled and active (default false).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Heard from the listener's position: quieter with distance and panned by direction (default false: plain stereo).</summary>
    public bool Spatial { get; set; }

    /// <summary>Within this distance (metres) a spatial sound is at full volume (default 5).</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>At this distance (metres) a spatial sound has faded out completely (default 80).</summary>
    public float MaxDistance { get; set; } = 80f;

    /// <summary>True while the main clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => activeVoices > 0;

    /// <summary>Seconds into the main clip, 0 when it is not playing.</summary>
    public float Time => mainVoice != 0 && Object != null ? Runtime.Audio().VoicePosition(mainVoice) : 0f;

    /// <summary>Starts <see cref="Clip"/> from the beginning, cutting the previous play of it (one-shots go on).</summary>
    public void Play()
    {
        if (!CanSound()) return;
        if (clip == null)
        {
            WarnNoClip("Play");
            return;
        }
        var audio = Runtime.Audio();
        if (mainVoice != 0) audio.StopVoice(mainVoice);
        mainVoice = audio.StartVoice(this, clip, Loop, 1f);
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this source already plays.</summary>
    /// <param name="volumeScale">Multiplies <see cref="Volume"/>, 0..1 (default 1).</param>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanSound()) return;
        if (oneShot == null)
        {
            WarnNoClip("PlayOneShot");
            return;
        }
        float scale = AudioMath.SanitiseVolume(volumeScale, 1f, Runtime.Log, "One-shot volume scale");
        Runtime.Audio().StartVoice(this, oneShot, loop: false, scale);
    }

    /// <summary>Silences the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (activeVoices == 0 || Object == null) return;
        Runtime.Audio().StopAll(this);
        mainVoice = 0;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    internal void VoiceEnded(int id)
    {
        if (id == mainVoice) mainVoice = 0;
    }

    private void StopMain()
    {
        if (Object != null) Runtime.Audio().StopVoice(mainVoice);
        mainVoice = 0;
    }

    // An inactive source stays silent, as a switched-off speaker would.
    private bool CanSound() => Object != null && IsActiveAndEnabled;

    private void WarnNoClip(string call)
    {
        if (warnedNoClip) return;
        warnedNoClip = true;
        Runtime.Log.Warning($"{call} on the audio source of '{Object.Name}' has no clip; nothing plays.");
    }

    private Log LogOrNull => Object?.Runtime.Log ?? DetachedLog;
    private static readonly Log DetachedLog = new();
}
