using System.Numerics;

namespace MechMorph.Engine.Rendering;

// The primitives. Round shapes stand on the Y axis; all are centred on their local origin.
public sealed partial class MeshBuilder
{
    /// <summary>A placement matrix: scale, then rotate, then move (all optional).</summary>
    public static Matrix4x4 At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// A box of <paramref name="size"/> (full extents). With <paramref name="bevel"/> &gt; 0 its edges are cut
    /// by flat strips of that width and its corners by triangles (44 triangles instead of 12), which
    /// catch the light like a bevel. The bevel is limited to just under half the smallest side.
    /// </summary>
    public MeshBuilder Box(Vector3 size, Matrix4x4? at = null, int submesh = 0, float bevel = 0f)
    {
        RequireSize(size, nameof(size));
        RequireSize(bevel, nameof(bevel));
        Begin(at, submesh);
        var h = size * 0.5f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.98f);
        var inner = h - new Vector3(b);

        // Six faces, inset by the bevel.
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var n = Axis(axis, s);
                Face(P(axis, s * h[axis], u, -inner[u], v, -inner[v]), P(axis, s * h[axis], u, inner[u], v, -inner[v]),
                     P(axis, s * h[axis], u, inner[u], v, inner[v]), P(axis, s * h[axis], u, -inner[u], v, inner[v]), n);
            }
        if (b <= 0) return this;

        // Twelve edge strips between neighbouring faces.
        for (int a = 0; a < 3; a++)
            for (int c = a + 1; c < 3; c++)
            {
                int w = 3 - a - c;
                for (int sa = -1; sa <= 1; sa += 2)
                    for (int sc = -1; sc <= 1; sc += 2)
                    {
                        var p0 = P(a, sa * h[a], c, sc * inner[c], w, -inner[w]);
                        var p1 = P(a, sa * h[a], c, sc * inner[c], w, inner[w]);
                        var p2 = P(a, sa * inner[a], c, sc * h[c], w, inner[w]);
                        var p3 = P(a, sa * inner[a], c, sc * h[c], w, -inner[w]);
                        Face(p0, p1, p2, p3, Axis(a, sa) + Axis(c, sc));
                    }
            }

        // Eight corner triangles.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    Face(s * new Vector3(h.X, inner.Y, inner.Z), s * new Vector3(inner.X, h.Y, inner.Z), s * new Vector3(inner.X, inner.Y, h.Z), s);
                }
        return this;
    }

    /// <summary>
    /// A ramp over a box of <paramref name="size"/>: full height at the back (-Z), sloping down to the
    /// bottom at the front (+Z). 8 triangles.
    /// </summary>
    public MeshBuilder Wedge(Vector3 size, Matrix4x4? at = null, int submesh = 0)
    {
        RequireSize(size, nameof(size));
        Begin(at, submesh);
        var h = size * 0.5f;
        Vector3 bl = new(-h.X, -h.Y, h.Z), br = new(h.X, -h.Y, h.Z), bbl = new(-h.X, -h.Y, -h.Z), bbr = new(h.X, -h.Y, -h.Z);
        Vector3 tl = new(-h.X, h.Y, -h.Z), tr = new(h.X, h.Y, -h.Z);
        var centre = new Vector3(0, -h.Y / 3f, -h.Z / 3f);
        ConvexFace(bl, br, bbr, bbl, centre);   // bottom
        ConvexFace(bbl, bbr, tr, tl, centre);   // back
        ConvexFace(bl, br, tr, tl, centre);     // slope
        ConvexFace(bl, bbl, tl, centre);        // left side
        ConvexFace(br, bbr, tr, centre);        // right side
        return this;
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y (use a double-sided material to see it from below). 2 triangles.</summary>
    public MeshBuilder Plane(Vector2 size, Matrix4x4? at = null, int submesh = 0)
    {
        RequireSize(size.X, nameof(size)); RequireSize(size.Y, nameof(size));
        Begin(at, submesh);
        float x = size.X * 0.5f, z = size.Y * 0.5f;
        Face(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY);
        return this;
    }

    /// <summary>A cylinder along Y, <paramref name="height"/> tall. 4·segments − 4 triangles with caps, 2·segments without.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 8, Matrix4x4? at = null, int submesh = 0, bool caps = true)
    {
        RequireSize(radius, nameof(radius));
        return Frustum(radius, radius, height, segments, at, submesh, caps);
    }

    /// <summary>A cone along Y with its tip at the top. 2·segments − 2 triangles with the base cap.</summary>
    public MeshBuilder Cone(float radius, float height, int segments = 8, Matrix4x4? at = null, int submesh = 0, bool cap = true)
    {
        RequireSize(radius, nameof(radius));
        return Frustum(radius, 0f, height, segments, at, submesh, cap);
    }

    /// <summary>A cut cone along Y: <paramref name="bottomRadius"/> at −height/2, <paramref name="topRadius"/> at +height/2.</summary>
    public MeshBuilder Frustum(float bottomRadius, float topRadius, float height, int segments = 8, Matrix4x4? at = null, int submesh = 0, bool caps = true)
    {
        RequireSize(bottomRadius, nameof(bottomRadius)); RequireSize(topRadius, nameof(topRadius)); RequireSize(height, nameof(height));
        int n = Segments(segments);
        Begin(at, submesh);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        const float Point = 1e-6f;
        for (int i = 0; i < n; i++)
        {
            var d0 = Around(i, n);
            var d1 = Around(i + 1, n);
            var mid = Around(i + 0.5f, n);
            var outward = mid + Vector3.UnitY * ((bottomRadius - topRadius) / MathF.Max(height, Point));
            Vector3 b0 = d0 * bottomRadius + new Vector3(0, y0, 0), b1 = d1 * bottomRadius + new Vector3(0, y0, 0);
            Vector3 t0 = d0 * topRadius + new Vector3(0, y1, 0), t1 = d1 * topRadius + new Vector3(0, y1, 0);
            if (topRadius <= Point) Face(b0, b1, t0, outward);
            else if (bottomRadius <= Point) Face(b0, t1, t0, outward);
            else Face(b0, b1, t1, t0, outward);
        }
        if (caps)
        {
            Span<Vector3> ring = stackalloc Vector3[n];
            if (bottomRadius > Point)
            {
                for (int i = 0; i < n; i++) ring[i] = Around(i, n) * bottomRadius + new Vector3(0, y0, 0);
                Face(ring, -Vector3.UnitY);
            }
            if (topRadius > Point)
            {
                for (int i = 0; i < n; i++) ring[i] = Around(i, n) * topRadius + new Vector3(0, y1, 0);
                Face(ring, Vector3.UnitY);
            }
        }
        return this;
    }

    /// <summary>A low-poly globe: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole. 2·segments·(rings − 1) triangles.</summary>
    public MeshBuilder Sphere(float radius, int segments = 8, int rings = 6, Matrix4x4? at = null, int submesh = 0)
    {
        RequireSize(radius, nameof(radius));
        Begin(at, submesh);
        Band(radius, Vector3.Zero, MathF.PI / 2, -MathF.PI / 2, Segments(segments), Math.Clamp(rings, 2, 32));
        return this;
    }

    /// <summary>
    /// A pill along Y, <paramref name="height"/> tall including both round ends (at least 2·radius).
    /// <paramref name="capRings"/> rings per half-sphere.
    /// </summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 8, int capRings = 3, Matrix4x4? at = null, int submesh = 0)
    {
        RequireSize(radius, nameof(radius)); RequireSize(height, nameof(height));
        int n = Segments(segments), rings = Math.Clamp(capRings, 1, 16);
        Begin(at, submesh);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var top = new Vector3(0, half, 0);
        Band(radius, top, MathF.PI / 2, 0, n, rings);
        if (half > 0)
            for (int i = 0; i < n; i++)
            {
                Vector3 d0 = Around(i, n) * radius, d1 = Around(i + 1, n) * radius;
                Face(d0 - top, d1 - top, d1 + top, d0 + top, Around(i + 0.5f, n));
            }
        Band(radius, -top, 0, -MathF.PI / 2, n, rings);
        return this;
    }

    /// <summary>A ring (torus) lying in the XZ plane: <paramref name="radius"/> to the middle of the tube. 2·segments·sides triangles.</summary>
    public MeshBuilder Ring(float radius, float tubeRadius, int segments = 12, int sides = 6, Matrix4x4? at = null, int submesh = 0)
    {
        RequireSize(radius, nameof(radius)); RequireSize(tubeRadius, nameof(tubeRadius));
        int n = Segments(segments), m = Segments(sides);
        Begin(at, submesh);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < m; j++)
            {
                var p00 = TorusPoint(radius, tubeRadius, i, j, n, m);
                var p10 = TorusPoint(radius, tubeRadius, i + 1, j, n, m);
                var p11 = TorusPoint(radius, tubeRadius, i + 1, j + 1, n, m);
                var p01 = TorusPoint(radius, tubeRadius, i, j + 1, n, m);
                var tubeCentre = Around(i + 0.5f, n) * radius;
                Face(p00, p10, p11, p01, (p00 + p10 + p11 + p01) * 0.25f - tubeCentre);
            }
        return this;
    }

    // Latitude bands of a sphere around centre, from latitude lat0 down to lat1 (radians), in `rings` steps.
    private void Band(float radius, Vector3 centre, float lat0, float lat1, int n, int rings)
    {
        for (int r = 0; r < rings; r++)
        {
            float a0 = lat0 + (lat1 - lat0) * r / rings, a1 = lat0 + (lat1 - lat0) * (r + 1) / rings;
            float y0 = MathF.Sin(a0) * radius, y1 = MathF.Sin(a1) * radius;
            float c0 = MathF.Cos(a0) * radius, c1 = MathF.Cos(a1) * radius;
            bool pole0 = c0 < radius * 1e-4f, pole1 = c1 < radius * 1e-4f;
            for (int i = 0; i < n; i++)
            {
                Vector3 d0 = Around(i, n), d1 = Around(i + 1, n);
                Vector3 u0 = centre + d0 * c0 + new Vector3(0, y0, 0), u1 = centre + d1 * c0 + new Vector3(0, y0, 0);
                Vector3 l0 = centre + d0 * c1 + new Vector3(0, y1, 0), l1 = centre + d1 * c1 + new Vector3(0, y1, 0);
                if (pole0) ConvexFace(u0, l0, l1, centre);
                else if (pole1) ConvexFace(u0, l0, u1, centre);
                else ConvexFace(u0, l0, l1, u1, centre);
            }
        }
    }

    private static Vector3 TorusPoint(float radius, float tube, float i, float j, int n, int m)
    {
        var d = Around(i, n);
        float phi = j * MathF.Tau / m;
        return d * (radius + tube * MathF.Cos(phi)) + new Vector3(0, tube * MathF.Sin(phi), 0);
    }

    // Unit direction in the XZ plane, step i of n, counter-clockwise seen from above.
    private static Vector3 Around(float i, int n)
    {
        float t = i * MathF.Tau / n;
        return new Vector3(MathF.Cos(t), 0, -MathF.Sin(t));
    }

    private static Vector3 Axis(int axis, float sign)
    {
        var v = Vector3.Zero;
        v[axis] = sign;
        return v;
    }

    private static Vector3 P(int a, float va, int b, float vb, int c, float vc)
    {
        var v = Vector3.Zero;
        v[a] = va; v[b] = vb; v[c] = vc;
        return v;
    }
}
