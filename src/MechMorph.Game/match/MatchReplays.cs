using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Input.Replays;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Match;

/// <summary>
/// Every match as a replay. A recording starts as the gameplay scene takes over (the random state and
/// the clock are taken then, before the match manager draws its spawn points) and ends when the match
/// is over: the outcome screen is up and the game stopped. Finished matches are kept under the data
/// folder's "replays", the last <see cref="KeptReplays"/>; the latest is also held for "Watch replay".
/// Playing one back loads the gameplay scene with the recorded level, mode and character, over saves
/// that take no writes.
/// </summary>
public sealed class MatchReplays : RuntimeSystem
{
    public const string FolderName = "replays";
    public const string Extension = ".mmreplay";
    public const int KeptReplays = 20;

    // Property names in the replay file.
    private const string LevelKey = "level", ModeKey = "mode", CharacterKey = "character",
        CoinsKey = "coins", KillsKey = "kills", WinsKey = "wins", SeedKey = "seed";
    // Saved values the match reads as it plays (the mouse-look's rate and direction, whether the controls card shows).
    private static readonly string[] PlaySettings = { SettingsKeys.MouseSensitivity, SettingsKeys.InvertY, MatchUi.ControlsCard.ShownKey };

    private ReplayRecorder? recorder;
    private ReplayPlayer? armed;
    private ReplayPreferences? sandbox;
    private bool recordSaved, finishedKept;

    private MatchReplays(GameRuntime runtime) : base(runtime) => runtime.Scenes.Activating += OnActivating;

