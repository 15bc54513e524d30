using MechMorph.Engine.Core;

namespace MechMorph.Engine.Input.Replays;

/// <summary>One state hash taken while recording: frame <see cref="Frame"/> (counted from the first recorded frame) ended with <see cref="Hash"/>.</summary>
public readonly record struct ReplayCheckpoint(int Frame, ulong Hash);

/// <summary>
/// A recorded run of frames: how the world stood when recording began (random state, clock, held
/// buttons), then every frame's real delta and input (virtual buttons and axes, pointers, UI input,
/// named events). Playback restores the start and feeds the frames back, so the same build of the
/// game ends in the same state. Written and read by <see cref="ReplayFile"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the game that recorded it (playback in another version may go out of step).</summary>
    public required string GameVersion { get; init; }
    /// <summary>What the game wants to know before it plays the replay back (its own names and values).</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Properties { get; init; }
    public required uint[] RngState { get; init; }
    public required ClockState Clock { get; init; }
    public required IReadOnlyList<string> ButtonNames { get; init; }
    public required IReadOnlyList<string> AxisNames { get; init; }
    /// <summary>Buttons held as the frame before the first ended (so the first frame's "pressed" reads true only for new presses).</summary>
    public required IReadOnlyList<string> HeldAtStart { get; init; }
    /// <summary>Buttons read as released until let go (the press that clicked a menu button into the match).</summary>
    public required IReadOnlyList<string> HeldBackAtStart { get; init; }
    public required IReadOnlyList<ReplayCheckpoint> Checkpoints { get; init; }
    public required int FrameCount { get; init; }
    /// <summary>Real seconds the recorded frames took, the sum of their deltas.</summary>
    public required double Seconds { get; init; }
    /// <summary>The encoded frames (<see cref="ReplayFrameCodec"/>).</summary>
    public required byte[] FrameData { get; init; }

    public string? Property(string key)
    {
        foreach (var p in Properties)
            if (p.Key == key) return p.Value;
        return null;
    }
}
