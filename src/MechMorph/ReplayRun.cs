using MechMorph.Backend.Host;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input.Replays;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.App;

/// <summary>
/// The command line's replays: --replay plays a file back (the run quits at its end), --record keeps
/// the run's first match. A file that cannot be played is refused before anything is opened.
/// </summary>
internal sealed class ReplayRun
{
    public const int ExitOutOfStep = 5;

    private readonly Replay? replay;
    private readonly string? replayPath;
    private bool outOfStep;

    private ReplayRun(Replay? replay, string? path)
    {
        this.replay = replay;
        replayPath = path;
    }

    /// <summary>Reads --replay's file; null with one line in <paramref name="error"/> when it cannot be played.</summary>
    public static ReplayRun? Load(LaunchOptions options, out string? error)
    {
        error = null;
        if (options.ReplayPath == null) return new ReplayRun(null, null);
        try { return new ReplayRun(ReplayFile.Load(options.ReplayPath), options.ReplayPath); }
        catch (ReplayFormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The scene a replay starts in (the gameplay scene), or <paramref name="start"/>.</summary>
    public string StartScene(string start) => replay != null ? SceneNames.Gameplay : start;

    public void Install(GameRuntime runtime, LaunchOptions options)
    {
        var replays = MatchReplays.Of(runtime);
        replays.RecordPath = options.RecordPath;
        replays.RunSeed = options.Seed;
        if (replay == null) return;
        if (replay.GameVersion != MatchReplays.GameVersion)
            Console.Error.WriteLine($"MechMorph: replay '{replayPath}' was recorded by version {replay.GameVersion}; this is {MatchReplays.GameVersion}, so it may not play back the same (it will say so if it does not).");
        var player = replays.Arm(replay);
        player.Ended += runtime.Quit;
        player.WentOutOfStep += (frame, seconds) =>
        {
            outOfStep = true;
            Console.Error.WriteLine($"MechMorph: replay '{replayPath}' went out of step at {seconds:0.0} s (frame {frame}): this game no longer plays it the way it was recorded (recorded by {replay.GameVersion}).");
        };
    }

    /// <summary>The window paces its frames through the replay pacer, and shows the replay controls while one plays.</summary>
    public void InstallWindow(GameRuntime runtime, RaylibHost window)
    {
        var viewer = Backend.Replays.ReplayViewer.Install(runtime, window, new ReplayPacer(runtime));
        if (replay != null && replay.GameVersion != MatchReplays.GameVersion)
            viewer.Notice = $"Recorded by version {replay.GameVersion}; this is {MatchReplays.GameVersion}: it may not play back the same.";
    }

    /// <summary>Exit code to give instead of success.</summary>
    public int? ExitCode => outOfStep ? ExitOutOfStep : null;
}
