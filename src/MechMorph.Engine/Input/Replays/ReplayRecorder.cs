using System.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input.Replays;

/// <summary>
/// Records a run of frames into a <see cref="Replay"/>: started at a frame boundary (the random state,
/// the clock and the held buttons are taken then), it captures each frame's input once all input for
/// the frame is in, and a state hash for each whole second of game time, until <see cref="Stop"/>.
/// Frames go straight into a byte buffer, so recording allocates nothing per frame.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly GameRuntime runtime;
    private readonly string gameVersion;
    private readonly List<KeyValuePair<string, string>> properties;
    private readonly MemoryStream data = new();
    private readonly BinaryWriter writer;
    private readonly ReplayFrame frame = new(), previous = new();
    private readonly List<ReplayCheckpoint> checkpoints = new();
    private readonly uint[] rng = new uint[4];
    private readonly ClockState clock;
    private readonly List<string> heldAtStart, heldBackAtStart;
    private readonly UiTap uiTap;
    private double seconds;

    private ReplayRecorder(GameRuntime runtime, string gameVersion, IEnumerable<KeyValuePair<string, string>> properties)
    {
        this.runtime = runtime;
        this.gameVersion = gameVersion;
        this.properties = properties.ToList();
        writer = new BinaryWriter(data, Encoding.UTF8, leaveOpen: true);
        runtime.Rng.GetState(rng);
        clock = runtime.Clock.Capture();
        var input = runtime.Input();
        (heldAtStart, heldBackAtStart) = input.ButtonsAtFrameEnd();
        var ui = UiSystem.Of(runtime);
        uiTap = new UiTap(ui, ui.InputSource, frame);
        ui.InputSource = uiTap;
        var hashes = StateHashes.Of(runtime);
        hashes.RestartSeconds();
        hashes.EverySecond += OnSecond;
    }

    /// <summary>
    /// Starts recording at this frame boundary. Call between frames (or as a scene takes over), never
    /// in the middle of one. A recording already running is replaced.
    /// </summary>
    public static ReplayRecorder Start(GameRuntime runtime, string gameVersion, IEnumerable<KeyValuePair<string, string>> properties)
    {
        var input = runtime.Input();
        input.Recorder?.Stop();
        var recorder = new ReplayRecorder(runtime, gameVersion, properties);
        input.Recorder = recorder;
        return recorder;
    }

    public bool IsRecording => runtime.Input().Recorder == this;
    public int FrameCount { get; private set; }

    /// <summary>Adds a named event to the frame being recorded (made before its input is taken: a script's click by name).</summary>
    public void AddEvent(ReplayEvent e) => frame.Events.Add(e);

    internal void CaptureFrame(VirtualInput input)
    {
        input.Capture(frame);
        frame.Delta = runtime.Clock.UnscaledDeltaTime;
        ReplayFrameCodec.Write(writer, frame, previous);
        frame.Events.Clear();
        seconds += frame.Delta;
        FrameCount++;
    }

    private void OnSecond(long second, ulong hash)
    {
        if (FrameCount > 0) checkpoints.Add(new ReplayCheckpoint(FrameCount - 1, hash));
    }

    /// <summary>Ends the recording (if still running) and returns what it holds.</summary>
    public Replay Stop()
    {
        var input = runtime.Input();
        if (input.Recorder == this)
        {
            input.Recorder = null;
            StateHashes.Of(runtime).EverySecond -= OnSecond;
            var ui = UiSystem.Of(runtime);
            if (ui.InputSource == uiTap) ui.InputSource = uiTap.Inner;
        }
        return Snapshot();
    }

    /// <summary>The frames recorded so far as a replay; recording goes on.</summary>
    public Replay Snapshot()
    {
        var input = runtime.Input();
        writer.Flush();
        return new Replay
        {
            GameVersion = gameVersion,
            Properties = properties,
            RngState = (uint[])rng.Clone(),
            Clock = clock,
            ButtonNames = input.ButtonNames(),
            AxisNames = input.AxisNames(),
            HeldAtStart = heldAtStart,
            HeldBackAtStart = heldBackAtStart,
            Checkpoints = checkpoints.ToArray(),
            FrameCount = FrameCount,
            Seconds = seconds,
            FrameData = data.ToArray(),
        };
    }

    /// <summary>Passes the UI's input through and keeps a copy in the frame being recorded.</summary>
    private sealed class UiTap(UiSystem ui, IUiInputSource? inner, ReplayFrame frame) : IUiInputSource
    {
        public IUiInputSource? Inner { get; } = inner;

        public void Poll(UiInput input)
        {
            Inner?.Poll(input);
            frame.ScreenWidth = ui.ScreenWidth;
            frame.ScreenHeight = ui.ScreenHeight;
            frame.UiMouse = input.MousePosition;
            frame.UiMouseDown = input.MouseDown;
            frame.UiMousePresent = input.MousePresent;
            frame.Shift = input.Shift;
            frame.Control = input.Control;
            frame.UiWheel = input.Wheel;
            frame.UiTouches.Clear();
            for (int i = 0; i < input.TouchCount; i++) frame.UiTouches.Add(input.GetTouch(i));
            frame.UiKeys.Clear();
            for (int i = 0; i < input.KeysPressed.Count; i++) frame.UiKeys.Add(input.KeysPressed[i]);
            frame.Typed.Clear();
            frame.Typed.Append(input.TypedText);
        }
    }
}
