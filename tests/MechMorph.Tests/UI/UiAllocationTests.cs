/*
 * Guards against garbage in the UI's steady state by building a screen with most control types,
 * replaying the same pointer round and requiring zero bytes allocated. The first two rounds let
 * buffers grow, and only the third is measured. The count covers the whole frame on this thread,
 * so an allocation in UiRig's helpers or the headless host fails the test too.
 */
using System.Numerics;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void SteadyFrames_AllocateNothing_WhileThePointerHoversDragsAndScrolls()
    {
        var rig = new UiRig(1280, 720);
        var panel = UiBuild.Panel(rig.Root, "Panel");
        panel.Rect.Fill(40);
        for (int i = 0; i < 4; i++)
            UiBuild.Button(panel.Object, $"B{i}", $"Button {i}").Rect.Place(Vector2.Zero, new Vector2(40, 40 + i * 110), new Vector2(300, 90));
        UiBuild.Slider(panel.Object, "Slider").Rect.Place(Vector2.Zero, new Vector2(400, 40), new Vector2(400, 48));
        UiBuild.Toggle(panel.Object, "Toggle", "Toggle").Rect.Place(Vector2.Zero, new Vector2(400, 120), new Vector2(400, 60));
        UiBuild.InputField(panel.Object, "Field", "Name").Rect.Place(Vector2.Zero, new Vector2(400, 200), new Vector2(400, 80));
        var list = UiBuild.ScrollList(panel.Object, "List");
        list.Rect.Place(Vector2.Zero, new Vector2(900, 40), new Vector2(400, 500));
        for (int i = 0; i < 30; i++) UiBuild.Label(list.Content!.Object, $"Row{i}", $"Row {i}").Rect.Size = new Vector2(0, 60);

        // One round: hover a button, press and drag the list, release, wheel over it.
        void Round()
        {
            // The canvas scale is 2/3 here, so this screen point is (150, 90) in reference units,
            // on the first button, and (700, 200) is (1050, 300), on the list.
            rig.MouseMove(new Vector2(100, 60));
            rig.MouseDown(new Vector2(700, 200));
            for (int i = 0; i < 10; i++) rig.MouseMove(new Vector2(700, 200 - i * 12));
            rig.MouseUp();
            rig.Input.Wheel = -1;
            rig.Step(5);
        }

        Round(); // warm up: lists, pools and caches reach their size
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
