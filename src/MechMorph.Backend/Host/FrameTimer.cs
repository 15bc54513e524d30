using System.Diagnostics;

namespace MechMorph.Backend.Host;

/// <summary>
/// Real time between frames, in seconds. The first frame counts as 1/60 s, and a stall (a debugger
/// break, a dragged window) counts as at most <see cref="MaxDelta"/> so the game does not leap.
/// </summary>
internal sealed class FrameTimer
{
    public const float FirstDelta = 1f / 60f;
    public const float MaxDelta = 0.25f;

    private readonly Stopwatch watch = new();
    private long last = -1;

    public float Next()
    {
        if (!watch.IsRunning) watch.Start();
        long now = watch.ElapsedTicks;
        float dt = last < 0 ? FirstDelta : (float)((now - last) / (double)Stopwatch.Frequency);
        last = now;
        return Math.Clamp(dt, 0f, MaxDelta);
    }
}
