/*
 * Covers what images, labels and buttons look like, as numbers and not as pixels: fill range,
 * aspect-preserving placement, fitted font size and state tints. The fill test needs only a bare
 * Image; the others build a UiRig and step it so that rectangles and states are up to date before
 * they are read.
 */
using System.Numerics;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;

namespace MechMorph.Tests.UI;

public class ImageLabelTests
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmount_IsClampedToZeroOne(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void PreserveAspect_FitsThePictureInsideTheRect_Centred()
    {
        var rig = new UiRig();
        var picture = new PictureBuilder("wide", 200, 100).Build();
        var image = rig.Box("Avatar", 0, 0, 300, 300);
        image.Sprite = Sprite.Of(picture);
        image.PreserveAspect = true;
        rig.Step();

        // The picture is 2:1, so a width of 300 gives a height of 150, and the 150 left over is
        // split into 75 above and 75 below.
        Assert.Equal(new ScreenRect(0, 75, 300, 150), image.DrawRect);
        image.PreserveAspect = false;
        // No step in between: DrawRect has to follow the flag at once.
        Assert.Equal(new ScreenRect(0, 0, 300, 300), image.DrawRect);
    }

    [Fact]
    public void AutoSize_ShrinksTheFontUntilTheTextFits_AndStopsAtTheMinimum()
    {
        var rig = new UiRig();
        var label = UiBuild.Label(rig.Root, "Reward", "Reward : 1500", fontSize: 60);
        label.Rect.Size = new Vector2(220, 80);
        label.AutoSize = true;
        // Lies below the expected fit, so it does not affect the first result: size 30 needs 214.5
        // units, and 31 would need 221.65.
        label.MinFontSize = 20;
        rig.Step();

        // Headless metrics: 13 elements * 0.55 em must fit 220 units: 30 is the largest whole size.
        Assert.Equal(30, label.FittedFontSize(rig.Ui.TextMeasurer));
        // On one line this needs 2200 units even at size 20, so the search ends at the minimum
        // although the text still does not fit.
        label.Text = new string('x', 200);
        Assert.Equal(20, label.FittedFontSize(rig.Ui.TextMeasurer));
        label.AutoSize = false;
        Assert.Equal(60, label.FittedFontSize(rig.Ui.TextMeasurer));
    }

    [Fact]
    public void HoverAndPress_TintTheButtonsGraphic_AndPressShrinksIt()
    {
        var rig = new UiRig();
        var button = UiBuild.Button(rig.Root, "Play", "Play");
        button.Rect.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100));
        button.FadeDuration = 0; // snap, so one frame shows the look
        var image = (Image)button.TargetGraphic!;
        // Park the pointer away from the button, so that the first frame shows the normal tint.
        rig.Input.MousePosition = new Vector2(1000, 1000);
        rig.Step();
        Assert.Equal(StateTints.Default.Normal, image.StateTint);

        rig.MouseMove(new Vector2(50, 50));
        Assert.Equal(StateTints.Default.Hovered, image.StateTint);
        rig.MouseDown(new Vector2(50, 50));
        Assert.Equal(StateTints.Default.Pressed, image.StateTint);
        Assert.Equal(button.PressedScale, button.Rect.Scale);
        rig.MouseUp();
        Assert.Equal(1f, button.Rect.Scale);
    }
}
