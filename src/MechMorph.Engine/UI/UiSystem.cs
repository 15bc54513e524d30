using MechMorph.Engine.Input;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Engine.UI;

/// <summary>
/// The screen-space UI of a runtime: the enabled canvases, their layout, pointer routing and
/// keyboard focus. At the start of every frame it polls the input source, lays the canvases out
/// against the window size, and delivers pointer and keyboard events, so UI listeners run before
/// the components' frame updates. The window backend draws the canvases after the frame.
/// </summary>
public sealed partial class UiSystem : RuntimeSystem
{
    private readonly List<Canvas> canvases = new();
    private int nextSerial;

    // Virtual input is made first, so its frame start (which takes the buttons' state) runs before
    // this one reads the navigation buttons.
    private UiSystem(GameRuntime runtime) : base(runtime) => MechMorph.Engine.Input.VirtualInput.Of(runtime);

    public static UiSystem Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new UiSystem(r));

    /// <summary>The window size in pixels the canvases are laid out for. Headless default 1920x1080.</summary>
    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;

    /// <summary>Pointer and keyboard state for this frame; tests write it directly.</summary>
    public UiInput Input { get; } = new();

    /// <summary>Fills <see cref="Input"/> at the start of each frame; null in headless runs.</summary>
    public IUiInputSource? InputSource { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Measures text for auto-sized labels and text fields; the backend installs the real one.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The enabled canvases in draw order (sort order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Sets the window size; sizes below one pixel are taken as one.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.serial = nextSerial++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public override void FrameStart()
    {
        InputSource?.Poll(Input);
        // A captured pointer is mouse-look: its button is a bound button and its position is nowhere.
        if (Runtime.GetSystem<MechMorph.Engine.Input.VirtualInput>() is { PointerCaptured: true })
        {
            Input.MouseDown = false;
            Input.MousePresent = false;
        }
        Layout();
        RoutePointers();
        RouteKeyboard();
        Input.EndFrame();
    }

    public override void SceneChanged(Scene scene)
    {
        ReleaseAllPointers();
        // Controls of the scene that went would keep it all in memory through these.
        if (!focused.Exists()) focused = null;
        if (!navFocus.Exists()) navFocus = null;
        if (!rootFocus.Exists()) rootFocus = null;
        if (navScope != null && !navScope.Exists()) { navScope = null; scopeKnown = false; } // the next frame picks the new scope
        navList.Clear(); // the last scope's controls, kept from the last key
    }

    // ---- layout --------------------------------------------------------------------------

    /// <summary>Lays every enabled canvas out for the current window size (allocation-free).</summary>
    public void Layout()
    {
        SortCanvases();
        var screen = new ScreenRect(0, 0, ScreenWidth, ScreenHeight);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            float scale = canvas.ComputeScale(ScreenWidth, ScreenHeight);
            canvas.ScaleFactor = scale;
            canvas.Area = new System.Numerics.Vector2(ScreenWidth, ScreenHeight) / scale;
            var root = canvas.Object.GetComponent<UiRect>();
            if (root != null)
            {
                root.Rect = screen;
                root.ScaleFactor = scale;
                root.Canvas = canvas;
            }
            LayoutChildren(canvas.Object, screen, scale, canvas);
        }
    }

    private static void LayoutChildren(SceneObject parent, ScreenRect parentRect, float scale, Canvas canvas)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            var childRect = parentRect;
            float childScale = scale;
            if (rect != null)
            {
                rect.Reflow?.Invoke(rect, new System.Numerics.Vector2(parentRect.Width, parentRect.Height) / scale);
                childScale = scale * rect.FitFactor(parentRect, scale);
                childRect = rect.Compute(parentRect, childScale);
                rect.Rect = childRect;
                rect.ScaleFactor = childScale;
                rect.Canvas = canvas;
            }
            LayoutChildren(child, childRect, childScale, canvas);
        }
    }

    // Insertion sort: the list is nearly always sorted already, and List.Sort would not be stable.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.serial < b.serial;

    // ---- queries -------------------------------------------------------------------------

    /// <summary>Whether an object is on screen as far as the UI goes: active, and every canvas above it enabled.</summary>
    public static bool IsShown(SceneObject o)
    {
        if (!o.Exists() || !o.ActiveInHierarchy) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var canvas = t.Object.GetComponent<Canvas>();
            if (canvas != null && !canvas.Enabled) return false;
        }
        return true;
    }

    /// <summary>
    /// Clicks the active button (or toggle) on the object named <paramref name="objectName"/>, as a
    /// user would: nothing happens when it is hidden, on a disabled canvas, or not interactable.
    /// Returns whether the click was delivered; a missing object is logged as a warning.
    /// A click by name is not device input, so a recording notes it and a replay makes it again; while a
    /// replay plays, clicks from anything else (a script, a bot) are refused: the recording is in control.
    /// </summary>
    public static bool Click(GameRuntime runtime, string objectName)
    {
        var input = runtime.Input();
        if (input.Player is { RunningEvent: false }) return false;
        input.Recorder?.AddEvent(new MechMorph.Engine.Input.Replays.ReplayEvent(MechMorph.Engine.Input.Replays.ReplayEvent.Click, objectName));
        var o = runtime.FindByName(objectName);
        if (o == null)
        {
            runtime.Log.Warning($"UI click: no active object named '{objectName}'.");
            return false;
        }
        if (!IsShown(o)) return false;
        if (o.GetComponent<Button>() is { } button) return button.Click();
        if (o.GetComponent<Toggle>() is { } toggle) return toggle.Click();
        runtime.Log.Warning($"UI click: '{objectName}' has no button or toggle.");
        return false;
    }
}
