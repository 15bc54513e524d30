/*
 * Turns parsed launch options into one played run and a process exit code. Run checks the options,
 * input script and replay before the data folder is touched, then takes that folder's lock, opens
 * the log and the preference store, and builds the runtime with its scenes. It creates a window
 * unless the run is headless, and either the window or HeadlessHost drives the frames. One
 * WriteFailures is shared by the log file, the store, the services, the report and the screenshot
 * check; Outcome reads it after teardown to choose the exit code.
 */
using MechMorph.Backend.Host;
using MechMorph.Backend.Input;
using MechMorph.Backend.Pictures;
using MechMorph.Engine.Core;
using MechMorph.Engine.Diagnostics;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Match;
using MechMorph.Sandbox;

namespace MechMorph.App;

/// <summary>Wires the runtime, the store, the game's scenes and a host together for one run.</summary>
public static class GameApp
{
    /// <summary>
    /// Bad input is 2, an output or save that did not reach disk is 3, and a data folder held by
    /// another copy is 4. ReplayRun adds 5 for a replay that went out of step, so new codes must
    /// avoid that too.
    /// </summary>
    public const int ExitBadInput = 2, ExitNotWritten = 3, ExitFolderInUse = 4;

    /// <summary>
    /// The using locals are released in reverse order on every return: frame log, then log file,
    /// then folder lock. The lock therefore outlasts the log file it covers. The window is not a
    /// using local, so each early return after its creation disposes it by hand.
    /// </summary>
    public static int Run(LaunchOptions options)
    {
        // Everything the command line names is checked before anything is opened or saved.
        if (CheckOptions(options) is { } wrong)
        {
            Console.Error.WriteLine($"MechMorph: {wrong}");
            return ExitBadInput;
        }
        // Stays null without an input script, and then no script player is added below. Parsing
        // here means a malformed script ends the run before a folder or window exists.
        List<ScriptLine>? script = null;
        if (options.InputScriptPath != null)
        {
            try { script = InputScript.Parse(RegularFile.ReadAllText(options.InputScriptPath, InputScript.MaxFileBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"MechMorph: input script: {Log.Escape(e.Message)}");
                return ExitBadInput;
            }
        }

        // Without a replay path this still returns an object, which also carries the recording
        // settings; null means only that the replay could not be read.
        var replays = ReplayRun.Load(options, out var replayError);
        if (replays == null)
        {
            Console.Error.WriteLine($"MechMorph: {Log.Escape(replayError ?? "")}");
            return ExitBadInput;
        }

        string dataDir;
        // Existing folders are tightened only when the user named none. With a data folder on the
        // command line, tightenExisting is false.
        try { dataDir = DataDirectory.Ensure(DataDirectory.Resolve(options.DataDirectory), tightenExisting: options.DataDirectory == null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"MechMorph: cannot use the data folder: {Log.Escape(e.Message)}");
            return ExitBadInput;
        }

        var log = new Log();
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        log.AddSink(console);
        using var folderLock = TakeDataFolder(dataDir, log, out int refused);
        // A null lock alone does not stop the run: when the lock could not be attempted, refused
        // stays 0 and play goes on with a warning. Only a folder held by another copy gives a
        // nonzero code.
        if (refused != 0) return refused;

        var failures = new WriteFailures();
        using var fileLog = TryOpenLogFile(dataDir, log, console, failures);
        var prefs = new FilePreferenceStore(dataDir, log, failures);
        var runtime = new GameRuntime(options.Seed, prefs, log) { DataDirectory = dataDir };
        runtime.Scenes.CompactAfterLoad = true;
        runtime.SetService(failures);
        GameSetup.Install(runtime, Path.Combine(dataDir, GameBindings.OverridesFileName));
        SandboxScenes.RegisterAll(runtime);

        string start = options.Scene ?? SceneNames.Splash;
        // Scene names can be checked only now, because the two registrations above fill the list.
        // A replay replaces the start scene further down, but a wrong scene name is still refused
        // first.
        if (!runtime.Scenes.Has(start))
        {
            Console.Error.WriteLine($"MechMorph: unknown scene '{Log.Escape(start)}' (scenes: {string.Join(", ", runtime.Scenes.Names.Order())})");
            return ExitBadInput;
        }
        LaunchChoices.Apply(runtime, options.Level, options.OpenWorld, options.Character);
        replays.Install(runtime, options);
        start = replays.StartScene(start);
        // The script player goes first so what it presses is seen by the input system in the same frame.
        if (script != null) runtime.AddSystem(new InputScriptPlayer(runtime, script) { Clicker = name => UiSystem.Click(runtime, name), Aim = new NearestEnemyScriptAim(runtime) });

        // The title screen's demo, for a player at a window.
        if (!options.Headless) AttractMode.Of(runtime);
        // A headless run with a frame count of 0 ends only when something asks to quit, so there
        // the bot quits at the match's outcome. With 600 frames, or with a window, it continues
        // and the host decides when to stop.
        if (options.Autoplay)
            MatchBot.Of(runtime, new BotSettings { AfterOutcome = options.Headless && options.Frames == 0 ? BotOutcome.Quit : BotOutcome.Continue });

        RaylibHost? window = null;
        if (!options.Headless)
        {
            try
            {
                // A multisampled window costs every frame even with sampling off (a software renderer
                // resolves it at each swap): only the preset that uses it opens one.
                var settings = WindowState.Load(prefs, WindowKeys.Saved, options.Window) with { Msaa = QualitySettings.LaunchPreset(prefs, WindowKeys.Saved, options.Quality).Antialiasing ? 4 : 0 };
                window = new RaylibHost(settings, log);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"MechMorph: {e.Message} Try --headless.");
                return 1;
            }
            window.SetIcon(PictureFiles.Png(AppIcon.Picture, 64));
            runtime.AddSystem(new RaylibInputDevice(runtime, window.Events));
            window.FixedDelta = options.FixedStep;
            replays.InstallWindow(runtime, window);
            // Real-time loading only where a smooth loading screen is worth a run that varies with the machine.
            if (options.FixedStep == null) runtime.Scenes.BuildDeadlineSeconds = 0.008;
        }
        // Open's null result is the failure signal, so hashLog is null afterwards only when no log
        // was asked for.
        StateHashLog? hashLog = null;
        if (options.StateHashLogPath != null && (hashLog = StateHashLog.Open(runtime, options.StateHashLogPath, out var hashLogError)) == null)
        {
            Console.Error.WriteLine($"MechMorph: {hashLogError}");
            window?.Dispose();
            return 2;
        }
        // Taken before the first frame, so CheckScreenshot can tell a picture from this run from
        // an older file at the same path.
        var started = DateTime.UtcNow;
        var quality = window != null ? runtime.AddSystem(new QualitySettings(runtime, window, WindowKeys.Saved, options.Quality)) : null;
        using var diagnostics = FrameDiagnostics.Start(options.FrameLogPath, window, log, quality != null ? quality.Describe : null, out var diagnosticsError);
        if (diagnostics == null)
        {
            Console.Error.WriteLine(diagnosticsError);
            window?.Dispose();
            return ExitBadInput;
        }
        // From here the finally block owns the cleanup, so an exception during install, loading or
        // play still flushes replays, writes the report and closes the window.
        try
        {
            GameServices.Install(runtime, options, window, failures);
            log.Info($"MechMorph starting in {start}, seed {options.Seed}, data in {dataDir}");
            runtime.Scenes.LoadNow(start);
            // Only the headless host is given the sink. With a window, FrameDiagnostics has
            // already subscribed the log to FrameDone, so passing it here as well would record
            // frames twice.
            if (window != null) window.Run(runtime, options.Frames, options.ScreenshotPath);
            else HeadlessHost.Run(runtime, options.Frames, diagnostics.Sink);
            log.Info(PlayEndedLine);
        }
        finally
        {
            // The order matters: the report is built while the runtime is still up, the placement
            // is read before the window is disposed, and the analytics service is closed last,
            // after shutdown.
            MatchReplays.Of(runtime).Flush();
            if (options.ReportPath != null) TryWriteReport(runtime, options.ReportPath, failures);
            MatchReplays.Of(runtime).LeaveReplaySaves();
            if (window != null) WindowState.Save(runtime.Prefs, WindowKeys.Saved, window);
            runtime.Shutdown();
            hashLog?.Dispose();
            window?.Dispose();
            GameServices.Dispose(runtime);
        }
        if (window != null && options.ScreenshotPath != null) CheckScreenshot(options.ScreenshotPath, started, failures);
        // An out-of-step replay takes precedence: Outcome is then not called, so its summary line
        // is not printed either.
        return replays.ExitCode ?? Outcome(failures, prefs);
    }

