using MechMorph.Backend.Host;
using MechMorph.Backend.Input;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input.Scripting;
using MechMorph.Engine.Storage;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Sandbox;

namespace MechMorph.App;

/// <summary>Wires the runtime, the store, the game's scenes and a host together for one run.</summary>
public static class GameApp
{
    public static int Run(LaunchOptions options)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDirectory);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"MechMorph: cannot use the data folder: {e.Message}");
            return 2;
        }
        using var fileLog = TryOpenLogFile(dataDir, log);

        List<ScriptLine>? script = null;
        if (options.InputScriptPath != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(options.InputScriptPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"MechMorph: {e.Message}");
                return 2;
            }
        }

        var prefs = new FilePreferenceStore(dataDir, log);
        var runtime = new GameRuntime(options.Seed, prefs, log) { DataDirectory = dataDir };
        GameSetup.Install(runtime, Path.Combine(dataDir, GameBindings.OverridesFileName));
        SandboxScenes.RegisterAll(runtime);

        string start = options.Scene ?? SceneNames.Splash;
        if (!runtime.Scenes.Has(start))
        {
            Console.Error.WriteLine($"MechMorph: unknown scene '{start}' (scenes: {string.Join(", ", runtime.Scenes.Names.Order())})");
            return 2;
        }
        LaunchChoices.Apply(runtime, options.Level, options.OpenWorld, options.Character);
        // The script player goes first so what it presses is seen by the input system in the same frame.
        if (script != null) runtime.AddSystem(new InputScriptPlayer(runtime, script) { Clicker = name => UiSystem.Click(runtime, name), Aim = new NearestEnemyScriptAim(runtime) });

        RaylibHost? window = null;
        if (!options.Headless)
        {
            try
            {
                window = new RaylibHost(new WindowSettings
                {
                    Width = options.WindowWidth,
                    Height = options.WindowHeight,
                    Fullscreen = options.Fullscreen,
                }, log);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"MechMorph: {e.Message} Try --headless.");
                return 1;
            }
            runtime.AddSystem(new RaylibInputDevice(runtime));
        }
        try
        {
            GameServices.Install(runtime, options, window);
            log.Info($"MechMorph starting in {start}, seed {options.Seed}, data in {dataDir}");
            runtime.Scenes.LoadNow(start);
            if (window != null) window.Run(runtime, options.Frames, options.ScreenshotPath);
            else HeadlessHost.Run(runtime, options.Frames);
        }
        finally
        {
            if (options.ReportPath != null) TryWriteReport(runtime, options.ReportPath);
            runtime.Shutdown();
            window?.Dispose();
            GameServices.Dispose(runtime);
        }
        return 0;
    }

    private static void TryWriteReport(GameRuntime runtime, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, GameReport.Build(runtime));
        }
        catch (Exception e) { runtime.Log.Error($"Could not write the report to {path}: {e.Message}"); }
    }

    private static FileLogSink? TryOpenLogFile(string dataDir, Log log)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(dataDir, "mechmorph.log"));
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e)
        {
            log.Warning($"No log file: {e.Message}");
            return null;
        }
    }
}
