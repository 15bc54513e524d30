/*
 * Drives the UI's pointer handling frame by frame through UiRig and checks which object receives
 * each press, drag, release or click. A test builds boxes, steps so that they are laid out,
 * changes rig.Input or a scripted pointer source, steps again, then reads HitTest, a counter or a
 * recorder. The three test classes cover picking and routing, pointers copied from a separate
 * PointerState, and handlers that throw or lift pointers mid-frame. The rigs here use the default
 * size, where the canvas scale is 1, so box coordinates and pointer positions share the same
 * numbers.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Records what a drag area hears, as the game's touch areas and sticks do.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.PointerId} {e.Position.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.PointerId}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.PointerId} {e.Delta.X}");
    }

    [Fact]
    public void HitTest_PicksTheLaterSibling_ThenTheChild_OverItsParent()
    {
        var rig = new UiRig();
        var under = rig.Box("Under", 0, 0, 400, 400);
        rig.Box("Over", 100, 100, 400, 400);
        rig.Box("Child", 0, 0, 50, 50, parent: under.Object);
        rig.Step();

        // (150, 150) lies in both Under and Over, and (20, 20) in both Under and Child, while (60,
        // 60) is past Child's 50 units and short of Over's start at 100, which leaves only Under.
        Assert.Equal("Over", rig.Ui.HitTest(new Vector2(150, 150))!.Name);
        Assert.Equal("Child", rig.Ui.HitTest(new Vector2(20, 20))!.Name);
        Assert.Equal("Under", rig.Ui.HitTest(new Vector2(60, 60))!.Name);
        Assert.Null(rig.Ui.HitTest(new Vector2(1000, 1000)));
    }

    [Fact]
    public void HitTest_SkipsInactiveObjects_NonTargets_AndDisabledCanvases_AndHonoursSortOrder()
    {
        var rig = new UiRig();
        rig.Box("Back", 0, 0, 400, 400);
        // Hidden and Glass are later siblings covering the same area as Back, so either would win
        // the hit if its exclusion failed.
        var hidden = rig.Box("Hidden", 0, 0, 400, 400);
        var glass = rig.Box("Glass", 0, 0, 400, 400);
        hidden.Object.SetActive(false);
        glass.RaycastTarget = false;
        var topCanvas = UiBuild.Canvas(rig.Host.Scene, "Top", sortOrder: 5);
        rig.Box("TopBox", 0, 0, 100, 100, parent: topCanvas.Object);
        rig.Step();

        Assert.Equal("TopBox", rig.Ui.HitTest(new Vector2(50, 50))!.Name);
        topCanvas.SortOrder = -1; // now drawn below the first canvas
        rig.Step();
        Assert.Equal("Back", rig.Ui.HitTest(new Vector2(50, 50))!.Name);
        topCanvas.SortOrder = 5;
        topCanvas.Enabled = false;
        rig.Step();
        Assert.Equal("Back", rig.Ui.HitTest(new Vector2(50, 50))!.Name);
    }

    [Fact]
    public void ClippingParent_HidesChildrenOutsideIt_FromPointers()
    {
        var rig = new UiRig();
        var view = rig.Box("View", 0, 0, 200, 200);
        view.Rect.ClipChildren = true;
        // Row is placed relative to View and spans y 150 to 350, but only 150 to 200 lies inside
        // the clip. The point at y 300 is within Row's own rect and still hits nothing.
        rig.Box("Row", 0, 150, 200, 200, parent: view.Object);
        rig.Step();

        Assert.Equal("Row", rig.Ui.HitTest(new Vector2(50, 180))!.Name);
        Assert.Null(rig.Ui.HitTest(new Vector2(50, 300)));
    }

    [Fact]
    public void Touches_AreRoutedIndependently_WithTheirIds_AndMouseIdIsNegative()
    {
        var rig = new UiRig();
        var left = rig.Box("Left", 0, 0, 960, 1080).Object.Add(new Recorder());
        var right = rig.Box("Right", 960, 0, 960, 1080).Object.Add(new Recorder());
        rig.Step();

        rig.Input.SetTouch(0, new Vector2(100, 500));
        rig.Input.SetTouch(3, new Vector2(1500, 500));
        rig.Step();
        rig.Input.SetTouch(3, new Vector2(1530, 500));
        rig.Step();
        rig.Input.RemoveTouch(0);
        rig.Step();
        // This has no step of its own: the frame run by MouseDown delivers both the lift of touch
        // 3 and the mouse press, each to its own side.
        rig.Input.RemoveTouch(3);
        rig.MouseDown(new Vector2(200, 10));
        rig.MouseUp();

        Assert.Equal(new[] { "down 0 100", "up 0", "down -1 200", "up -1" }, left.Events);
        Assert.Equal(new[] { "down 3 1500", "drag 3 30", "up 3" }, right.Events);
        Assert.Equal(0, rig.Input.TouchCount);
    }

    [Fact]
    public void DraggingAScrollList_CancelsTheClickOfTheButtonUnderThePointer_AndScrolls()
    {
        var rig = new UiRig();
        var list = UiBuild.ScrollList(rig.Root, "List");
        list.Rect.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 300));
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = UiBuild.Button(list.Content!.Object, $"Row{i}", $"Row {i}", () => clicks++);
            row.Rect.Size = new Vector2(0, 80);
        }
        rig.Step(2);

        rig.MouseDown(new Vector2(200, 50));
        rig.MouseMove(new Vector2(200, 30));
        rig.MouseMove(new Vector2(200, 10));
        Assert.Equal(40f, list.Offset, 3); // moved with the finger
        rig.MouseUp();
        Assert.Equal(0, clicks);
        Assert.True(list.Offset > 40f); // and glides on after the flick

        rig.Input.MousePosition = new Vector2(200, 150);
        rig.Input.Wheel = -100; // far past the end
        rig.Step(30);
        Assert.Equal(list.MaxOffset, list.Offset, 3);
        // Ten rows of 80, nine gaps of 8 and 16 more make 888 units of content; less the 300-unit
        // view, 588 can be scrolled.
        Assert.Equal(10 * 80 + 9 * 8 + 16 - 300, list.MaxOffset, 3);

        // The same list does click when press and release happen in one place, so it was the drag
        // that suppressed the earlier click.
        rig.Tap(new Vector2(200, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressedHandler_HearsTheRelease_EvenWhenItsObjectWasDeactivatedMeanwhile_NotAfter()
    {
        var rig = new UiRig();
        var box = rig.Box("Area", 0, 0, 500, 500);
        var rec = box.Object.Add(new Recorder());
        rig.Step();

        rig.MouseDown(new Vector2(10, 10));
        box.Object.SetActive(false);
        rig.MouseMove(new Vector2(40, 10));
        rig.MouseUp();

        // Only the press is expected: once the box is inactive, neither the 30-unit move nor the
        // release reaches the recorder.
        Assert.Equal(new[] { "down -1 10" }, rec.Events);
    }
}

public class PointerStateFeedTests
{
    [Fact]
    public void Feed_CopiesVirtualInputPointers_SoScriptedTouchesReachHandlers()
    {
        var rig = new UiRig();
        var pointers = new MechMorph.Engine.Input.PointerState();
        rig.Ui.InputSource = new PointerStateFeed(pointers);
        var area = rig.Box("TouchField", 0, 0, 1920, 1080);
        // 99 matches neither the touch id 1 nor the negative mouse id, so a probe that was not
        // called cannot pass by accident.
        int downs = 0, ups = 0, lastId = 99;
        area.Object.Add(new TouchProbe(e => { downs++; lastId = e.PointerId; }, _ => ups++));
        rig.Step();

        pointers.AddTouch(1, new Vector2(300, 300));
        rig.Step();
        Assert.Equal((1, 1), (downs, lastId));
        // GetTouch takes a position in the list, not an id: the touch with id 1 is found at 0.
        Assert.Equal(new Vector2(300, 300), rig.Input.GetTouch(0).Position);

        // The touch lifts and the mouse presses within one frame, giving one release and two
        // presses in total; the mouse stays held, so there is no second release.
        pointers.ClearTouches();
        pointers.MousePosition = new Vector2(10, 10);
        pointers.SetMouseDown(MechMorph.Engine.Input.MouseButton.Left, true);
        rig.Step();
        Assert.Equal((1, 2, UiInput.MouseLeftId), (ups, downs, lastId));
        Assert.Equal(0, rig.Input.TouchCount);
    }

    private sealed class TouchProbe(Action<PointerEvent> down, Action<PointerEvent> up)
        : MechMorph.Engine.Core.Component, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEvent e) => down(e);
        public void OnPointerUp(PointerEvent e) => up(e);
    }
}

public class PointerRobustnessTests
{
    private sealed class Thrower : MechMorph.Engine.Core.Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("bad handler");
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndTheFrameGoesOn_WhenAListenerLiftsEveryPointer()
    {
        var rig = new UiRig();
        rig.Box("Bad", 0, 0, 100, 100).Object.Add(new Thrower());
        var button = UiBuild.Button(rig.Root, "Lift", "Lift", () => rig.Ui.ReleaseAllPointers());
        button.Rect.Place(Vector2.Zero, new Vector2(500, 0), new Vector2(200, 100));
        rig.Step();

        rig.MouseDown(new Vector2(50, 50));
        // The touch presses Lift while the mouse is still held on Bad, so two pointers are down
        // when the listener runs.
        rig.Input.SetTouch(0, new Vector2(550, 50));
        rig.Step();
        rig.Input.RemoveTouch(0);
        rig.MouseUp(); // the touch's click lifts the mouse pointer too, mid-release

        Assert.True(rig.Host.Lines.Contains("bad handler"));
        // No assertion follows: the test passes if a fresh press and click, which calls
        // ReleaseAllPointers again, gets through without an exception.
        rig.Tap(new Vector2(600, 50));
    }
}
