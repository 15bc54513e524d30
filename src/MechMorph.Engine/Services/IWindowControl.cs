namespace MechMorph.Engine.Services;

/// <summary>Where a window sits and how big it is, in screen units (the window's own pixels on most systems).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The game window's display options, changed while the game runs. The window backend offers it as
/// a service (<c>runtime.GetService&lt;IWindowControl&gt;()</c>); headless runs have none.
/// </summary>
public interface IWindowControl
{
    /// <summary>Borderless fullscreen at the monitor's own resolution; false: a resizable window.</summary>
    bool Fullscreen { get; set; }

    bool VSync { get; set; }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    int FrameCap { get; set; }

    /// <summary>Fraction of the window's pixels the 3D scene is drawn at, 0.5..1; the UI always uses every pixel.</summary>
    float RenderScale { get; set; }

    /// <summary>The last placement in windowed mode (kept while fullscreen), to be restored at the next start.</summary>
    WindowPlacement WindowedPlacement { get; }

    /// <summary>Raised after <see cref="Fullscreen"/> changed, also by the window's own keys (F11, Alt+Enter).</summary>
    event Action? FullscreenChanged;
}
