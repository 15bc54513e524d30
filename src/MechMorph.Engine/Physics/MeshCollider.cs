using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MechMorph.Engine.Rendering;

namespace MechMorph.Engine.Physics;

/// <summary>
/// Triangle-mesh collider for level geometry, built from every submesh of a <see cref="Mesh"/>.
/// Meant for static objects (no rigidbody) or kinematic rigidbodies: triangles have no volume, so
/// under a dynamic rigidbody the mesh is ignored and a warning is logged. Degenerate triangles are skipped.
/// Triangles are one-sided in the sense of Jitter2's edge filter: contacts pushing into a back face are dropped.
/// A <see cref="Convex"/> collider is instead the solid hull of the mesh's vertices, for any body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private bool convex;

    /// <summary>
    /// Collides as the solid convex hull of the mesh's vertices instead of its triangles. A solid keeps
    /// out what a surface lets slip through: a thin box falling onto a triangle could end up behind it,
    /// and anything that does get inside is pushed back out. Default false.
    /// </summary>
    public bool Convex
    {
        get => convex;
        set { if (convex != value) { convex = value; Rebuild(); } }
    }

    /// <summary>The triangles to collide with (local space). Null: no collision. Changing it rebuilds the collider.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set { if (!ReferenceEquals(mesh, value)) { mesh = value; Rebuild(); } }
    }

    internal override bool IsTriangleMesh => !convex;

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        if (!convex || mesh == null || mesh.Vertices.Length < 4) return null;
        var points = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (mesh.Vertices[i] * scale).ToJitter();
        try { return new PointCloudShape(points); }
        catch (InvalidOperationException)
        {
            Runtime.Log.Warning($"{this}: the vertices of mesh '{mesh.Name}' enclose no volume, so it collides with nothing.");
            return null;
        }
    }

    /// <summary>Appends one triangle shape per triangle, with vertices mapped by <paramref name="toBodySpace"/>.</summary>
    internal void BuildTriangles(Matrix4x4 toBodySpace, List<RigidBodyShape> into)
    {
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(mesh.Vertices[i], toBodySpace).ToJitter();
        int count = 0;
        foreach (var tris in mesh.Submeshes) count += tris.Length / 3 * 3;
        if (count == 0) return;
        var indices = new int[count];
        int n = 0;
        foreach (var tris in mesh.Submeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                if ((uint)tris[i] >= vertices.Length || (uint)tris[i + 1] >= vertices.Length || (uint)tris[i + 2] >= vertices.Length)
                    throw new InvalidOperationException($"Mesh '{mesh.Name}' has a triangle index outside its {vertices.Length} vertices.");
                indices[n++] = tris[i]; indices[n++] = tris[i + 1]; indices[n++] = tris[i + 2];
            }
        var triangleMesh = new TriangleMesh(vertices, indices.AsSpan(0, n), ignoreDegenerated: true);
        foreach (var shape in TriangleShape.CreateAllShapes(triangleMesh)) into.Add(shape);
    }
}
