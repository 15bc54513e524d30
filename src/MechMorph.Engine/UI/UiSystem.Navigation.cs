using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;

namespace MechMorph.Engine.UI;

/// <summary>A move of the navigation focus.</summary>
public enum NavigationMove { Up, Down, Left, Right, Next, Previous }

/// <summary>
/// Names of virtual buttons (from the game's binding table) that navigate like the arrow keys, Enter
/// and Escape: a gamepad's d-pad or stick and its face buttons. Empty names are not read.
/// </summary>
public sealed record NavigationButtons(string Up, string Down, string Left, string Right, string Submit, string Cancel)
{
    public static readonly NavigationButtons None = new("", "", "", "", "", "");
}

/// <summary>
/// Keyboard and gamepad navigation. One control holds the navigation focus; while the keyboard or a
/// gamepad is in use a ring shows around it (the pointer hides the ring again). Arrows move it to the
/// nearest control that way, Tab and Shift+Tab through the scope in hierarchy order, Enter activates
/// it (a text field takes the keyboard), Escape presses the top panel's cancel button. The scope is the
/// top panel while one is shown, else the canvases with <see cref="Canvas.KeyboardNavigation"/>. Each
/// scope keeps its focus, so closing a popup gives the focus back to the control that opened it.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Sideways offset weighs this much more than distance ahead: the next one in a row beats a closer one in the next row.</summary>
    private const float AcrossWeight = 3f;

    private UiControl? navFocus, rootFocus;
    private UiPanel? navScope;
    private bool scopeKnown;
    private Vector2 lastMouse;
    private bool lastMouseDown;
    private int actedFrame = -1;
    private readonly List<UiControl> navList = new();
    private readonly List<UiControl> navScratch = new();

    /// <summary>The virtual buttons that navigate; none until the game names them.</summary>
    public NavigationButtons NavigationButtons { get; set; } = NavigationButtons.None;

    /// <summary>The control Enter activates once the ring shows; kept while the pointer is used.</summary>
    public UiControl? NavigationFocus => navFocus.Exists() ? navFocus : null;

    /// <summary>Whether the keyboard or a gamepad was used last (the ring shows), not the pointer.</summary>
    public bool FocusRingVisible { get; private set; }

    /// <summary>The control to draw the focus ring around this frame, if any.</summary>
    public UiControl? FocusRingTarget => FocusRingVisible && navFocus.Exists() && IsNavigable(navFocus!) ? navFocus : null;

    /// <summary>
    /// Whether navigation did something this frame (moved the focus, clicked, cancelled): game code that
    /// reads the same keys as shortcuts skips them then, so one Escape does not both close and reopen a panel.
    /// </summary>
    public bool NavigationActedThisFrame => actedFrame == Runtime.Clock.FrameCount;

    /// <summary>Puts the focus on <paramref name="control"/>; a text field also takes the keyboard while the ring shows.</summary>
    public void SetNavigationFocus(UiControl? control)
    {
        navFocus = control;
        if (control is InputField field)
        {
            if (FocusRingVisible && IsNavigable(field) && !ReferenceEquals(Focused, field))
            {
                Focus(field);
                field.Select(0, field.Text.Length);
            }
        }
        else if (Focused != null) Unfocus();
    }

    /// <summary>Moves the focus as a key would, showing the ring. The first key only shows where the focus is.</summary>
    public bool Navigate(NavigationMove move)
    {
        SyncScope();
        CollectScope(navList);
        if (navList.Count == 0) return false;
        bool wasHidden = !FocusRingVisible;
        FocusRingVisible = true;
        var from = NavigationFocus;
        if (from == null || !navList.Contains(from))
        {
            SetNavigationFocus(Initial(navList));
            return Acted();
        }
        if (wasHidden)
        {
            SetNavigationFocus(from);
            return Acted();
        }
        return MoveFrom(from, move);
    }

    /// <summary>Enter: activates the focused control; before the ring shows, presses the top panel's default button.</summary>
    public bool Submit()
    {
        SyncScope();
        var target = FocusRingTarget;
        if (target == null)
        {
            var panel = TopPanel;
            if (panel?.DefaultButton is { } d && d.Exists() && IsShown(d.Object)) return d.Click() && Acted();
            return Navigate(NavigationMove.Next);
        }
        switch (target)
        {
            case Button b: return b.Click() && Acted();
            case Toggle t: return t.Click() && Acted();
            case InputField f:
                Focus(f);
                return Acted();
        }
        return false;
    }

    /// <summary>Escape: presses the top panel's cancel button when it is shown.</summary>
    public bool Cancel()
    {
        var panel = TopPanel;
        if (panel?.CancelButton is { } c && c.Exists() && IsShown(c.Object)) return c.Click() && Acted();
        return false;
    }

    /// <summary>Tab or an arrow out of a text field; false when the field is not in the navigation scope.</summary>
    internal bool NavigateFrom(InputField field, NavigationMove move)
    {
        SyncScope();
        CollectScope(navList);
        if (!navList.Contains(field)) return false;
        navFocus = field;
        FocusRingVisible = true;
        return MoveFrom(field, move);
    }

    private bool MoveFrom(UiControl from, NavigationMove move)
    {
        var to = move switch
        {
            NavigationMove.Next => Step(navList, from, 1),
            NavigationMove.Previous => Step(navList, from, -1),
            _ => Nearest(navList, from, move),
        };
        if (to == null)
        {
            // Nothing further that way: a list in the scope scrolls instead (the ranking board).
            return move is NavigationMove.Up or NavigationMove.Down && ScrollScope(move == NavigationMove.Up ? -1 : 1) && Acted();
        }
        SetNavigationFocus(to);
        RevealInScroll(to);
        return Acted();
    }

    private bool Acted()
    {
        actedFrame = Runtime.Clock.FrameCount;
        SyncScope(); // a click may have opened or closed a popup
        return true;
    }

    private static bool IsNavigable(UiControl c) =>
        c.IsActiveAndEnabled && c.Interactable && c.Navigable && IsShown(c.Object) && c.Rect.Rect.Width > 0 && c.Rect.Rect.Height > 0;

    // ---- per frame -----------------------------------------------------------------------

    /// <summary>Keeps the scope and focus current and hides the ring when the pointer is used.</summary>
    private void TrackNavigation()
    {
        var pointer = Input.MousePosition;
        if (Input.MouseDown || Input.TouchCount > 0 || Vector2.DistanceSquared(pointer, lastMouse) > 4f) FocusRingVisible = false;
        lastMouse = pointer;
        SyncScope();
        // A control pressed with the mouse takes the focus, so the keys carry on from where the pointer was.
        if (Input.MouseDown && !lastMouseDown && HoverTarget.Exists()
            && HoverTarget!.GetComponentInParent<UiControl>() is { } pressed && IsNavigable(pressed) && InScope(pressed))
            SetNavigationFocus(pressed);
        lastMouseDown = Input.MouseDown;
        if (navFocus != null && (!navFocus.Exists() || !IsNavigable(navFocus))) navFocus = null;
        if (navFocus == null && FocusRingVisible)
        {
            // The focused control went away (hidden, or a button swapped for another): the ring moves on.
            CollectScope(navList);
            SetNavigationFocus(Initial(navList));
        }
    }

    /// <summary>This frame's navigation keys, when no text field has the keyboard.</summary>
    private void RouteNavigationKeys()
    {
        var keys = Input.KeysPressed;
        for (int i = 0; i < keys.Count && Focused == null; i++)
        {
            switch (keys[i])
            {
                case UiKey.Up: Navigate(NavigationMove.Up); break;
                case UiKey.Down: Navigate(NavigationMove.Down); break;
                case UiKey.Left: if (!StepSlider(-1)) Navigate(NavigationMove.Left); break;
                case UiKey.Right: if (!StepSlider(1)) Navigate(NavigationMove.Right); break;
                case UiKey.Tab: Navigate(Input.Shift ? NavigationMove.Previous : NavigationMove.Next); break;
                // A held Enter or Escape acts once: its repeats would click on through every popup that opens.
                case UiKey.Enter: if (!Input.IsRepeat(i)) Submit(); break;
                case UiKey.Escape: if (!Input.IsRepeat(i)) Cancel(); break;
            }
        }
        // Typing with a text field focused but not yet editing goes into it.
        if (Focused == null && Input.TypedText.Length > 0 && NavigationFocus is InputField field && IsNavigable(field))
        {
            Focus(field);
            field.HandleTyping(Input);
        }
    }

    private void RouteNavigationButtons()
    {
        var b = NavigationButtons;
        if (ReferenceEquals(b, NavigationButtons.None)) return;
        var input = VirtualInput.Of(Runtime);
        if (Pressed(input, b.Up)) Navigate(NavigationMove.Up);
        if (Pressed(input, b.Down)) Navigate(NavigationMove.Down);
        if (Pressed(input, b.Left) && !StepSlider(-1)) Navigate(NavigationMove.Left);
        if (Pressed(input, b.Right) && !StepSlider(1)) Navigate(NavigationMove.Right);
        if (Pressed(input, b.Submit))
        {
            // A pad user never sees a default-button shortcut: A always shows the ring first.
            if (FocusRingTarget == null) Navigate(NavigationMove.Next);
            else Submit();
        }
        if (Pressed(input, b.Cancel)) Cancel();
    }

    private static bool Pressed(VirtualInput input, string name) => name.Length > 0 && input.GetButtonDown(name);

    private bool StepSlider(int direction)
    {
        if (FocusRingTarget is not Slider s) return false;
        float step = s.WholeNumbers ? 1f : (s.MaxValue - s.MinValue) / 10f;
        s.Value += direction * step;
        return Acted();
    }

    /// <summary>Follows the top panel: a new scope takes back its remembered focus, or its first control.</summary>
    private void SyncScope()
    {
        var scope = TopPanel;
        if (scopeKnown && ReferenceEquals(scope, navScope)) return;
        if (scopeKnown)
        {
            if (navScope == null) rootFocus = navFocus;
            else if (navScope.Exists()) navScope.LastFocus = navFocus;
        }
        navScope = scope;
        scopeKnown = true;
        Layout(); // a panel shown this frame has no rects yet, and rects decide what can be focused
        var remembered = scope != null ? scope.LastFocus : rootFocus;
        CollectScope(navList);
        var next = remembered.Exists() && navList.Contains(remembered!) ? remembered : Initial(navList);
        if (Focused != null && !ReferenceEquals(next, Focused)) Unfocus();
        SetNavigationFocus(next);
    }

    private UiControl? Initial(List<UiControl> list)
    {
        if (navScope.Exists())
        {
            if (navScope!.FirstFocus is { } first && list.Contains(first)) return first;
            if (navScope.DefaultButton is { } d && list.Contains(d)) return d;
        }
        else
        {
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].KeyboardNavigation && canvases[i].FirstFocus is { } first && list.Contains(first)) return first;
        }
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The navigable controls of the current scope, in hierarchy order.</summary>
    private void CollectScope(List<UiControl> into)
    {
        into.Clear();
        if (navScope.Exists()) navScope!.Object.GetComponentsInChildren(navScratch);
        else if (navScope == null)
        {
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].KeyboardNavigation && canvases[i].IsActiveAndEnabled) canvases[i].Object.GetComponentsInChildren(navScratch);
        }
        for (int i = 0; i < navScratch.Count; i++)
            if (IsNavigable(navScratch[i])) into.Add(navScratch[i]);
        navScratch.Clear();
    }

    private bool InScope(UiControl c)
    {
        if (navScope.Exists()) return c.Transform.IsChildOf(navScope!.Transform);
        var canvas = c.Object.GetComponentInParent<Canvas>();
        return canvas != null && canvas.KeyboardNavigation;
    }

    private static UiControl? Step(List<UiControl> list, UiControl from, int by)
    {
        int at = list.IndexOf(from);
        if (list.Count < 2 || at < 0) return null;
        return list[((at + by) % list.Count + list.Count) % list.Count];
    }

    /// <summary>The nearest control whose centre lies beyond the focused one's that way, by edge gap ahead plus weighted sideways gap.</summary>
    private static UiControl? Nearest(List<UiControl> list, UiControl from, NavigationMove move)
    {
        var a = from.Rect.Rect;
        bool horizontal = move is NavigationMove.Left or NavigationMove.Right;
        float sign = move is NavigationMove.Right or NavigationMove.Down ? 1f : -1f;
        UiControl? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ReferenceEquals(c, from)) continue;
            var b = c.Rect.Rect;
            float ahead = horizontal ? (CenterX(b) - CenterX(a)) * sign : (CenterY(b) - CenterY(a)) * sign;
            if (ahead <= 1f) continue;
            float gap = horizontal
                ? (sign > 0 ? b.X - a.Right : a.X - b.Right)
                : (sign > 0 ? b.Y - a.Bottom : a.Y - b.Bottom);
            float across = horizontal ? Gap(a.Y, a.Bottom, b.Y, b.Bottom) : Gap(a.X, a.Right, b.X, b.Right);
            float cost = MathF.Max(0, gap) + AcrossWeight * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    private static float CenterX(ScreenRect r) => r.X + r.Width * 0.5f;
    private static float CenterY(ScreenRect r) => r.Y + r.Height * 0.5f;

    /// <summary>Distance between two spans on one axis; 0 when they overlap.</summary>
    private static float Gap(float a0, float a1, float b0, float b1) => b0 > a1 ? b0 - a1 : a0 > b1 ? a0 - b1 : 0f;

    private bool ScrollScope(int direction)
    {
        if (!navScope.Exists()) return false;
        var list = navScope!.Object.GetComponentInChildren<ScrollList>();
        if (list == null || !IsShown(list.Object) || list.MaxOffset <= 0) return false;
        float before = list.Offset;
        list.Offset += direction * list.WheelStep;
        return list.Offset != before;
    }

    /// <summary>Scrolls the list a newly focused control sits in so that the control is in view.</summary>
    private static void RevealInScroll(UiControl c)
    {
        var list = c.Object.GetComponentInParent<ScrollList>();
        if (list == null || list.Rect.ScaleFactor <= 0) return;
        var view = list.Rect.Rect;
        var r = c.Rect.Rect;
        float s = list.Rect.ScaleFactor;
        if (r.Y < view.Y) list.Offset -= (view.Y - r.Y) / s;
        else if (r.Bottom > view.Bottom) list.Offset += (r.Bottom - view.Bottom) / s;
    }
}
