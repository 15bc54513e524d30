using MechMorph.Backend.Host;

namespace MechMorph.App;

/// <summary>Everything the command line can set. Defaults are a normal windowed run from the splash.</summary>
public sealed class LaunchOptions
{
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>Draw the application icon into this file and exit (packaging).</summary>
    public string? WriteIconPath { get; set; }
    public string? DataDirectory { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public bool SeedGiven { get; set; }
    public bool Mute { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>--window was given: open windowed at that size instead of the saved placement.</summary>
    public bool WindowSizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>What the window options ask of the window this run.</summary>
    public WindowRequest Window => new(WindowWidth, WindowHeight, WindowSizeGiven, Fullscreen);
    /// <summary>Scene to start in instead of the splash.</summary>
    public string? Scene { get; set; }
    /// <summary>Run this many frames, then quit cleanly (0: until the window closes).</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Headless { get; set; }
    public int? Level { get; set; }
    public bool OpenWorld { get; set; }
    public int? Character { get; set; }
    public string? InputScriptPath { get; set; }
    public string? ReportPath { get; set; }
    /// <summary>A bot plays the match in place of the player.</summary>
    public bool Autoplay { get; set; }
    /// <summary>How the simulated ad networks behave: always, never or flaky.</summary>
    public string Ads { get; set; } = "always";
    /// <summary>Quality preset for this run ("low", "medium", "high"); null: the saved one, or a pick on the first run.</summary>
    public string? Quality { get; set; }
    /// <summary>File for one line of frame timings per frame; null: none.</summary>
    public string? FrameLogPath { get; set; }
    /// <summary>Seconds every window frame counts instead of the measured time; null: real time.</summary>
    public float? FixedStep { get; set; }
    public string? StateHashLogPath { get; set; }
    /// <summary>Save the run's first match as a replay here.</summary>
    public string? RecordPath { get; set; }
    /// <summary>Play this replay back instead of starting normally.</summary>
    public string? ReplayPath { get; set; }
}