    /// <summary>One line for the first option that cannot work, or null.</summary>
    internal static string? CheckOptions(LaunchOptions options)
    {
        // The first problem found wins, so the user sees one line per attempt. Level and character
        // are checked before the output paths.
        if (LaunchChoices.Check(options.Level, options.Character) is { } choice) return choice;
        if (options.ReportPath != null && OutputPaths.WhyNotWritable(options.ReportPath) is { } report) return $"--report: {Log.Escape(report)}";
        if (options.ScreenshotPath != null && OutputPaths.WhyNotWritable(options.ScreenshotPath) is { } shot) return $"--screenshot: {Log.Escape(shot)}";
        if (options.FrameLogPath != null && OutputPaths.WhyNotWritable(options.FrameLogPath) is { } frameLog) return $"--frame-log: {Log.Escape(frameLog)}";
        return null;
    }

    /// <summary>One copy of the game per data folder: a second one is refused before it touches anything there.</summary>
    private static DataFolderLock? TakeDataFolder(string dataDir, Log log, out int refused)
    {
        // Tells the two null results apart: 0 with null means run without a lock, nonzero means
        // stop with that code.
        refused = 0;
        try
        {
            var held = DataFolderLock.TryTake(dataDir, out int? holder);
            if (held != null) return held;
            string who = holder is { } pid ? $" (process {pid})" : "";
            Console.Error.WriteLine($"MechMorph: another copy of the game{who} is already running with the data folder {Log.Escape(dataDir)}; " +
                "close it first, or give this one its own folder with --data-dir. Nothing was changed.");
            refused = ExitFolderInUse;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot hold the lock cannot hold saves either; the store says so when it tries.
            log.Warning($"Cannot make sure only one copy uses {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <summary>0, or the exit code that says something could not be written, with one line naming what.</summary>
    private static int Outcome(WriteFailures failures, FilePreferenceStore prefs)
    {
        if (!failures.AnyFailed && !prefs.HasUnsavedChanges) return 0;
        // Repeated failures collapse: two with the same subject and kind become one entry, while a
        // different kind is listed separately.
        var what = failures.Problems.Select(p => $"{p.Subject} ({p.Kind})").Distinct().ToList();
        // Unsaved changes can exist with no reported problem, so the store is named here unless an
        // entry already starts with its subject.
        if (prefs.HasUnsavedChanges && !what.Any(w => w.StartsWith(FilePreferenceStore.Subject, StringComparison.Ordinal))) what.Add(FilePreferenceStore.Subject);
        string still = prefs.HasUnsavedChanges ? " Progress made in this run is not on disk." : "";
        Console.Error.WriteLine($"MechMorph: could not write everything: {string.Join(", ", what)}; see the messages above.{still}");
        return ExitNotWritten;
    }

    private static void CheckScreenshot(string path, DateTime started, WriteFailures failures)
    {
        var full = Path.GetFullPath(path);
        // The two seconds allow for coarse file times: with a start at 12:00:10, a file stamped
        // 12:00:08 counts as this run's and one stamped 12:00:07 does not.
        if (File.Exists(full) && File.GetLastWriteTimeUtc(full) >= started.AddSeconds(-2)) return;
        failures.Report(new WriteProblem("screenshot", full, WriteProblemKind.Other, "the screenshot was not written"));
    }

    private static void TryWriteReport(GameRuntime runtime, string path, WriteFailures failures)
    {
        // Catches everything because it is called from Run's finally block, where an escaping
        // exception would skip the remaining cleanup and hide the one that ended play.
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, GameReport.Build(runtime));
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Could not write the report to {path}: {e.Message}");
            failures.Report("report", path, e);
        }
    }

    public const string LogFileName = "mechmorph.log";

    /// <summary>Logged when play ends, before shutting down (tools that watch the game tell play from teardown by it).</summary>
    public const string PlayEndedLine = "Play ended; shutting down.";

    /// <summary>
    /// 4,194,304 bytes. The size is checked only at startup, so a single run can grow the file past
    /// it.
    /// </summary>
    private const long MaxLogBytes = 4 * 1024 * 1024;

    /// <summary>The log file, or null with every line going to standard error instead when it cannot be opened.</summary>
    private static FileLogSink? TryOpenLogFile(string dataDir, Log log, ConsoleLogSink console, WriteFailures failures)
    {
        string path = Path.Combine(dataDir, LogFileName);
        try
        {
            // Lines are appended run after run; one earlier log is kept.
            var old = new FileInfo(path);
            // A file of exactly the limit stays, and a symbolic link is never moved. The move
            // replaces the previous .old file.
            if (old.Exists && old.LinkTarget == null && old.Length > MaxLogBytes) File.Move(path, path + ".old", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the open below says what is wrong */ }
        try
        {
            var sink = new FileLogSink(path, failures);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failures.Report(FileLogSink.Subject, path, e);
            // Without the file, the console is the only sink left, so its threshold drops from
            // Warning to Info to keep those lines.
            console.MinimumLevel = LogLevel.Info;
            console.AllToStandardError = true;
            log.Warning($"No log file ({e.Message}); logging to standard error instead.");
            return null;
        }
    }
}
