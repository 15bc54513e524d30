namespace MechMorph.Backend.Host;

/// <summary>
/// The saved keys the window's settings live under: the quality preset ("low", "medium", "high"), the
/// 3D render scale (float), fullscreen and vsync (ints 0/1), the frame cap (int, 0 none) and the
/// windowed placement (ints). The game names them; the wiring hands them to the window's settings.
/// </summary>
public sealed record SavedWindowKeys(
    string Quality, string RenderScale,
    string Fullscreen, string VSync, string FrameCap,
    string X, string Y, string Width, string Height);
