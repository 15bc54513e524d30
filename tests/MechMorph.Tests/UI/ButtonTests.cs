/*
 * Checks when a button turns pointer, keyboard and scripted input into OnClick calls, and when it
 * must not. Tests build a UiRig, place controls at known coordinates and step a frame so that
 * layout has run before the pointer is aimed; listeners then count or record calls for the
 * assertions. Some tests call Click directly or by name, others go through the pointer and depend
 * on the placed rectangle. The last ones cover panels that route Enter and Escape to their
 * buttons, and a button destroyed in the middle of a press.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class ButtonTests
{
    private static (UiRig rig, Button button) Setup(string name = "PauseButton")
    {
        var rig = new UiRig();
        var button = UiBuild.Button(rig.Root, name, "Pause");
        // Covers x 100 to 300 and y 100 to 180, so the tests use (150, 130) as a point inside and
        // (900, 900) as one outside.
        button.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        rig.Step();
        return (rig, button);
    }

    [Fact]
    public void RemoveAllListeners_KeepsPersistentOnes_WhenRunTimeListenersWereAddedByEarlierRuns()
    {
        var (_, button) = Setup();
        var calls = new List<string>();
        button.OnClick.AddPersistentListener(() => calls.Add("scene"));
        Action first = () => calls.Add("first"), second = () => calls.Add("second");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(second);
        // The run-time list is now first, second, first. Dropping the last entry leaves first
        // before second, while dropping the earliest would leave second before first, so the order
        // asserted below tells the two apart.
        button.OnClick.AddListener(first);

        Assert.True(button.OnClick.RemoveListener(first)); // drops the latest registration only
        Assert.True(button.Click());
        Assert.Equal(new[] { "scene", "first", "second" }, calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        button.Click();
        Assert.Equal(new[] { "scene" }, calls);
        // False shows that the listener was really taken off the list by RemoveAllListeners.
        Assert.False(button.OnClick.RemoveListener(second));
    }

    [Fact]
    public void Invoke_UsesListenersAsTheyWereAtTheStart_WhenAListenerRemovesItselfAndAddsAnother()
    {
        var (_, button) = Setup();
        int a = 0, b = 0;
        // Declared before it is assigned because the lambda has to name its own delegate in order
        // to remove it.
        Action? self = null;
        self = () => { a++; button.OnClick.RemoveListener(self!); button.OnClick.AddListener(() => b++); };
        button.OnClick.AddListener(self);

        button.Click();
        // The listener added during the click waits for the next one. Walking the live list could
        // have run it at once and given (1, 1).
        Assert.Equal((1, 0), (a, b));
        button.Click();
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void Click_IsLoggedAndOtherListenersStillRun_WhenAListenerThrows()
    {
        var (rig, button) = Setup();
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);

        // Must return normally: an exception from one listener may reach neither the caller nor
        // the listeners after it.
        button.Click();

        Assert.Equal(1, after);
        Assert.True(rig.Host.Lines.Contains("boom"));
    }

    [Fact]
    public void NonInteractableButton_IgnoresPointerAndScriptedClicks_AndShowsDisabledLook()
    {
        var (rig, button) = Setup();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        // Three routes are tried in turn: the pointer, the lookup by name and the direct call.
        rig.Tap(new Vector2(150, 130));
        Assert.False(UiSystem.Click(rig.Runtime, "PauseButton"));
        Assert.False(button.Click());
        Assert.Equal(0, clicks);
        Assert.Equal(ControlState.Disabled, button.State);

        button.Interactable = true;
        // The same tap now works, which shows that the earlier miss came from the flag and not
        // from the coordinates.
        rig.Tap(new Vector2(150, 130));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClickByName_RespectsActiveFlagsAndCanvasEnabled()
    {
        var (rig, button) = Setup();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Assert.True(UiSystem.Click(rig.Runtime, "PauseButton"));
        rig.Canvas.Enabled = false;
        Assert.False(UiSystem.Click(rig.Runtime, "PauseButton"));
        // Switched back on before the object is deactivated, so that each refusal has a single
        // cause.
        rig.Canvas.Enabled = true;
        button.Object.SetActive(false);
        Assert.False(UiSystem.Click(rig.Runtime, "PauseButton"));
        Assert.False(UiSystem.Click(rig.Runtime, "NoSuchButton"));

        Assert.Equal(1, clicks);
        // An unknown name returns false and leaves a line in the log instead of throwing.
        Assert.True(rig.Host.Lines.Contains("NoSuchButton"));
    }

    [Fact]
    public void PointerClick_NeedsPressAndReleaseOverTheButton()
    {
        var (rig, button) = Setup();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        rig.MouseDown(new Vector2(150, 130));
        Assert.Equal(ControlState.Pressed, button.State);
        rig.MouseMove(new Vector2(900, 900)); // slid off
        rig.MouseUp();
        Assert.Equal(0, clicks);

        rig.MouseDown(new Vector2(900, 900)); // pressed elsewhere, released over it
        rig.MouseMove(new Vector2(150, 130));
        rig.MouseUp();
        Assert.Equal(0, clicks);

        rig.Tap(new Vector2(150, 130));
        Assert.Equal(1, clicks);
        // The pointer is still over the button after the tap, so the state falls back to Hovered
        // and not to Normal.
        Assert.Equal(ControlState.Hovered, button.State);
    }

    [Fact]
    public void Enter_PressesTheTopPanelsDefaultButton_AndEscapeItsCancelButton()
    {
        var rig = new UiRig();
        var calls = new List<string>();
        var back = UiBuild.Panel(rig.Root, "Back").Object.Add(new UiPanel());
        back.DefaultButton = UiBuild.Button(back.Object, "BackOk", "OK", () => calls.Add("back ok"));
        // Added to the same root after Back, which makes it the top panel.
        var front = UiBuild.Panel(rig.Root, "Front").Object.Add(new UiPanel());
        front.DefaultButton = UiBuild.Button(front.Object, "Ok", "OK", () => calls.Add("ok"));
        // The handler itself hides the panel; without that, the second Enter would reach Ok again.
        front.CancelButton = UiBuild.Button(front.Object, "Cancel", "Cancel", () => { calls.Add("cancel"); front.Object.SetActive(false); });
        rig.Step();

        rig.Keys(UiKey.Enter);
        rig.Keys(UiKey.Escape);
        rig.Keys(UiKey.Enter); // the front panel is gone: the one behind answers

        Assert.Equal(new[] { "ok", "cancel", "back ok" }, calls);
    }
}

public class UiLifetimeTests
{
    [Fact]
    public void DestroyingAPressedButton_DeliversNoClick_WhenThePointerLiftsLater()
    {
        var rig = new UiRig();
        var button = UiBuild.Button(rig.Root, "Buy", "Buy");
        button.Rect.Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Step();
        var o = button.Object;

        rig.MouseDown(new System.Numerics.Vector2(50, 50));
        // Destroyed while the mouse button is still down. The step after it lets the removal take
        // effect, so the later release must cope with a press whose target is gone.
        rig.Runtime.Destroy(o);
        rig.Step();
        rig.MouseUp();

        Assert.Equal(0, clicks);
        Assert.True(o.IsDestroyed);
    }
}
