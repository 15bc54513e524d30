using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;

namespace MechMorph.Tests.Audio;

/// <summary>A headless runtime with a recording null output and helpers to make clips and sources.</summary>
internal sealed class AudioTestRig
{
    public const float Frame = 0.02f;

    public AudioTestRig()
    {
        Runtime.Log.AddSink(LogLines);
        Runtime.SetService<IAudioOutput>(Output);
    }

    public GameRuntime Runtime { get; } = new(seed: 3);
    public NullAudioOutput Output { get; } = new();
    public MemoryLogSink LogLines { get; } = new();
    public AudioSystem Audio => Runtime.Audio();

    /// <summary>A silent-ish mono clip exactly <paramref name="seconds"/> long.</summary>
    public static AudioClip Clip(string name, float seconds, int channels = 1) =>
        new(name, new float[(int)MathF.Round(seconds * AudioClip.SampleRate) * channels], channels);

    public AudioSource Source(string name = "Speaker")
    {
        var o = Runtime.CreateObject(name);
        return o.Add<AudioSource>();
    }

    /// <summary>Advances whole frames of <see cref="Frame"/> real seconds covering <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }
}
