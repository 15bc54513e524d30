using System.Numerics;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

/// <summary>The layout for any window shape: a floor on the visible area, cards that shrink to fit, and rects that move with the window's shape.</summary>
public class ReflowTests
{
    [Theory]
    [InlineData(2560, 1080, 1f)]          // 21:9: the full reference height stays (matching alone gave 1.155, cutting 145 units off)
    [InlineData(3840, 1080, 1f)]          // 32:9 likewise
    [InlineData(1920, 1080, 1f)]          // 16:9 untouched
    [InlineData(800, 600, 0.48113f)]      // 4:3: matching already keeps enough
    [InlineData(720, 1280, 0.66667f)]     // portrait: a full 1080 units across
    public void MinimumArea_KeepsASquareOfTheReferenceHeightOnScreen(int w, int h, float expected)
    {
        var canvas = new Canvas { MinimumArea = new Vector2(1080, 1080) };
        float scale = canvas.ComputeScale(w, h);
        Assert.Equal(expected, scale, 4);
        Assert.True(w / scale >= 1080 - 0.01f && h / scale >= 1080 - 0.01f);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void FitInParent_KeepsAWideCardWhole_AndItsChildrenInsideIt(int w, int h)
    {
        var rig = new UiRig(w, h);
        var card = rig.Box("Card", 0, 0, 1, 1);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1840, 800));
        card.Rect.FitInParent = true;
        var back = rig.Box("Back", 0, 0, 1, 1, parent: card.Object);
        back.Rect.Place(Vector2.Zero, new Vector2(32, 32), new Vector2(220, 84)); // top-left corner of the card
        rig.Step();

        var c = card.Rect.Rect;
        Assert.InRange(c.Left, 0, w);
        Assert.InRange(c.Right, 0, w);
        Assert.InRange(c.Top, 0, h);
        Assert.InRange(c.Bottom, 0, h);
        var b = back.Rect.Rect;
        Assert.True(b.Left >= c.Left && b.Top >= c.Top && b.Right <= c.Right && b.Bottom <= c.Bottom, $"back {b} inside card {c}");
        // Shrinking is even: the card keeps its shape and its children shrink with it.
        Assert.Equal(1840f / 800f, c.Width / c.Height, 3);
        Assert.Equal(card.Rect.ScaleFactor, back.Rect.ScaleFactor, 5);
        Assert.True(card.Rect.ScaleFactor <= rig.Canvas.ScaleFactor + 1e-5f, "never grows");
    }

    [Fact]
    public void FitInParent_LeavesACardThatFits_AtTheCanvasScale()
    {
        var rig = new UiRig(1920, 1080);
        var card = rig.Box("Card", 0, 0, 1, 1);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 600));
        card.Rect.FitInParent = true;
        rig.Step();
        Assert.Equal(1000, card.Rect.Rect.Width, 3);
        Assert.Equal(1f, card.Rect.ScaleFactor, 5);
    }

    [Fact]
    public void Reflow_SeesTheParentInReferenceUnits_AndMovesTheRectBeforeLayout()
    {
        var rig = new UiRig(720, 1280); // portrait: 1080 x 1920 units
        var box = rig.Box("Box", 0, 0, 100, 100);
        Vector2 seen = default;
        box.Rect.Reflow = (r, area) =>
        {
            seen = area;
            r.Position = area.X < area.Y ? new Vector2(0, 500) : Vector2.Zero;
        };
        rig.Step();
        Assert.Equal(1080, seen.X, 1);
        Assert.Equal(1920, seen.Y, 1);
        Assert.Equal(500 * rig.Canvas.ScaleFactor, box.Rect.Rect.Top, 2); // moved in the same frame's layout
        Assert.Equal(new Vector2(1080, 1920), rig.Canvas.Area, new Vector2Comparer(1f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
