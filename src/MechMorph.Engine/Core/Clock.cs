namespace MechMorph.Engine.Core;

/// <summary>
/// All time the game sees. The host advances it once per frame with the real (unscaled) delta;
/// scaled time stops when <see cref="TimeScale"/> is 0, and so do sequences, delayed calls and physics.
/// Running totals are kept in double, so an hour in, a 1/60 s frame still adds what it should
/// (a float clock loses a frame's worth of precision after a few hours and rounds differently
/// depending on when the match began).
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds of one game physics step (the game's own physics-step calls).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Frames longer than this are clamped, so a stall cannot snowball (seconds).</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>
    /// Most physics steps run in one frame; the backlog beyond is dropped. Five steps cover the longest
    /// frame <see cref="MaxFrameDelta"/> lets through, so physics keeps pace with game time down to
    /// 10 frames a second (with four, everything that moved by physics went in slow motion below 12.5).
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled seconds since the start.</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the start, as the host reported them frame by frame.</summary>
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of the current step: the frame delta, or <see cref="FixedStep"/> inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : frameDelta;

    /// <summary>The scaled delta of the current frame even inside a physics step.</summary>
    public float FrameDeltaTime => frameDelta;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time already consumed by physics steps.</summary>
    public double PhysicsTime { get; private set; }

    private float frameDelta;
    private double physicsBacklog;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0)) unscaledDelta = 0; // also catches NaN
        unscaledDelta = MathF.Min(unscaledDelta, MaxFrameDelta);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        float scale = TimeScale > 0 && float.IsFinite(TimeScale) ? TimeScale : 0f;
        frameDelta = unscaledDelta * scale;
        Time += frameDelta;
        physicsBacklog += frameDelta;
        FrameCount++;
    }

    /// <summary>Takes one physics step off the backlog if one is due.</summary>
    internal bool TryTakePhysicsStep(int stepsTakenThisFrame)
    {
        if (physicsBacklog + 1e-6 < FixedStep) return false;
        if (stepsTakenThisFrame >= MaxStepsPerFrame)
        {
            physicsBacklog = 0; // drop the rest: better slow motion than a spiral
            return false;
        }
        physicsBacklog -= FixedStep;
        PhysicsTime += FixedStep;
        return true;
    }

    /// <summary>Everything the clock carries from frame to frame (a replay starts from it).</summary>
    public ClockState Capture() => new(Time, UnscaledTime, PhysicsTime, physicsBacklog, FrameCount, TimeScale);

    /// <summary>Puts the clock back where <see cref="Capture"/> found it.</summary>
    public void Restore(ClockState state)
    {
        Time = state.Time;
        UnscaledTime = state.UnscaledTime;
        PhysicsTime = state.PhysicsTime;
        physicsBacklog = state.PhysicsBacklog;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
    }
}

/// <summary>The clock's running totals at one frame boundary.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, double PhysicsTime, double PhysicsBacklog, int FrameCount, float TimeScale);
