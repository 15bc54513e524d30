/*
 * Assembles the robot as a tree of named joints carrying simple meshes. Build works outward from
 * the hips: torso and head, then one pass per side for arm, cannon and leg, then the missile pod
 * on the back. The meshes come through Cached, so robots of one style share geometry and take
 * their colours from the palette passed along with it. Style numbers change thickness and overall
 * scale, while the leg joints keep their heights inside the rig, so the same clips fit each style.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using static MechMorph.Engine.Rendering.MeshBuilder;
using static MechMorph.Game.Content.Characters.RigParts;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// The robot form's jointed model: heavy torso, visor in the accent colour, shoulder cannons, a
/// back-mounted missile pod and thick legs with feet that plant. Joint names are what the robot's
/// clips animate. Submeshes use the style palette: 0 armor, 1 frame, 2 accent, 3 metal, 4 dark.
/// </summary>
public static class RobotModel
{
    public const string Hips = "Hips", Torso = "Torso", Head = "Head";
    public const string ShoulderL = "ShoulderL", ShoulderR = "ShoulderR", UpperArmL = "UpperArmL", UpperArmR = "UpperArmR";
    public const string ForeArmL = "ForeArmL", ForeArmR = "ForeArmR";
    public const string ThighL = "ThighL", ThighR = "ThighR", ShinL = "ShinL", ShinR = "ShinR", FootL = "FootL", FootR = "FootR";
    public const string CannonL = "CannonL", CannonR = "CannonR", MuzzleL = "MuzzleL", MuzzleR = "MuzzleR";
    public const string MissilePod = "MissilePod", MissileMuzzle = "MissileMuzzle";

    /// <summary>Height of the hips above the feet at rest, metres (before the style's height scale).</summary>
    public const float HipHeight = 1.25f;

    /// <summary>Builds the model under <paramref name="rig"/>; returns the hips joint.</summary>
    public static SceneObject Build(SceneObject rig, CharacterStyle s)
    {
        // The palette is indexed by submesh, and the meshes below use 0 to 4, so it needs five
        // materials.
        var pal = s.Palette;
        // The cache key holds the style name only, and the first build under a key is kept. Two
        // styles with the same name but a different Bulk, LegThickness, BarrelRadius or Crest
        // would therefore share the first one's meshes.
        string k = "robot " + s.Name + " ";
        float b = s.Bulk, lt = s.LegThickness;
        rig.Transform.LocalScale = new Vector3(s.Height);

        var hips = Joint(rig, Hips, new(0, HipHeight, 0), Cached(k + "hips", () => new MeshBuilder()
            .Box(new(0.8f * b, 0.35f, 0.5f), submesh: 1, bevel: 0.06f)
            .Box(new(0.5f * b, 0.2f, 0.56f), At(new(0, -0.1f, 0)), 4, bevel: 0.04f)
            .Build()), pal);

        var torso = Joint(hips, Torso, new(0, 0.25f, 0), Cached(k + "torso", () => new MeshBuilder()
            .Box(new(1.2f * b, 0.85f, 0.8f * b), At(new(0, 0.5f, 0)), 0, bevel: 0.1f)
            .Box(new(0.9f * b, 0.3f, 0.7f * b), At(new(0, 0.05f, 0)), 1, bevel: 0.06f)
            .Box(new(0.5f * b, 0.35f, 0.06f), At(new(0, 0.55f, -0.41f * b)), 4, bevel: 0.03f)
            .Box(new(0.32f * b, 0.1f, 0.04f), At(new(0, 0.6f, -0.45f * b)), 2)
            .Box(new(1.0f * b, 0.12f, 0.86f * b), At(new(0, 0.95f, 0)), 3, bevel: 0.04f)
            .Build()), pal);

        Joint(torso, Head, new(0, 1.05f, -0.05f), Cached(k + "head", () => HeadMesh(s)), pal);

        // The side is -1 for left and 1 for right, along x. Both passes use the same cache keys,
        // so the mesh lambdas must not depend on it; only joint names and positions may.
        foreach (var side in new[] { -1, 1 })
        {
            bool left = side < 0;
            var shoulder = Joint(torso, left ? ShoulderL : ShoulderR, new(side * 0.72f * b, 0.78f, 0), Cached(k + "shoulder", () => new MeshBuilder()
                .Box(new(0.5f, 0.45f, 0.62f), At(new(0, 0.05f, 0)), 0, bevel: 0.08f)
                .Box(new(0.52f, 0.08f, 0.64f), At(new(0, -0.12f, 0)), 2)
                .Build()), pal);
            // The arm is its own joint under the shoulder, so swinging it leaves its sibling, the
            // cannon, in place.
            var upper = Joint(shoulder, left ? UpperArmL : UpperArmR, new(side * 0.12f, -0.2f, 0), Cached(k + "upperarm", () => new MeshBuilder()
                .Cylinder(0.13f, 0.5f, 8, At(new(0, -0.25f, 0)), 1)
                .Sphere(0.16f, 8, 4, At(new(0, -0.5f, 0)), 3)
                .Build()), pal);
            Joint(upper, left ? ForeArmL : ForeArmR, new(0, -0.52f, 0), Cached(k + "forearm", () => new MeshBuilder()
                .Box(new(0.3f, 0.55f, 0.32f), At(new(0, -0.28f, 0)), 0, bevel: 0.06f)
                .Box(new(0.32f, 0.26f, 0.34f), At(new(0, -0.68f, 0)), 4, bevel: 0.06f)
                .Build()), pal);

            // Shoulder cannon: two barrels ride each shoulder; the bullet spawns at the muzzle.
            var cannon = Joint(shoulder, left ? CannonL : CannonR, new(side * 0.05f, 0.38f, -0.05f), Cached(k + "cannon", () => new MeshBuilder()
                .Box(new(0.34f, 0.28f, 0.5f), At(new(0, 0, 0.05f)), 1, bevel: 0.05f)
                .Cylinder(s.BarrelRadius, 0.75f, 8, At(new(0, 0.02f, -0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 3)
                .Ring(s.BarrelRadius + 0.02f, 0.025f, 8, 4, At(new(0, 0.02f, -0.82f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 2)
                .Build()), pal);
            // The barrel is 0.75 long and centred at z -0.5, so it ends at -0.875 and the muzzle
            // lies just beyond. Without a mesh the joint gets no renderer and only marks a point
            // that follows the cannon.
            Joint(cannon, left ? MuzzleL : MuzzleR, new(0, 0.02f, -0.9f));

            // Legs hang from the hips rather than the torso, so torso twists do not move them.
            // LegThickness widens the meshes but not the joint spacing.
            var thigh = Joint(hips, left ? ThighL : ThighR, new(side * 0.3f * b, -0.1f, 0), Cached(k + "thigh", () => new MeshBuilder()
                .Box(new(0.34f * lt, 0.55f, 0.4f * lt), At(new(0, -0.28f, 0)), 0, bevel: 0.06f)
                .Sphere(0.15f * lt, 8, 4, At(new(0, -0.56f, 0)), 3)
                .Build()), pal);
            var shin = Joint(thigh, left ? ShinL : ShinR, new(0, -0.58f, 0), Cached(k + "shin", () => new MeshBuilder()
                .Box(new(0.3f * lt, 0.5f, 0.36f * lt), At(new(0, -0.25f, 0)), 1, bevel: 0.05f)
                .Box(new(0.34f * lt, 0.3f, 0.12f), At(new(0, -0.12f, -0.2f * lt)), 0, bevel: 0.04f)
                .Build()), pal);
            // The joint offsets add up to the ankle height: 1.25 - 0.1 - 0.58 - 0.52 = 0.05 above
            // the rig origin. Changing a leg length means changing HipHeight to match.
            Joint(shin, left ? FootL : FootR, new(0, -0.52f, 0), Cached(k + "foot", () => new MeshBuilder()
                .Box(new(0.4f * lt, 0.16f, 0.66f), At(new(0, -0.07f, -0.1f)), 4, bevel: 0.05f)
                .Box(new(0.36f * lt, 0.06f, 0.2f), At(new(0, 0.02f, -0.36f)), 2)
                .Build()), pal);
        }

        // The z offset grows with Bulk so the pod stays against a deeper torso, whose rear face is
        // at 0.4 times Bulk.
        var pod = Joint(torso, MissilePod, new(0, 0.75f, 0.52f * b), Cached(k + "pod", () => new MeshBuilder()
            .Box(new(0.7f, 0.5f, 0.36f), At(new(0, 0.15f, 0)), 1, bevel: 0.06f)
            .Box(new(0.6f, 0.36f, 0.4f), At(new(0, 0.5f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f)), 0, bevel: 0.06f)
            .Cylinder(0.07f, 0.12f, 6, At(new(-0.15f, 0.62f, -0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f)), 2)
            .Cylinder(0.07f, 0.12f, 6, At(new(0.15f, 0.62f, -0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f)), 2)
            .Build()), pal);
        var muzzle = Joint(pod, MissileMuzzle, new(0, 0.75f, -0.1f));
        // Turning -Z by 0.5 rad about X gives about (0, 0.48, -0.88), some 29 degrees above level.
        muzzle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f); // launches up and forward
        return hips;
    }

    private static Mesh HeadMesh(CharacterStyle s)
    {
        var m = new MeshBuilder()
            .Box(new(0.5f, 0.42f, 0.5f), At(new(0, 0.2f, 0)), 1, bevel: 0.08f)
            .Box(new(0.44f, 0.13f, 0.06f), At(new(0, 0.24f, -0.26f)), 2)
            .Box(new(0.52f, 0.1f, 0.52f), At(new(0, 0.44f, 0)), 0, bevel: 0.04f);
        // Crest picks one ornament: 1 gives two horns leaning outward, 2 a central fin, 3 two
        // ball-tipped antennas. Any other value adds nothing and leaves the plain head.
        switch (s.Crest)
        {
            case 1:
                m.Cone(0.07f, 0.3f, 6, At(new(-0.22f, 0.55f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f)), 0);
                m.Cone(0.07f, 0.3f, 6, At(new(0.22f, 0.55f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f)), 0);
                break;
            case 2:
                m.Wedge(new(0.08f, 0.3f, 0.5f), At(new(0, 0.62f, 0.05f)), 2);
                break;
            case 3:
                // The 0.4 rod is centred at 0.68 and ends at 0.88, so the ball at 0.9 covers its
                // tip.
                m.Cylinder(0.02f, 0.4f, 4, At(new(-0.16f, 0.68f, 0.1f)), 3).Sphere(0.045f, 6, 3, At(new(-0.16f, 0.9f, 0.1f)), 2);
                m.Cylinder(0.02f, 0.4f, 4, At(new(0.16f, 0.68f, 0.1f)), 3).Sphere(0.045f, 6, 3, At(new(0.16f, 0.9f, 0.1f)), 2);
                break;
        }
        return m.Build();
    }
}