    public static MatchReplays Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new MatchReplays(r));

    /// <summary>The game's version and build, as a replay records it: another build may play a replay differently.</summary>
    public static string GameVersion { get; } = DescribeBuild();

    /// <summary>Where the first match of the run is saved too (--record); null for none.</summary>
    public string? RecordPath { get; set; }
    /// <summary>The seed the run started with, noted in replays for people reading them.</summary>
    public int? RunSeed { get; set; }
    /// <summary>Keep finished matches under the data folder. Default true.</summary>
    public bool KeepFinishedMatches { get; set; } = true;

    /// <summary>The last finished match of this run, for "Watch replay".</summary>
    public Replay? LastReplay { get; private set; }
    public string? LastReplayPath { get; private set; }
    public bool IsRecording => recorder is { IsRecording: true };
    /// <summary>The replay being played back (or armed to start with the next gameplay scene).</summary>
    public ReplayPlayer? Playback => Runtime.Input().Player ?? armed;

    /// <summary>Raised when a replay began playing (the window shows its controls).</summary>
    public event Action<ReplayPlayer>? PlaybackStarted;

    private void OnActivating(Scene scene)
    {
        // Whatever was being recorded ends with its scene; only --record keeps an unfinished match.
        if (recorder != null) FinishRecording(finished: false);
        if (scene.Name != SceneNames.Gameplay) return;
        if (armed != null)
        {
            var p = armed;
            armed = null;
            p.Begin();
            PlaybackStarted?.Invoke(p);
            return;
        }
        if (Runtime.Input().Player != null) return;
        if (Runtime.GetSystem<Bot.AttractMode>() is { Running: true }) return; // the title screen's demo is nobody's match
        recorder = ReplayRecorder.Start(Runtime, GameVersion, Describe());
    }

    private List<KeyValuePair<string, string>> Describe()
    {
        var prefs = Runtime.Prefs;
        var props = new List<KeyValuePair<string, string>>
        {
            new(LevelKey, CommonInfo.levelToLoad.ToString(CultureInfo.InvariantCulture)),
            new(ModeKey, CommonInfo.openWorldLevel ? "open-world" : "level"),
            new(CharacterKey, prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX, 0).ToString(CultureInfo.InvariantCulture)),
            new(CoinsKey, prefs.GetInt(CommonInfo.COINS, 0).ToString(CultureInfo.InvariantCulture)),
            new(KillsKey, prefs.GetInt(CommonInfo.KILLS, 0).ToString(CultureInfo.InvariantCulture)),
            new(WinsKey, prefs.GetInt(CommonInfo.WINS, 0).ToString(CultureInfo.InvariantCulture)),
        };
        if (RunSeed is { } seed) props.Add(new(SeedKey, seed.ToString(CultureInfo.InvariantCulture)));
        foreach (var key in PlaySettings)
        {
            if (!prefs.HasKey(key)) continue;
            // Saved either as a whole number or as a float; the float's round-trip form keeps every bit.
            props.Add(new("int:" + key, prefs.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture)));
            props.Add(new("float:" + key, prefs.GetFloat(key, float.NaN).ToString("R", CultureInfo.InvariantCulture)));
        }
        return props;
    }

    public override void FrameEnd()
    {
        if (recorder == null) return;
        var ui = UIManager.instance;
        // Over: the outcome screen is up and the game stopped (the win's stars have all appeared).
        if (finishedKept || !ui.Exists() || !(ui!.GameWinShown || ui.GameOverShown) || Runtime.Clock.TimeScale != 0) return;
        if (RecordPath != null && !recordSaved)
        {
            // --record goes on to the end of the run, so its replay ends where the run does; the kept one ends here.
            finishedKept = true;
            KeepFinished(recorder.Snapshot());
        }
        else FinishRecording(finished: true);
    }

    /// <summary>Ends the recording in progress (the run is quitting); only --record keeps it.</summary>
    public void Flush()
    {
        if (recorder != null) FinishRecording(finished: false);
    }

    private void FinishRecording(bool finished)
    {
        var replay = recorder!.Stop();
        recorder = null;
        finishedKept = false;
        if (RecordPath != null && !recordSaved)
        {
            recordSaved = true;
            TrySave(replay, RecordPath);
        }
        if (finished) KeepFinished(replay);
    }

    private void KeepFinished(Replay replay)
    {
        LastReplay = replay;
        LastReplayPath = null;
        if (KeepFinishedMatches && Runtime.DataDirectory is { } dir)
        {
            var folder = Path.Combine(dir, FolderName);
            // Wall-clock time only names the file; nothing in the match reads it.
            var path = Path.Combine(folder, "match-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + Extension);
            if (TrySave(replay, path))
            {
                LastReplayPath = path;
                Prune(folder);
            }
        }
    }

    private bool TrySave(Replay replay, string path)
    {
        try
        {
            ReplayFile.Save(replay, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Warning($"The replay could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Drops the oldest kept replays beyond <see cref="KeptReplays"/> (names sort by time).</summary>
    internal static void Prune(string folder)
    {
        try
        {
            var files = Directory.GetFiles(folder, "match-*" + Extension);
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - KeptReplays; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Sets the next gameplay scene up to play <paramref name="replay"/>: its level, mode and character,
    /// over saves that take no writes (restored when a watched replay ends). Returns the player.
    /// </summary>
    public ReplayPlayer Arm(Replay replay)
    {
        if (int.TryParse(replay.Property(LevelKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) CommonInfo.levelToLoad = level;
        CommonInfo.openWorldLevel = replay.Property(ModeKey) == "open-world";
        if (sandbox == null) Runtime.Prefs = sandbox = new ReplayPreferences(Runtime.Prefs);
        SetIntFrom(replay, CharacterKey, CommonInfo.CURRENT_CHAR_INDEX);
        SetIntFrom(replay, CoinsKey, CommonInfo.COINS);
        SetIntFrom(replay, KillsKey, CommonInfo.KILLS);
        SetIntFrom(replay, WinsKey, CommonInfo.WINS);
        foreach (var key in PlaySettings)
        {
            Runtime.Prefs.DeleteKey(key); // unset in the recording: unset here
            if (int.TryParse(replay.Property("int:" + key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i != int.MinValue) Runtime.Prefs.SetInt(key, i);
            if (float.TryParse(replay.Property("float:" + key), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && !float.IsNaN(f)) Runtime.Prefs.SetFloat(key, f);
        }
        var player = new ReplayPlayer(Runtime, replay);
        armed = player;
        return player;
    }

    private void SetIntFrom(Replay replay, string key, string saved)
    {
        if (int.TryParse(replay.Property(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) Runtime.Prefs.SetInt(saved, v);
    }

    /// <summary>
    /// "Watch replay": plays the match just finished again from its start (read back from its file, so a
    /// damaged one is refused with a message). False, with a message, when there is nothing to play.
    /// </summary>
    public bool WatchLast()
    {
        // An ad on screen holds the pointer; the replay would start under it with no way to close it.
        if (Playback != null || Runtime.Scenes.IsLoading || Runtime.GetSystem<Engine.Services.Ads.SimulatedAds>()?.Overlay.IsShowing == true) return false;
        // The outcome screen can be up before the match counts as over (the win's stars still appearing).
        var ui = UIManager.instance;
        if (recorder != null && ui.Exists() && (ui!.GameWinShown || ui.GameOverShown) && !finishedKept) FinishRecording(finished: true);
        var replay = LastReplay;
        if (LastReplayPath != null)
        {
            try { replay = ReplayFile.Load(LastReplayPath); }
            catch (ReplayFormatException e)
            {
                Runtime.Log.Warning(e.Message);
                Notices.Of(Runtime).Show("This replay is damaged and cannot be played.");
                return false;
            }
        }
        if (replay == null)
        {
            Notices.Of(Runtime).Show("There is no replay of this match to watch.");
            return false;
        }
        var player = Arm(replay);
        player.Ended += () => EndWatching(player);
        player.WentOutOfStep += (_, seconds) =>
            Notices.Of(Runtime).Show(string.Create(CultureInfo.InvariantCulture, $"The replay went out of step at {seconds:0.0} s: from here it is not what happened."), 8f);
        Runtime.Scenes.LoadAsync(SceneNames.Gameplay);
        return true;
    }

    // The saves come back; a replay left before its end leaves for the menu, one played to the end
    // stays on its outcome screen, which now works as the original did.
    private void EndWatching(ReplayPlayer player)
    {
        LeaveReplaySaves();
        if (player.FramesPlayed < player.Replay.FrameCount) Runtime.Scenes.LoadAsync(SceneNames.MainMenu);
    }

    /// <summary>Puts the real saves back after a replay (whose own writes are dropped).</summary>
    public void LeaveReplaySaves()
    {
        if (sandbox == null) return;
        if (Runtime.Prefs == sandbox) Runtime.Prefs = sandbox.Real;
        sandbox = null;
    }

    private static string DescribeBuild()
    {
        var game = typeof(MatchReplays).Assembly;
        var v = game.GetName().Version ?? new Version(1, 0);
        // Deterministic builds give each assembly's module id from its contents: any code change shows.
        var a = game.ManifestModule.ModuleVersionId.ToByteArray();
        var b = typeof(GameRuntime).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
        uint build = BitConverter.ToUInt32(a, 0) ^ BitConverter.ToUInt32(b, 4);
        return string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{v.Build} build {build:x8}");
    }
}
