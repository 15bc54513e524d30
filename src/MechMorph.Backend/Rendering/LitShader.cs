using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using Raylib_cs;
using Camera = MechMorph.Engine.Rendering.Camera;
using Material = MechMorph.Engine.Rendering.Material;
using Mesh = MechMorph.Engine.Rendering.Mesh;

namespace MechMorph.Backend.Rendering;

/// <summary>A compiled variant of the lighting shader (per-object, instanced or lit per corner) and its uniform slots.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Shader shader;
    private readonly int model, normalMatrix, viewProjection, lightViewProjection;
    private readonly int baseColor, emission, gloss, unlit;
    private readonly int toSun, sunColor, ambientSky, ambientGround, fogColor, fogRange, cameraPosition;
    private readonly int shadowsOn, shadowMap, shadowTexel, shadowNormalOffset;

    public LitShader(bool instanced, bool depthOnly, bool shadowCompare, Log log, bool shadows = true, bool fog = true, bool oneShadowTap = false,
        bool cornerLit = false)
    {
        string header = LitShaderSource.Header(instanced, shadowCompare, shadows, fog, oneShadowTap, cornerLit);
        var (vertex, fragment) = depthOnly
            ? (header + LitShaderSource.DepthVertex, header + LitShaderSource.DepthFragment)
            : LitShaderSource.Lit(header, cornerLit);
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) log.Error($"The {(depthOnly ? "shadow depth" : "lighting")} shader{(instanced ? " (instanced)" : "")} failed to compile; scene meshes draw with the plain shader.");
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        model = L("model"); normalMatrix = L("normalMatrix"); viewProjection = L("viewProjection"); lightViewProjection = L("lightViewProjection");
        baseColor = L("baseColor"); emission = L("emission"); gloss = L("gloss"); unlit = L("unlit");
        toSun = L("toSun"); sunColor = L("sunColor"); ambientSky = L("ambientSky"); ambientGround = L("ambientGround");
        fogColor = L("fogColor"); fogRange = L("fogRange"); cameraPosition = L("cameraPosition");
        shadowsOn = L("shadowsOn"); shadowMap = L("shadowMap"); shadowTexel = L("shadowTexel"); shadowNormalOffset = L("shadowNormalOffset");
    }

    /// <summary>Texture unit of the shadow map, clear of the units raylib's batch uses.</summary>
    public const int ShadowSlot = 6;

    public bool IsValid { get; }
    public uint Id => IsValid ? shader.Id : Rlgl.GetShaderIdDefault();

    public void Enable() => Rlgl.EnableShader(Id);

    /// <summary>The raylib handle (benchmarks hand it to raylib's own mesh drawing).</summary>
    internal Shader Raw => shader;
    internal int Location(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>Per-frame values; the shader must be enabled.</summary>
    public void SetFrame(in FrameSetup f)
    {
        SetMatrix(viewProjection, f.ViewProjection);
        SetMatrix(lightViewProjection, f.LightViewProjection * ToTextureSpace);
        var l = f.Lighting;
        var sunDir = l.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(-l.SunDirection) : Vector3.UnitY;
        Set3(toSun, sunDir);
        Set3(sunColor, l.SunColor * l.SunIntensity);
        Set3(ambientSky, l.AmbientSky);
        Set3(ambientGround, l.AmbientGround);
        Set3(fogColor, l.EffectiveFogColor);
        // An end before the start tells the shader to skip fog.
        var range = f.Fog ? new Vector2(l.FogStart, l.FogEnd) : new Vector2(0f, -1f);
        Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        Set3(cameraPosition, f.CameraPosition);
        int on = f.ShadowTexture != 0 ? 1 : 0;
        Rlgl.SetUniform(shadowsOn, &on, (int)ShaderUniformDataType.Int, 1);
        if (on != 0)
        {
            // rlgl binds samplers only for its own batch: bind our slot directly.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(f.ShadowTexture);
            Rlgl.ActiveTextureSlot(0);
            int slot = ShadowSlot;
            Rlgl.SetUniform(shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            var texel = new Vector2(1f / f.ShadowSize);
            Rlgl.SetUniform(shadowTexel, &texel, (int)ShaderUniformDataType.Vec2, 1);
            float offset = 1.5f * f.ShadowWorldTexel;
            Rlgl.SetUniform(shadowNormalOffset, &offset, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public void SetMaterial(Material m)
    {
        var c = m.Color;
        Rlgl.SetUniform(baseColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        Set3(emission, m.Emission);
        float g = Math.Clamp(m.Gloss, 0f, 1f);
        Rlgl.SetUniform(gloss, &g, (int)ShaderUniformDataType.Float, 1);
        int u = m.Unlit ? 1 : 0;
        Rlgl.SetUniform(unlit, &u, (int)ShaderUniformDataType.Int, 1);
    }

    public void SetModel(in Matrix4x4 world)
    {
        SetMatrix(model, world);
        if (normalMatrix < 0) return;
        // Inverse transpose keeps normals right under non-uniform scale.
        SetMatrix(normalMatrix, Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world);
    }

    // Clip space [-1, 1] to texture space [0, 1], folded into the sun's matrix so that each pixel
    // reads its shadow-map spot straight from the interpolated value (the sun's view is
    // orthographic, so there is no divide either).
    private static readonly Matrix4x4 ToTextureSpace = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    private static void Set3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    // rlgl expects raylib's column-vector matrices; a System.Numerics matrix is their transpose.
    private static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
    }
}

/// <summary>What every draw of a frame shares.</summary>
internal readonly struct FrameSetup
{
    public required SceneLighting Lighting { get; init; }
    public required Matrix4x4 ViewProjection { get; init; }
    public required Vector3 CameraPosition { get; init; }
    public Matrix4x4 LightViewProjection { get; init; }
    /// <summary>0 when shadows are off.</summary>
    public uint ShadowTexture { get; init; }
    public bool Fog { get; init; }
    public int ShadowSize { get; init; }
    /// <summary>World units one shadow-map texel covers.</summary>
    public float ShadowWorldTexel { get; init; }
}
