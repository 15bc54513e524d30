using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.TestSupport;

/// <summary>
/// A walking demonstration robot: heavy torso, visor, thick legs, on a rig whose joint names match
/// the robot models (Hips, Torso, Head, UpperArmL, ForeArmR, ThighL, ShinR, FootL, ...), so its clips
/// fit them too. Driven by the floats "Forward" (0 stands, 1 walks) and "Turn" (-1 left .. 1 right),
/// the trigger "Whack" (an overhead smash on the upper-body layer, calling "WhackEffect" as it lands),
/// and the trigger "Death". The walk carries the robot by root motion and calls "LeftFoot" and
/// "RightFoot" as each foot plants.
/// </summary>
public static class DemoBiped
{
    public const string Hips = "Hips", Torso = "Torso", Head = "Head";
    public const string ShoulderL = "ShoulderL", ShoulderR = "ShoulderR", UpperArmL = "UpperArmL", UpperArmR = "UpperArmR";
    public const string ForeArmL = "ForeArmL", ForeArmR = "ForeArmR";
    public const string ThighL = "ThighL", ThighR = "ThighR", ShinL = "ShinL", ShinR = "ShinR", FootL = "FootL", FootR = "FootR";

    /// <summary>Rest height of the hips joint above the ground (units).</summary>
    public const float HipsHeight = 1.02f;
    /// <summary>Hips joint to each thigh joint.</summary>
    public static readonly Vector3 ThighOffset = new(0.27f, -0.07f, 0);
    /// <summary>Thigh joint to knee, knee to ankle, ankle above the sole (units).</summary>
    public const float ThighLength = 0.5f, ShinLength = 0.48f, AnkleHeight = 0.1f;

    private static readonly Lazy<AnimatorGraph> graph = new(DemoBipedClips.BuildGraph);

    /// <summary>The controller: base layer (locomotion blend, death) and the upper-body attack layer 1.</summary>
    public static AnimatorGraph Graph => graph.Value;

    /// <summary>Builds the rig under <paramref name="root"/> (standing on its origin, facing -Z) and gives it an animator.</summary>
    public static Animator Build(SceneObject root, Vector3? accentColor = null)
    {
        var accent = accentColor ?? new Vector3(1.0f, 0.42f, 0.06f);
        var armour = new Material("biped armour", Material.Rgb(0x4A6A8C)) { Gloss = 0.55f };
        var frame = new Material("biped frame", Material.Rgb(0x2C3036)) { Gloss = 0.3f };
        var metal = new Material("biped metal", Material.Rgb(0x9AA2AC)) { Gloss = 0.8f };
        var glow = new Material("biped visor", new Vector4(accent * 0.6f, 1f)) { Emission = accent * 1.6f, Gloss = 0.9f };
        var trim = new Material("biped trim", new Vector4(accent, 1f)) { Emission = accent * 0.4f };

        var rig = new RigBuilder(root);
        rig.Joint(Hips, null, new(0, HipsHeight, 0));
        rig.Part(Hips, Meshes.Pelvis, frame, Vector3.Zero);

        rig.Joint(Torso, Hips, new(0, 0.18f, 0));
        rig.Part(Torso, Meshes.Chest, armour, new(0, 0.5f, 0));
        rig.Part(Torso, Meshes.Belly, frame, new(0, 0.08f, 0));
        rig.Part(Torso, Meshes.Backpack, frame, new(0, 0.58f, 0.46f));
        rig.Part(Torso, Meshes.Stripe, trim, new(0, 0.52f, -0.39f));

        rig.Joint(Head, Torso, new(0, 0.9f, -0.06f));
        rig.Part(Head, Meshes.Helmet, armour, new(0, 0.17f, 0));
        rig.Part(Head, Meshes.Visor, glow, new(0, 0.19f, -0.23f));

        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            string shoulder = left ? ShoulderL : ShoulderR, upper = left ? UpperArmL : UpperArmR, fore = left ? ForeArmL : ForeArmR;
            string thigh = left ? ThighL : ThighR, shin = left ? ShinL : ShinR, foot = left ? FootL : FootR;

            rig.Joint(shoulder, Torso, new(side * 0.68f, 0.74f, 0));
            rig.Part(shoulder, Meshes.Pauldron, armour, new(side * 0.06f, 0.06f, 0));
            rig.Part(shoulder, Meshes.PauldronTrim, trim, new(side * 0.06f, -0.11f, 0));
            rig.Joint(upper, shoulder, new(side * 0.1f, -0.14f, 0));
            rig.Part(upper, Meshes.UpperArm, frame, new(0, -0.22f, 0));
            rig.Part(upper, Meshes.Elbow, metal, new(0, -0.46f, 0));
            rig.Joint(fore, upper, new(0, -0.47f, 0));
            rig.Part(fore, Meshes.Forearm, armour, new(0, -0.24f, 0));
            rig.Part(fore, Meshes.Fist, frame, new(0, -0.58f, 0));

            rig.Joint(thigh, Hips, new(side * ThighOffset.X, ThighOffset.Y, ThighOffset.Z));
            rig.Part(thigh, Meshes.Thigh, armour, new(0, -0.24f, 0));
            rig.Part(thigh, Meshes.Knee, metal, new(0, -ThighLength, 0));
            rig.Joint(shin, thigh, new(0, -ThighLength, 0));
            rig.Part(shin, Meshes.Shin, frame, new(0, -0.25f, 0));
            rig.Part(shin, Meshes.KneeGuard, armour, new(0, -0.12f, -0.17f));
            rig.Joint(foot, shin, new(0, -ShinLength, 0));
            rig.Part(foot, Meshes.Foot, frame, new(0, -AnkleHeight * 0.35f, -0.08f));
            rig.Part(foot, Meshes.Toe, armour, new(0, -0.01f, -0.33f));
        }
        rig.Build();

