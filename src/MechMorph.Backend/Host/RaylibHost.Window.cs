using MechMorph.Backend.Input;
using MechMorph.Engine.Services;
using Raylib_cs;

namespace MechMorph.Backend.Host;

/// <summary>
/// The window's modes: where it opens, borderless fullscreen (F11 or Alt+Enter, or at start), vsync,
/// the frame cap, and the windowed placement to save.
///
/// Fullscreen is a borderless window over the whole monitor at the monitor's own resolution, never a
/// mode switch: the library's exclusive mode takes the window's size as the video mode, which a screen
/// that cannot switch (and any virtual one) answers with a small picture in a corner and clicks read
/// off by the difference.
///
/// High-density screens: the window is opened in device pixels (the window library declares the
/// process aware of per-monitor density), the UI scales to the window and text is drawn at its pixel
/// size, so nothing is stretched and text stays sharp. The library's own high-density scaling is left
/// off: it would scale the whole drawing a second time.
/// </summary>
public sealed partial class RaylibHost : IWindowControl
{
    private WindowPlacement windowed;
    private bool vsync;
    private int frameCap;
    private float renderScale = 1f;

    /// <summary>Every key press, release and typed character in order; read by the input device and the UI.</summary>
    public InputEventQueue Events { get; } = new();

    /// <summary>True when presses reach <see cref="Events"/> as they happen; false: read once a frame, so a tap shorter than a frame can be lost.</summary>
    public bool EventsQueued { get; private set; }

    public event Action? FullscreenChanged;

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            if (value) windowed = CurrentPlacement();
            Raylib.ToggleBorderlessWindowed();
            int monitor = Raylib.GetCurrentMonitor();
            log.Info(value ? $"Fullscreen on monitor {monitor} ({Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)})." : "Windowed.");
            FullscreenChanged?.Invoke();
        }
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public int FrameCap
    {
        get => frameCap;
        set
        {
            frameCap = Math.Clamp(value, 0, 1000);
            Raylib.SetTargetFPS(frameCap);
        }
    }

    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    public WindowPlacement WindowedPlacement => Fullscreen ? windowed : CurrentPlacement();

    private static WindowPlacement CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The window's icon (title bar, task bar) from a PNG; a picture that cannot be read leaves the default.</summary>
    public void SetIcon(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width <= 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>After the window opened: size and place it, then the modes the settings ask for.</summary>
    private void ApplyStartSettings()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Settings.Width, h = Settings.Height;
        if (Settings.SizeFromMonitor && mw > 0 && mh > 0) (w, h) = SizeForMonitor(mw, mh);
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            // A saved size from a bigger screen: keep the shape, fit the screen.
            float f = MathF.Min((float)mw / w, (float)mh / h);
            w = Math.Max(WindowSettings.MinWidth, (int)(w * f));
            h = Math.Max(WindowSettings.MinHeight, (int)(h * f));
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (Settings.X is { } x && Settings.Y is { } y && OnSomeMonitor(x, y, w, h)) Raylib.SetWindowPosition(x, y);
        else if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
        windowed = CurrentPlacement();
        vsync = Settings.VSync;
        FrameCap = Settings.FrameCap;
        RenderScale = Settings.RenderScale;
        if (Settings.Fullscreen) Fullscreen = true;
    }

    /// <summary>The largest 16:9 window inside four fifths of the monitor, at least the default size where the monitor has room.</summary>
    internal static (int Width, int Height) SizeForMonitor(int monitorWidth, int monitorHeight)
    {
        float w = monitorWidth * 0.8f, h = monitorHeight * 0.8f;
        if (w / h > 16f / 9f) w = h * 16f / 9f; else h = w * 9f / 16f;
        int width = (int)w, height = (int)h;
        if (width < WindowSettings.DefaultWidth && monitorWidth >= WindowSettings.DefaultWidth && monitorHeight >= WindowSettings.DefaultHeight)
            (width, height) = (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        return (Math.Max(width, WindowSettings.MinWidth), Math.Max(height, WindowSettings.MinHeight));
    }

    /// <summary>Whether a window there keeps its title bar region on a connected monitor (a saved position from an unplugged screen does not).</summary>
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<(int X, int Y, int W, int H)>(count);
        for (int i = 0; i < count; i++)
        {
            var o = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)o.X, (int)o.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return PlacementVisible(x, y, w, monitors);
    }

    /// <summary>True when a strip along the window's top (where it is grabbed) lies at least partly on one of the monitors.</summary>
    internal static bool PlacementVisible(int x, int y, int width, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        const int Grab = 48; // pixels of the top strip that must be reachable
        foreach (var m in monitors)
        {
            bool xs = x + width - Grab > m.X && x + Grab < m.X + m.W;
            bool ys = y >= m.Y && y + Grab <= m.Y + m.H;
            if (xs && ys) return true;
        }
        return false;
    }

    /// <summary>The window's own keys, before the game sees the frame: F11 and Alt+Enter toggle fullscreen.</summary>
    private void HandleWindowKeys()
    {
        var frame = Events.FrameEvents;
        bool alt = Events.IsKeyDown((int)KeyboardKey.LeftAlt) || Events.IsKeyDown((int)KeyboardKey.RightAlt);
        for (int i = 0; i < frame.Count; i++)
        {
            var e = frame[i];
            if (e.IsMouse || e.Action != InputAction.Press) continue;
            if (e.Code == (int)KeyboardKey.F11 || (alt && e.Code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter))
                Fullscreen = !Fullscreen;
        }
        if (!Fullscreen) windowed = CurrentPlacement();
    }

    /// <summary>Before each frame: take what the window reported since the last one.</summary>
    private void CollectEvents()
    {
        if (!EventsQueued) PolledEvents.Fill(Events);
        // The window library lets go of every key and button itself when the window loses focus.
        Events.BeginFrame();
    }
}
