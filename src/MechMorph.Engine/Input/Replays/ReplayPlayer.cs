using System.Text;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Engine.Input.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> back. <see cref="Begin"/> (at the frame boundary where the recording
/// began) puts the random state, the clock and the held buttons back; then, frame by frame, the host
/// asks <see cref="TryNextFrame"/> for the recorded delta and steps, and the recorded input is fed in
/// as the frame starts while the devices' input is held back. The recorded state hashes are checked as
/// the frames go by, so a replay that no longer plays the same says when, instead of drifting silently.
/// </summary>
public sealed class ReplayPlayer : IUiInputSource
{
    private readonly GameRuntime runtime;
    private readonly BinaryReader reader;
    private readonly ReplayFrame frame = new();
    private int[] buttonMap = Array.Empty<int>(), axisMap = Array.Empty<int>();
    private IUiInputSource? savedUiSource;
    private bool frameReady;
    private int nextCheckpoint;

    public ReplayPlayer(GameRuntime runtime, Replay replay)
    {
        this.runtime = runtime;
        Replay = replay;
        reader = new BinaryReader(new MemoryStream(replay.FrameData, writable: false), Encoding.UTF8);
    }

    public Replay Replay { get; }
    public bool IsPlaying { get; private set; }
    public bool HasEnded { get; private set; }
    /// <summary>Frames fed in so far.</summary>
    public int FramesPlayed { get; private set; }
    /// <summary>Recorded real seconds played so far.</summary>
    public double SecondsPlayed { get; private set; }
    /// <summary>The frame at which the state first differed from the recording; null while it matches.</summary>
    public int? OutOfStepAtFrame { get; private set; }

    /// <summary>Runs recorded named events other than clicks and calls (which the player runs itself).</summary>
    public Action<ReplayEvent>? EventHandler { get; set; }

    /// <summary>Raised once, after the last frame was played or <see cref="Stop"/> was called.</summary>
    public event Action? Ended;
    /// <summary>Raised once, with the frame and the recorded seconds, when the state first differs from the recording.</summary>
    public event Action<int, double>? WentOutOfStep;

    /// <summary>Restores the recording's start and takes the input over. Call at a frame boundary.</summary>
    public void Begin()
    {
        if (IsPlaying || HasEnded) return;
        runtime.Rng.SetState(Replay.RngState);
        runtime.Clock.Restore(Replay.Clock);
        var input = runtime.Input();
        input.Recorder?.Stop(); // a replay is not recorded again
        buttonMap = Replay.ButtonNames.Select(input.ButtonId).ToArray();
        axisMap = Replay.AxisNames.Select(input.AxisId).ToArray();
        input.SetButtonsAtFrameEnd(Replay.HeldAtStart, Replay.HeldBackAtStart);
        input.StartPlayback(this);
        var ui = UiSystem.Of(runtime);
        savedUiSource = ui.InputSource;
        ui.InputSource = this;
        var hashes = StateHashes.Of(runtime);
        hashes.RestartSeconds();
        hashes.EverySecond += OnSecond;
        IsPlaying = true;
    }

    /// <summary>Reads the next frame; false (and the replay ends) when none is left. Its delta is what the host must step by.</summary>
    public bool TryNextFrame(out float delta)
    {
        delta = 0;
        if (!IsPlaying) return false;
        if (!frameReady && !ReadFrame())
        {
            Stop();
            return false;
        }
        delta = frame.Delta;
        return true;
    }

    /// <summary>True when frames are left to play.</summary>
    public bool HasFramesLeft => IsPlaying && FramesPlayed < Replay.FrameCount;

    private bool ReadFrame()
    {
        if (FramesPlayed >= Replay.FrameCount) return false;
        try { ReplayFrameCodec.Read(reader, frame); }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
        {
            runtime.Log.Error($"Replay frame {FramesPlayed} could not be read ({e.Message}); playback ends there.");
            return false;
        }
        frameReady = true;
        return true;
    }

    internal void ApplyInput(VirtualInput input)
    {
        if (!frameReady && !ReadFrame())
        {
            Stop();
            return;
        }
        frameReady = false;
        CheckMissedCheckpoint();
        input.Apply(frame, buttonMap, axisMap);
        FramesPlayed++;
        SecondsPlayed += frame.Delta;
        for (int i = 0; i < frame.Events.Count; i++)
        {
            try { Run(frame.Events[i]); }
            catch (Exception e) { runtime.Log.Warning($"Replay event {frame.Events[i].Kind} {frame.Events[i].Name} failed: {e.Message}"); }
        }
    }

    /// <summary>True while the player itself makes a recorded click or call.</summary>
    public bool RunningEvent { get; private set; }

    private void Run(ReplayEvent e)
    {
        RunningEvent = true;
        try { RunNow(e); }
        finally { RunningEvent = false; }
    }

    private void RunNow(ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEvent.Click: UiSystem.Click(runtime, e.Name); break;
            case ReplayEvent.Call:
                var parts = (e.Argument ?? "").Split(' ', 2);
                Scripting.InputScriptPlayer.CallNamed(runtime, e.Name, parts[0], parts.Length > 1 ? parts[1] : null, "replay");
                break;
            default: EventHandler?.Invoke(e); break;
        }
    }

    void IUiInputSource.Poll(UiInput input)
    {
        UiSystem.Of(runtime).SetScreenSize(frame.ScreenWidth, frame.ScreenHeight);
        input.MousePosition = frame.UiMouse;
        input.MouseDown = frame.UiMouseDown;
        input.MousePresent = frame.UiMousePresent;
        input.Shift = frame.Shift;
        input.Control = frame.Control;
        input.Wheel = frame.UiWheel;
        input.ClearTouches();
        foreach (var t in frame.UiTouches) input.SetTouch(t.Id, t.Position);
        foreach (var k in frame.UiKeys) input.PressKey(k);
        input.TypedText.Clear();
        input.TypedText.Append(frame.Typed);
    }

    private void OnSecond(long second, ulong hash)
    {
        int at = FramesPlayed - 1;
        CheckMissedCheckpoint();
        if (OutOfStepAtFrame != null) return;
        var cps = Replay.Checkpoints;
        if (nextCheckpoint < cps.Count && cps[nextCheckpoint].Frame == at)
        {
            if (cps[nextCheckpoint].Hash != hash) MarkOutOfStep(at);
            nextCheckpoint++;
        }
        else if (at < Replay.FrameCount) MarkOutOfStep(at); // a second passed here that did not pass in the recording
    }

    // A recorded second that passed without one passing here.
    private void CheckMissedCheckpoint()
    {
        var cps = Replay.Checkpoints;
        if (OutOfStepAtFrame == null && nextCheckpoint < cps.Count && cps[nextCheckpoint].Frame < FramesPlayed - 1)
            MarkOutOfStep(cps[nextCheckpoint].Frame);
    }

    private void MarkOutOfStep(int at)
    {
        if (OutOfStepAtFrame != null) return;
        OutOfStepAtFrame = at;
        WentOutOfStep?.Invoke(at, SecondsPlayed);
    }

    /// <summary>Gives the input back to the devices; raises <see cref="Ended"/> once.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        HasEnded = true;
        runtime.Input().StopPlayback(this);
        var ui = UiSystem.Of(runtime);
        if (ui.InputSource == this) ui.InputSource = savedUiSource;
        StateHashes.Of(runtime).EverySecond -= OnSecond;
        Ended?.Invoke();
    }
}
