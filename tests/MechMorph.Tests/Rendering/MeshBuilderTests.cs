/*
 * Checks the meshes that MeshBuilder produces: triangle counts, facing, bounds, placement,
 * submeshes, colours, appended meshes, and bad or zero sizes. The theories over shape names go
 * through Make, which builds each solid at fixed sizes, so the counts and bounds in the test data
 * hold only for the sizes written there. The other tests chain calls on a builder of their own and
 * inspect the built Mesh. Tests share no meshes or builders, so their order does not matter.
 */
using System.Numerics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The counts follow from the segment numbers in Make, so change both together. A cylinder of n
    /// segments has 2n side triangles and two caps of n - 2, which is 4n - 4, or 28 for n = 8. The
    /// chamfered box has 12 on its faces, 24 on its edges and 8 at its corners, 44 in all.
    /// </summary>
    public static TheoryData<string, int> ConvexShapes => new()
    {
        { "box", 12 },
        { "chamfered box", 44 },
        { "wedge", 8 },
        { "cylinder", 4 * 8 - 4 },
        { "cone", 2 * 8 - 2 },
        { "frustum", 4 * 10 - 4 },
        { "sphere", 2 * 8 * 5 },
        { "capsule", 2 * (8 + 2 * 8 * 2) + 2 * 8 },  // two domes (a fan row and two quad rows each) and the band
    };

    /// <summary>
    /// The box sides all differ, so a mix-up of axes shows in the bounds. An unknown name throws,
    /// so a misspelt row fails instead of testing nothing.
    /// </summary>
    private static Mesh Make(string shape, Matrix4x4? at = null) => shape switch
    {
        "box" => new MeshBuilder().Box(new Vector3(2, 1, 3), at).Build(),
        "chamfered box" => new MeshBuilder().Box(new Vector3(2, 1, 3), at, bevel: 0.1f).Build(),
        "wedge" => new MeshBuilder().Wedge(new Vector3(2, 1, 3), at).Build(),
        "cylinder" => new MeshBuilder().Cylinder(0.5f, 2f, 8, at).Build(),
        "cone" => new MeshBuilder().Cone(0.5f, 2f, 8, at).Build(),
        "frustum" => new MeshBuilder().Frustum(1f, 0.4f, 1f, 10, at).Build(),
        "sphere" => new MeshBuilder().Sphere(1f, 8, 6, at).Build(),
        "capsule" => new MeshBuilder().Capsule(0.5f, 2f, 8, 3, at).Build(),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Primitive_HasExpectedTriangleCount(string shape, int triangles) =>
        Assert.Equal(triangles, Make(shape).TriangleCount);

    // For a convex solid every face's normal, its winding normal and the direction from the solid's
    // centre to the face all agree; a single flipped face breaks one of the three.
    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Primitive_FacesPointOutwardAndWindCounterClockwise(string shape, int _)
    {
        // The -1 scale turns the solid inside out unless the builder also reverses the winding.
        // The turn and the shift make sure normals are rotated but not translated, and that the
        // centre is away from the origin.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, -2, 1);
        foreach (var at in new[] { Matrix4x4.Identity, mirror })
        {
            var mesh = Make(shape, at);
            var centre = CentroidOfVolume(mesh);
            var tris = mesh.GetTriangles(0);
            for (int i = 0; i < tris.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[tris[i]], b = mesh.Vertices[tris[i + 1]], c = mesh.Vertices[tris[i + 2]];
                // A zero-area triangle normalizes to NaN, and the comparison below is then false,
                // so degenerate faces fail here too.
                var winding = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var faceCentre = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(winding, faceCentre - centre) > 0, $"{shape}: triangle {i / 3} winds inward");
                for (int k = 0; k < 3; k++)
                {
                    var n = mesh.Normals[tris[i + k]];
                    Assert.Equal(1f, n.Length(), 3);
                    // This demands flat shading: normals smoothed around an 8-sided cylinder would
                    // lean 22.5 degrees from the face, a dot product of about 0.92.
                    Assert.True(Vector3.Dot(n, winding) > 0.999f, $"{shape}: normal of triangle {i / 3} disagrees with its winding");
                }
            }
        }
    }

    /// <summary>
    /// Round shapes reach their full radius only because 8 segments put corners on both the X and Z
    /// axes. The capsule's height of 2 includes its domes, so it ends at y = 1, not 1.5.
    /// </summary>
    [Theory]
    [InlineData("box", -1, -0.5f, -1.5f, 1, 0.5f, 1.5f)]
    [InlineData("chamfered box", -1, -0.5f, -1.5f, 1, 0.5f, 1.5f)]
    [InlineData("wedge", -1, -0.5f, -1.5f, 1, 0.5f, 1.5f)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("sphere", -1, -1, -1, 1, 1, 1)]
    [InlineData("capsule", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    public void Primitive_FillsItsNominalBounds(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (min, max) = Make(shape).Bounds;
        AssertClose(new Vector3(x0, y0, z0), min);
        AssertClose(new Vector3(x1, y1, z1), max);
    }

    [Fact]
    public void Placement_MovesRotatesAndScalesTheBounds()
    {
        // The offset has to be applied last: scaled it would become 20, and turned it would point
        // along -Z.
        var at = MeshBuilder.At(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(2, 1, 1));
        var (min, max) = new MeshBuilder().Box(new Vector3(1, 1, 4), at).Build().Bounds;
        // Scaled to 2 x 1 x 4, then a quarter turn about Y swaps X and Z.
        AssertClose(new Vector3(8, -0.5f, -1), min);
        AssertClose(new Vector3(12, 0.5f, 1), max);
    }

    [Fact]
    public void Build_MakesOneSubmeshPerIndex_AndKeepsEmptyGaps()
    {
        var mesh = new MeshBuilder()
            .Box(Vector3.One, submesh: 0)
            .Cylinder(0.2f, 1f, 6, MeshBuilder.At(new Vector3(0, 1, 0)), submesh: 2)
            .Build("two materials");
        // The count is the highest index used plus one, so index 1 exists but is empty.
        Assert.Equal(3, mesh.SubmeshCount);
        Assert.Equal(12, mesh.GetTriangles(0).Length / 3);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal(4 * 6 - 4, mesh.GetTriangles(2).Length / 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        // Submeshes index one shared vertex array, so every index is checked against its full
        // length.
        Assert.All(mesh.Submeshes, s => Assert.All(s, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1)));
    }

    [Fact]
    public void Colors_AreStoredOnlyWhenSomePartIsTinted()
    {
        Assert.Empty(new MeshBuilder().Box(Vector3.One).Build().Colors);
        var red = new Vector4(1, 0, 0, 1);
        // The box is added before the colour is set, so its corners must be filled in as white.
        // The first and last entries stand for box and sphere because parts are stored in call
        // order.
        var tinted = new MeshBuilder().Box(Vector3.One).WithColor(red).Sphere(0.5f).Build();
        Assert.Equal(tinted.Vertices.Length, tinted.Colors.Length);
        Assert.Equal(Vector4.One, tinted.Colors[0]);
        Assert.Equal(red, tinted.Colors[^1]);
    }

    [Fact]
    public void Append_CopiesAnotherMeshIntoShiftedSubmeshes()
    {
        var part = new MeshBuilder().Box(Vector3.One).Build();
        // The part's submesh 0 lands in submesh 1. Its top is at 3 + 0.5, well above the sphere's
        // top at 1.
        var whole = new MeshBuilder().Sphere(1).Append(part, MeshBuilder.At(new Vector3(0, 3, 0)), submeshOffset: 1).Build();
        Assert.Equal(12, whole.GetTriangles(1).Length / 3);
        Assert.Equal(3.5f, whole.Bounds.Max.Y, 4);
    }

    [Fact]
    public void TypicalProp_StaysWithinThePropTriangleBudget()
    {
        // A barrel: body, two rims, a lid ring.
        var barrel = new MeshBuilder()
            .Cylinder(0.5f, 1.2f, 12)
            .Ring(0.5f, 0.04f, 12, 4, MeshBuilder.At(new Vector3(0, 0.45f, 0)), submesh: 1)
            .Ring(0.5f, 0.04f, 12, 4, MeshBuilder.At(new Vector3(0, -0.45f, 0)), submesh: 1)
            .Build("barrel");
        // The body alone has 4 * 12 - 4 = 44 triangles, so the lower limit also proves that the
        // rings added some.
        Assert.InRange(barrel.TriangleCount, 50, 500);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Primitives_RejectBadSizes_WithTheParameterName(float bad)
    {
        // NaN compares false with everything, so a check for negative sizes alone would let it
        // through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Cylinder(bad, 1f));
        Assert.Equal("radius", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Box(new Vector3(1, bad, 1)));
    }

    [Fact]
    public void Segments_AreClampedAndZeroSizesMakeNoDegenerateFaces()
    {
        // One segment is raised to three, the fewest that enclose a volume, giving 8 triangles.
        Assert.Equal(4 * 3 - 4, new MeshBuilder().Cylinder(1, 1, segments: 1).Build().TriangleCount);
        Assert.Equal(0, new MeshBuilder().Box(Vector3.Zero).Build().TriangleCount);
        // A flat box keeps its top and bottom, and drops the four zero-area sides.
        Assert.Equal(4, new MeshBuilder().Box(new Vector3(1, 0, 1)).Build().TriangleCount);
    }

    /// <summary>
    /// This is the plain average of the vertices, not weighted by volume; corners repeated for
    /// several faces count each time.
    /// </summary>
    private static Vector3 CentroidOfVolume(Mesh m)
    {
        var sum = Vector3.Zero;
        foreach (var v in m.Vertices) sum += v;
        var avg = sum / m.Vertices.Length;
        // The vertex average of these shapes lies inside them; good enough as the "inside" point.
        return avg;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // A NaN in either vector makes the distance NaN and fails the check.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
