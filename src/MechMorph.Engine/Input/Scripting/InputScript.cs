using System.Globalization;

namespace MechMorph.Engine.Input.Scripting;

/// <summary>What an input script line does.</summary>
public enum ScriptVerb { Hold, Release, Axis, Key, Click, Drag, Call, Aim, Wait, Quit }

/// <summary>One timed line: at <see cref="Time"/> unscaled seconds since the start scene began.</summary>
public sealed record ScriptLine(int LineNumber, float Time, ScriptVerb Verb, string Name = "", float Value = 0,
    float X1 = 0, float Y1 = 0, float X2 = 0, float Y2 = 0, float Duration = 0, string Method = "", string? Argument = null);

/// <summary>
/// Parses the plain-text input script: one "TIME VERB ARGS" line each, '#' starts a comment.
/// <code>
/// 2.5 hold FireBullets      # press and keep a virtual button
/// 4 release FireBullets
/// 1 axis Vertical 1         # set a virtual axis, -1..1
/// 3 key T                   # tap a keyboard key for one frame
/// 6 click PauseButton       # click a UI object by its name
/// 7 drag 600 400 900 400 0.5  # drag the mouse from one pixel to another over 0.5 s
/// 8 call HUD GameWin       # call an operation of a named object's components (with one optional argument)
/// 8 aim nearest             # from now on the active form faces the nearest living soldier each frame
/// 8 aim nearest 14          # the same, and it walks in while that soldier is farther than 14 units
/// 20 aim off                # and stops doing so
/// 1 wait scene Gameplay     # hold the script's clock until that scene is loaded and running
/// 1 wait object HUD 30      # ... until an active object of that name exists (give up after 30 s; default 60)
/// 30 quit
/// </code>
/// </summary>
public static class InputScript
{
    /// <summary>Largest script file read (bytes): a script is hand-written lines, not a stream.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public static List<ScriptLine> Parse(string text)
    {
        var lines = new List<ScriptLine>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!TryFloat(parts[0], out float time) || time < 0)
                throw Error(number, $"'{parts[0]}' is not a time in seconds");
            if (parts.Length < 2) throw Error(number, "a verb must follow the time");
            string verb = parts[1].ToLowerInvariant();
            lines.Add(verb switch
            {
                "hold" => new ScriptLine(number, time, ScriptVerb.Hold, Name(parts, number)),
                "release" => new ScriptLine(number, time, ScriptVerb.Release, Name(parts, number)),
                "key" => new ScriptLine(number, time, ScriptVerb.Key, Name(parts, number)),
                "click" => new ScriptLine(number, time, ScriptVerb.Click, Name(parts, number)),
                "axis" => Axis(parts, number, time),
                "drag" => Drag(parts, number, time),
                "call" => parts.Length is 4 or 5
                    ? new ScriptLine(number, time, ScriptVerb.Call, parts[2], Method: parts[3], Argument: parts.Length == 5 ? parts[4] : null)
                    : throw Error(number, "call needs OBJECT OPERATION and optionally one ARGUMENT"),
                "aim" => Aim(parts, number, time),
                "wait" => Wait(parts, number, time),
                "quit" => Count(parts, 2, number) ? new ScriptLine(number, time, ScriptVerb.Quit) : null!,
                _ => throw Error(number, $"unknown verb '{parts[1]}' (hold, release, axis, key, click, drag, call, aim, wait, quit)"),
            });
        }
        lines.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.LineNumber.CompareTo(b.LineNumber));
        return lines;
    }

    private static string Name(string[] parts, int number)
    {
        Count(parts, 3, number);
        return parts[2];
    }

    private static ScriptLine Axis(string[] parts, int number, float time)
    {
        Count(parts, 4, number);
        if (!TryFloat(parts[3], out float v) || v < -1 || v > 1) throw Error(number, $"axis value '{parts[3]}' must be between -1 and 1");
        return new ScriptLine(number, time, ScriptVerb.Axis, parts[2], v);
    }

    /// <summary>
    /// "aim nearest [UNITS]" turns aiming on (Value 1; X1 the walk-in distance, 0 for none);
    /// "aim off" turns it off (Value 0).
    /// </summary>
    private static ScriptLine Aim(string[] parts, int number, float time)
    {
        string mode = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
        if (mode == "off" && parts.Length == 3) return new ScriptLine(number, time, ScriptVerb.Aim, "off", 0);
        if (mode != "nearest" || parts.Length > 4) throw Error(number, "aim takes 'nearest', 'nearest UNITS' or 'off'");
        float closeIn = 0;
        if (parts.Length == 4 && (!TryFloat(parts[3], out closeIn) || closeIn <= 0))
            throw Error(number, $"walk-in distance '{parts[3]}' must be a positive number of units");
        return new ScriptLine(number, time, ScriptVerb.Aim, "nearest", 1, X1: closeIn);
    }

    /// <summary>
    /// "wait scene NAME [SECONDS]" or "wait object NAME [SECONDS]": Method is the kind, Name what to wait
    /// for, Duration the longest wait in real seconds. Later lines keep their times after the wait.
    /// </summary>
    private static ScriptLine Wait(string[] parts, int number, float time)
    {
        string kind = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
        if (kind is not ("scene" or "object") || parts.Length is not (4 or 5))
            throw Error(number, "wait takes 'scene NAME' or 'object NAME', and optionally SECONDS");
        float limit = 60;
        if (parts.Length == 5 && (!TryFloat(parts[4], out limit) || limit <= 0))
            throw Error(number, $"'{parts[4]}' is not a positive number of seconds");
        return new ScriptLine(number, time, ScriptVerb.Wait, parts[3], Duration: limit, Method: kind);
    }

    private static ScriptLine Drag(string[] parts, int number, float time)
    {
        if (parts.Length is not (6 or 7)) throw Error(number, "drag needs X1 Y1 X2 Y2 and optionally SECONDS");
        var v = new float[5];
        v[4] = 0.25f;
        for (int i = 2; i < parts.Length; i++)
            if (!TryFloat(parts[i], out v[i - 2]) || (i == 6 && v[4] <= 0)) throw Error(number, $"'{parts[i]}' is not a number");
        return new ScriptLine(number, time, ScriptVerb.Drag, X1: v[0], Y1: v[1], X2: v[2], Y2: v[3], Duration: v[4]);
    }

    private static bool Count(string[] parts, int expected, int number)
    {
        if (parts.Length != expected) throw Error(number, $"'{parts[1]}' takes {expected - 2} argument(s)");
        return true;
    }

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static FormatException Error(int line, string message) => new($"input script line {line}: {message}");
}
