/*
 * Builds one GPU program and one three-corner vertex buffer up front, then reuses them for each
 * sky draw. The constructor compiles the shader, looks up its uniform locations and records the
 * vertex layout, so it needs a live OpenGL context. Draw sends the inverted view, the colours and
 * the sun as uniforms, then draws the triangle. If compilation failed, IsValid is false and Draw
 * does nothing, while Dispose still frees the vertex objects.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using Raylib_cs;

namespace MechMorph.Backend.Rendering;

/// <summary>
/// The sky behind everything: one screen-filling triangle whose pixels look up the view ray and
/// blend horizon to top, with a soft sun disc. Below the horizon it fades into the fog colour, so
/// the ground's far edge melts into the sky. Drawn after opaque geometry at the far plane with the
/// depth test on, so only pixels nothing covers pay for the sky (it matters on software renderers).
/// </summary>
internal sealed unsafe class SkyBackdrop : IDisposable
{
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        uniform mat4 inverseViewProjection;
        // The far-plane point under each corner, before the divide: a linear function of the screen
        // position, so interpolating it is exact and each pixel is spared a matrix product.
        out vec4 farPoint;
        void main()
        {
            farPoint = inverseViewProjection * vec4(vertexPosition, 1.0, 1.0);
            gl_Position = vec4(vertexPosition, 1.0, 1.0); // z = w: the far plane
        }
        """;

    /// <summary>
    /// The 0.55 power makes the sky leave its horizon colour quickly: at up = 0.1 the blend is
    /// already about 0.28. Below the horizon, fog is complete at up = -1/6, roughly 10 degrees
    /// down. The sun adds a tight disc (s to the 900th) and a wide glow (s to the 12th, times
    /// 0.18). Their sum can pass 1, hence the clamp before the curve.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 farPoint;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(farPoint.xyz / farPoint.w - cameraPosition);
            float up = dir.y;
            vec3 color = up >= 0.0
                ? mix(skyHorizon, skyTop, pow(up, 0.55))
                : mix(skyHorizon, fogColor, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(dir, toSun), 0.0);
            float s4 = s * s; s4 *= s4;
            color += sunColor * (pow(s, 900.0) * 3.0 + s4 * s4 * s4 * 0.18);
            // The lighting shader's square-root fit of the sRGB curve.
            color = clamp(color, 0.0, 1.0);
            vec3 s1 = sqrt(color), s2 = sqrt(s1), s3 = sqrt(s2);
            finalColor = vec4(0.585122381 * s1 + 0.783140355 * s2 - 0.368262736 * s3, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly uint vertexArray, vertexBuffer;
    private readonly int inverseViewProjection, cameraPosition, skyTop, skyHorizon, fogColor, toSun, sunColor;

    public SkyBackdrop(Log log)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // On a compile failure raylib hands back its default shader, so a nonzero id alone does
        // not prove success.
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) log.Error("The sky shader failed to compile; the sky is a flat colour.");
        int L(string name) => Raylib.GetShaderLocation(shader, name);
        inverseViewProjection = L("inverseViewProjection"); cameraPosition = L("cameraPosition");
        skyTop = L("skyTop"); skyHorizon = L("skyHorizon"); fogColor = L("fogColor"); toSun = L("toSun"); sunColor = L("sunColor");

        // The corners (-1,-1), (3,-1) and (-1,3) reach past the screen: the long edge passes
        // through (1,1), so the whole -1 to 1 square is covered. They run counter-clockwise, so
        // back-face culling keeps the triangle.
        float* tri = stackalloc float[6] { -1, -1, 3, -1, -1, 3 };
        vertexArray = Rlgl.LoadVertexArray();
        // The vertex array must be bound while the buffer and attribute are set up, because it
        // records them for Draw.
        Rlgl.EnableVertexArray(vertexArray);
        vertexBuffer = Rlgl.LoadVertexBuffer(tri, 6 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, GpuMesh.GlFloat, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public bool IsValid { get; }

    public void Draw(SceneLighting lighting, in Matrix4x4 viewProjection, Vector3 camera)
    {
        if (!IsValid) return;
        Matrix4x4.Invert(viewProjection, out var inverse);
        // Depth test on (less-or-equal against the cleared far plane), no depth writes.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(shader.Id);
        // System.Numerics multiplies row vectors and the shader column vectors, so the matrix is
        // transposed.
        Rlgl.SetUniformMatrix(inverseViewProjection, Matrix4x4.Transpose(inverse));
        Set3(cameraPosition, camera);
        Set3(skyTop, lighting.SkyTop);
        Set3(skyHorizon, lighting.SkyHorizon);
        Set3(fogColor, lighting.EffectiveFogColor);
        // The shader wants the direction towards the sun, the reverse of the light's. A near-zero
        // direction would normalize to NaN, so it falls back to straight up.
        var sun = lighting.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(-lighting.SunDirection) : Vector3.UnitY;
        Set3(toSun, sun);
        Set3(sunColor, lighting.SunColor);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Left off, the mask would stop later draws from writing depth, and OpenGL's depth clear
        // as well.
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sets the uniform on the program in use, so the shader must be enabled first.
    /// </summary>
    private static void Set3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vertexArray);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (IsValid) Raylib.UnloadShader(shader);
    }
}
