namespace MechMorph.Engine.Audio;

/// <summary>How one voice should sound right now.</summary>
/// <param name="Volume">Linear gain 0..1, the source's volume times its one-shot scale and distance attenuation (master volume not included).</param>
/// <param name="Pan">-1 full left, 0 centre, 1 full right.</param>
/// <param name="Pitch">Playback speed; 1 is the clip's own pitch.</param>
public readonly record struct VoiceSettings(float Volume, float Pan, float Pitch);

/// <summary>
/// Where the audio system sends its voices: a sound device, or nothing at all.
/// The system decides what plays and for how long; an output only renders it.
/// All calls come from the game's main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A short description for the log ("null", "raylib mixer").</summary>
    string Name { get; }

    /// <summary>Overall gain applied after all voices are summed (0..1, already clamped by the system).</summary>
    void SetMasterVolume(float volume);

    /// <summary>Begins playing <paramref name="clip"/> from its start under the system's id <paramref name="voice"/>.</summary>
    void StartVoice(int voice, AudioClip clip, bool loop, VoiceSettings settings);

    void UpdateVoice(int voice, VoiceSettings settings);

    /// <summary>Silences a voice; unknown or finished ids are ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Once a frame after all voice changes, with the real seconds the frame took.</summary>
    void Update(float unscaledDelta);

    /// <summary>Releases the device; further calls do nothing.</summary>
    void Shutdown();
}
