using System.Numerics;
using Jitter2.Collision.Shapes;
using MechMorph.Engine.Rendering;

namespace MechMorph.Engine.Physics;

/// <summary>
/// A box collider: <see cref="Size"/> in local units (before the object's scale) around <see cref="Collider.Center"/>.
/// One whose size and centre were never set fits itself to the mesh of its object's <see cref="MeshRenderer"/>
/// when it is created (so a box added after the renderer wraps the model); see also <see cref="FitTo"/>.
/// </summary>
public sealed class BoxCollider : Collider
{
    /// <summary>
    /// Thinnest box edge (units, as simulated) so flat meshes such as single triangles still get a solid
    /// box. Several times the depth the solver lets bodies sink into each other before it pushes them
    /// apart: a sliver 0.02 thick lying on the floor sank past that depth, and the pushes at its edges
    /// set it buzzing and turning at up to 16 rad/s, never at rest.
    /// </summary>
    public const float MinimumThickness = 0.05f;

    private Vector3 size = Vector3.One;
    private bool sizeWasSet;

    /// <summary>Edge lengths along local X, Y, Z in units. Default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            Positive(value.X, nameof(Size)); Positive(value.Y, nameof(Size)); Positive(value.Z, nameof(Size));
            sizeWasSet = true;
            if (size != value) { size = value; Rebuild(); }
        }
    }

    /// <summary>Sizes and centres the box on a mesh's bounds (in the mesh's local space).</summary>
    public void FitTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var (min, max) = mesh.Bounds;
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        if (!sizeWasSet && !CenterWasSet && GetComponent<MeshRenderer>()?.Mesh is { Vertices.Length: > 0 } mesh) FitTo(mesh);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        return new BoxShape(MathF.Max(s.X, MinimumThickness), MathF.Max(s.Y, MinimumThickness), MathF.Max(s.Z, MinimumThickness));
    }
}
