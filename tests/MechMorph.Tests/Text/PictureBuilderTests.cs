/*
 * Checks the rules that hold before anything is rasterized: balanced pushes and pops, a usable
 * design size, enough polygon points, paths that are fixed once built into a picture, and text
 * styles compared by value. No test here needs a font or a window.
 */
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Tests.Text;

public class PictureBuilderTests
{
    [Fact]
    public void Build_Throws_WhenAPushIsNotPopped()
    {
        var b = new PictureBuilder("t", 10, 10).PushTranslate(1, 1).FillCircle(5, 5, 2, Rgba.White);
        Assert.Contains("without a Pop", Assert.Throws<InvalidOperationException>(() => b.Build()).Message);
    }

    [Fact]
    public void Pop_Throws_WhenNothingWasPushed() =>
        Assert.Throws<InvalidOperationException>(() => new PictureBuilder("t", 10, 10).Pop());

    /// <summary>
    /// NaN needs its own row: ordering comparisons with it are false, so a plain "&lt;= 0" check
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(10f, float.NaN)]
    [InlineData(float.PositiveInfinity, 10f)]
    public void Constructor_Throws_WhenDesignSizeIsNotPositiveAndFinite(float w, float h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PictureBuilder("t", w, h));

    /// <summary>
    /// Points are x, y pairs: four numbers make two points, and five leave half a point over.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 1, 1 })]
    [InlineData(new float[] { 0, 0, 1, 1, 2 })]
    public void FillPolygon_Throws_WhenFewerThanThreePoints(float[] xy) =>
        Assert.Throws<ArgumentException>(() => new PictureBuilder("t", 10, 10).FillPolygon(Rgba.White, xy));

    [Fact]
    public void PathInABuiltPicture_RefusesEdits_SoCachedTexturesStayTrue()
    {
        var path = new PicturePath().MoveTo(0, 0).LineTo(5, 5);
        new PictureBuilder("t", 10, 10).StrokePath(path, Rgba.White, 1).Build();
        Assert.Throws<InvalidOperationException>(() => path.LineTo(9, 9));
    }

    [Fact]
    public void TextStyle_IsValueEqual_SoItCanKeyACache()
    {
        var a = new TextStyle { Size = 18, Bold = true };
        var b = new TextStyle { Size = 18, Bold = true };
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // A copy that differs in one field must be another key, or a cache would return text of
        // the wrong size.
        Assert.NotEqual(a, b with { Size = 19 });
    }
}
