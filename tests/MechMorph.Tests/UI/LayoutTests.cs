/*
 * Checks the arithmetic that turns canvas units into window pixels. The scale tests call
 * ComputeScale on a bare Canvas, while the rectangle tests build a UiRig for a given window, place
 * boxes, step once and compare the resulting pixel rectangles. The expected numbers rest on a
 * reference area of 1920 by 1080, with y growing downwards.
 */
using System.Numerics;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(2560, 1080, 0f, 4f / 3f)] // ultra-wide, matched on width
    [InlineData(2560, 1080, 1f, 1f)] // matched on height
    [InlineData(17, 9, 0.5f, 0.00859f)]
    public void CanvasScale_FollowsTheWindow(int w, int h, float match, float expected)
    {
        var canvas = new Canvas { MatchWidthOrHeight = match };
        // The width ratio is w / 1920 and the height ratio h / 1080; the match value moves between
        // them. For 17 by 9 they are 0.00885 and 0.00833, and the result lies in between.
        Assert.Equal(expected, canvas.ComputeScale(w, h), 4);
    }

    [Theory]
    [InlineData(CanvasScaling.Fit, 2400, 800, 0.74074f)] // the height limits
    [InlineData(CanvasScaling.Fit, 1024, 768, 0.53333f)] // the width limits
    [InlineData(CanvasScaling.Cover, 2400, 800, 1.25f)]
    [InlineData(CanvasScaling.Fit, 0, 720, 1f)] // a window with no area falls back to 1
    public void CanvasScale_FitsOrCoversTheReferenceArea(CanvasScaling scaling, int w, int h, float expected)
    {
        var canvas = new Canvas { Scaling = scaling };
        // Fit takes the smaller ratio and Cover the larger: 2400 by 800 gives 1.25 for the width
        // and 0.74074 for the height.
        Assert.Equal(expected, canvas.ComputeScale(w, h), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(17, 9)]
    public void Rects_ScaleWithTheWindow_AndCornerAnchorsHugTheirCorners(int w, int h)
    {
        var rig = new UiRig(w, h);
        var corner = rig.Box("TopRight", 0, 0, 1, 1);
        // The given corner serves as anchor and pivot alike, so the offset of -20 puts the right
        // edge, not the left, 20 units inside the window.
        corner.Rect.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        var stretch = rig.Box("Bar", 0, 0, 1, 1);
        stretch.Rect.AnchorMin = new Vector2(0, 1);
        // The anchors differ in x, so the width below is added to the distance between them: -40
        // means 40 less than the full width. The centred pivot splits that evenly.
        stretch.Rect.AnchorMax = new Vector2(1, 1);
        stretch.Rect.Pivot = new Vector2(0.5f, 1);
        stretch.Rect.Size = new Vector2(-40, 60); // 20 in from each side, 60 tall, on the bottom edge
        rig.Step();

        float s = rig.Canvas.ScaleFactor;
        var c = corner.Rect.Rect;
        Assert.Equal(w - 20 * s, c.Right, 3);
        Assert.Equal(20 * s, c.Top, 3);
        Assert.Equal(200 * s, c.Width, 3);
        Assert.Equal(100 * s, c.Height, 3);

        var b = stretch.Rect.Rect;
        Assert.Equal(20 * s, b.Left, 3);
        Assert.Equal(w - 20 * s, b.Right, 3);
        Assert.Equal(h, b.Bottom, 3);
        Assert.Equal(60 * s, b.Height, 3);
    }

    [Fact]
    public void NestedRects_AreLaidOutInsideTheirParent_AndNegativeSpansCollapseToZero()
    {
        var rig = new UiRig(1280, 720);
        var panel = rig.Box("Panel", 0, 0, 1, 1);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var inner = rig.Box("Inner", 0, 0, 1, 1, parent: panel.Object);
        inner.Rect.Fill(inset: 50);
        var crushed = rig.Box("Crushed", 0, 0, 1, 1, parent: panel.Object);
        // Takes 800 units from a panel of 600 by 400, which would leave spans of -200 and -400.
        crushed.Rect.Fill(inset: 400);
        rig.Step();

        var p = panel.Rect.Rect;
        // The scale is 2/3 here, so the panel is 400 pixels wide, and centred on 640 it starts at
        // 440.
        Assert.Equal(440, p.Left, 3);
        Assert.Equal(360 - 400f / 3, p.Top, 3);
        Assert.Equal(400, p.Width, 3);
        Assert.Equal(800f / 3, p.Height, 3);
        var i = inner.Rect.Rect;
        Assert.Equal(p.Left + 50 * 2f / 3, i.Left, 3);
        Assert.Equal(p.Width - 100 * 2f / 3, i.Width, 3);
        Assert.Equal(0, crushed.Rect.Rect.Width);
        Assert.Equal(0, crushed.Rect.Rect.Height);
    }
}
