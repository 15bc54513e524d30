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
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    /// <summary>The triangles to collide with (local space). Null: no collision. Changing it rebuilds the collider.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set { if (!ReferenceEquals(mesh, value)) { mesh = value; Rebuild(); } }
    }

    internal override bool IsTriangleMesh => true;
    internal override RigidBodyShape? BuildShape(Vector3 scale) => null;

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
