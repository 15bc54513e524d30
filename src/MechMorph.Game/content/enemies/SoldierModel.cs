/*
 * Assembles a soldier from meshes built in code, as a tree of named joints: the pelvis carries
 * spine and legs, the spine carries head, arms and weapon, and the weapon carries the muzzle. A
 * SoldierLook varies only the colours, the scale and the choice of rifle or launcher. Meshes are
 * cached per look, whereas each Build call creates its own materials. The joint names and
 * PelvisHeight are shared with the animation clips, and the enemy templates search the finished
 * rig by those names.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Characters;
using static MechMorph.Engine.Rendering.MeshBuilder;
using static MechMorph.Game.Content.Characters.RigParts;

namespace MechMorph.Game.Content.Enemies;

/// <summary>A soldier's uniform and gear.</summary>
public sealed record SoldierLook(string Name, int Uniform, int Gear, int Helmet, float Scale, bool Launcher);

/// <summary>A helmeted humanoid with a rifle or a launcher, readable at a distance. Faces -Z.</summary>
public static class SoldierModel
{
    public const string Pelvis = "Pelvis", Spine = "Spine", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR", Weapon = "Weapon", Muzzle = "Muzzle";
    /// <summary>
    /// Matches the leg length: the hip sits at 0.95 - 0.06 = 0.89 and the boot's sole 0.9 below it,
    /// so the feet end 0.01 under the root's origin. The clips reuse this height, so change it
    /// together with the leg mesh.
    /// </summary>
    public const float PelvisHeight = 0.95f;

    public static readonly SoldierLook Rifleman = new("Rifleman", 0x5B6B3A, 0x3A3424, 0x4A5A30, 1f, false);
    public static readonly SoldierLook Gunner = new("Gunner", 0x4A5566, 0x2A2E36, 0x39424F, 1.12f, false);
    public static readonly SoldierLook Rocketeer = new("Rocketeer", 0x8A6A44, 0x4A3A26, 0x6E5536, 1.05f, true);

    public static SceneObject Build(SceneObject root, SoldierLook look)
    {
        // The position in this array is the submesh number in the builders below: 0 uniform, 1
        // gear, 2 helmet, 3 skin, 4 gun metal, 5 visor. Insert new materials at the end, or the
        // existing numbers shift.
        var mats = new[]
        {
            new Material(look.Name + " uniform", Material.Rgb(look.Uniform)) { Gloss = 0.1f },
            new Material(look.Name + " gear", Material.Rgb(look.Gear)) { Gloss = 0.2f },
            new Material(look.Name + " helmet", Material.Rgb(look.Helmet)) { Gloss = 0.35f },
            new Material("skin", Material.Rgb(0xC89B7B)) { Gloss = 0.1f },
            new Material("gun metal", Material.Rgb(0x2B2D31)) { Gloss = 0.6f },
            new Material("visor", Material.Rgb(0xFF5A3C)) { Emission = new(0.9f, 0.25f, 0.1f) },
        };
        // The look's name belongs in the cache key because the weapon mesh depends on Launcher;
        // with a common key, rifle and launcher would collide.
        string k = "soldier " + look.Name + " ";
        var rig = root.AddChild("Rig");
        // Only the rig is scaled, not the root, so whatever a caller puts on the root must apply
        // look.Scale itself.
        rig.Transform.LocalScale = new Vector3(look.Scale);
        var pelvis = Joint(rig, Pelvis, new(0, PelvisHeight, 0), Cached(k + "pelvis", () => new MeshBuilder()
            .Box(new(0.4f, 0.2f, 0.24f), submesh: 1, bevel: 0.03f).Build()), mats);
        var spine = Joint(pelvis, Spine, new(0, 0.1f, 0), Cached(k + "spine", () => new MeshBuilder()
            .Box(new(0.44f, 0.55f, 0.26f), At(new(0, 0.28f, 0)), 0, bevel: 0.05f)
            .Box(new(0.48f, 0.34f, 0.3f), At(new(0, 0.35f, 0)), 1, bevel: 0.04f)
            .Build()), mats);
        Joint(spine, Head, new(0, 0.6f, 0), Cached(k + "head", () => new MeshBuilder()
            .Box(new(0.22f, 0.24f, 0.22f), At(new(0, 0.12f, 0)), 3, bevel: 0.04f)
            .Sphere(0.17f, 8, 4, At(new(0, 0.22f, 0.01f), null, new(1.05f, 0.75f, 1.1f)), 2)
            .Box(new(0.2f, 0.05f, 0.04f), At(new(0, 0.15f, -0.12f)), 5)
            .Build()), mats);
        // Side -1 is left, at negative x. Both sides use the same cache key, which works because
        // the arm and leg meshes are symmetrical in x.
        foreach (var side in new[] { -1, 1 })
        {
            var arm = Joint(spine, side < 0 ? ArmL : ArmR, new(side * 0.28f, 0.5f, 0), Cached(k + "arm", () => new MeshBuilder()
                .Box(new(0.13f, 0.55f, 0.14f), At(new(0, -0.26f, 0)), 0, bevel: 0.03f)
                .Box(new(0.1f, 0.1f, 0.1f), At(new(0, -0.56f, 0)), 3)
                .Build()), mats);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f); // holding the weapon up
            Joint(pelvis, side < 0 ? LegL : LegR, new(side * 0.12f, -0.06f, 0), Cached(k + "leg", () => new MeshBuilder()
                .Box(new(0.16f, 0.8f, 0.18f), At(new(0, -0.4f, 0)), 0, bevel: 0.03f)
                .Box(new(0.17f, 0.1f, 0.28f), At(new(0, -0.85f, -0.05f)), 1, bevel: 0.02f)
                .Build()), mats);
        }
        var weapon = Joint(spine, Weapon, new(0.1f, 0.35f, -0.35f), Cached(k + "weapon", () => look.Launcher
            ? new MeshBuilder()
                .Cylinder(0.09f, 1.0f, 8, At(new(0, 0.05f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 1)
                .Ring(0.1f, 0.02f, 8, 4, At(new(0, 0.05f, -0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 4)
                .Box(new(0.06f, 0.16f, 0.1f), At(new(0, -0.08f, 0.1f)), 4)
                .Build()
            : new MeshBuilder()
                .Box(new(0.07f, 0.12f, 0.75f), At(new(0, 0, 0)), 4, bevel: 0.01f)
                .Box(new(0.05f, 0.16f, 0.08f), At(new(0, -0.12f, 0.05f)), 4)
                .Box(new(0.08f, 0.1f, 0.22f), At(new(0, -0.02f, 0.42f)), 1)
                .Build()), mats);
        // A bare joint without a mesh, marking where shots start. At z -0.52 it lies 0.02 beyond
        // the launcher tube's front end and 0.145 beyond the rifle's, so one position serves both
        // weapons.
        Joint(weapon, Muzzle, new(0, 0.02f, -0.52f));
        return rig;
    }
}
