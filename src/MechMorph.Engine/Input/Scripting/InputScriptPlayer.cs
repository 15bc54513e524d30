/*
 * Plays a parsed script by feeding virtual buttons, axes and the shared pointer, and by calling
 * into scenes, objects and the aim hook. FrameStart drives it all: it ends last frame's key taps,
 * works out the script time, fires the lines that are due, then advances a running drag and
 * aiming. Script time is unscaled time since the first FrameStart minus the seconds spent in wait
 * lines, so it stands still during a wait. The lines must arrive sorted by time, as
 * InputScript.Parse returns them, because only the line at the cursor is tested.
 */
using MechMorph.Engine.Input.Replays;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Engine.Input.Scripting;

/// <summary>
/// Plays an input script against the running game: each line fires once the unscaled time since
/// the start scene began reaches its time (so lines keep coming while the game is paused).
/// Added before the input system, so what it presses shows in the same frame.
/// </summary>
public sealed class InputScriptPlayer : RuntimeSystem
{
    private readonly List<ScriptLine> lines;
    /// <summary>
    /// Buttons pressed by key lines, kept until the next FrameStart releases them.
    /// </summary>
    private readonly List<string> tapped = new();
    private int next;
    /// <summary>
    /// NaN marks that no frame has run yet.
    /// </summary>
    private double startTime = double.NaN;
    private ScriptLine? drag;
    /// <summary>
    /// In script time, so a drag also stalls while a wait holds the clock.
    /// </summary>
    private float dragStart;
    private bool aiming;
    private ScriptLine? waiting;
    /// <summary>
    /// waitStart is on the raw clock, waits included; waitedSeconds sums the finished waits.
    /// </summary>
    private float waitStart, waitedSeconds;
    private float closeIn;

    public InputScriptPlayer(GameRuntime runtime, List<ScriptLine> lines) : base(runtime) => this.lines = lines;

    /// <summary>Clicks a UI object by name; false when there is none to click.</summary>
    public Func<string, bool>? Clicker { get; set; }

    /// <summary>What `aim nearest` lines steer; without one they are ignored with a warning.</summary>
    public IScriptAim? Aim { get; set; }

    public bool Finished => next >= lines.Count && drag == null;

    public override void FrameStart()
    {
        var input = Runtime.Input();
        foreach (var name in tapped) input.Release(name);
        tapped.Clear();
        // Taking off the first delta puts zero at the beginning of that frame, not at its end.
        if (double.IsNaN(startTime)) startTime = Runtime.Clock.UnscaledTime - Runtime.Clock.UnscaledDeltaTime;
        float clock = (float)(Runtime.Clock.UnscaledTime - startTime);
        if (waiting != null && !StillWaiting(clock)) waiting = null;
        // A wait fired at clock 1 and met at clock 5 adds 4 waited seconds, so script time resumes
        // at 1 and a line timed 2 fires at clock 6.
        float now = (waiting != null ? waitStart : clock) - waitedSeconds;

        // A wait line stops the loop at once, so even lines with the same time stay behind it. The
        // small tolerance absorbs float rounding.
        while (waiting == null && next < lines.Count && lines[next].Time <= now + 1e-4f)
            Fire(lines[next++], input, now);
        if (drag != null) MoveDrag(input.Pointers, now);
        if (aiming && Aim != null && closeIn > 0) Aim.Approach(closeIn);
        else if (aiming) Aim?.Face();
    }

