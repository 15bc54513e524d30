using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event, so handlers must copy
/// what they want to keep.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>A touch identifier (0 or above) or a negative number for a mouse button (<see cref="UiInput.MouseLeftId"/>).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down, pixels.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches for scroll events, positive scrolls up.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The object the pointer went down on (the topmost raycast target there).</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>Whether the pointer has moved far enough to count as a drag.</summary>
    public bool IsDragging { get; internal set; }

    public bool IsMouse => PointerId < 0;
}

/// <summary>Receives the press of a pointer that went down on this object or a descendant.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>Receives the release of a pointer that went down on this object, wherever it is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Receives every move of a pointer that went down on this object, until it is released.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>Receives a press and release on the same object, without a drag taken by another handler.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Receives the mouse wheel while the mouse is over this object.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
