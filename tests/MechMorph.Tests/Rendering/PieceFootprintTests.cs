using System.Numerics;
using MechMorph.Backend.Rendering;

namespace MechMorph.Tests.Rendering;

/// <summary>Which pieces the stream leaves out, lights per corner or lights per pixel.</summary>
public sealed class PieceFootprintTests
{
    // Pixel centres sit at half pixels: (0.5, 0.5), (1.5, 0.5) and so on.
    public static TheoryData<string, float[], bool> Triangles => new()
    {
        { "around a centre", new[] { 0.2f, 0.2f, 1.0f, 0.2f, 0.5f, 0.9f }, true },
        { "a sliver between two rows of centres", new[] { 0.0f, 0.6f, 7.5f, 0.7f, 3.0f, 1.4f }, false },
        { "tiny, between four centres", new[] { 0.9f, 0.9f, 1.1f, 0.9f, 1.0f, 1.1f }, false },
        { "tiny, a centre on its edge", new[] { 1.5f, 0.5f, 1.9f, 0.5f, 1.7f, 0.8f }, true },
        { "clockwise, around a centre", new[] { 0.2f, 0.2f, 0.5f, 0.9f, 1.0f, 0.2f }, true },
        { "flat, through a centre", new[] { 0.0f, 0.5f, 1.0f, 0.5f, 3.0f, 0.5f }, true },
        { "flat, off every centre", new[] { 0.0f, 1.0f, 1.0f, 1.0f, 3.0f, 1.0f }, false },
        { "wider than is checked (kept)", new[] { 0.0f, 0.6f, 20.0f, 0.7f, 10.0f, 1.4f }, true },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void APieceCoversAPixelCentre_OnlyWhenOneLiesInside(string shape, float[] c, bool covers)
    {
        bool got = PieceFootprint.CoversAPixelCentre(new Vector2(c[0], c[1]), new Vector2(c[2], c[3]), new Vector2(c[4], c[5]));
        Assert.True(got == covers, $"{shape}: expected {(covers ? "covered" : "no centre")}");
    }

    // A camera 10 units in front of the z = 0 plane; 100x100 pixels.
    private static readonly Matrix4x4 View = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1f, 0.1f, 100f);
    private const float Size = 100, PixelAtZero = 20f / Size; // world units a pixel spans on that plane

    private static PieceFootprint.Kind Classify(Vector2 a, Vector2 b, Vector2 c, bool singleSampled, out bool behind)
    {
        // Pixel coordinates on screen to the plane z = 0 (pixel 50, 50 is the centre of the view).
        static Vector3 W(Vector2 p) => new((p.X - Size / 2) * PixelAtZero, (p.Y - Size / 2) * PixelAtZero, 0);
        return PieceFootprint.Of(View, Size, Size, W(a), W(b), W(c), singleSampled, out behind);
    }

    [Fact]
    public void SmallPiecesAreLitPerCorner_LargeOnesPerPixel_AndThoseBetweenCentresLeftOut()
    {
        Assert.Equal(PieceFootprint.Kind.PerCorner, Classify(new(50.1f, 50.1f), new(54, 50.1f), new(52, 53), true, out bool behind));
        Assert.False(behind);
        Assert.Equal(PieceFootprint.Kind.PerPixel, Classify(new(40, 40), new(60, 40), new(50, 60), true, out _));
        // Between the centres (50.5, 50.5) and (51.5, 50.5): nothing shows, unless the view is multisampled.
        Assert.Equal(PieceFootprint.Kind.Hidden, Classify(new(50.7f, 50.2f), new(51.3f, 50.2f), new(51, 50.4f), true, out _));
        Assert.Equal(PieceFootprint.Kind.PerCorner, Classify(new(50.7f, 50.2f), new(51.3f, 50.2f), new(51, 50.4f), false, out _));
    }

    [Fact]
    public void APieceWoundClockwiseOnScreen_IsSeenFromBehind()
    {
        Assert.Equal(PieceFootprint.Kind.PerCorner, Classify(new(50.1f, 50.1f), new(52, 53), new(54, 50.1f), true, out bool behind));
        Assert.True(behind);
    }

    [Fact]
    public void APieceReachingBehindTheEye_IsLitPerPixel()
    {
        var kind = PieceFootprint.Of(View, Size, Size, new Vector3(0, 0, 0), new Vector3(0.1f, 0, 0), new Vector3(0, 0, 20f), true, out _);
        Assert.Equal(PieceFootprint.Kind.PerPixel, kind);
    }

    // The stream culls pieces by their footprint alone: wholly off one side of the view, or wholly
    // behind the eye, a piece is left out, even a large one; one across the edge of the view is kept.
    [Fact]
    public void APieceWhollyOutsideTheView_IsLeftOut_AndOneAcrossItsEdgeIsKept()
    {
        Assert.Equal(PieceFootprint.Kind.Hidden, Classify(new(-30, 40), new(-5, 40), new(-20, 60), true, out _));
        Assert.Equal(PieceFootprint.Kind.Hidden, Classify(new(40, 101), new(60, 101), new(50, 130), true, out _));
        var behindTheEye = PieceFootprint.Of(View, Size, Size, new Vector3(-5, 0, 12), new Vector3(5, 0, 12), new Vector3(0, 3, 15), true, out _);
        Assert.Equal(PieceFootprint.Kind.Hidden, behindTheEye);
        Assert.Equal(PieceFootprint.Kind.PerPixel, Classify(new(-10, 40), new(10, 40), new(0, 60), true, out _));
    }
}
