/*
 * Builds the croc as a tree of named joints carrying box and cylinder meshes. Build works outwards
 * from the body: chest, neck, skull and jaw to the front, guns on the back, a chained tail and the
 * legs, and it returns the body joint. Meshes are cached under keys that include the style's name,
 * and the number passed with each shape picks a material from the style's palette. CrocAnimations
 * and BuildCroc find joints by the names declared here.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using static MechMorph.Engine.Rendering.MeshBuilder;
using static MechMorph.Game.Content.Characters.RigParts;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// The croc form's jointed model: a long low armoured body, a head whose jaw opens, a segmented
/// tail and four short legs, in the same colours as the robot. Faces -Z.
/// </summary>
public static class CrocModel
{
    public const string Body = "Body", Chest = "Chest", Neck = "Neck", Skull = "Skull", Jaw = "Jaw";
    public const string LegFL = "LegFL", LegFR = "LegFR", LegBL = "LegBL", LegBR = "LegBR";
    public const string FlameMuzzle = "FlameMuzzle", GunL = "GunL", GunR = "GunR", MuzzleL = "MuzzleL", MuzzleR = "MuzzleR";
    /// <summary>
    /// Build makes each segment 0.16 narrower than the last, starting at 0.8, so a sixth would have
    /// zero width.
    /// </summary>
    public const int TailSegments = 4;
    public static string Tail(int i) => "Tail" + i;

    public const float BodyHeight = 0.6f;

    public static SceneObject Build(SceneObject rig, CharacterStyle s)
    {
        var pal = s.Palette;
        // Bulk and BarrelRadius shape the meshes, so the cache key needs the style's name; style
        // names must therefore be unique.
        string k = "croc " + s.Name + " ";
        float b = s.Bulk;

        var body = Joint(rig, Body, new(0, BodyHeight, 0.3f), Cached(k + "body", () => new MeshBuilder()
            .Box(new(1.1f * b, 0.55f, 1.6f), At(new(0, 0, 0)), 0, bevel: 0.12f)
            .Box(new(0.9f * b, 0.18f, 1.5f), At(new(0, 0.33f, 0)), 1, bevel: 0.05f)
            .Box(new(0.16f, 0.16f, 0.3f), At(new(0, 0.47f, -0.4f)), 2, bevel: 0.03f)
            .Box(new(0.16f, 0.16f, 0.3f), At(new(0, 0.47f, 0.25f)), 2, bevel: 0.03f)
            .Build()), pal);

        var chest = Joint(body, Chest, new(0, 0.02f, -1.0f), Cached(k + "chest", () => new MeshBuilder()
            .Box(new(1.0f * b, 0.5f, 0.8f), At(new(0, 0, 0)), 0, bevel: 0.1f)
            .Box(new(0.8f * b, 0.14f, 0.7f), At(new(0, 0.3f, 0)), 1, bevel: 0.04f)
            .Build()), pal);

        // A joint with no mesh, so that turning it moves skull and jaw together while the jaw can
        // still open by itself.
        var neck = Joint(chest, Neck, new(0, 0.05f, -0.5f));
        Joint(neck, Skull, new(0, 0.05f, 0), Cached(k + "skull", () => new MeshBuilder()
            .Box(new(0.62f, 0.3f, 1.1f), At(new(0, 0.05f, -0.5f)), 0, bevel: 0.08f)
            .Box(new(0.5f, 0.06f, 0.2f), At(new(0, 0.16f, -0.2f)), 2)
            .Box(new(0.64f, 0.1f, 0.7f), At(new(0, -0.12f, -0.7f)), 3, bevel: 0.02f)
            .Build()), pal);
        var jaw = Joint(neck, Jaw, new(0, -0.12f, 0.05f), Cached(k + "jaw", () => new MeshBuilder()
            .Box(new(0.56f, 0.16f, 1.05f), At(new(0, -0.06f, -0.52f)), 1, bevel: 0.05f)
            .Box(new(0.5f, 0.06f, 0.8f), At(new(0, 0.05f, -0.55f)), 3)
            .Build()), pal);
        // Parented to the jaw so that the point moves with it as it opens; it sits just past the
        // jaw's tip at about -1.045.
        Joint(jaw, FlameMuzzle, new(0, 0.05f, -1.1f));

        // Twin guns on the back, where the robot's cannons fold to.
        foreach (var side in new[] { -1, 1 })
        {
            // Both sides use one cache key because the mesh is symmetrical and only the joint's x
            // differs. A Bulk of 1.15 puts the guns at 0.437 either side.
            var gun = Joint(body, side < 0 ? GunL : GunR, new(side * 0.38f * b, 0.45f, -0.5f), Cached(k + "gun", () => new MeshBuilder()
                .Box(new(0.24f, 0.2f, 0.45f), At(new(0, 0, 0)), 1, bevel: 0.04f)
                .Cylinder(s.BarrelRadius * 0.8f, 0.5f, 8, At(new(0, 0.02f, -0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 3)
                .Build()), pal);
            Joint(gun, side < 0 ? MuzzleL : MuzzleR, new(0, 0.02f, -0.68f));
        }

        var parent = body;
        for (int i = 0; i < TailSegments; i++)
        {
            float w = 0.8f - i * 0.16f, len = 0.7f - i * 0.06f;
            // After the first, each offset is the previous segment's length minus 0.04, so that
            // neighbours overlap: segment 1 sits at 0.66 on a segment 0.7 long.
            var seg = Joint(parent, Tail(i), new(0, i == 0 ? 0 : 0.0f, i == 0 ? 0.8f : 0.66f - (i - 1) * 0.06f), Cached(k + "tail" + i, () => new MeshBuilder()
                .Box(new(w * b, 0.4f - i * 0.06f, len), At(new(0, -0.02f * i, len * 0.5f)), 0, bevel: 0.06f)
                .Box(new(0.12f, 0.14f, len * 0.5f), At(new(0, 0.22f - i * 0.04f, len * 0.5f)), 2, bevel: 0.02f)
                .Build()), pal);
            // Chaining makes rotations add up along the tail, so a small swing in each segment
            // carries the tip far round.
            parent = seg;
        }

        // Short legs splayed out to the sides, like a crocodile's.
        foreach (var (name, x, z) in new[] { (LegFL, -1f, 0.1f), (LegFR, 1f, 0.1f), (LegBL, -1f, 0.55f), (LegBR, 1f, 0.55f) })
        {
            // Front legs hang from the chest and so tilt with it; their z of 0.1 is -0.9 in the
            // body's space, since the chest sits at -1.0.
            bool front = name.StartsWith("LegF", StringComparison.Ordinal);
            var leg = Joint(front ? chest : body, name, new(x * 0.5f * b, -0.12f, z));
            leg.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.45f);
            leg.Add(new MeshRenderer
            {
                Mesh = Cached(k + "leg", () => new MeshBuilder()
                    .Box(new(0.3f, 0.24f, 0.36f), At(new(0, 0.02f, 0)), 0, bevel: 0.05f)
                    .Box(new(0.22f, 0.36f, 0.26f), At(new(0, -0.2f, 0)), 1, bevel: 0.04f)
                    .Build()),
                Materials = pal,
            });
            var foot = Joint(leg, name + "Foot", new(0, -0.4f, 0), Cached(k + "foot", () => new MeshBuilder()
                .Box(new(0.36f, 0.1f, 0.46f), At(new(0, 0, -0.08f)), 4, bevel: 0.03f)
                .Box(new(0.3f, 0.05f, 0.12f), At(new(0, 0.02f, -0.3f)), 3)
                .Build()), pal);
            foot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -x * 0.45f); // sole flat on the ground
        }
        return body;
    }
}
