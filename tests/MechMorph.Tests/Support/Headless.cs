using MechMorph.Engine.Core;

namespace MechMorph.Tests.Support;

/// <summary>A runtime with an empty active scene, stepped frame by frame with a fixed delta.</summary>
public sealed class Headless
{
    public const float Frame = 1f / 60f;

    public Headless(int seed = 1)
    {
        Log.AddSink(Lines);
        Runtime = new GameRuntime(seed, log: Log);
        Runtime.Scenes.Register("Test", _ => { });
        Runtime.Scenes.LoadNow("Test");
    }

    public Log Log { get; } = new();
    public MemoryLogSink Lines { get; } = new();
    public GameRuntime Runtime { get; }
    public Scene Scene => Runtime.Scenes.Active!;

    public void Step(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(delta);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float delta = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(frames, delta);
    }
}
