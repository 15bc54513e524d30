using System.Numerics;
using Raylib_cs;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// The sun's depth map: a square depth texture covering <see cref="Radius"/> around a focus point
/// (the camera's view target), refreshed every frame. The focus snaps to whole texels in light
/// space so shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly uint framebuffer;

    public ShadowMap(int size)
    {
        Size = Math.Clamp(size, 256, 4096);
        framebuffer = Rlgl.LoadFramebuffer();
        Texture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, Texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Texture != 0 && Rlgl.FramebufferComplete(framebuffer);
        if (!IsValid) return;
        // Clamp so lookups just outside the map read the border rather than wrapping round.
        Rlgl.TextureParameters(Texture, 0x2802, 0x812F); // wrap S: clamp to edge
        Rlgl.TextureParameters(Texture, 0x2803, 0x812F); // wrap T: clamp to edge
        Compares = GlNative.EnableDepthCompare(Texture);
    }

    /// <summary>True when the texture compares in hardware (the lighting shader must use its comparing variant).</summary>
    public bool Compares { get; }

    public int Size { get; }
    public uint Texture { get; }
    public bool IsValid { get; }
    /// <summary>Half the side of the square the map covers, world units (default 28; the scene's lighting sets it each frame).</summary>
    public float Radius { get; set; } = 28f;
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Points the light camera at <paramref name="focus"/> along the sunlight.</summary>
    public void Aim(Vector3 focus, Vector3 sunDirection)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = Radius * 4f;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        // Snap the focus to the texel grid in light space.
        var f = Vector3.Transform(focus, view);
        float texel = 2f * Radius / Size;
        f.X = MathF.Round(f.X / texel) * texel;
        f.Y = MathF.Round(f.Y / texel) * texel;
        Matrix4x4.Invert(view, out var inv);
        var snapped = Vector3.Transform(f, inv);
        view = Matrix4x4.CreateLookAt(snapped - dir * depth * 0.5f, snapped, up);
        ViewProjection = view * Matrix4x4.CreateOrthographic(2 * Radius, 2 * Radius, 0.1f, depth);
    }

    public void Begin()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public void End(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Dispose()
    {
        // Unloading the framebuffer also deletes its attached depth texture.
        Rlgl.UnloadFramebuffer(framebuffer);
    }
}
