using MechMorph.Engine.Input.Replays;

namespace MechMorph.Engine.Input;

// Recording and playback. What is recorded is every feed except the on-screen controls: those the UI
// rebuilds from the recorded pointers, so recording them too would press them twice.
public sealed partial class VirtualInput
{
    private readonly PointerState livePointers = new();
    private InputSource? replayFeed;

    /// <summary>The recording in progress, if any.</summary>
    public ReplayRecorder? Recorder { get; internal set; }

    /// <summary>The replay being played back, if any: while it plays, devices and scripts do not reach the game.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>The pointers as the real devices report them: <see cref="Pointers"/>, except while a replay drives those.</summary>
    public PointerState LivePointers => Player != null ? livePointers : Pointers;

    public override void AfterFrameStart() => Recorder?.CaptureFrame(this);

    internal void StartPlayback(ReplayPlayer player)
    {
        replayFeed ??= AddSource("replay");
        replayFeed.ReleaseAll();
        Player = player;
        MarkDirty();
    }

    internal void StopPlayback(ReplayPlayer player)
    {
        if (Player != player) return;
        Player = null;
        replayFeed?.ReleaseAll();
        MarkDirty();
    }

    private bool PlaysDuringReplay(InputSource s) => s == replayFeed || s == OnScreen;

    /// <summary>This frame's buttons and axes from every feed but the on-screen controls, and the pointers.</summary>
    internal void Capture(ReplayFrame f)
    {
        Fresh();
        int buttons = buttonIds.Count, axisCount = axisIds.Count;
        f.EnsureSlots(buttons, axisCount);
        for (int id = 0; id < buttons; id++)
        {
            bool any = false;
            for (int s = 0; s < sources.Count && !any; s++)
                any = sources[s] != OnScreen && sources[s] != replayFeed && sources[s].ReadHeld(id);
            f.Held[id] = any;
        }
        for (int id = 0; id < axisCount; id++)
        {
            float best = 0f;
            for (int s = 0; s < sources.Count; s++)
            {
                if (sources[s] == OnScreen || sources[s] == replayFeed) continue;
                float v = sources[s].ReadAxis(id);
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
            f.Axes[id] = best;
        }
        f.Mouse = Pointers.MousePosition;
        f.MouseButtons = (byte)((Pointers.IsMouseDown(MouseButton.Left) ? 1 : 0) | (Pointers.IsMouseDown(MouseButton.Right) ? 2 : 0)
            | (Pointers.IsMouseDown(MouseButton.Middle) ? 4 : 0));
        f.HasMouse = Pointers.HasMouse;
        f.MouseMotion = MouseDelta;
        f.AnyDeviceButtonHeld = AnyDeviceButtonHeld;
        f.DeviceActive = DeviceActive;
        f.PointerWheel = Pointers.Wheel;
        f.Touches.Clear();
        for (int i = 0; i < Pointers.TouchCount; i++) f.Touches.Add(Pointers.GetTouch(i));
    }

    /// <summary>Feeds a recorded frame in; <paramref name="buttonMap"/> and <paramref name="axisMap"/> turn the recording's slots into ours.</summary>
    internal void Apply(ReplayFrame f, int[] buttonMap, int[] axisMap)
    {
        var feed = replayFeed!;
        for (int i = 0; i < f.ButtonCount && i < buttonMap.Length; i++) feed.SetButton(buttonMap[i], f.Held[i]);
        for (int i = 0; i < f.AxisCount && i < axisMap.Length; i++) feed.SetAxis(axisMap[i], f.Axes[i]);
        Pointers.MousePosition = f.Mouse;
        Pointers.SetMouseDown(MouseButton.Left, (f.MouseButtons & 1) != 0);
        Pointers.SetMouseDown(MouseButton.Right, (f.MouseButtons & 2) != 0);
        Pointers.SetMouseDown(MouseButton.Middle, (f.MouseButtons & 4) != 0);
        Pointers.HasMouse = f.HasMouse;
        MouseDelta = f.MouseMotion;
        AnyDeviceButtonHeld = f.AnyDeviceButtonHeld;
        DeviceActive = f.DeviceActive;
        Pointers.Wheel = f.PointerWheel;
        Pointers.ClearTouches();
        foreach (var t in f.Touches) Pointers.AddTouch(t.Id, t.Position);
    }

    /// <summary>Button names by slot (a slot is given to a name the first time anything feeds or reads it).</summary>
    internal string[] ButtonNames() => NamesOf(buttonIds);
    internal string[] AxisNames() => NamesOf(axisIds);

    private static string[] NamesOf(Dictionary<string, int> ids)
    {
        var names = new string[ids.Count];
        foreach (var (name, id) in ids) names[id] = name;
        return names;
    }

    /// <summary>Buttons held at the end of the last frame, and those held back until released.</summary>
    internal (List<string> Held, List<string> HeldBack) ButtonsAtFrameEnd()
    {
        var names = ButtonNames();
        var held = new List<string>();
        var back = new List<string>();
        for (int id = 0; id < names.Length; id++)
        {
            if (id < endHeld.Length && endHeld[id]) held.Add(names[id]);
            if (id < heldBack.Length && heldBack[id]) back.Add(names[id]);
        }
        return (held, back);
    }

    /// <summary>Makes the last frame end with exactly these buttons held, and these held back (a replay's start).</summary>
    internal void SetButtonsAtFrameEnd(IReadOnlyList<string> held, IReadOnlyList<string> heldBackNames)
    {
        foreach (var n in held) ButtonId(n);
        foreach (var n in heldBackNames) ButtonId(n);
        EnsureSize(buttonIds.Count, axisIds.Count);
        Array.Clear(endHeld);
        Array.Clear(heldBack);
        foreach (var n in held) endHeld[ButtonId(n)] = true;
        foreach (var n in heldBackNames) heldBack[ButtonId(n)] = true;
    }
}
