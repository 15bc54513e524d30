/*
 * Exercises moving between controls by keyboard and gamepad. NavRig builds the same menu for each
 * test, records clicks by name and reports which control shows the focus ring; tests send keys and
 * then compare Focus and Clicks. The first key on the menu normally just shows the ring, so many
 * tests spend one key on that before the move they care about. After opening the popup they step a
 * frame before going on, so that the focus can move into it.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

/// <summary>
/// A menu canvas with a 3x2 grid of buttons (A B C over D E F), a slider under them and a popup
/// with its own two buttons, as the keyboard and a gamepad see it.
/// </summary>
public sealed class NavRig
{
    public NavRig(bool navigable = true)
    {
        // Property initialisers run before the constructor body, so Rig and Clicks already exist
        // here.
        Rig.Canvas.KeyboardNavigation = navigable;
        string[] names = { "A", "B", "C", "D", "E", "F" };
        for (int i = 0; i < names.Length; i++)
        {
            // A local for each pass, so that every handler records its own name. Capturing i
            // instead would index past the array once the loop is over.
            string n = names[i];
            var b = UiBuild.Button(Rig.Root, n, n, () => Clicks.Add(n));
            // The remainder gives the column and the quotient the row: E has index 4, so it is
            // placed at (400, 300).
            b.Rect.Place(Vector2.Zero, new Vector2(100 + (i % 3) * 300, 100 + (i / 3) * 200), new Vector2(200, 100));
        }
        Slider = UiBuild.Slider(Rig.Root, "Volume", 0, 1, 0.5f);
        Slider.Rect.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(800, 60));

        var popup = UiBuild.Panel(Rig.Root, "Popup");
        popup.Rect.Place(Vector2.Zero, new Vector2(1200, 100), new Vector2(600, 600));
        Popup = popup.Object;
        Panel = Popup.Add(new UiPanel());
        var ok = UiBuild.Button(Popup, "Ok", "OK", () => Clicks.Add("Ok"));
        ok.Rect.Place(Vector2.Zero, new Vector2(50, 400), new Vector2(200, 100));
        // The handler hides the popup itself, so Escape closes it by way of this button's click.
        var close = UiBuild.Button(Popup, "Close", "X", () => { Clicks.Add("Close"); Popup.SetActive(false); });
        close.Rect.Place(Vector2.Zero, new Vector2(350, 400), new Vector2(200, 100));
        Panel.DefaultButton = ok;
        Panel.CancelButton = close;
        // Hidden before the first frame, so tests start with the menu alone and open the popup
        // when they need it.
        Popup.SetActive(false);
        Rig.Step();
    }

    public UiRig Rig { get; } = new();
    public UiSystem Ui => Rig.Ui;
    public List<string> Clicks { get; } = new();
    public Slider Slider { get; }
    public SceneObject Popup { get; }
    public UiPanel Panel { get; }
    /// <summary>
    /// Null while the ring is hidden, even if a control is still remembered in Ui.NavigationFocus.
    /// </summary>
    public string? Focus => Ui.FocusRingTarget?.Object.Name;

    public void Keys(params UiKey[] keys)
    {
        // Sent one at a time, so each key acts on the focus left by the one before it.
        foreach (var k in keys) Rig.Keys(k);
    }

    /// <summary>
    /// Looks among inactive objects too, so that a button can be fetched while it or its popup is
    /// hidden.
    /// </summary>
    public Button Button(string name) => Rig.Runtime.FindByName(name, includeInactive: true)!.GetComponent<Button>()!;
}

public class NavigationTests
{
    [Fact]
    public void FirstKey_ShowsTheRingOnTheFirstControl_WithoutMovingIt()
    {
        var n = new NavRig();
        Assert.Null(n.Focus);
        n.Keys(UiKey.Right);
        Assert.Equal("A", n.Focus);
        n.Keys(UiKey.Right);
        Assert.Equal("B", n.Focus);
    }

    [Theory]
    [InlineData("A", UiKey.Right, "B")]
    [InlineData("C", UiKey.Right, "C")]      // nothing further: stays
    [InlineData("B", UiKey.Down, "E")]       // straight below beats the nearer corner
    [InlineData("E", UiKey.Up, "B")]
    [InlineData("F", UiKey.Left, "E")]
    [InlineData("D", UiKey.Down, "Volume")]
    [InlineData("Volume", UiKey.Up, "D")]    // the wide slider's nearest is the leftmost above it
    [InlineData("C", UiKey.Left, "B")]
    public void Arrows_MoveToTheNearestControlThatWay(string from, UiKey key, string expected)
    {
        var n = new NavRig();
        // Shows the ring first; otherwise the arrow under test would be used up on that and move
        // nothing.
        n.Keys(UiKey.Tab);
        n.Ui.SetNavigationFocus(n.Rig.Runtime.FindByName(from)!.GetComponent<UiControl>());
        n.Keys(key);
        Assert.Equal(expected, n.Focus);
    }

    [Fact]
    public void Tab_WalksInHierarchyOrder_SkippingHiddenAndDisabled_AndWraps()
    {
        var n = new NavRig();
        n.Button("B").Interactable = false;
        n.Button("E").Object.SetActive(false);
        n.Keys(UiKey.Tab); // shows A
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            n.Keys(UiKey.Tab);
            seen.Add(n.Focus);
        }
        // Five Tabs make a full round from A: B is disabled, E is hidden, and so are the popup's
        // buttons.
        Assert.Equal(new[] { "C", "D", "F", "Volume", "A" }, seen);
        n.Rig.Input.Shift = true;
        n.Keys(UiKey.Tab);
        Assert.Equal("Volume", n.Focus);
    }

    [Fact]
    public void Enter_ClicksTheFocusedButton_AndSliderArrowsStepItsValue()
    {
        var n = new NavRig();
        // The first Tab shows the ring on A, the second moves it to B.
        n.Keys(UiKey.Tab, UiKey.Tab, UiKey.Enter);
        Assert.Equal(new[] { "B" }, n.Clicks);

        n.Ui.SetNavigationFocus(n.Slider);
        n.Keys(UiKey.Left, UiKey.Left);
        // Two steps of 0.1 down from the starting 0.5.
        Assert.Equal(0.3f, n.Slider.Value, 3);
        Assert.Equal("Volume", n.Focus); // left and right belong to the slider, not to moving away
        n.Keys(UiKey.Right);
        Assert.Equal(0.4f, n.Slider.Value, 3);
    }

    [Fact]
    public void Popup_TakesTheFocus_KeepsItInside_AndGivesItBackWhenClosed()
    {
        var n = new NavRig();
        n.Keys(UiKey.Tab, UiKey.Right, UiKey.Right); // on C, the control next to the popup
        n.Popup.SetActive(true);
        n.Rig.Step();
        Assert.Equal("Ok", n.Focus); // the default button comes first
        // Ok has nothing to its left or above it inside the popup, so the two arrows leave it
        // focused and only Tab moves on.
        n.Keys(UiKey.Left, UiKey.Up, UiKey.Tab);
        Assert.Equal("Close", n.Focus); // nothing outside the popup is reachable
        n.Keys(UiKey.Tab);
        Assert.Equal("Ok", n.Focus);

        n.Keys(UiKey.Escape);
        Assert.False(n.Popup.ActiveSelf);
        // The control focused before the popup opened is remembered and gets the focus back.
        Assert.Equal("C", n.Focus);
        Assert.Equal(new[] { "Close" }, n.Clicks);
    }

    [Fact]
    public void HeldEnter_ClicksOnce_ItsRepeatsDoNotClickOnThroughTheNextPopup()
    {
        var n = new NavRig();
        n.Button("A").OnClick.AddListener(() => n.Popup.SetActive(true));
        n.Keys(UiKey.Tab);
        n.Rig.Keys(UiKey.Enter);
        // The popup is open by now, so a repeat taken for a new press could click Ok.
        n.Rig.Input.PressKey(UiKey.Enter, repeat: true);
        n.Rig.Step();
        // Likewise, a repeated Escape must not press Close.
        n.Rig.Input.PressKey(UiKey.Escape, repeat: true);
        n.Rig.Step();
        Assert.Equal(new[] { "A" }, n.Clicks);
        Assert.True(n.Popup.ActiveSelf);
        Assert.Equal("Ok", n.Focus);
    }

    [Fact]
    public void Escape_WithNoPopup_DoesNothing_AndEnterBeforeTheRing_PressesTheDefault()
    {
        var n = new NavRig();
        n.Keys(UiKey.Escape);
        Assert.Empty(n.Clicks);
        n.Popup.SetActive(true);
        n.Rig.Step();
        // In a popup, Enter without a ring goes to the default button, whereas on the plain menu
        // it would only show the ring.
        n.Keys(UiKey.Enter);
        Assert.Equal(new[] { "Ok" }, n.Clicks);
    }

    [Fact]
    public void Pointer_HidesTheRing_ButTheFocusStays()
    {
        var n = new NavRig();
        n.Keys(UiKey.Tab, UiKey.Tab);
        n.Rig.MouseMove(new Vector2(1000, 900));
        Assert.Null(n.Focus);
        Assert.Equal("B", n.Ui.NavigationFocus?.Object.Name);
        n.Keys(UiKey.Enter); // first key shows the ring again, it does not click
        Assert.Empty(n.Clicks);
        Assert.Equal("B", n.Focus);

        n.Rig.Tap(new Vector2(800, 350)); // F, with the mouse
        // The tap hid the ring, so this key just brings it back on F; the next one moves.
        n.Keys(UiKey.Left);
        Assert.Equal("F", n.Focus); // the keys carry on from the control the mouse pressed
        n.Keys(UiKey.Left);
        Assert.Equal("E", n.Focus);
    }

    [Fact]
    public void Hud_CanvasWithoutNavigation_IgnoresArrows_ButItsPopupNavigates()
    {
        var n = new NavRig(navigable: false);
        n.Keys(UiKey.Right, UiKey.Enter);
        Assert.Null(n.Focus);
        Assert.Empty(n.Clicks);
        Assert.False(n.Ui.NavigationActedThisFrame);

        n.Popup.SetActive(true);
        n.Rig.Step();
        // Close is the rightmost control in the popup, so the arrows end there before Enter.
        n.Keys(UiKey.Right, UiKey.Right, UiKey.Enter);
        Assert.Equal(new[] { "Close" }, n.Clicks);
    }

    [Fact]
    public void Gamepad_NamedButtons_DriveTheSameFocus()
    {
        var n = new NavRig();
        // In order: four directions, then accept and cancel, as the taps below use them.
        n.Ui.NavigationButtons = new NavigationButtons("PadUp", "PadDown", "PadLeft", "PadRight", "PadA", "PadB");
        var input = n.Rig.Runtime.Input();
        void Tap(string name)
        {
            input.Press(name);
            n.Rig.Step();
            // Released and stepped, so that the next tap of the same name counts as a new press
            // and not as a hold.
            input.Release(name);
            n.Rig.Step();
        }
        Tap("PadA");        // shows the ring, does not click
        Tap("PadDown");
        Tap("PadRight");
        // Down from A is D, and right from D is E.
        Assert.Equal("E", n.Focus);
        Tap("PadA");
        Assert.Equal(new[] { "E" }, n.Clicks);
        n.Popup.SetActive(true);
        n.Rig.Step();
        Tap("PadB");
        Assert.False(n.Popup.ActiveSelf);
        Assert.Equal("E", n.Focus);
    }

    [Fact]
    public void TextField_TakesTheKeyboardWhenReached_AndTabOrDownLeavesIt()
    {
        var n = new NavRig();
        var field = UiBuild.InputField(n.Popup, "Name");
        field.Rect.Place(Vector2.Zero, new Vector2(50, 100), new Vector2(500, 90));
        // Takes precedence over the default button, which would otherwise get the focus when the
        // popup opens.
        n.Panel.FirstFocus = field;
        n.Keys(UiKey.Tab); // the keyboard is in use
        n.Popup.SetActive(true);
        n.Rig.Step();
        // Focused is the control that receives typed text. It is null again once the focus moves
        // on to a button, while Focus then names that button.
        Assert.Same(field, n.Ui.Focused);

        n.Rig.Type("Rex");
        n.Keys(UiKey.Tab);
        Assert.Equal("Rex", field.Text);
        Assert.Null(n.Ui.Focused);
        Assert.Equal("Ok", n.Focus);

        // Reaching the field by arrow is enough to start typing in it, with no Enter needed; Down
        // then gives the keyboard back and returns to Ok.
        n.Keys(UiKey.Up);
        Assert.Same(field, n.Ui.Focused);
        n.Keys(UiKey.Down);
        Assert.Null(n.Ui.Focused);
        Assert.Equal("Ok", n.Focus);
    }
}
