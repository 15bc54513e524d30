using System.Numerics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Player;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Car;

/// <summary>
/// The armed buggy's look: a low armoured body with wheel arches, a cabin with a raked windscreen,
/// a roll bar carrying the two gun barrels over the roof, lamps front and back. Forward is -Z; the
/// origin is at the axles' height, about 0.65 above the ground when the car stands on its springs.
/// </summary>
public static class CarModel
{
    public const int PaintSub = 0, TrimSub = 1, GlassSub = 2, HeadlightSub = 3, TailLightSub = 4, GunSub = 5;

    /// <summary>Where the two barrels end, in the car's frame: the shots leave from here.</summary>
    public static readonly Vector3[] Muzzles = { new(-0.42f, 1.32f, -1.55f), new(0.42f, 1.32f, -1.55f) };
    /// <summary>The wheels' mounts (front pair first), their radius and width.</summary>
    public static readonly Vector3[] WheelMounts = { new(-0.86f, 0, -1.35f), new(0.86f, 0, -1.35f), new(-0.86f, 0, 1.3f), new(0.86f, 0, 1.3f) };
    public const float WheelRadius = 0.38f, WheelWidth = 0.34f;

    /// <summary>The solid body: lower hull and cabin, as boxes (centre, size) in the car's frame.</summary>
    public static readonly (Vector3 Centre, Vector3 Size) Hull = (new(0, 0.12f, 0), new(1.84f, 0.62f, 4.2f));
    public static readonly (Vector3 Centre, Vector3 Size) Cabin = (new(0, 0.72f, 0.35f), new(1.56f, 0.6f, 1.9f));

    /// <summary>The whole car as one box (tyres and bumpers included): what the form stands clear of and reaches for.</summary>
    public static readonly CarExit.Extent Outline = new(new(1.05f, 0.61f, 2.33f), new(0, 0.41f, 0));

    /// <summary>The body mesh, built once and shared by every car.</summary>
    public static Mesh Body() => body.Value;
    private static readonly Lazy<Mesh> body = new(() => new MeshBuilder()
        // Lower hull, a bonnet that slopes down to the bumper, and a flat rear deck.
        .Box(Hull.Size, At(Hull.Centre), PaintSub, bevel: 0.12f)
        .Box(new(1.7f, 0.14f, 1.3f), At(new(0, 0.47f, -1.35f)), PaintSub, bevel: 0.06f)
        .Box(new(1.96f, 0.22f, 0.3f), At(new(0, -0.02f, -2.18f)), TrimSub, bevel: 0.06f)
        .Box(new(1.96f, 0.22f, 0.3f), At(new(0, -0.02f, 2.18f)), TrimSub, bevel: 0.06f)
        // Wheel arches stand out over the tyres.
        .Box(new(0.22f, 0.16f, 1.0f), At(new(-0.95f, 0.36f, -1.35f)), TrimSub, bevel: 0.05f)
        .Box(new(0.22f, 0.16f, 1.0f), At(new(0.95f, 0.36f, -1.35f)), TrimSub, bevel: 0.05f)
        .Box(new(0.22f, 0.16f, 1.0f), At(new(-0.95f, 0.36f, 1.3f)), TrimSub, bevel: 0.05f)
        .Box(new(0.22f, 0.16f, 1.0f), At(new(0.95f, 0.36f, 1.3f)), TrimSub, bevel: 0.05f)
        // Cabin with its glass, and a windscreen raked back towards the roof.
        .Box(Cabin.Size, At(Cabin.Centre), PaintSub, bevel: 0.1f)
        .Box(new(1.6f, 0.34f, 1.5f), At(new(0, 0.78f, 0.4f)), GlassSub)
        .Wedge(new(1.5f, 0.5f, 0.6f), At(new(0, 0.67f, -0.85f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)), GlassSub)
        // Roll bar over the roof carrying the gun mount and the two barrels.
        .Box(new(0.12f, 0.5f, 0.12f), At(new(-0.72f, 1.2f, 0.9f)), TrimSub)
        .Box(new(0.12f, 0.5f, 0.12f), At(new(0.72f, 1.2f, 0.9f)), TrimSub)
        .Box(new(1.56f, 0.12f, 0.12f), At(new(0, 1.45f, 0.9f)), TrimSub)
        .Box(new(1.1f, 0.26f, 0.7f), At(new(0, 1.2f, -0.05f)), GunSub, bevel: 0.06f)
        .Cylinder(0.08f, 1.2f, 8, At(new(-0.42f, 1.32f, -0.95f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), GunSub)
        .Cylinder(0.08f, 1.2f, 8, At(new(0.42f, 1.32f, -0.95f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), GunSub)
        .Cylinder(0.11f, 0.18f, 8, At(new(-0.42f, 1.32f, -1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), TrimSub)
        .Cylinder(0.11f, 0.18f, 8, At(new(0.42f, 1.32f, -1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), TrimSub)
        // Lamps.
        .Box(new(0.36f, 0.16f, 0.05f), At(new(-0.6f, 0.28f, -2.11f)), HeadlightSub)
        .Box(new(0.36f, 0.16f, 0.05f), At(new(0.6f, 0.28f, -2.11f)), HeadlightSub)
        .Box(new(0.3f, 0.12f, 0.05f), At(new(-0.68f, 0.3f, 2.11f)), TailLightSub)
        .Box(new(0.3f, 0.12f, 0.05f), At(new(0.68f, 0.3f, 2.11f)), TailLightSub)
        .Build("car body"));

    /// <summary>One wheel around its own centre: tyre, rim and hub, axle along X.</summary>
    public static Mesh Wheel() => wheel.Value;
    private static readonly Lazy<Mesh> wheel = new(() => new MeshBuilder()
        .Cylinder(WheelRadius, WheelWidth, 14, At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), 0)
        .Cylinder(WheelRadius * 0.58f, WheelWidth + 0.02f, 8, At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), 1)
        .Box(new(WheelWidth + 0.04f, WheelRadius * 0.9f, 0.08f), At(Vector3.Zero), 1)
        .Build("car wheel"));

    public static Material[] BodyMaterials(Vector4 paint) => new[]
    {
        new Material("car paint", paint) { Gloss = 0.7f },
        new Material("car trim", Material.Rgb(0x2B2F36)) { Gloss = 0.3f },
        new Material("car glass", Material.Rgb(0x1E2A36)) { Gloss = 0.95f },
        new Material("car headlight", Material.Rgb(0xFFF4C8)) { Emission = new(1.0f, 0.95f, 0.7f) },
        new Material("car tail light", Material.Rgb(0xD0302A)) { Emission = new(0.8f, 0.1f, 0.08f) },
        new Material("car guns", Material.Rgb(0x50565E)) { Gloss = 0.8f },
    };

    public static Material[] WheelMaterials() => new[]
    {
        new Material("tyre", Material.Rgb(0x1C1C1F)) { Gloss = 0.1f },
        new Material("rim", Material.Rgb(0xB8BCC2)) { Gloss = 0.7f },
    };
}
