using MechMorph.Engine.Core;

namespace MechMorph.Engine.Input;

/// <summary>
/// Named virtual buttons (held, pressed this frame, released this frame) and axes (-1..1), fed by
/// several sources at once: the polled devices through <see cref="Bindings"/>, the on-screen controls
/// (<see cref="OnScreen"/>) and scripted input (<see cref="Script"/>). A button is held when any source
/// holds it; an axis is the source value of largest magnitude.
///
/// State is taken at frame start (before any component runs). A source that changes during the frame
/// (an on-screen control routed by the UI) shows at once; input given between frames shows in the next
/// frame. Pressed/released-this-frame compare with the state at the end of the previous frame.
/// Reach it as <c>runtime.Input()</c>.
/// </summary>
public sealed partial class VirtualInput : RuntimeSystem
{
    private readonly Dictionary<string, int> buttonIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> axisIds = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    private readonly List<InputSource> sources = new();
    private readonly List<(IInputDevice Device, InputSource Source)> devices = new();
    private bool[] held = new bool[16], wasHeld = new bool[16], endHeld = new bool[16], heldBack = new bool[16];
    private float[] axes = new float[16];
    private int lastSnapshotFrame = -1;
    private bool inFrame, dirty;

    private VirtualInput(GameRuntime runtime) : base(runtime)
    {
        Script = AddSource("script");
        OnScreen = AddSource("on-screen");
        Bindings = new InputBindings(); // the game installs its table at start
    }

