using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;

namespace MechMorph.Backend.Audio;

/// <summary>
/// The audible output: voices go to a <see cref="SoftwareMixer"/> that a sound device drains.
/// If the device goes away mid-game the output keeps accepting voices and stays silent, with one log line.
/// </summary>
public sealed class MixerAudioOutput : IAudioOutput
{
    private readonly IAudioDevice device;
    private readonly Log log;
    private bool closed, lossReported;

    private MixerAudioOutput(IAudioDevice device, SoftwareMixer mixer, Log log)
    {
        this.device = device;
        Mixer = mixer;
        this.log = log;
    }

    public string Name => "software mixer";

    public SoftwareMixer Mixer { get; }

    /// <summary>
    /// The output for a game run: the null output when muted, or when the device cannot open
    /// (one log line, then the game plays on silently); otherwise a mixer on the device.
    /// </summary>
    public static IAudioOutput Create(IAudioDevice device, Log log, bool mute)
    {
        if (mute) return new NullAudioOutput();
        var mixer = new SoftwareMixer();
        bool opened;
        try { opened = device.Open(mixer); }
        catch (Exception e)
        {
            log.Warning($"Sound device failed to open ({e.Message}); playing without sound.");
            return new NullAudioOutput();
        }
        if (!opened)
        {
            log.Warning("No sound device available; playing without sound.");
            return new NullAudioOutput();
        }
        return new MixerAudioOutput(device, mixer, log);
    }

    public void SetMasterVolume(float volume) => Mixer.SetMasterVolume(volume);

    public void StartVoice(int voice, AudioClip clip, bool loop, VoiceSettings settings) => Mixer.Start(voice, clip, loop, settings);

    public void UpdateVoice(int voice, VoiceSettings settings) => Mixer.Update(voice, settings);

    public void StopVoice(int voice) => Mixer.Stop(voice);

    public void Update(float unscaledDelta)
    {
        if (closed || lossReported || device.IsAlive) return;
        lossReported = true;
        log.Warning("The sound device was lost; the game carries on without sound.");
    }

    public void Shutdown()
    {
        if (closed) return;
        closed = true;
        Mixer.StopAll();
        try { device.Close(); }
        catch (Exception e) { log.Warning($"Closing the sound device failed: {e.Message}"); }
    }
}
