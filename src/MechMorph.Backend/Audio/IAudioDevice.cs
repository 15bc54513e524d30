namespace MechMorph.Backend.Audio;

/// <summary>
/// A sound card as the mixer output sees it: open once, then it pulls the mix on its own thread.
/// Behind an interface so a missing or failing device can be simulated.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Opens the device and starts pulling frames from <paramref name="mixer"/>; false when there is no usable device.</summary>
    bool Open(SoftwareMixer mixer);

    /// <summary>Whether the device is still there (false after it was unplugged or its server died).</summary>
    bool IsAlive { get; }

    void Close();
}
