using System.Diagnostics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Diagnostics;
using MechMorph.Engine.Input;

namespace MechMorph.App;

/// <summary>Runs the game without a window or sound, one fixed 1/60 s frame after another, as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>
    /// Steps until <paramref name="maxFrames"/> frames ran (0: until the game asks to quit). Each frame's
    /// timings go to <paramref name="frameDone"/> when given (frame time is the step's own; nothing is drawn).
    /// </summary>
    public static void Run(GameRuntime runtime, int maxFrames, Action<FrameRecord>? frameDone = null)
    {
        for (int frame = 0; maxFrames == 0 || frame < maxFrames; frame++)
        {
            // A replay steps by the deltas it recorded; the frame after its last is not run if its end quits the game.
            float dt = FrameDelta;
            if (runtime.Input().Player is { } replay && !replay.TryNextFrame(out dt))
            {
                if (runtime.QuitRequested) break;
                dt = FrameDelta;
            }
            long started = Stopwatch.GetTimestamp();
            runtime.Step(dt);
            if (frameDone != null)
            {
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                double physics = runtime.LastPhysicsMilliseconds;
                frameDone(new FrameRecord(frame, ms, Math.Max(0, ms - physics), physics, 0, 0, 0));
            }
            if (runtime.QuitRequested) break;
        }
    }
}
