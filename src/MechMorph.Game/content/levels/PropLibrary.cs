/*
 * Builds the destructible scenery of the levels from simple solids and hands out one shared model
 * per kind and colour scheme. Get reduces the variant to 0, 1 or 2 and looks in the cache; on the
 * first request Build picks the shape method, which fills a MeshBuilder and pairs the mesh with
 * its materials. The number given with each solid is its submesh, and the material array is
 * indexed by it, so the two must be changed together. Returned models are the cached instances, so
 * altering one alters it for each level using it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using MechMorph.Engine.Rendering;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Levels;

/// <summary>A breakable prop's look: one mesh with a material per submesh, and its footprint for placing.</summary>
public sealed record PropModel(string Name, Mesh Mesh, Material[] Materials, Vector3 Size);

/// <summary>
/// Low-poly props (50 to 500 triangles each, so shattering looks rich and stays cheap), built once
/// per process and shared by every level, which lets the backend batch them.
/// </summary>
public static class PropLibrary
{
    // Lazy inside, so levels built on two threads at once build each model once.
    private static readonly ConcurrentDictionary<(PropKind, int), Lazy<PropModel>> cache = new();

    /// <summary>
    /// Gloss defaults to a nearly matt 0.15. Materials that also glow are built directly instead,
    /// because this helper sets no Emission.
    /// </summary>
    private static Material M(string name, int hex, float gloss = 0.15f) => new(name, Material.Rgb(hex)) { Gloss = gloss };

    /// <summary>The model of a kind; <paramref name="variant"/> picks a colour scheme.</summary>
    public static PropModel Get(PropKind kind, int variant)
    {
        // Folds the number into 0 to 2, the range of the three-entry colour arrays, which the
        // shape methods index without a check. For example, 7 gives 1, and -4 also gives 1.
        variant = Math.Abs(variant) % 3;
        // Under a race GetOrAdd may create two Lazy objects but stores one, and both callers read
        // Value from that one, so Build runs once per key. The Lazy also keeps an exception thrown
        // by Build, so a failed model is not retried.
        return cache.GetOrAdd((kind, variant), static key => new Lazy<PropModel>(() => Build(key.Item1, key.Item2))).Value;
    }

    /// <summary>
    /// A kind without its own arm becomes an ice block instead of an error, so a new PropKind needs
    /// an arm here to get its own look.
    /// </summary>
    private static PropModel Build(PropKind kind, int v) => kind switch
    {
        PropKind.Crate => Crate(v),
        PropKind.Barrel => Barrel(v),
        PropKind.Car => Car(v),
        PropKind.Stall => Stall(v),
        PropKind.Fence => Fence(v),
        PropKind.Rock => Rock(v),
        PropKind.Tank => Tank(v),
        PropKind.Palm => Palm(v),
        PropKind.Pine => Pine(v),
        PropKind.Lamp => Lamp(v),
        PropKind.Container => Container(v),
        _ => IceBlock(v),
    };

    /// <summary>
    /// Modelled around its centre, from -0.6 to 0.6 in height, whereas the car, for one, stands on
    /// y = 0. Placement has to allow for that difference.
    /// </summary>
    private static PropModel Crate(int v)
    {
        var b = new MeshBuilder().Box(new(1.2f, 1.2f, 1.2f), bevel: 0.08f);
        // Planks across each side.
        for (int s = -1; s <= 1; s += 2)
        {
            // Centred at 0.56 and 0.16 thick, a plank reaches 0.64, so it stands 0.04 proud of the
            // face at 0.6 and avoids coplanar surfaces.
            b.Box(new(1.26f, 0.16f, 0.16f), At(new(0, 0.45f * s, 0.56f)), 1);
            b.Box(new(1.26f, 0.16f, 0.16f), At(new(0, 0.45f * s, -0.56f)), 1);
            b.Box(new(0.16f, 0.16f, 1.26f), At(new(0.56f, 0.45f * s, 0)), 1);
            b.Box(new(0.16f, 0.16f, 1.26f), At(new(-0.56f, 0.45f * s, 0)), 1);
        }
        // A diagonal brace on the +Z side only; 0.78 radians is about 45 degrees.
        b.Box(new(1.5f, 0.14f, 0.14f), At(new(0, 0, 0.58f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.78f)), 1);
        int[] wood = { 0xB07A45, 0x8E6A44, 0x9C8A5A };
        return new("Crate", b.Build("crate"), new[] { M("crate wood", wood[v]), M("crate frame", 0x5E3F22) }, new(1.3f, 1.2f, 1.3f));
    }

    /// <summary>
    /// Centred on its origin like the crate, with a hoop near each end and a small off-centre cap
    /// on the lid.
    /// </summary>
    private static PropModel Barrel(int v)
    {
        var b = new MeshBuilder().Cylinder(0.45f, 1.2f, 12);
        b.Ring(0.46f, 0.04f, 12, 4, At(new(0, 0.42f, 0)), 1);
        b.Ring(0.46f, 0.04f, 12, 4, At(new(0, -0.42f, 0)), 1);
        b.Cylinder(0.12f, 0.06f, 6, At(new(0.2f, 0.62f, 0)), 1);
        int[] paint = { 0xC8382A, 0x3B6FB0, 0x4E8A3A };
        return new("Barrel", b.Build("barrel"), new[] { M("barrel paint", paint[v], 0.35f), M("barrel steel", 0x6A6E74, 0.5f) }, new(0.95f, 1.2f, 0.95f));
    }

    /// <summary>
    /// The front faces -Z, where the headlights sit. Submeshes are 0 paint, 1 tyre, 2 glass and 3
    /// headlight.
    /// </summary>
    private static PropModel Car(int v)
    {
        var b = new MeshBuilder();
        b.Box(new(1.9f, 0.6f, 4.0f), At(new(0, 0.65f, 0)), 0, bevel: 0.12f);
        b.Box(new(1.7f, 0.55f, 2.0f), At(new(0, 1.2f, 0.2f)), 2, bevel: 0.1f);
        b.Box(new(1.6f, 0.5f, 1.9f), At(new(0, 1.22f, 0.2f)), 0, bevel: 0.08f);
        // The quarter turn about Z lays each cylinder's axis along X, like an axle. The centre
        // height equals the 0.36 radius, so the wheels just touch y = 0.
        foreach (var x in new[] { -0.85f, 0.85f })
            foreach (var z in new[] { -1.3f, 1.3f })
                b.Cylinder(0.36f, 0.3f, 10, At(new(x, 0.36f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), 1);
        // The body ends at z = -2.0, so a lamp centred at -2.01 and 0.05 deep shows 0.035 in front
        // of it.
        b.Box(new(0.3f, 0.15f, 0.05f), At(new(-0.6f, 0.75f, -2.01f)), 3);
        b.Box(new(0.3f, 0.15f, 0.05f), At(new(0.6f, 0.75f, -2.01f)), 3);
        int[] paint = { 0xD64533, 0x2E7DC4, 0xE8B23A };
        var lamp = new Material("headlight", Material.Rgb(0xFFF4C0)) { Emission = new(0.6f, 0.55f, 0.35f) };
        return new("Car", b.Build("car"), new[] { M("car paint", paint[v], 0.6f), M("tyre", 0x1E1E22), M("glass", 0x9CC8E0, 0.8f), lamp }, new(2f, 1.6f, 4.1f));
    }

    private static PropModel Stall(int v)
    {
        var b = new MeshBuilder();
        b.Box(new(2.4f, 0.9f, 1.2f), At(new(0, 0.45f, 0)), 0, bevel: 0.05f);
        foreach (var x in new[] { -1.1f, 1.1f })
            foreach (var z in new[] { -0.5f, 0.5f })
                b.Cylinder(0.05f, 2.2f, 6, At(new(x, 1.1f, z)), 0);
        b.Wedge(new(2.7f, 0.4f, 1.6f), At(new(0, 2.3f, 0)), 1);
        // Five fruits from x = -0.8 to 0.8; with radius 0.16 at height 1.05 they sink 0.01 into
        // the counter top at 0.9 and do not float.
        for (int i = 0; i < 5; i++)
            b.Sphere(0.16f, 6, 4, At(new(-0.8f + i * 0.4f, 1.05f, 0.1f)), 2);
        int[] awning = { 0xD9473A, 0x3A8FD9, 0x3AA86A };
        return new("Stall", b.Build("stall"), new[] { M("stall wood", 0x9A6B3E), M("awning", awning[v]), M("fruit", 0xF0A030, 0.4f) }, new(2.7f, 2.5f, 1.6f));
    }

    private static PropModel Fence(int v)
    {
        var b = new MeshBuilder();
        // Posts stand at -1.6, -0.8, 0, 0.8 and 1.6, so the 3.4 long rails cover them with a
        // little to spare at both ends.
        for (int i = 0; i < 5; i++) b.Box(new(0.14f, 1.1f, 0.14f), At(new(-1.6f + i * 0.8f, 0.55f, 0)), 0);
        b.Box(new(3.4f, 0.12f, 0.08f), At(new(0, 0.8f, 0)), 1);
        b.Box(new(3.4f, 0.12f, 0.08f), At(new(0, 0.35f, 0)), 1);
        int[] post = { 0x8A6A48, 0xB0B4B8, 0x6A5A40 };
        return new("Fence", b.Build("fence"), new[] { M("fence post", post[v]), M("fence rail", 0xC9B28A) }, new(3.4f, 1.1f, 0.3f));
    }

    private static PropModel Rock(int v)
    {
        var b = new MeshBuilder();
        // The variant also turns the large stone by 0.3 radians a step, so rocks differ in outline
        // as well as colour. Its underside dips below y = 0, which beds it in the ground.
        b.Sphere(1.0f, 7, 5, At(new(0, 0.6f, 0), Quaternion.CreateFromYawPitchRoll(0.3f * v, 0.2f, 0.1f), new(1.3f, 0.8f, 1.0f)));
        b.Sphere(0.6f, 6, 4, At(new(0.8f, 0.35f, 0.3f), null, new(1f, 0.7f, 1.1f)));
        int[] stone = { 0x8A8278, 0x9E7A5E, 0x7A8088 };
        return new("Rock", b.Build("rock"), new[] { M("rock", stone[v], 0.05f) }, new(2.4f, 1.3f, 2f));
    }

    private static PropModel Tank(int v)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.9f, 2.2f, 12, At(new(0, 1.3f, 0)), 0);
        b.Sphere(0.9f, 12, 4, At(new(0, 2.4f, 0), null, new(1f, 0.35f, 1f)), 0);
        // The angles are about a third of a turn apart, giving three legs on a circle of radius
        // 0.7. They reach up to 0.6 and overlap the body, which starts at 0.2.
        foreach (var a in new[] { 0f, 2.1f, 4.2f })
            b.Box(new(0.15f, 0.6f, 0.15f), At(new(MathF.Cos(a) * 0.7f, 0.3f, MathF.Sin(a) * 0.7f)), 1);
        b.Ring(0.92f, 0.05f, 12, 4, At(new(0, 1.9f, 0)), 1);
        int[] paint = { 0xD8D2C4, 0x5E7F5A, 0xC05A3A };
        return new("Tank", b.Build("tank"), new[] { M("tank paint", paint[v], 0.4f), M("tank steel", 0x555A60, 0.5f) }, new(1.9f, 2.8f, 1.9f));
    }

    private static PropModel Palm(int v)
    {
        var b = new MeshBuilder();
        // Each segment's top radius equals the next one's bottom radius (0.20 after the first),
        // and the 0.78 step is shorter than the 0.8 height, so the trunk tapers without gaps while
        // leaning towards +X.
        for (int i = 0; i < 5; i++)
            b.Frustum(0.22f - i * 0.02f, 0.2f - i * 0.02f, 0.8f, 7, At(new(i * 0.06f, 0.4f + i * 0.78f, 0)), 0);
        for (int i = 0; i < 6; i++)
        {
            // Six leaves 60 degrees apart; here the variant turns the crown by v radians and
            // leaves the colours alone.
            float a = i * MathF.Tau / 6 + v;
            // The right-hand rotation applies first: the leaf is tilted so its outer end droops,
            // then turned to face outwards. Swapping the factors would tilt all leaves about the
            // same world axis.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
            b.Box(new(0.5f, 0.06f, 1.8f), At(new(0.3f + MathF.Sin(a) * 0.8f, 4.0f, MathF.Cos(a) * 0.8f), rot), 1);
        }
        // The footprint covers the trunk, not the leaves, which reach about 1.6 from the crown's
        // middle.
        return new("Palm", b.Build("palm"), new[] { M("palm trunk", 0x8A6440), M("palm leaves", 0x3E9A3A, 0.2f) }, new(1f, 4.5f, 1f));
    }

    private static PropModel Pine(int v)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.18f, 1.2f, 6, At(new(0, 0.6f, 0)), 0);
        // Radii shrink 1.3, 0.95, 0.6, and the 0.9 step is less than the 1.5 height, so the tiers
        // overlap.
        for (int i = 0; i < 3; i++) b.Cone(1.3f - i * 0.35f, 1.5f, 8, At(new(0, 1.4f + i * 0.9f, 0)), 1);
        int[] needles = { 0x2E6B40, 0x3C7A4A, 0x5A8A6A };
        return new("Pine", b.Build("pine"), new[] { M("pine trunk", 0x6A4A30), M("pine needles", needles[v]) }, new(2.4f, 4f, 2.4f));
    }

    /// <summary>
    /// The variants look alike. The footprint is that of the pole; the arm and lamp head overhang
    /// it on +X.
    /// </summary>
    private static PropModel Lamp(int v)
    {
        var b = new MeshBuilder();
        b.Cylinder(0.08f, 4f, 6, At(new(0, 2f, 0)), 0);
        b.Box(new(0.9f, 0.1f, 0.12f), At(new(0.4f, 3.95f, 0)), 0);
        b.Box(new(0.5f, 0.16f, 0.3f), At(new(0.8f, 3.85f, 0)), 1);
        var glow = new Material("lamp glow", Material.Rgb(0xFFE9A8)) { Emission = new(1.2f, 1.0f, 0.6f) };
        return new("Lamp", b.Build("lamp"), new[] { M("lamp pole", 0x3A3E46, 0.5f), glow }, new(0.6f, 4f, 0.6f));
    }

    private static PropModel Container(int v)
    {
        var b = new MeshBuilder().Box(new(2.4f, 2.5f, 6f), At(new(0, 1.25f, 0)), 0, bevel: 0.05f);
        // Nine ribs from z = -2.6 to 2.6, each wider than the body by 0.03 a side, so they show as
        // ridges on the long walls.
        for (int i = 0; i < 9; i++)
        {
            b.Box(new(2.46f, 2.3f, 0.12f), At(new(0, 1.25f, -2.6f + i * 0.65f)), 1);
        }
        int[] paint = { 0xB8452F, 0x2F6FA8, 0x3E8A4A };
        // Ribs take the next scheme's paint, wrapping round: variant 2 uses entry 0.
        return new("Container", b.Build("container"), new[] { M("container", paint[v], 0.3f), M("container ribs", paint[(v + 1) % 3], 0.3f) }, new(2.5f, 2.5f, 6f));
    }

    /// <summary>
    /// The variant only turns the lower block, by 0.3 radians a step; the colour stays the same.
    /// </summary>
    private static PropModel IceBlock(int v)
    {
        var b = new MeshBuilder().Box(new(1.4f, 1.2f, 1.3f), At(new(0, 0.6f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * v)), 0, bevel: 0.15f);
        b.Box(new(0.8f, 0.7f, 0.8f), At(new(0.7f, 1.3f, 0.2f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f)), 0, bevel: 0.1f);
        var ice = new Material("ice", Material.Rgb(0xCDEBFA)) { Gloss = 0.9f, Emission = new(0.05f, 0.08f, 0.1f) };
        return new("Ice", b.Build("ice"), new[] { ice }, new(1.6f, 1.8f, 1.5f));
    }
}
