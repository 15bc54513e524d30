/*
 * Supplies the GLSL text for the lit and the depth-only passes, and picks their variants at
 * compile time through defines. None of the shader strings has a version line, so the text from
 * Header has to come first, with the version directive ahead of the defines. Lit then joins the
 * pieces, placing Shading in front of the stage that calls shade, since GLSL needs a function
 * declared before its use. The cornerLit flag given to Header and the one given to Lit must agree:
 * the define decides which stage calls shade, the flag decides which stage contains it.
 */
namespace MechMorph.Backend.Rendering;

/// <summary>
/// GLSL 330 for the one lighting model every scene surface uses. Matrices arrive the way
/// System.Numerics builds them (row vectors), uploaded so that <c>m * v</c> in GLSL matches <c>v * M</c> in C#.
/// Lighting is linear; the output is encoded to sRGB at the end.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Moves a corner to world space, then to the view, and either lights it here or passes on what
    /// the fragment stage needs. The instanced normal, worked through: a scale of (2, 1, 1) has
    /// cofactor rows (1, 0, 0), (0, 2, 0), (0, 0, 2), so normal (1, 1, 0) becomes (1, 2, 0),
    /// parallel to the inverse transpose's (0.5, 1, 0). That length is arbitrary, hence normalize
    /// before the shadow offset and before shade. The outputs must match Fragment's inputs by name
    /// and type under the same defines. Locations 0 and 10 to 12 agree with DepthVertex, so both
    /// passes can read the same buffers.
    /// </summary>
    public const string Vertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        #ifdef INSTANCED
        // One affine model matrix per instance as the top three rows of the column-vector form
        // (world.x = dot(instanceX, vec4(p, 1)) and so on): three fetches, 48 bytes a copy.
        layout(location = 10) in vec4 instanceX;
        layout(location = 11) in vec4 instanceY;
        layout(location = 12) in vec4 instanceZ;
        #else
        uniform mat4 model;
        uniform mat4 normalMatrix;    // inverse transpose of model (rlgl has no mat3 upload)
        #endif
        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection; // to shadow-map texture space [0, 1]; orthographic, so w stays 1
        uniform float shadowNormalOffset; // world units, about 1.5 shadow texels

        #ifdef CORNER_LIT
        out vec4 shaded;
        #else
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 tint;
        #ifdef SHADOWS
        out vec3 lightSpace;
        #endif
        #endif

        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
        #ifdef INSTANCED
            vec4 world = vec4(dot(instanceX, p), dot(instanceY, p), dot(instanceZ, p), 1.0);
            // The cofactor matrix is the inverse transpose up to a scale (and the sign of the
            // determinant, for mirrors): right normals under any scale for three cross products.
            // With the rows a, b, c of the linear part its rows are b x c, c x a, a x b.
            vec3 a = instanceX.xyz, b = instanceY.xyz, c = instanceZ.xyz;
            vec3 bc = cross(b, c);
            vec3 n = sign(dot(a, bc)) * vec3(dot(bc, vertexNormal), dot(cross(c, a), vertexNormal), dot(cross(a, b), vertexNormal));
        #else
            vec4 world = model * p;
            vec3 n = mat3(normalMatrix) * vertexNormal;
        #endif
            vec3 ls = vec3(0.0);
        #ifdef SHADOWS
            // Look the shadow up a little off the surface, against self-shadowing stripes.
            ls = (lightViewProjection * vec4(world.xyz + normalize(n) * shadowNormalOffset, 1.0)).xyz;
        #endif
        #ifdef CORNER_LIT
            // Lit here, once per corner: the stream turns the normal of a piece seen from behind.
            shaded = shade(normalize(n), world.xyz, vertexColor, ls);
        #else
            worldPosition = world.xyz;
            worldNormal = n;
            tint = vertexColor;
        #ifdef SHADOWS
            lightSpace = ls;
        #endif
        #endif
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Normalizes again because interpolation shortens normals: halfway between two unit normals at
    /// right angles the length is about 0.71, which would dim the sunlight. The flip has to come
    /// before shade, which takes the sun's angle, the shadow bias, the sky and ground mix and the
    /// highlight from the side being seen. The corner-lit branch has no flip, as gl_FrontFacing
    /// exists only in this stage, so its normals must already be turned when they reach the vertex
    /// stage. Its colour also arrives sRGB-encoded from shade and must not be encoded again.
    /// Without SHADOWS the zero light-space position is never read, since sunVisibility returns 1.
    /// </summary>
    public const string Fragment = """
        out vec4 finalColor;
        #ifdef CORNER_LIT
        in vec4 shaded;
        void main() { finalColor = shaded; }
        #else
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 tint;
        #ifdef SHADOWS
        in vec3 lightSpace;
        #endif

        void main()
        {
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;   // double-sided faces seen from behind
        #ifdef SHADOWS
            finalColor = shade(n, worldPosition, tint, lightSpace);
        #else
            finalColor = shade(n, worldPosition, tint, vec3(0.0));
        #endif
        }
        #endif
        """;

    /// <summary>
    /// The lighting itself, compiled into the fragment stage, or into the vertex stage for the variant
    /// that lights per corner (pieces a few pixels across, where one value per corner looks the same
    /// and a software renderer then interpolates one colour instead of ten values per pixel).
    /// </summary>
    public const string Shading = """
        uniform vec4 baseColor;       // linear RGBA
        uniform vec3 emission;        // linear, added after lighting
        uniform float gloss;          // 0 matte .. 1 shiny
        uniform int unlit;

        uniform vec3 toSun;           // unit vector towards the sun
        uniform vec3 sunColor;        // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end in world units from the camera
        uniform vec3 cameraPosition;

        uniform int shadowsOn;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;  // compares and filters in hardware
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec2 shadowTexel;     // 1 / shadow map size

        float sunVisibility(vec3 n, vec3 p)
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            if (shadowsOn == 0) return 1.0;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Slope-scaled bias against acne on faces turned away from the sun.
            float bias = 0.0008 + 0.002 * (1.0 - clamp(dot(n, toSun), 0.0, 1.0));
        #ifdef ONE_SHADOW_TAP
        #ifdef SHADOW_COMPARE
            return texture(shadowMap, vec3(p.xy, p.z - bias));
        #else
            return (p.z - bias <= texture(shadowMap, p.xy).r) ? 1.0 : 0.0;
        #endif
        #else
            float lit = 0.0;
            // Four taps around the point; with hardware comparison each is itself a filtered
            // 2x2 test, so the edge fades over about three texels.
            for (int i = 0; i < 4; i++)
            {
                vec2 o = (vec2(i & 1, i >> 1) - 0.5) * shadowTexel * 1.5;
        #ifdef SHADOW_COMPARE
                lit += texture(shadowMap, vec3(p.xy + o, p.z - bias));
        #else
                lit += (p.z - bias <= texture(shadowMap, p.xy + o).r) ? 1.0 : 0.0;
        #endif
            }
            return lit * 0.25;
        #endif
        #endif
        }

        // n: unit normal on the side seen; the result is sRGB-encoded, ready for the framebuffer.
        vec4 shade(vec3 n, vec3 worldPosition, vec4 tint, vec3 lightSpace)
        {
            vec4 albedo = baseColor * tint;
            vec3 color;
            if (unlit != 0)
            {
                color = albedo.rgb;
            }
            else
            {
                float facing = max(dot(n, toSun), 0.0);
                float visible = facing > 0.0 ? sunVisibility(n, lightSpace) : 0.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(cameraPosition - worldPosition);
                vec3 halfway = normalize(toSun + toEye);
                float power = mix(6.0, 80.0, gloss);
                float highlight = gloss * pow(max(dot(n, halfway), 0.0), power) * (power + 8.0) / 48.0;
                color = albedo.rgb * (ambient + sunColor * facing * visible) + sunColor * highlight * facing * visible;
            }
            color += emission;
        #ifdef FOG
            if (fogRange.y >= fogRange.x)
            {
                float d = distance(cameraPosition, worldPosition);
                float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            }
        #endif
            // Encode to sRGB for the plain 8-bit framebuffer: a fit from three square roots
            // (within about 1% of the exact curve), much cheaper than pow on software renderers.
            color = clamp(color, 0.0, 1.0);
            vec3 s1 = sqrt(color), s2 = sqrt(s1), s3 = sqrt(s2);
            return vec4(0.585122381 * s1 + 0.783140355 * s2 - 0.368262736 * s3, albedo.a);
        }
        """;

    /// <summary>Shadow casters only need depth.</summary>
    public const string DepthVertex = """
        layout(location = 0) in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in vec4 instanceX;
        layout(location = 11) in vec4 instanceY;
        layout(location = 12) in vec4 instanceZ;
        #else
        uniform mat4 model;
        #endif
        uniform mat4 viewProjection;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
        #ifdef INSTANCED
            gl_Position = viewProjection * vec4(dot(instanceX, p), dot(instanceY, p), dot(instanceZ, p), 1.0);
        #else
            gl_Position = viewProjection * (model * p);
        #endif
        }
        """;

    /// <summary>
    /// The colour written here is a constant that carries no information: depth comes from the
    /// gl_Position set in DepthVertex, and ShadowMap attaches a depth texture and no colour one.
    /// Nothing is discarded and no material value is read, so a caster's tint or alpha leaves its
    /// shadow unchanged, and a triangle writes depth over its full area wherever it passes the
    /// depth test. There are no conditional parts, so the same text serves instanced and single
    /// draws, but it still needs the version line from Header in front, as DepthVertex does.
    /// </summary>
    public const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The variant's defines. A software renderer runs both sides of a branch for every pixel, so the
    /// shadow lookups and the fog are compiled out of the variants drawn without them, not skipped.
    /// </summary>
    public static string Header(bool instanced, bool shadowCompare, bool shadows = true, bool fog = true, bool oneShadowTap = false, bool cornerLit = false) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (shadowCompare ? "#define SHADOW_COMPARE\n" : "")
        + (shadows ? "#define SHADOWS\n" : "") + (shadows && oneShadowTap ? "#define ONE_SHADOW_TAP\n" : "") + (fog ? "#define FOG\n" : "")
        + (cornerLit ? "#define CORNER_LIT\n" : "");

    /// <summary>The two stages of a lighting variant: the shading goes where the variant lights.</summary>
    public static (string Vertex, string Fragment) Lit(string header, bool cornerLit) => cornerLit
        ? (header + Shading + Vertex, header + Fragment)
        : (header + Vertex, header + Shading + Fragment);
}
