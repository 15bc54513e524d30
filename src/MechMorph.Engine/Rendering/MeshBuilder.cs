using System.Numerics;

namespace MechMorph.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from primitives. Every face gets its own vertices and its
/// face normal (the chunky look), outward normals and counter-clockwise front faces when seen from
/// outside. Each primitive is centred on its local origin and can be placed with <c>at</c> (any
/// affine matrix; mirrored ones keep their faces pointing out) and sent to a submesh, so one mesh
/// can carry several materials:
/// <code>new MeshBuilder().Box(new(1, 1, 1), bevel: 0.08f).Cylinder(0.1f, 1.2f, at: m, submesh: 1).Build("crate")</code>
/// Segment counts are clamped to 3..64. Sizes must be finite and not negative.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Vector4> colors = new();
    private readonly List<List<int>> submeshes = new();
    private bool anyColor;
    private Vector4 color = Vector4.One;

    // The placement of the primitive being emitted.
    private Matrix4x4 placement = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;
    private bool mirrored;
    private List<int> target = null!;

    public int VertexCount => vertices.Count;
    public int TriangleCount { get { int n = 0; foreach (var s in submeshes) n += s.Count / 3; return n; } }

    /// <summary>Vertex colour (linear RGBA) for the primitives that follow; multiplies the material colour. Default white.</summary>
    public MeshBuilder WithColor(Vector4 rgba)
    {
        color = rgba;
        if (rgba != Vector4.One) anyColor = true;
        return this;
    }

    /// <summary>Creates the mesh: one triangle list per submesh index from 0 to the highest used (unused ones empty).</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = anyColor ? colors.ToArray() : Array.Empty<Vector4>(),
        };
        foreach (var s in submeshes) mesh.Submeshes.Add(s.ToArray());
        if (mesh.Submeshes.Count == 0) mesh.Submeshes.Add(Array.Empty<int>());
        return mesh;
    }

    /// <summary>Copies another mesh in (its submesh i goes to <paramref name="submeshOffset"/> + i), placed by <paramref name="at"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? at = null, int submeshOffset = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            Begin(at, submeshOffset + s);
            var tris = mesh.Submeshes[s];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var n = a < mesh.Normals.Length ? mesh.Normals[a] : Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                Vector4 ca = PickColor(mesh.Colors, a), cb = PickColor(mesh.Colors, b), cc = PickColor(mesh.Colors, c);
                int baseIndex = vertices.Count;
                Emit(mesh.Vertices[a], Normal(mesh, a, n), Pick(mesh.Uvs, a), ca);
                Emit(mesh.Vertices[b], Normal(mesh, b, n), Pick(mesh.Uvs, b), cb);
                Emit(mesh.Vertices[c], Normal(mesh, c, n), Pick(mesh.Uvs, c), cc);
                AddTriangle(baseIndex, baseIndex + 1, baseIndex + 2);
            }
        }
        return this;

        static Vector3 Normal(Mesh m, int i, Vector3 fallback) => i < m.Normals.Length ? m.Normals[i] : fallback;
        static Vector2 Pick(Vector2[] a, int i) => i < a.Length ? a[i] : Vector2.Zero;
        // A mesh without colours takes the builder's current colour.
        Vector4 PickColor(Vector4[] a, int i) => i < a.Length ? a[i] : color;
    }

    /// <summary>One flat convex polygon, points counter-clockwise as seen from its front.</summary>
    public MeshBuilder Polygon(ReadOnlySpan<Vector3> points, Matrix4x4? at = null, int submesh = 0)
    {
        if (points.Length < 3) throw new ArgumentException($"A polygon needs at least 3 points, got {points.Length}.", nameof(points));
        foreach (var p in points) RequireFinite(p, nameof(points));
        Begin(at, submesh);
        var n = NewellNormal(points);
        Face(points, n);
        return this;
    }

    // ---- emission helpers -----------------------------------------------------------------

    private void Begin(Matrix4x4? at, int submesh)
    {
        if (submesh < 0 || submesh > 63) throw new ArgumentOutOfRangeException(nameof(submesh), submesh, "Submesh index must be 0..63.");
        placement = at ?? Matrix4x4.Identity;
        for (int i = 0; i < 16; i++)
            if (!float.IsFinite(placement[i / 4, i % 4])) throw new ArgumentException("Placement matrix has a non-finite element.", nameof(at));
        mirrored = placement.GetDeterminant() < 0;
        normalMatrix = Matrix4x4.Invert(placement, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        while (submeshes.Count <= submesh) submeshes.Add(new List<int>());
        target = submeshes[submesh];
    }

    /// <summary>
    /// Emits a flat convex polygon (local space) whose front faces along <paramref name="outward"/>:
    /// the winding is flipped if the points come the other way. Degenerate faces are skipped.
    /// </summary>
    private void Face(ReadOnlySpan<Vector3> pts, Vector3 outward)
    {
        var n = NewellNormal(pts);
        if (n.LengthSquared() < 1e-14f) return;
        bool flip = Vector3.Dot(n, outward) < 0;
        if (flip) n = -n;
        n = Vector3.Normalize(n);

        var worldN = Vector3.TransformNormal(n, normalMatrix);
        worldN = worldN.LengthSquared() > 1e-20f ? Vector3.Normalize(worldN) : n;
        // Planar UVs from the dominant axis of the normal, in local units.
        int axis = MathF.Abs(n.X) > MathF.Abs(n.Y) ? (MathF.Abs(n.X) > MathF.Abs(n.Z) ? 0 : 2) : (MathF.Abs(n.Y) > MathF.Abs(n.Z) ? 1 : 2);

        int first = vertices.Count;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[flip ? pts.Length - 1 - i : i];
            var uv = axis switch { 0 => new Vector2(p.Z, p.Y), 1 => new Vector2(p.X, p.Z), _ => new Vector2(p.X, p.Y) };
            vertices.Add(Vector3.Transform(p, placement));
            normals.Add(worldN);
            uvs.Add(uv);
            colors.Add(color);
        }
        for (int i = 1; i + 1 < pts.Length; i++) AddTriangle(first, first + i, first + i + 1);
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        Span<Vector3> p = stackalloc Vector3[] { a, b, c };
        Face(p, outward);
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Span<Vector3> p = stackalloc Vector3[] { a, b, c, d };
        Face(p, outward);
    }

    /// <summary>A face of a shape that is convex around <paramref name="centre"/>: it points away from it.</summary>
    private void ConvexFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre) => Face(a, b, c, d, (a + b + c + d) * 0.25f - centre);
    private void ConvexFace(Vector3 a, Vector3 b, Vector3 c, Vector3 centre) => Face(a, b, c, (a + b + c) / 3f - centre);

    private void Emit(Vector3 p, Vector3 n, Vector2 uv, Vector4 c)
    {
        vertices.Add(Vector3.Transform(p, placement));
        var wn = Vector3.TransformNormal(n, normalMatrix);
        normals.Add(wn.LengthSquared() > 1e-20f ? Vector3.Normalize(wn) : n);
        uvs.Add(uv);
        colors.Add(c);
        if (c != Vector4.One) anyColor = true;
    }

    private void AddTriangle(int a, int b, int c)
    {
        // A mirroring placement turns counter-clockwise into clockwise: swap to keep fronts outside.
        if (mirrored) (b, c) = (c, b);
        target.Add(a); target.Add(b); target.Add(c);
    }

    private static Vector3 NewellNormal(ReadOnlySpan<Vector3> pts)
    {
        var n = Vector3.Zero;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }

    private static int Segments(int n) => Math.Clamp(n, 3, 64);

    private static void RequireSize(float v, string name)
    {
        if (!float.IsFinite(v) || v < 0) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite size of 0 or more.");
    }

    private static void RequireSize(Vector3 v, string name)
    {
        RequireSize(v.X, name); RequireSize(v.Y, name); RequireSize(v.Z, name);
    }

    private static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"{name} has a non-finite coordinate.", name);
    }
}
