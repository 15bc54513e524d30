using System.Numerics;
using MechMorph.Backend.Rendering;

namespace MechMorph.Tests.Rendering;

public class ViewVolumeTests
{
    // A camera at the origin looking down -Z, 60 degrees, square, seeing from 0.5 to 100.
    private static readonly ViewVolume Perspective = ViewVolume.From(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 1f, 0.5f, 100f));

    // A sun box 20 wide around the origin, looking straight down.
    private static readonly ViewVolume Orthographic = ViewVolume.From(
        Matrix4x4.CreateLookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ) *
        Matrix4x4.CreateOrthographic(20, 20, 0.1f, 100f));

    [Theory]
    [InlineData(0, 0, -10, 1, true)]      // straight ahead
    [InlineData(0, 0, 10, 1, false)]      // behind
    [InlineData(0, 0, 0.2f, 0.2f, false)] // just behind the near plane
    [InlineData(0, 0, 0.2f, 1f, true)]    // big enough to reach through it
    [InlineData(30, 0, -10, 1, false)]    // far off to the right
    [InlineData(6.5f, 0, -10, 1, true)]   // its edge crosses the right plane
    [InlineData(0, 0, -105, 2, false)]    // beyond the far plane
    [InlineData(0, 0, -101, 2, true)]     // reaching back over it
    public void Perspective_KeepsSpheresTouchingTheView(float x, float y, float z, float r, bool touches) =>
        Assert.Equal(touches, Perspective.Touches(new Vector3(x, y, z), r));

    [Theory]
    [InlineData(0, 0, 0, 0.5f, true)]
    [InlineData(9.8f, 0, 0, 0.5f, true)]
    [InlineData(11, 0, 0, 0.5f, false)]
    [InlineData(0, 10, -10.6f, 0.5f, false)]
    [InlineData(0, 30, 0, 0.5f, true)]   // high up but inside the box's depth: still casts
    public void Orthographic_KeepsSpheresInsideTheBox(float x, float y, float z, float r, bool touches) =>
        Assert.Equal(touches, Orthographic.Touches(new Vector3(x, y, z), r));
}
