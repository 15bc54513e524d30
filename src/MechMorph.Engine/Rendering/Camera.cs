using System.Numerics;
using MechMorph.Engine.Core;

namespace MechMorph.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's transform. Of the enabled cameras the one with the
/// highest <see cref="Depth"/> draws (the intro camera sits above the main camera while active).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 600f;
    public float Depth { get; set; }

    /// <summary>Extra offset applied at draw time only (camera shake), world units.</summary>
    public Vector3 ShakeOffset { get; set; }
    /// <summary>Extra rotation applied at draw time only (camera shake).</summary>
    public Quaternion ShakeRotation { get; set; } = Quaternion.Identity;

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).cameras.Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).cameras.Remove(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Transform.Rotation * ShakeRotation;
            var pos = Transform.Position + ShakeOffset;
            var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAt(pos, pos + fwd, up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, MathF.Max(aspect, 0.01f), NearPlane, FarPlane);

    /// <summary>Projects a world point to screen pixels; z &gt; 0 means in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(width / height));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, -1);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * width, (1 - (ndc.Y * 0.5f + 0.5f)) * height, clip.W);
    }
}
