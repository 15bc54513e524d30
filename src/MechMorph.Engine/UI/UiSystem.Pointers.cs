using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>One pointer that is down: what it pressed and who hears about it until it lifts.</summary>
    private sealed class PointerTrack
    {
        public int Id;
        public bool Seen;
        public SceneObject? Target;
        public Component? Down, Up, Drag, ClickHandler;
        public Vector2 PressPosition, LastPosition;
        public bool Dragging, ClickCancelled, Over;
    }

    private readonly List<PointerTrack> tracks = new();
    private readonly Stack<PointerTrack> spareTracks = new();
    private readonly PointerEvent pointerEvent = new();

    /// <summary>Pixels a pointer must travel from its press before it counts as a drag. Default 10.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The topmost raycast target under the mouse, as of this frame; null when none or the mouse is away.</summary>
    public SceneObject? HoverTarget { get; private set; }

    /// <summary>Whether the mouse is over <paramref name="o"/> or one of its descendants.</summary>
    public bool IsHovered(SceneObject o) => HoverTarget.Exists() && HoverTarget!.Transform.IsChildOf(o.Transform);

    /// <summary>Whether a pointer that pressed <paramref name="clickHandler"/> is still down over it (the pressed look).</summary>
    public bool IsPressed(Component clickHandler)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (ReferenceEquals(tracks[i].ClickHandler, clickHandler) && tracks[i].Over && !tracks[i].ClickCancelled) return true;
        return false;
    }

    // ---- hit testing ---------------------------------------------------------------------

    /// <summary>
    /// The topmost raycast target under a window position: canvases from the highest sort order down,
    /// and within a canvas later children over earlier ones, children over their parent. Inactive
    /// objects, disabled canvases and graphics that are not raycast targets are skipped; clipping
    /// rects hide their children outside them.
    /// </summary>
    public SceneObject? HitTest(Vector2 position)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitTree(canvas.Object, position);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitTree(SceneObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        var rect = o.GetComponent<UiRect>();
        bool childrenReachable = rect == null || !rect.ClipChildren || rect.Rect.Contains(p);
        if (childrenReachable)
        {
            var t = o.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var hit = HitTree(t.GetChild(i).Object, p);
                if (hit != null) return hit;
            }
        }
        return rect != null && IsRaycastTarget(o) && rect.Rect.Contains(p) ? o : null;
    }

    private static bool IsRaycastTarget(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic g && g.RaycastTarget && g.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/> on <paramref name="o"/> or above it.</summary>
    public static Component? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---- routing -------------------------------------------------------------------------

    private void RoutePointers()
    {
        HoverTarget = Input.MousePresent ? HitTest(Input.MousePosition) : null;

        for (int i = 0; i < tracks.Count; i++) tracks[i].Seen = false;
        if (Input.MouseDown) Observe(UiInput.MouseLeftId, Input.MousePosition);
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++) Observe(touches[i].Id, touches[i].Position);
        for (int i = tracks.Count - 1; i >= 0; i--)
            if (i < tracks.Count && !tracks[i].Seen) Release(i, tracks[i].LastPosition); // a handler may have lifted them all

        if (Input.Wheel != 0 && HoverTarget != null && FindHandler<IScrollHandler>(HoverTarget) is { } scroller)
        {
            var e = Event(UiInput.MouseLeftId, Input.MousePosition, Vector2.Zero, Input.MousePosition, HoverTarget, false);
            e.ScrollDelta = Input.Wheel;
            try { ((IScrollHandler)scroller).OnScroll(e); }
            catch (Exception ex) { Report(scroller, ex); }
        }
    }

    private void Observe(int id, Vector2 position)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i].Id != id) continue;
            tracks[i].Seen = true;
            if (tracks[i].LastPosition != position) Move(tracks[i], position);
            return;
        }
        Press(id, position);
    }

    private void Press(int id, Vector2 position)
    {
        var track = spareTracks.Count > 0 ? spareTracks.Pop() : new PointerTrack();
        var target = HitTest(position);
        track.Id = id;
        track.Seen = true;
        track.Target = target;
        track.PressPosition = track.LastPosition = position;
        track.Dragging = track.ClickCancelled = false;
        track.Down = FindHandler<IPointerDownHandler>(target);
        track.Up = FindHandler<IPointerUpHandler>(target);
        track.Drag = FindHandler<IDragHandler>(target);
        track.ClickHandler = FindHandler<IPointerClickHandler>(target);
        track.Over = track.ClickHandler != null;
        tracks.Add(track);

        // Pressing anywhere but the focused field ends its editing.
        if (focused != null && !ReferenceEquals(track.Down, focused)) Unfocus();

        if (Live(track.Down))
        {
            try { ((IPointerDownHandler)track.Down!).OnPointerDown(Event(track, position, Vector2.Zero)); }
            catch (Exception ex) { Report(track.Down!, ex); }
        }
    }

    private void Move(PointerTrack track, Vector2 position)
    {
        var delta = position - track.LastPosition;
        track.LastPosition = position;
        if (!track.Dragging && Vector2.Distance(position, track.PressPosition) >= DragThreshold)
        {
            track.Dragging = true;
            // A drag taken by someone else (a scroll list under a button) is no click.
            if (track.Drag != null && !ReferenceEquals(track.Drag, track.ClickHandler)) track.ClickCancelled = true;
        }
        if (track.ClickHandler != null) track.Over = IsUnder(HitTest(position), track.ClickHandler.Object);
        if (Live(track.Drag))
        {
            try { ((IDragHandler)track.Drag!).OnDrag(Event(track, position, delta)); }
            catch (Exception ex) { Report(track.Drag!, ex); }
        }
    }

    private void Release(int index, Vector2 position)
    {
        var track = tracks[index];
        tracks.RemoveAt(index);
        var e = Event(track, position, Vector2.Zero);
        if (Live(track.Up))
        {
            try { ((IPointerUpHandler)track.Up!).OnPointerUp(e); }
            catch (Exception ex) { Report(track.Up!, ex); }
        }
        if (Live(track.ClickHandler) && !track.ClickCancelled && IsUnder(HitTest(position), track.ClickHandler!.Object))
        {
            try { ((IPointerClickHandler)track.ClickHandler).OnPointerClick(e); }
            catch (Exception ex) { Report(track.ClickHandler, ex); }
        }
        track.Target = null;
        track.Down = track.Up = track.Drag = track.ClickHandler = null;
        spareTracks.Push(track);
    }

    /// <summary>Lifts every pointer at once (scene changes): up handlers hear of it, clicks are not delivered.</summary>
    public void ReleaseAllPointers()
    {
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            tracks[i].ClickCancelled = true;
            Release(i, tracks[i].LastPosition);
        }
    }

    // A handler that throws loses its event, not the frame.
    private void Report(Component handler, Exception e) => Runtime.Log.Error($"UI pointer handler {handler} threw: {e}");

    private static bool Live(Component? c) => c is not null && c.IsActiveAndEnabled;

    private static bool IsUnder(SceneObject? hit, SceneObject o) => hit.Exists() && hit!.Transform.IsChildOf(o.Transform);

    private PointerEvent Event(PointerTrack t, Vector2 position, Vector2 delta) =>
        Event(t.Id, position, delta, t.PressPosition, t.Target, t.Dragging);

    private PointerEvent Event(int id, Vector2 position, Vector2 delta, Vector2 press, SceneObject? target, bool dragging)
    {
        var e = pointerEvent;
        e.PointerId = id;
        e.Position = position;
        e.Delta = delta;
        e.PressPosition = press;
        e.PressTarget = target;
        e.IsDragging = dragging;
        e.ScrollDelta = 0;
        return e;
    }
}
