/*
 * Turns the live particles and trails of a ParticleWorld into quads sent through Rlgl. Draw takes
 * the camera axes and eye position from the view matrix, switches depth writes and culling off,
 * then for each blend calls DrawSystems once per sprite and DrawTrails once, and puts the state
 * back. DrawSystems works out two half-axes per particle and hands them to Quad, while DrawTrails
 * walks a trail's points and hands each pair to Segment. Both end in Vertex, so they must run
 * between Begin and End.
 */
using System.Numerics;
using MechMorph.Backend.Rendering;
using MechMorph.Engine.Effects;
using Raylib_cs;

namespace MechMorph.Backend.Effects;

/// <summary>
/// Draws every live particle and trail as textured quads through the immediate batch: alpha-blended
/// ones first, then additive ones, one batch per (blend, sprite) pair. Depth is tested but not
/// written, so effects sit inside the scene without cutting holes in each other. No allocation per frame.
/// </summary>
public sealed class ParticleDrawPass : IDrawPass, IDisposable
{
    private const int Quads = 0x0007; // the batch's quad primitive
    private readonly ParticleSprites sprites = new();

    public DrawPhase Phase => DrawPhase.WorldTransparent;
    public int Order => 0;

    /// <summary>Quads drawn in the latest frame (particles plus trail segments).</summary>
    public int QuadsDrawn { get; private set; }

