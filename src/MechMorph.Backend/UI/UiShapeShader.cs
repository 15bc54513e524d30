using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using Raylib_cs;

namespace MechMorph.Backend.UI;

/// <summary>
/// Draws UI rectangles with a signed-distance shader: rounded corners and borders anti-aliased to
/// the pixel whatever the multisampling, and the fills of <see cref="FillMethod"/> cut in the same
/// pass (the radial one with a soft edge too). Every shape sets its own uniforms, so each one is its
/// own small draw call; a screen of UI is a few hundred of them at most. A large shape's plain middle
/// is drawn with the cheap batch shader, only its rim with the distance field.
/// </summary>
internal sealed unsafe class UiShapeShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 size;          // the quad in pixels
        uniform float radius;       // corner radius, pixels
        uniform float border;       // border width, pixels (0: none)
        uniform vec4 borderColor;
        uniform int fillMode;       // 0 none, 1 horizontal, 2 vertical, 3 radial from 12 o'clock
        uniform float fillAmount;
        uniform int fillReversed;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 p = fragTexCoord * size;
            vec2 c = p - size * 0.5;
            float d = roundedBox(c, size * 0.5, radius);
            float shape = clamp(0.5 - d, 0.0, 1.0);

            float cover = 1.0;
            if (fillMode == 1) {
                float x = fillReversed == 1 ? size.x - p.x : p.x;
                cover = clamp(fillAmount * size.x - x + 0.5, 0.0, 1.0);
            } else if (fillMode == 2) {
                float y = fillReversed == 1 ? p.y : size.y - p.y;
                cover = clamp(fillAmount * size.y - y + 0.5, 0.0, 1.0);
            } else if (fillMode == 3 && fillAmount < 1.0) {
                float a = atan(fillReversed == 1 ? -c.x : c.x, -c.y);
                if (a < 0.0) a += 6.28318531;
                float len = max(length(c), 1.0);
                cover = clamp((fillAmount * 6.28318531 - a) * len + 0.5, 0.0, 1.0)
                      * clamp(a * len + 0.5, 0.0, 1.0);
            }

            vec4 fill = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            fill.a *= cover;
            vec4 col = fill;
            if (border > 0.0) {
                float inner = clamp(0.5 - (d + border), 0.0, 1.0);
                vec4 b = borderColor;
                b.a *= 1.0 - inner;
                float a = b.a + fill.a * (1.0 - b.a);
                col.rgb = (b.rgb * b.a + fill.rgb * fill.a * (1.0 - b.a)) / max(a, 1e-5);
                col.a = a;
            }
            col.a *= shape;
            finalColor = col;
        }
        """;

    // Plain colour with no texture lookup: a large untextured fill (a screen dim, a panel's middle)
    // costs a software renderer about half as much per pixel as the batch shader's sampling.
    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    private readonly Shader shader, flat;
    private readonly int sizeLoc, radiusLoc, borderLoc, borderColorLoc, fillModeLoc, fillAmountLoc, fillReversedLoc;
    private readonly Texture2D white;

    public UiShapeShader(Log log)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) log.Error("The UI shape shader failed to compile; UI panels draw as plain rectangles.");
        sizeLoc = Raylib.GetShaderLocation(shader, "size");
        radiusLoc = Raylib.GetShaderLocation(shader, "radius");
        borderLoc = Raylib.GetShaderLocation(shader, "border");
        borderColorLoc = Raylib.GetShaderLocation(shader, "borderColor");
        fillModeLoc = Raylib.GetShaderLocation(shader, "fillMode");
        fillAmountLoc = Raylib.GetShaderLocation(shader, "fillAmount");
        fillReversedLoc = Raylib.GetShaderLocation(shader, "fillReversed");
        flat = Raylib.LoadShaderFromMemory(Vertex, FlatFragment);
        if (flat.Id == Rlgl.GetShaderIdDefault()) flat.Id = 0;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public bool IsValid { get; }

    /// <summary>A plain, rounded, bordered or partly filled rectangle; pixels.</summary>
    public void Draw(ScreenRect r, Rgba color, float radius, float border, Rgba borderColor,
        FillMethod fill = FillMethod.None, float fillAmount = 1f, bool reversed = false, Texture2D? texture = null)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var tex = texture ?? white;
        var tint = ToColor(color);
        // A square-cornered, borderless, whole rectangle needs no distance field: it goes into raylib's
        // batch with the plain shader, with its neighbours in one draw and a far cheaper pixel (full-screen
        // dims and backdrops are a good share of a software renderer's UI time).
        bool plain = radius < 0.5f && border <= 0 && fill == FillMethod.None;
        if (!IsValid || plain)
        {
            if (texture == null) Flat(r, tint);
            else Part(tex, r, r, tint);
            return;
        }
        float rad = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        float b = MathF.Max(0, border);
        // Only a rim as wide as the corners and the border (and a pixel of edge smoothing) differs from a
        // plain fill. A large whole shape draws its middle with the plain shader and only that rim with the
        // distance field, which on a software renderer is most of a panel's cost.
        float rim = MathF.Ceiling(MathF.Max(rad, b) + 1f);
        var middle = new ScreenRect(r.X + rim, r.Y + rim, r.Width - 2 * rim, r.Height - 2 * rim);
        bool split = fill == FillMethod.None && middle.Width > 0 && middle.Height > 0 && middle.Width * middle.Height >= MinSplitPixels;
        if (split)
        {
            if (texture == null) Flat(middle, tint);
            else Part(tex, r, middle, tint);
        }

        Rlgl.DrawRenderBatchActive(); // the previous shape must draw with its own uniforms
        Raylib.BeginShaderMode(shader);
        Rlgl.EnableShader(shader.Id); // uniforms go to the bound program; rlgl binds it only when the batch draws
        var size = new Vector2(r.Width, r.Height);
        var bc = ToVector(borderColor);
        int mode = fill switch { FillMethod.Horizontal => 1, FillMethod.Vertical => 2, FillMethod.Radial360 => 3, _ => 0 };
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        int rev = reversed ? 1 : 0;
        Rlgl.SetUniform(sizeLoc, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(radiusLoc, &rad, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(borderLoc, &b, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(borderColorLoc, &bc, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(fillModeLoc, &mode, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(fillAmountLoc, &amount, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(fillReversedLoc, &rev, (int)ShaderUniformDataType.Int, 1);
        if (split)
        {
            // Top and bottom strips the full width, then the sides between them: they meet the middle
            // edge to edge, so every pixel is drawn once.
            Part(tex, r, new ScreenRect(r.X, r.Y, r.Width, rim), tint);
            Part(tex, r, new ScreenRect(r.X, middle.Bottom, r.Width, r.Bottom - middle.Bottom), tint);
            Part(tex, r, new ScreenRect(r.X, middle.Y, rim, middle.Height), tint);
            Part(tex, r, new ScreenRect(middle.Right, middle.Y, r.Right - middle.Right, middle.Height), tint);
        }
        else Part(tex, r, r, tint);
        Raylib.EndShaderMode();
    }

    /// <summary>Shapes whose plain middle would cover fewer pixels than this are drawn whole (default 1,024; tests draw everything whole with infinity).</summary>
    internal static float MinSplitPixels { get; set; } = 1024;

    /// <summary>Untextured fills at least this large draw with the flat shader (smaller ones stay in the batch with their neighbours).</summary>
    internal static float FlatFromPixels { get; set; } = 16384;

    private void Flat(ScreenRect r, Color tint)
    {
        if (flat.Id == 0 || r.Width * r.Height < FlatFromPixels)
        {
            Part(white, r, r, tint);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(flat);
        Part(white, r, r, tint);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The piece <paramref name="part"/> of the shape <paramref name="whole"/>, with texture coordinates
    /// that carry on across pieces (the shape shader finds a pixel's place in the whole from them).
    /// </summary>
    private static void Part(Texture2D tex, ScreenRect whole, ScreenRect part, Color tint)
    {
        float sx = tex.Width / whole.Width, sy = tex.Height / whole.Height;
        var src = new Rectangle((part.X - whole.X) * sx, (part.Y - whole.Y) * sy, part.Width * sx, part.Height * sy);
        Raylib.DrawTexturePro(tex, src, new Rectangle(part.X, part.Y, part.Width, part.Height), Vector2.Zero, 0, tint);
    }

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static Vector4 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(shader);
        if (flat.Id != 0) Raylib.UnloadShader(flat);
    }
}
