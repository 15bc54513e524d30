/*
 * Fills a scene in one pass: Build first sets the lighting on the runtime's render world, then
 * makes materials, then meshes, and hands both to Add, which turns them into objects. Two
 * agreements hold it together. The materials passed to Add follow the submesh numbers used in the
 * mesh, and heights are worked out from a ground surface at y = 0. The class keeps no state, so a
 * second call on the same scene adds a second set of objects.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;

namespace MechMorph.TestSupport;

/// <summary>
/// A small yard to look at the renderer with: ground, chamfered crates, barrels, a ramp, a tower,
/// a glass pane, a robot-like figure with a glowing visor and a camera. Pair it with
/// <see cref="RenderDemoCoins"/> to see instanced drawing.
/// </summary>
public static class RenderDemo
{
    public static void Build(Scene scene)
    {
        var world = RenderWorld.Of(scene.Runtime);
        // Replaces the lighting of the whole render world, which is reached through the runtime
        // and not the scene. From the camera, the far ground edge at z = -120 is about 133 units
        // off, close to FogEnd.
        world.Lighting = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.55f, -1f, -0.35f)),
            SunColor = new Vector3(1.0f, 0.88f, 0.70f),
            SunIntensity = 1.35f,
            AmbientSky = new Vector3(0.20f, 0.27f, 0.40f),
            AmbientGround = new Vector3(0.14f, 0.11f, 0.08f),
            SkyTop = new Vector3(0.10f, 0.26f, 0.62f),
            SkyHorizon = new Vector3(0.62f, 0.70f, 0.80f),
            FogStart = 25f,
            FogEnd = 140f,
        };

        var sand = Mat("sand", 0xB89B70, gloss: 0.05f);
        var wood = Mat("crate wood", 0xB07A3C);
        var woodDark = Mat("crate frame", 0x6E4522);
        var barrelRed = Mat("barrel", 0xB8321E, gloss: 0.5f);
        var steel = Mat("steel", 0x8A9099, gloss: 0.7f);
        var concrete = Mat("concrete", 0xA8A29A, gloss: 0.1f);
        var armour = Mat("armour", 0x3C5A78, gloss: 0.6f);
        var visor = Mat("visor", 0x1A1A1A, gloss: 0.9f);
        // Set separately because Mat takes only colour and gloss. The base colour is nearly black,
        // so the orange comes from the emission.
        visor.Emission = new Vector3(1.0f, 0.45f, 0.05f);
        // Built without Mat, which offers no alpha, transparency or double-sided setting.
        var glass = new Material("glass", Material.Rgb(0x9AD8FF, 0.35f)) { Transparent = true, DoubleSided = true, Gloss = 0.9f };

        // The box is 1 thick and centred at -0.5, which puts its top at y = 0.
        Add(scene, "Ground", new MeshBuilder().Box(new Vector3(240, 1, 240), MeshBuilder.At(new Vector3(0, -0.5f, 0))).Build("ground"), Vector3.Zero, sand);

        // The bands reach 0.7 + 0.1 = 0.8, level with the crate's top and bottom, and stand out
        // 0.05 at each side.
        var crate = new MeshBuilder()
            .Box(new Vector3(1.6f, 1.6f, 1.6f), bevel: 0.12f, submesh: 0)
            .Box(new Vector3(1.7f, 0.2f, 1.7f), MeshBuilder.At(new Vector3(0, 0.7f, 0)), submesh: 1, bevel: 0.04f)
            .Box(new Vector3(1.7f, 0.2f, 1.7f), MeshBuilder.At(new Vector3(0, -0.7f, 0)), submesh: 1, bevel: 0.04f)
            .Build("crate");
        // Centre heights: 0.8 is half a crate, so it rests on the ground; 2.4 = 1.6 + 0.8 rests on
        // the first two crates, midway between them.
        var crateSpots = new[] { new Vector3(-4, 0.8f, 0), new Vector3(-2.2f, 0.8f, 0.4f), new Vector3(-3.1f, 2.4f, 0.2f), new Vector3(-6, 0.8f, -3) };
        for (int i = 0; i < crateSpots.Length; i++)
        {
            var o = Add(scene, $"Crate {i}", crate, crateSpots[i], wood, woodDark);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f);
        }

        var barrel = new MeshBuilder()
            .Cylinder(0.5f, 1.3f, 12, submesh: 0)
            .Ring(0.5f, 0.05f, 12, 4, MeshBuilder.At(new Vector3(0, 0.4f, 0)), submesh: 1)
            .Ring(0.5f, 0.05f, 12, 4, MeshBuilder.At(new Vector3(0, -0.4f, 0)), submesh: 1)
            .Build("barrel");
        foreach (var (p, n) in new[] { (new Vector3(1.5f, 0.65f, 2), 0), (new Vector3(2.6f, 0.65f, 2.5f), 1), (new Vector3(2.0f, 0.65f, 3.5f), 2) })
            Add(scene, $"Barrel {n}", barrel, p, barrelRed, steel);

        var ramp = new MeshBuilder().Wedge(new Vector3(4, 1.6f, 6)).Build("ramp");
        Add(scene, "Ramp", ramp, new Vector3(6.5f, 0.8f, -2), Mat("ramp", 0x7D776E, gloss: 0.1f));

        // Modelled upwards from its own base, unlike the crates, so it is placed at y = 0. The cap
        // spans 8 to 9.5, starting where the shaft ends.
        var tower = new MeshBuilder()
            .Box(new Vector3(3, 8, 3), MeshBuilder.At(new Vector3(0, 4, 0)), bevel: 0.2f)
            .Frustum(2.4f, 1.2f, 1.5f, 8, MeshBuilder.At(new Vector3(0, 8.75f, 0)), submesh: 1)
            .Build("tower");
        Add(scene, "Tower", tower, new Vector3(-2, 0, -12), concrete, steel);

        var pane = new MeshBuilder().Box(new Vector3(3, 2, 0.08f)).Build("glass pane");
        Add(scene, "Glass", pane, new Vector3(0.5f, 1.0f, 5.5f), glass);

        // Faces -Z: the visor's front at z = -0.61 stands 0.06 proud of the chest. The quarter
        // turns about X lay the arm cylinders along Z.
        var robot = new MeshBuilder()
            .Box(new Vector3(1.6f, 1.3f, 1.1f), MeshBuilder.At(new Vector3(0, 2.2f, 0)), bevel: 0.15f)
            .Capsule(0.28f, 1.6f, 8, 2, MeshBuilder.At(new Vector3(-0.45f, 0.8f, 0)))
            .Capsule(0.28f, 1.6f, 8, 2, MeshBuilder.At(new Vector3(0.45f, 0.8f, 0)))
            .Cylinder(0.16f, 1.2f, 8, MeshBuilder.At(new Vector3(-1.0f, 2.6f, -0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), submesh: 1)
            .Cylinder(0.16f, 1.2f, 8, MeshBuilder.At(new Vector3(1.0f, 2.6f, -0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), submesh: 1)
            .Box(new Vector3(0.9f, 0.22f, 0.1f), MeshBuilder.At(new Vector3(0, 2.45f, -0.56f)), submesh: 2)
            .Sphere(0.35f, 8, 5, MeshBuilder.At(new Vector3(0, 3.0f, 0)))
            .Build("robot");
        var bot = Add(scene, "Robot", robot, new Vector3(-0.5f, 0, 2.5f), armour, steel, visor);
        // Half a turn points the visor towards +Z, where the camera stands, and the extra 0.5
        // radians swings it towards the camera's side.
        bot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.5f);
        bot.Add<RenderDemoSpin>().DegreesPerSecond = 20f;

        var cam = scene.Create("Camera");
        cam.Transform.LocalPosition = new Vector3(4, 6.5f, 13);
        // Needs the position set above, since the aim is taken from there.
        cam.Transform.LookAt(new Vector3(-1, 1.2f, 0));
        cam.Add<Camera>();
    }

    private static Material Mat(string name, int hex, float gloss = 0.2f) => new(name, Material.Rgb(hex)) { Gloss = gloss };

    /// <summary>
    /// Material i draws submesh i. Mesh and materials are shared, not copied here, so changing the
    /// wood material changes every crate.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, Mesh mesh, Vector3 at, params Material[] materials)
    {
        var o = scene.Create(name);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return o;
    }
}