        var animator = root.Add<Animator>();
        animator.Graph = Graph;
        return animator;
    }

    // Shared by every biped: built once.
    private static class Meshes
    {
        public static readonly Mesh Pelvis = new MeshBuilder().Box(new(0.72f, 0.3f, 0.46f), At(new(0, -0.02f, 0)), bevel: 0.06f).Build("pelvis");
        public static readonly Mesh Chest = new MeshBuilder().Box(new(1.16f, 0.76f, 0.76f), bevel: 0.12f).Build("chest");
        public static readonly Mesh Belly = new MeshBuilder().Box(new(0.76f, 0.3f, 0.6f), bevel: 0.06f).Build("belly");
        public static readonly Mesh Backpack = new MeshBuilder().Box(new(0.62f, 0.52f, 0.3f), bevel: 0.07f)
            .Cylinder(0.07f, 0.3f, 8, At(new(-0.18f, 0.36f, 0.02f))).Cylinder(0.07f, 0.3f, 8, At(new(0.18f, 0.36f, 0.02f))).Build("backpack");
        public static readonly Mesh Stripe = new MeshBuilder().Box(new(0.34f, 0.08f, 0.04f)).Build("stripe");
        public static readonly Mesh Helmet = new MeshBuilder().Box(new(0.46f, 0.36f, 0.46f), bevel: 0.08f)
            .Box(new(0.5f, 0.08f, 0.5f), At(new(0, 0.2f, 0)), bevel: 0.03f).Build("helmet");
        public static readonly Mesh Visor = new MeshBuilder().Box(new(0.38f, 0.1f, 0.05f), bevel: 0.015f).Build("visor");
        public static readonly Mesh Pauldron = new MeshBuilder().Box(new(0.44f, 0.38f, 0.54f), bevel: 0.09f).Build("pauldron");
        public static readonly Mesh PauldronTrim = new MeshBuilder().Box(new(0.46f, 0.06f, 0.56f)).Build("pauldron trim");
        public static readonly Mesh UpperArm = new MeshBuilder().Cylinder(0.11f, 0.44f, 8).Build("upper arm");
        public static readonly Mesh Elbow = new MeshBuilder().Sphere(0.14f, 8, 5).Build("elbow");
        public static readonly Mesh Forearm = new MeshBuilder().Box(new(0.27f, 0.5f, 0.29f), bevel: 0.06f).Build("forearm");
        public static readonly Mesh Fist = new MeshBuilder().Box(new(0.25f, 0.22f, 0.27f), bevel: 0.05f).Build("fist");
        public static readonly Mesh Thigh = new MeshBuilder().Box(new(0.31f, 0.5f, 0.35f), bevel: 0.07f).Build("thigh");
        public static readonly Mesh Knee = new MeshBuilder().Sphere(0.14f, 8, 5).Build("knee");
        public static readonly Mesh Shin = new MeshBuilder().Box(new(0.27f, 0.48f, 0.3f), bevel: 0.05f).Build("shin");
        public static readonly Mesh KneeGuard = new MeshBuilder().Box(new(0.3f, 0.26f, 0.1f), bevel: 0.04f).Build("knee guard");
        public static readonly Mesh Foot = new MeshBuilder().Box(new(0.34f, 0.13f, 0.58f), bevel: 0.04f).Build("foot");
        public static readonly Mesh Toe = new MeshBuilder().Wedge(new(0.3f, 0.1f, 0.14f)).Build("toe");
    }
}
