using MechMorph.Engine.Core;

namespace MechMorph.App;

/// <summary>Runs the game without a window or sound, one fixed 1/60 s frame after another, as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Steps until <paramref name="maxFrames"/> frames ran (0: until the game asks to quit).</summary>
    public static void Run(GameRuntime runtime, int maxFrames)
    {
        for (int frame = 0; maxFrames == 0 || frame < maxFrames; frame++)
        {
            runtime.Step(FrameDelta);
            if (runtime.QuitRequested) break;
        }
    }
}