    public void Draw(DrawContext context)
    {
        var world = ParticleWorld.Of(context.Runtime);
        if (world.Systems.Count == 0 && world.Trails.Count == 0) return;
        QuadsDrawn = 0;

        // With row vectors, the columns of the view matrix's rotation are the camera's axes in
        // world space, and the inverse's translation is the camera's position.
        var view = context.View;
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        var back = new Vector3(view.M13, view.M23, view.M33);
        Matrix4x4.Invert(view, out var inverse);
        var eye = inverse.Translation;

        // Depth and culling changes take effect at once, but queued quads are drawn only on a
        // flush. Flushing here keeps earlier geometry on its own settings; the flush ending each
        // blend does the same for these quads before the state is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var blend in BlendOrder)
        {
            Rlgl.SetBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int s = 0; s < 4; s++)
                DrawSystems(world, blend, (ParticleSprite)s, right, up, back);
            DrawTrails(world, blend, eye);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static readonly ParticleBlend[] BlendOrder = { ParticleBlend.Alpha, ParticleBlend.Additive };

    private void DrawSystems(ParticleWorld world, ParticleBlend blend, ParticleSprite sprite, Vector3 right, Vector3 up, Vector3 back)
    {
        // Begin waits for the first matching system, so a sprite nobody uses costs no texture
        // bind, and End runs only if Begin did.
        bool begun = false;
        var systems = world.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.Blend != blend || ps.Sprite != sprite || ps.AliveCount == 0) continue;
            if (!begun)
            {
                Rlgl.SetTexture(sprites.TextureId(sprite));
                Rlgl.Begin(Quads);
                begun = true;
            }
            bool local = ps.Space == ParticleSpace.Local;
            // Only position and velocity go through the system's transform; p.Size is used as it
            // is, so scaling the transform spreads the particles without enlarging them.
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            float stretch = ps.VelocityStretch;
            bool faceUp = ps.FaceUp;
            foreach (ref readonly var p in ps.Particles)
            {
                // An alpha of 0.002 is about half of one 8-bit step, so what is skipped would be
                // invisible or nearly so.
                if (p.Size <= 0f || p.Color.W <= 0.002f) continue;
                Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                Vector3 ax, ay;
                float half = p.Size * 0.5f;
                // Lies flat in the XZ plane and turns about Y, taking precedence over stretch. The
                // cross product of ax and ay points down, so with culling on these quads would
                // vanish when seen from above.
                if (faceUp)
                {
                    float c = MathF.Cos(p.Rotation), sn = MathF.Sin(p.Rotation);
                    ax = new Vector3(c, 0, sn) * half;
                    ay = new Vector3(-sn, 0, c) * half;
                }
                else if (stretch > 0f)
                {
                    Vector3 v = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                    // Removing the part along the view axis leaves the direction seen on screen. A
                    // particle flying straight at the camera has none, so it falls back to a plain
                    // square instead of dividing by nearly zero.
                    Vector3 onScreen = v - Vector3.Dot(v, back) * back;
                    float speed = onScreen.Length();
                    if (speed < 1e-4f) { ax = right * half; ay = up * half; }
                    else
                    {
                        Vector3 dir = onScreen / speed;
                        // The length uses the full speed, not just its on-screen part: size 0.2,
                        // speed 10 and stretch 0.05 give a half-length of 0.1 + 0.25 = 0.35, while
                        // the half-width stays 0.1.
                        ax = dir * (half + v.Length() * stretch * 0.5f);
                        ay = Vector3.Cross(back, dir) * half;
                    }
                }
                else
                {
                    float c = MathF.Cos(p.Rotation), sn = MathF.Sin(p.Rotation);
                    ax = (right * c + up * sn) * half;
                    ay = (up * c - right * sn) * half;
                }
                Quad(centre, ax, ay, p.Color);
            }
        }
        if (begun) Rlgl.End();
    }

    private void DrawTrails(ParticleWorld world, ParticleBlend blend, Vector3 eye)
    {
        bool begun = false;
        var trails = world.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            int n = trail.PointCount;
            if (trail.Blend != blend || n == 0) continue;
            if (!begun)
            {
                Rlgl.SetTexture(sprites.TextureId(ParticleSprite.Glow));
                Rlgl.Begin(Quads);
                begun = true;
            }
            Vector3 prev = trail.HeadPosition;
            float prevT = 0f;
            for (int k = 0; k < n; k++)
            {
                var (pos, age) = trail.GetPoint(k);
                // Nearly coincident points give no usable direction. Since prev and prevT stay
                // put, the next segment starts from the last point drawn and leaves no gap.
                if (Vector3.DistanceSquared(pos, prev) < 1e-8f) continue;
                // The larger of age and position along the trail sets the taper, so the last point
                // reaches at least 1 however young it is. Four points all aged 0.1 get 0.25, 0.5,
                // 0.75 and 1.
                float t = MathF.Max(age, (k + 1f) / n);
                Segment(prev, pos, prevT, t, trail, eye);
                prev = pos;
                prevT = t;
            }
        }
        if (begun) Rlgl.End();
    }

    private void Segment(Vector3 a, Vector3 b, float ta, float tb, TrailRenderer trail, Vector3 eye)
    {
        Vector3 along = b - a;
        // Perpendicular to both the segment and the line to the eye, so the ribbon turns its width
        // to the camera. A segment pointing straight at the eye has no such direction and is
        // dropped.
        Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        float len = side.Length();
        if (len < 1e-6f) return;
        side /= len;
        float wa = Lerp(trail.StartWidth, trail.EndWidth, ta) * 0.5f, wb = Lerp(trail.StartWidth, trail.EndWidth, tb) * 0.5f;
        var ca = Vector4.Lerp(trail.StartColor, trail.EndColor, ta);
        var cb = Vector4.Lerp(trail.StartColor, trail.EndColor, tb);
        // u runs across the ribbon through the glow's middle row, so the edges come out soft.
        Vertex(a - side * wa, 0f, 0.5f, ca);
        Vertex(a + side * wa, 1f, 0.5f, ca);
        Vertex(b + side * wb, 1f, 0.5f, cb);
        Vertex(b - side * wb, 0f, 0.5f, cb);
        QuadsDrawn++;
    }

    private void Quad(Vector3 c, Vector3 ax, Vector3 ay, Vector4 color)
    {
        // The +ay side gets v = 0, the image's first row, so pictures stand upright.
        Vertex(c - ax - ay, 0f, 1f, color);
        Vertex(c + ax - ay, 1f, 1f, color);
        Vertex(c + ax + ay, 1f, 0f, color);
        Vertex(c - ax + ay, 0f, 0f, color);
        QuadsDrawn++;
    }

    private static void Vertex(Vector3 p, float u, float v, Vector4 color)
    {
        // Colour and texture coordinate must come first, because Vertex3f stores the current ones
        // with the vertex.
        Rlgl.Color4ub(Byte(color.X), Byte(color.Y), Byte(color.Z), Byte(color.W));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose() => sprites.Dispose();
}
