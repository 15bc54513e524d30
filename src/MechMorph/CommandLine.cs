/*
 * Turns the argument list into a LaunchOptions in a single pass from left to right, stopping at
 * the first problem. Parse matches each argument against a switch; options with a value fetch it
 * through the local function Value, which also moves the loop index past it. NotBlank, TryInt and
 * TryWindowSize check the fetched text, and Fail builds the error result. Nothing is opened,
 * written or printed here: the caller gets either options or a message and acts on it.
 */
using System.Globalization;

namespace MechMorph.App;

/// <summary>Parses the command line. A bad option gives one line naming the problem (exit code 2).</summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to the switch in Parse, so a new option, default or limit has
    /// to be changed in both places.
    /// </summary>
    public const string Usage = """
        Usage: MechMorph [options]
          --help                 show this help and exit
          --version              show the game's version and exit
          --write-icon FILE      draw the application icon into FILE (.png, or .ico for Windows) and exit
          --data-dir DIR         where saves, logs and analytics live (default: $XDG_DATA_HOME/mechmorph)
          --seed N               seed of the game's random numbers (default: from the clock)
          --mute                 no sound
          --window WxH           open windowed at this size in pixels (default: as last time)
          --fullscreen           start fullscreen (F11 or Alt+Enter toggles it)
          --scene NAME           start in this scene instead of the splash (MainMenu, Gameplay, sandbox, ui-sandbox)
          --level N              level to play when starting in Gameplay (0-based)
          --open-world           play the open world when starting in Gameplay
          --character N          character index to play (saved as the selected character)
          --frames N             run N frames, then quit cleanly
          --screenshot FILE      save the last frame as a PNG picture
          --headless             no window and no sound; frames step at a fixed 1/60 s as fast as possible
          --input-script FILE    play timed input lines from a text file
          --autoplay             a bot plays the match (headless: quits once the match is won or lost)
          --report FILE          write a JSON summary of the game state at quit
          --ads MODE             simulated ad networks: always, never or flaky (default always)
          --quality PRESET       graphics quality for this run: low, medium or high (default: the saved one)
          --frame-log FILE       write one line of timings per frame to FILE (F3 shows them in the window)
          --fixed-step [SECONDS] the window steps every frame by this (default 1/60) instead of real time
          --state-hash-log FILE  write a hash of the whole game state for every second of game time
          --record FILE          save the first match of the run as a replay
          --replay FILE          play a replay back (in the window, or with --headless), then quit

        Exit codes: 0 done; 1 no window could be opened; 2 a bad option or input file (nothing was saved);
        3 something could not be written (saves, log, analytics, report, screenshot); 4 another copy of
        the game is running with the same data folder; 5 a replay did not play back the same.
        """;

    /// <summary>Returns the options, or an error line for the first thing that is wrong.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Options that are not given keep the defaults LaunchOptions sets.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and advances i, so the loop does not read it again as an
            // option. Gives null at the end of the list or when the next argument starts with two
            // dashes. A single dash passes, so "--seed -5" yields "-5", while "--report --mute"
            // yields null and the report option fails. Call it once per option, since each call
            // consumes an argument.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Matching is exact and case-sensitive, and a value must be a separate argument:
            // "--seed=5" ends in the default case. When an option is repeated, the last one wins.
            switch (a)
            {
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--write-icon":
                    // The pattern turns down a missing and an empty value in one test.
                    if (Value() is not { Length: > 0 } icon) return Fail($"{a} needs a file name");
                    o.WriteIconPath = icon;
                    break;
                case "--mute": o.Mute = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--open-world": o.OpenWorld = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--data-dir":
                    if (NotBlank(Value()) is not { } dir) return Fail($"{a} needs a folder");
                    o.DataDirectory = dir;
                    break;
                case "--seed":
                    // With int.MinValue as the lower limit any int is accepted, negative ones
                    // included.
                    if (!TryInt(Value(), int.MinValue, out int seed)) return Fail($"{a} needs a whole number");
                    o.Seed = seed;
                    // Every int is a valid seed, 0 too, so a flag has to tell a chosen seed from
                    // none.
                    o.SeedGiven = true;
                    break;
                case "--window":
                    // Kept in a variable because the error message quotes it; a missing value
                    // shows as ''.
                    var size = Value();
                    if (!TryWindowSize(size, out int w, out int h)) return Fail($"{a} needs WIDTHxHEIGHT between 160x120 and 7680x4320, got '{size}'");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowSizeGiven = true;
                    break;
                case "--scene":
                    if (NotBlank(Value()) is not { } scene) return Fail($"{a} needs a scene name");
                    o.Scene = scene;
                    break;
                case "--level":
                    // "-1" is read as a value, then refused by the minimum of 0.
                    if (!TryInt(Value(), 0, out int level)) return Fail($"{a} needs a level number from 0");
                    o.Level = level;
                    break;
                case "--character":
                    if (!TryInt(Value(), 0, out int ch)) return Fail($"{a} needs a character number from 0");
                    o.Character = ch;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out int frames)) return Fail($"{a} needs a number of frames from 1");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    if (NotBlank(Value()) is not { } shot) return Fail($"{a} needs a file name");
                    o.ScreenshotPath = shot;
                    break;
                case "--input-script":
                    if (NotBlank(Value()) is not { } script) return Fail($"{a} needs a file name");
                    o.InputScriptPath = script;
                    break;
                case "--report":
                    if (NotBlank(Value()) is not { } report) return Fail($"{a} needs a file name");
                    o.ReportPath = report;
                    break;
                case "--ads":
                    var mode = Value();
                    // Lower case only; a missing value is null and fails the same test.
                    if (mode is not ("always" or "never" or "flaky")) return Fail($"{a} needs always, never or flaky");
                    o.Ads = mode;
                    break;
                case "--quality":
                    var preset = Value();
                    if (preset is not ("low" or "medium" or "high")) return Fail($"{a} needs low, medium or high");
                    o.Quality = preset;
                    break;
                case "--frame-log":
                    if (Value() is not { Length: > 0 } frameLog) return Fail($"{a} needs a file name");
                    o.FrameLogPath = frameLog;
                    break;
                case "--fixed-step":
                    // The value is optional, so the default goes in first: "--fixed-step --mute"
                    // keeps 1/60, "--fixed-step 0.02" replaces it. Any following argument without
                    // two dashes is taken as the value, and must then be a valid number.
                    o.FixedStep = 1f / 60f;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        var text = args[++i];
                        // The range test is written as a negation so that NaN, which parses as a
                        // float, is refused: each comparison with NaN is false. The invariant
                        // culture keeps the point as decimal separator on every system.
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float step) || !(step >= 0.001f && step <= 0.1f))
                            return Fail($"{a} takes seconds between 0.001 and 0.1, got '{text}'");
                        o.FixedStep = step;
                    }
                    break;
                case "--state-hash-log":
                    if (Value() is not { Length: > 0 } hashLog) return Fail($"{a} needs a file name");
                    o.StateHashLogPath = hashLog;
                    break;
                case "--record":
                    if (Value() is not { Length: > 0 } record) return Fail($"{a} needs a file name");
                    o.RecordPath = record;
                    break;
                case "--replay":
                    if (Value() is not { Length: > 0 } replay) return Fail($"{a} needs a file name");
                    o.ReplayPath = replay;
                    break;
                default:
                    // Stray words land here too, such as the "yes" in "--mute yes".
                    return Fail($"unknown option '{a}' (try --help)");
            }
        }
        return (o, null);
    }

    // A value of only blanks is as good as none: "--data-dir '   '" must not quietly mean the real save folder.
    private static string? NotBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>
    /// Exactly one half of the result is null: the options here, the error on success.
    /// </summary>
    private static (LaunchOptions?, string?) Fail(string message) => (null, "MechMorph: " + message);

    /// <summary>
    /// Accepts digits with an optional leading sign, so "+3" passes but " 3", "1,000" and numbers
    /// beyond int do not. Null fails as well. A number below min returns false yet still sits in
    /// value, so check the result before using it.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Splits at x or X and needs exactly two parts: "800x600" passes, "800" and "800x600x2" do
    /// not, and "800x" fails on its empty height. NumberStyles.None allows digits alone, so signs
    /// and blanks are refused. The limits are inclusive.
    /// </summary>
    private static bool TryWindowSize(string? text, out int w, out int h)
    {
        // Both get a value up front because the checks may stop before the second number is
        // parsed.
        w = h = 0;
        if (text == null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
               && w is >= 160 and <= 7680 && h is >= 120 and <= 4320;
    }
}