    public static VirtualInput Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new VirtualInput(r));

    /// <summary>The binding table applied to every device; replace or edit it to rebind.</summary>
    public InputBindings Bindings { get; set; }

    /// <summary>Mouse and touches of this frame, shared by the on-screen controls and UI routing.</summary>
    public PointerState Pointers { get; } = new();

    /// <summary>
    /// Pointer motion of this frame in pixels (right and down positive), summed over the polled devices:
    /// the raw motion mouse-look turns by, never scaled or clamped like a bound axis.
    /// </summary>
    public System.Numerics.Vector2 MouseDelta { get; private set; }

    /// <summary>True in a frame in which a polled device reported anything held or moving, or a finger touched.</summary>
    public bool DeviceActive { get; private set; }

    /// <summary>Whether any real device is polled (none in a headless run).</summary>
    public bool HasDevices => devices.Count > 0;

    /// <summary>
    /// Asked for by whoever wants mouse-look: the window backend hides the pointer and keeps it from
    /// leaving, and the UI stops seeing the mouse (a click is then only a bound button, never a click on
    /// a control). Default false: a free pointer.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Whether any key, mouse button or pad button of a polled device is held this frame.</summary>
    public bool AnyDeviceButtonHeld { get; private set; }

    /// <summary>The feed for tests and input scripts (also reached through <see cref="Press"/> and friends).</summary>
    public InputSource Script { get; }

    /// <summary>The feed of the on-screen stick and buttons.</summary>
    public InputSource OnScreen { get; }

    /// <summary>Raised by <see cref="ReleaseAll"/> so controls holding a pointer forget it.</summary>
    public event Action? AllReleased;

    /// <summary>A new event-driven feed (values stay until changed).</summary>
    public InputSource AddSource(string name)
    {
        var s = new InputSource(this, name, continuous: false);
        sources.Add(s);
        return s;
    }

    /// <summary>Adds a device to poll each frame; its controls are mapped through <see cref="Bindings"/>.</summary>
    public void AddDevice(IInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var d in devices) if (d.Device == device) return;
        var s = new InputSource(this, device.GetType().Name, continuous: true);
        sources.Add(s);
        devices.Add((device, s));
    }

    public void RemoveDevice(IInputDevice device)
    {
        int i = devices.FindIndex(d => d.Device == device);
        if (i < 0) return;
        sources.Remove(devices[i].Source);
        devices.RemoveAt(i);
    }

    // ---- queries ------------------------------------------------------------------------

    /// <summary>True while the button is held.</summary>
    public bool GetButton(string name) => Fresh() && Lookup(buttonIds, name, out int id) && id < held.Length && held[id];

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(string name) => Fresh() && Lookup(buttonIds, name, out int id) && id < held.Length && held[id] && !wasHeld[id];

    /// <summary>True in the frame the button came up (also after <see cref="ReleaseAll"/>).</summary>
    public bool GetButtonUp(string name) => Fresh() && Lookup(buttonIds, name, out int id) && id < held.Length && !held[id] && wasHeld[id];

    /// <summary>The axis value, -1..1; 0 for an axis nothing feeds.</summary>
    public float GetAxis(string name) => Fresh() && Lookup(axisIds, name, out int id) && id < axes.Length ? axes[id] : 0f;

    /// <summary>Whether a polled device holds <paramref name="key"/> this frame (key capture for rebinding).</summary>
    public bool IsKeyHeld(Key key)
    {
        for (int i = 0; i < devices.Count; i++)
            if (devices[i].Device.State.IsDown(key)) return true;
        return false;
    }

    // ---- scripted input -----------------------------------------------------------------

    public void Press(string button) => Script.Press(button);
    public void Release(string button) => Script.Release(button);
    public void SetAxis(string axis, float value) => Script.SetAxis(axis, value);

    /// <summary>
    /// Releases every button and zeroes every axis of every source at once (released-this-frame then
    /// reads true for what was held at the end of the previous frame). Keys still physically held stay released
    /// until they are let go, so nothing comes back held by itself.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var s in sources) s.ReleaseAll();
        Array.Clear(held);
        Array.Clear(heldBack);
        Array.Clear(axes);
        AllReleased?.Invoke();
    }

    /// <summary>
    /// Reads <paramref name="button"/> as released until every source has let go of it: the mouse press
    /// that clicked a menu's button must not also count as a held trigger once the menu is gone.
    /// Nothing happens when the button is not held.
    /// </summary>
    public void HoldBackUntilReleased(string button)
    {
        if (!TryButtonId(button, out int id) || id >= held.Length || !held[id]) return;
        heldBack[id] = true;
        held[id] = false;
    }

    // ---- frame --------------------------------------------------------------------------

    public override void FrameStart()
    {
        var motion = System.Numerics.Vector2.Zero;
        bool active = false, any = false;
        // While a replay plays, the devices are still read (the viewer's own keys), but the game gets the recording.
        var player = Player;
        for (int i = 0; i < devices.Count; i++)
        {
            var (device, source) = devices[i];
            try { device.Poll(player != null ? livePointers : Pointers); }
            catch (Exception e) { Runtime.Log.Error($"Input device {device.GetType().Name} failed to poll: {e.Message}"); }
            if (player != null) continue;
            ApplyBindings(device.State, source);
            var d = device.State.MouseDelta;
            if (float.IsFinite(d.X) && float.IsFinite(d.Y)) motion += d;
            active |= device.State.AnyActive();
            any |= device.State.AnyDown();
        }
        MouseDelta = motion;
        DeviceActive = active || Pointers.TouchCount > 0;
        AnyDeviceButtonHeld = any;
        lastSnapshotFrame = Runtime.Clock.FrameCount;
        player?.ApplyInput(this);
        EnsureSize(buttonIds.Count, axisIds.Count);
        Array.Copy(endHeld, wasHeld, endHeld.Length);
        Combine();
        inFrame = true;
    }

    public override void FrameEnd()
    {
        Fresh();
        Array.Copy(held, endHeld, held.Length);
        inFrame = false;
    }

    internal void MarkDirty() => dirty = true;

    // Within a frame a changed source is combined again on the next query; between frames the
    // values stay as the frame left them.
    private bool Fresh()
    {
        if (dirty && inFrame) Combine();
        return true;
    }

    private void ApplyBindings(DeviceState state, InputSource source)
    {
        var all = Bindings.All;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (b.IsAxis) source.SetAxis(AxisId(b.Name), b.ReadAxis(state));
            else source.SetButton(ButtonId(b.Name), b.ReadButton(state));
        }
    }

    private void Combine()
    {
        dirty = false;
        EnsureSize(buttonIds.Count, axisIds.Count);
        bool replaying = Player != null;
        for (int id = 0; id < buttonIds.Count; id++)
        {
            bool any = false;
            for (int s = 0; s < sources.Count && !any; s++) any = (!replaying || PlaysDuringReplay(sources[s])) && sources[s].ReadHeld(id);
            if (heldBack[id])
            {
                if (any) any = false;
                else heldBack[id] = false;
            }
            held[id] = any;
        }
        for (int id = 0; id < axisIds.Count; id++)
        {
            float best = 0f;
            for (int s = 0; s < sources.Count; s++)
            {
                if (replaying && !PlaysDuringReplay(sources[s])) continue;
                float v = sources[s].ReadAxis(id);
                if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            }
            axes[id] = best;
        }
    }

    /// <summary>The frame of the latest snapshot (for diagnostics).</summary>
    public int SnapshotFrame => lastSnapshotFrame;

    private void EnsureSize(int buttons, int axisCount)
    {
        if (buttons > held.Length)
        {
            int n = Math.Max(buttons, held.Length * 2);
            Array.Resize(ref held, n);
            Array.Resize(ref wasHeld, n);
            Array.Resize(ref endHeld, n);
            Array.Resize(ref heldBack, n);
        }
        if (axisCount > axes.Length) Array.Resize(ref axes, Math.Max(axisCount, axes.Length * 2));
    }

    // ---- names --------------------------------------------------------------------------

    internal int ButtonId(string name) => IdOf(buttonIds, name);
    internal int AxisId(string name) => IdOf(axisIds, name);
    internal bool TryButtonId(string name, out int id) => buttonIds.TryGetValue(name ?? "", out id);
    internal bool TryAxisId(string name, out int id) => axisIds.TryGetValue(name ?? "", out id);

    private static int IdOf(Dictionary<string, int> ids, string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A virtual input needs a name.", nameof(name));
        if (!ids.TryGetValue(name, out int id)) ids[name] = id = ids.Count;
        return id;
    }

    // An unknown name reads as released; say so once, since it is usually a typo.
    private bool Lookup(Dictionary<string, int> ids, string name, out int id)
    {
        if (name != null && ids.TryGetValue(name, out id)) return true;
        id = -1;
        // A name in the bindings table is known even before a device (or a script) first feeds it.
        if (name != null && Bindings.Find(name) != null) return false;
        if (warnedNames.Add(name ?? "<null>"))
            Runtime.Log.Warning($"Virtual input '{name}' is not bound or fed by anything yet; it reads as released.");
        return false;
    }
}

public static class VirtualInputExtensions
{
    /// <summary>The runtime's virtual input, created on first use.</summary>
    public static VirtualInput Input(this GameRuntime runtime) => VirtualInput.Of(runtime);
}