    private void Fire(ScriptLine line, VirtualInput input, float now)
    {
        switch (line.Verb)
        {
            case ScriptVerb.Hold: input.Press(line.Name); break;
            case ScriptVerb.Release: input.Release(line.Name); break;
            case ScriptVerb.Axis: input.SetAxis(line.Name, line.Value); break;
            case ScriptVerb.Key: TapKey(line, input); break;
            case ScriptVerb.Click:
                if (Clicker == null || !Clicker(line.Name))
                    Runtime.Log.Warning($"input script line {line.LineNumber}: nothing named '{line.Name}' to click");
                break;
            case ScriptVerb.Drag:
                drag = line;
                dragStart = now;
                input.Pointers.MousePosition = new Vector2(line.X1, line.Y1);
                input.Pointers.SetMouseDown(MouseButton.Left, true);
                break;
            case ScriptVerb.Call: Call(line); break;
            case ScriptVerb.Aim:
                aiming = line.Value != 0;
                if (aiming && Aim == null) Runtime.Log.Warning($"input script line {line.LineNumber}: nothing to aim with in this run");
                // Zero, from a plain "nearest" or "off", selects Face over Approach.
                closeIn = line.X1;
                break;
            case ScriptVerb.Wait:
                waiting = line;
                // Adding the waited seconds back turns script time into raw clock time, which
                // StillWaiting compares with.
                waitStart = now + waitedSeconds;
                break;
            case ScriptVerb.Quit: Runtime.Quit(); break;
        }
    }

    /// <summary>True while the wait line's condition is unmet and its limit not reached; the time waited is added up at the end.</summary>
    private bool StillWaiting(float clock)
    {
        var w = waiting!;
        bool met = w.Method == "scene"
            ? Runtime.Scenes.Active?.Name == w.Name && !Runtime.Scenes.IsLoading
            : Runtime.FindByName(w.Name) is { ActiveInHierarchy: true };
        // The condition wins over the limit when both come true in one frame.
        bool timedOut = !met && clock - waitStart >= w.Duration;
        if (timedOut) Runtime.Log.Warning($"input script line {w.LineNumber}: gave up waiting for {w.Method} '{w.Name}' after {w.Duration:0.#} s");
        if (met || timedOut)
        {
            waitedSeconds += clock - waitStart;
            return false;
        }
        return true;
    }

    private void Call(ScriptLine line)
    {
        // Recorded as an event because the captured frames hold only buttons, axes and pointers.
        Runtime.Input().Recorder?.AddEvent(ReplayEvent.ForCall(line.Name, line.Method, line.Argument));
        CallNamed(Runtime, line.Name, line.Method, line.Argument, $"input script line {line.LineNumber}");
    }

    /// <summary>Calls an operation on every component of the object of that name (inactive ones too); warns when none has it.</summary>
    internal static void CallNamed(GameRuntime runtime, string objectName, string method, string? argument, string who)
    {
        var target = runtime.FindByName(objectName, includeInactive: true);
        bool called = false;
        if (target != null)
            foreach (var c in target.Components)
            {
                // A throwing component counts as called, so the loop goes on and the "no method"
                // warning below stays quiet.
                try { called |= MethodCache.Invoke(c, method, argument); }
                catch (Exception e) { runtime.Log.Warning($"{who}: {method} failed: {e.InnerException?.Message ?? e.Message}"); called = true; }
            }
        if (!called) runtime.Log.Warning($"{who}: no '{method}' on an object named '{objectName}'");
    }

    private void TapKey(ScriptLine line, VirtualInput input)
    {
        if (!Enum.TryParse<Key>(line.Name, ignoreCase: true, out var key))
        {
            Runtime.Log.Warning($"input script line {line.LineNumber}: no key is called '{line.Name}'");
            return;
        }
        // The key acts only through the bindings: it presses every button bound to it, and an
        // unbound key does nothing.
        foreach (var binding in input.Bindings.All)
        {
            if (binding.IsAxis) continue;
            foreach (var source in binding.Sources)
                if (source.Source == BindingSource.Key && source.Code == (int)key)
                {
                    input.Press(binding.Name);
                    tapped.Add(binding.Name);
                }
        }
    }

    private void MoveDrag(PointerState pointers, float now)
    {
        var d = drag!;
        // For a 0.5 s drag begun at 7, script time 7.25 gives 0.5, halfway along the line.
        float t = Math.Clamp((now - dragStart) / d.Duration, 0f, 1f);
        pointers.MousePosition = Vector2.Lerp(new(d.X1, d.Y1), new(d.X2, d.Y2), t);
        // The firing frame has t = 0, so press and release fall in different frames.
        if (t >= 1f && now > dragStart)
        {
            pointers.SetMouseDown(MouseButton.Left, false);
            drag = null;
        }
    }
}
