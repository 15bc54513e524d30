using MechMorph.Engine.Core;

namespace MechMorph.Engine.UI;

public sealed partial class UiSystem
{
    private InputField? focused;
    private readonly List<InputField> tabOrder = new();
    private readonly List<UiPanel> panels = new();

    /// <summary>The text field that receives typing, if any.</summary>
    public InputField? Focused => focused.Exists() ? focused : null;

    /// <summary>Gives a field the keyboard; the previously focused field ends its edit.</summary>
    public void Focus(InputField field)
    {
        if (ReferenceEquals(focused, field)) return;
        Unfocus();
        focused = field;
        field.OnFocusGained();
    }

    /// <summary>Takes the keyboard from the focused field, which reports the end of its edit.</summary>
    public void Unfocus()
    {
        var f = focused;
        focused = null;
        if (f.Exists()) f!.OnFocusLost();
    }

    /// <summary>
    /// Tab and Shift+Tab: moves the keyboard to the next (or previous) shown, interactable field of the
    /// same canvas, in hierarchy order, wrapping around. A lone field keeps it. Inside a navigation
    /// scope the focus goes to the next control of any kind instead.
    /// </summary>
    public void FocusNextField(InputField from, bool backwards = false)
    {
        // In a navigation scope Tab walks every control (the button after the field too).
        if (NavigateFrom(from, backwards ? NavigationMove.Previous : NavigationMove.Next)) return;
        var root = from.Transform.Root.Object;
        tabOrder.Clear();
        root.GetComponentsInChildren(tabOrder);
        int at = tabOrder.IndexOf(from);
        for (int step = 1; step < tabOrder.Count; step++)
        {
            int i = ((at + (backwards ? -step : step)) % tabOrder.Count + tabOrder.Count) % tabOrder.Count;
            var next = tabOrder[i];
            if (next.IsActiveAndEnabled && next.Interactable && IsShown(next.Object))
            {
                tabOrder.Clear();
                Focus(next);
                next.Select(0, next.Text.Length);
                return;
            }
        }
        tabOrder.Clear();
    }

    internal void Register(UiPanel panel)
    {
        panels.Remove(panel);
        panels.Add(panel);
    }

    internal void Unregister(UiPanel panel) => panels.Remove(panel);

    /// <summary>The panel that answers Enter and Escape: the most recently shown one that is still on screen.</summary>
    public UiPanel? TopPanel
    {
        get
        {
            for (int i = panels.Count - 1; i >= 0; i--)
                if (IsShown(panels[i].Object)) return panels[i];
            return null;
        }
    }

    private void RouteKeyboard()
    {
        if (focused != null && (!focused.Exists() || !focused.IsActiveAndEnabled || !IsShown(focused.Object)))
            Unfocus();

        TrackNavigation();
        // A field with the keyboard takes every key, Enter and Escape included; Tab and the
        // vertical arrows of a one-line field hand the focus on through navigation.
        if (focused != null) focused.HandleTyping(Input);
        else RouteNavigationKeys();
        RouteNavigationButtons();
    }
}
