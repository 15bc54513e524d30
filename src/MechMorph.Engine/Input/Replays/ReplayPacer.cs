using MechMorph.Engine.Core;

namespace MechMorph.Engine.Input.Replays;

/// <summary>
/// Paces a window's frames while a replay plays: each drawn frame runs as many recorded frames as the
/// real time that passed covers at the chosen speed (none while paused, several at 8x), each with its
/// own recorded delta, so the replay plays the same at any speed. A skip runs recorded frames as fast
/// as a few per drawn frame allow until the target is reached. With no replay playing, a drawn frame
/// is one plain step.
/// </summary>
public sealed class ReplayPacer
{
    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    private readonly GameRuntime runtime;
    private double owed;
    private double skipTo = -1;

    public ReplayPacer(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Playback speed, one of <see cref="Speeds"/>. Default 1.</summary>
    public float Speed { get; set; } = 1f;
    public bool Paused { get; set; }
    /// <summary>Most recorded frames run in one drawn frame (a skip's pace). Default 40.</summary>
    public int MaxFramesPerDraw { get; set; } = 40;
    public bool IsSkipping => skipTo >= 0;

    public ReplayPlayer? Player => runtime.Input().Player;

    /// <summary>Jumps ahead by <paramref name="seconds"/> of recorded time (played, not cut).</summary>
    public void Skip(double seconds)
    {
        if (Player is { } p) skipTo = Math.Max(skipTo, p.SecondsPlayed) + seconds;
    }

    public void Faster() => Speed = Speeds[Math.Min(Speeds.Length - 1, IndexOfSpeed() + 1)];
    public void Slower() => Speed = Speeds[Math.Max(0, IndexOfSpeed() - 1)];

    private int IndexOfSpeed()
    {
        int best = 0;
        for (int i = 0; i < Speeds.Length; i++) if (MathF.Abs(Speeds[i] - Speed) < MathF.Abs(Speeds[best] - Speed)) best = i;
        return best;
    }

    /// <summary>Runs the steps of one drawn frame that took <paramref name="realDelta"/> seconds; returns how many ran.</summary>
    public int Frame(float realDelta)
    {
        var player = Player;
        if (player == null)
        {
            owed = 0;
            skipTo = -1;
            runtime.Step(realDelta);
            return 1;
        }
        int steps = 0;
        if (IsSkipping)
        {
            while (steps < MaxFramesPerDraw && player.SecondsPlayed < skipTo && player.TryNextFrame(out float d))
            {
                runtime.Step(d);
                steps++;
            }
            if (!player.IsPlaying || player.SecondsPlayed >= skipTo) skipTo = -1;
            owed = 0;
            return steps;
        }
        if (Paused) { owed = 0; return 0; }
        owed += realDelta * Speed;
        while (steps < MaxFramesPerDraw && player.TryNextFrame(out float next) && owed >= next * 0.999)
        {
            owed -= next;
            runtime.Step(next);
            steps++;
            if (runtime.QuitRequested) break;
        }
        if (steps == MaxFramesPerDraw) owed = 0; // fell behind: slow down rather than pile up
        return steps;
    }
}
