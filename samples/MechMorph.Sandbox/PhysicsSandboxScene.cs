/*
 * Assembles a playable test yard in one pass and hands the running of it to the components it
 * attaches. A single material set is created first and passed to the builders, so objects of one
 * kind share their materials. The walker, the car and the blast points come back from their
 * builders because the cameras, minimap and key controls are wired to them afterwards; that wiring
 * has to stay after the builders. Positions are in world units with the ground's top at y = 0, and
 * models face -Z.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.Movement;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Car;
using MechMorph.Game.Content.Effects;

namespace MechMorph.Sandbox;

/// <summary>
/// The engine sandbox: crates falling and stacking, a trigger pad whose lamp lights up, a capsule
/// walking on WASD (followed by the camera), a car on the arrow keys, a patrolling drone on a path,
/// smoke and sparks, the minimap and an off-screen arrow to the car. K shakes the camera, B blows up
/// the crates, V switches to the car camera.
/// </summary>
public static class PhysicsSandboxScene
{
    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        RenderWorld.Of(runtime).Lighting = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.3f)),
            SunColor = new Vector3(1.0f, 0.9f, 0.75f),
            SunIntensity = 1.3f,
            AmbientSky = new Vector3(0.22f, 0.28f, 0.40f),
            AmbientGround = new Vector3(0.13f, 0.11f, 0.09f),
            SkyTop = new Vector3(0.12f, 0.28f, 0.62f),
            SkyHorizon = new Vector3(0.60f, 0.68f, 0.80f),
            FogStart = 40f,
            FogEnd = 180f,
        };

        // One palette per built scene; the crate-dropping callback below captures it, so crates
        // dropped later use the same materials as the stacked ones.
        var m = new Palette();
        BuildYard(scene, m);
        var crates = BuildCrateStacks(scene, m);
        BuildTriggerLamp(scene, m);
        var walker = BuildWalker(scene, m);
        var car = BuildCar(scene);
        BuildDrone(scene, m);
        BuildAmbientEffects(scene);

        // Cameras: the walker's follow camera is live; the car's waits at a lower priority.
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0, 6, 16);
        cameraObject.Add(new Camera { FieldOfView = 60f });
        var follow = scene.Create("Walker Camera");
        // The lookup is by name and must match the "Follow Point" child that BuildWalker adds;
        // rename both together.
        follow.Add(new VirtualCamera { Follow = walker.Transform.Find("Follow Point"), Distance = 8f, Height = 3.5f, Priority = 10 });
        var noise = follow.Add(new CameraNoise());
        // The target is the car's first child, so this depends on the order in which
        // CarTemplate.Build adds its children. Putting another child first would make the camera
        // follow that one instead.
        var carCam = scene.Create("Car Camera").Add(new VirtualCamera { Follow = car.Transform.GetChild(0), Distance = 8.5f, Height = 2.6f, Priority = 5, LookOffset = new Vector3(0, 0.4f, 0) });
        var director = runtime.Cameras();
        director.Probe = PhysicsCameraProbe.Create(runtime.Physics(), GameLayers.CameraWalls);

        var map = scene.Create("Minimap").Add(new MinimapController { WorldRadius = 40f });
        map.SetPlayer(walker);

        // Comes last because it takes the noise, the car camera and the blast points made above.
        // Crate creation is passed as a callback, which lets the controls spawn crates without
        // knowing the scene or the palette.
        scene.Create("Sandbox Controls").Add(new SandboxControls
        {
            Noise = noise,
            CarCamera = carCam,
            BoomPoints = crates,
            DropCrate = at => DropCrate(scene, m, at),
        });
    }

    /// <summary>
    /// Materials are shared by role, so editing one entry affects several objects: Visor colours
    /// both the walker's visor and the drone's eye, and Wall covers the ramp as well as the two
    /// walls.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Ground = Mat("yard", 0x8F8A7E, 0.05f);
        public readonly Material Lines = Mat("paint", 0xE8C547, 0.2f);
        public readonly Material Wall = Mat("wall", 0xA39B8E, 0.1f);
        public readonly Material Wood = Mat("crate", 0xB07A3C);
        public readonly Material WoodDark = Mat("crate frame", 0x6E4522);
        public readonly Material Steel = Mat("steel", 0x7F8791, 0.7f);
        public readonly Material Walker = Mat("walker", 0x3C6E9E, 0.5f);
        public readonly Material Visor = new("visor", Material.Rgb(0x1A1A1A)) { Emission = new Vector3(1.0f, 0.55f, 0.1f), Gloss = 0.9f };
        public readonly Material Pad = Mat("pad", 0x2F5D3A, 0.3f);
        /// <summary>
        /// Starts with a very faint green emission, so the bulb looks unlit at first. The trigger
        /// lamp receives this same material.
        /// </summary>
        public readonly Material Bulb = new("lamp bulb", Material.Rgb(0xDDEEDD)) { Emission = new Vector3(0.02f, 0.1f, 0.04f), Gloss = 0.9f };
        public readonly Material Drone = Mat("drone", 0x30343A, 0.7f);

        private static Material Mat(string name, int hex, float gloss = 0.2f) => new(name, Material.Rgb(hex)) { Gloss = gloss };
    }

    /// <summary>
    /// Built once and shared by the crates. The body is submesh 0 and the two bands are submesh 1.
    /// A band is centred at 0.53 and 0.14 high, so it ends at 0.60, level with the body's top,
    /// while its 1.26 width sticks out 0.03 on each side.
    /// </summary>
    private static readonly Mesh CrateMesh = new MeshBuilder()
        .Box(new Vector3(1.2f, 1.2f, 1.2f), bevel: 0.08f, submesh: 0)
        .Box(new Vector3(1.26f, 0.14f, 1.26f), MeshBuilder.At(new Vector3(0, 0.53f, 0)), submesh: 1, bevel: 0.03f)
        .Box(new Vector3(1.26f, 0.14f, 1.26f), MeshBuilder.At(new Vector3(0, -0.53f, 0)), submesh: 1, bevel: 0.03f)
        .Build("sandbox crate");

    /// <summary>
    /// Adds a child that is drawn but has no collider, placed relative to its parent. Materials are
    /// given in submesh order.
    /// </summary>
    private static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Vector3 at, params Material[] materials)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = at;
        o.Add(new MeshRenderer { Mesh = mesh, Materials = materials });
        return o;
    }

    /// <summary>
    /// Makes fixed, unrotated scenery: a collider on the Ground layer with no rigidbody. The
    /// collider takes its size from the argument, not from the mesh, so callers must pass the
    /// dimensions they built the mesh with.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Vector3 size, Vector3 at, Material material)
    {
        var o = scene.Create(name);
        o.Layer = GameLayers.Ground;
        o.Transform.Position = at;
        o.Add(new MeshRenderer { Mesh = mesh, Material = material });
        o.Add(new BoxCollider { Size = size });
        return o;
    }

    private static void BuildYard(Scene scene, Palette m)
    {
        // The slab is 1 thick and centred at -0.5, which puts its upper face at y = 0, the level
        // the other heights here are measured from.
        Solid(scene, "Ground", new MeshBuilder().Box(new Vector3(160, 1, 160)).Build("ground"), new Vector3(160, 1, 160), new Vector3(0, -0.5f, 0), m.Ground);
        var stripe = new MeshBuilder().Box(new Vector3(0.3f, 0.02f, 30)).Build("stripe");
        // Stripes at x = 8, 12, 16 and 20 share one mesh. They are 0.02 thick and centred at 0.01,
        // so they rest on the ground rather than in its surface, where the two faces would
        // flicker. They have no collider.
        for (int i = 0; i < 4; i++)
            scene.Create("Stripe " + i).Add(new MeshRenderer { Mesh = stripe, Material = m.Lines }).Transform.Position = new Vector3(8 + i * 4, 0.01f, 4);
        var wall = new MeshBuilder().Box(new Vector3(24, 4, 1), bevel: 0.1f).Build("wall");
        Solid(scene, "Back Wall", wall, new Vector3(24, 4, 1), new Vector3(-4, 2, -16), m.Wall);
        var sideWall = new MeshBuilder().Box(new Vector3(1, 4, 16), bevel: 0.1f).Build("side wall");
        Solid(scene, "Side Wall", sideWall, new Vector3(1, 4, 16), new Vector3(-16, 2, -8), m.Wall);
        // Written out because Solid sets no rotation. The tilt of 0.16 radians, about 9 degrees,
        // lowers the +Z end: its upper edge sits near y = -0.2, under the ground, so there is no
        // step to climb, while the far end rises to about 1.4.
        var ramp = scene.Create("Ramp");
        ramp.Layer = GameLayers.Ground;
        ramp.Transform.Position = new Vector3(14, 0.4f, -8);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.16f);
        ramp.Add(new MeshRenderer { Mesh = new MeshBuilder().Box(new Vector3(6, 0.4f, 10), bevel: 0.05f).Build("ramp"), Material = m.Wall });
        ramp.Add(new BoxCollider { Size = new Vector3(6, 0.4f, 10) });
    }

    /// <summary>
    /// Shared by the stacks and the dropped crates. The material order follows the mesh's
    /// submeshes, wood then frame. The collider is the plain 1.2 cube and leaves out the bands'
    /// 0.03 overhang, so the heights in BuildCrateStacks work in steps of 1.2.
    /// </summary>
    private static SceneObject Crate(Scene scene, Palette m, string name, Vector3 at, Quaternion rotation)
    {
        var o = scene.Create(name);
        o.Transform.SetPositionAndRotation(at, rotation);
        o.Add(new MeshRenderer { Mesh = CrateMesh, Materials = new[] { m.Wood, m.WoodDark } });
        o.Add(new BoxCollider { Size = new Vector3(1.2f, 1.2f, 1.2f) });
        o.Add(new Rigidbody { Mass = 40f });
        o.Add(new MinimapMarker { Color = new Rgba(200, 140, 70), Icon = MinimapIcon.Square, Size = 8 });
        return o;
    }

    /// <summary>A pyramid and a tower of crates; returns where an explosion looks best.</summary>
    private static Vector3[] BuildCrateStacks(Scene scene, Palette m)
    {
        // Runs on through both loops so names stay unique: the pyramid takes 0 to 9 (4 + 3 + 2 + 1
        // crates) and the tower 10 to 14.
        int n = 0;
        // Neighbours are 1.25 apart, leaving a gap of 0.05 between the 1.2 cubes, and a row shifts
        // by 0.62, about half a crate, to sit over the joints below. Row 2 has its centres at 0.6
        // + 2 * 1.2 = 3.0.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 4 - row; i++)
                Crate(scene, m, $"Crate {n++}", new Vector3(-8 + i * 1.25f + row * 0.62f, 0.6f + row * 1.2f, -6), Quaternion.Identity);
        // Every level turns 0.3 radians more than the one below, up to 1.2 at the top, whose
        // centre is at 5.4.
        for (int level = 0; level < 5; level++)
            Crate(scene, m, $"Crate {n++}", new Vector3(-2, 0.6f + level * 1.2f, -9), Quaternion.CreateFromAxisAngle(Vector3.UnitY, level * 0.3f));
        // Both points lie 0.4 in front of the crates' +Z faces and at height 0.3, below the
        // centres of the bottom crates at 0.6. Move them along with the stacks.
        return new[] { new Vector3(-6.5f, 0.3f, -5f), new Vector3(-2, 0.3f, -8f) };
    }

    /// <summary>
    /// The tumble is computed from the drop point, in radians, so crates dropped at different
    /// places land differently while the same place repeats its angles. At (2, 8, 5) the yaw is 2,
    /// the pitch 1.5 and the roll 1.6.
    /// </summary>
    private static SceneObject DropCrate(Scene scene, Palette m, Vector3 at) =>
        Crate(scene, m, "Falling Crate", at, Quaternion.CreateFromYawPitchRoll(at.X, at.Z * 0.3f, at.Y * 0.2f));

    private static SceneObject BuildTriggerLamp(Scene scene, Palette m)
    {
        var pad = scene.Create("Trigger Pad");
        pad.Transform.Position = new Vector3(3, 0, -3);
        Visual(pad, "Plate", new MeshBuilder().Box(new Vector3(3, 0.06f, 3), bevel: 0.02f).Build("pad"), new Vector3(0, 0.03f, 0), m.Pad);
        Visual(pad, "Post", new MeshBuilder().Cylinder(0.08f, 2.6f, 8).Build("post"), new Vector3(1.7f, 1.3f, -1.7f), m.Steel);
        // The sphere reaches down to 2.43 and the post up to 2.6, so the bulb sits over the post's
        // end with no gap.
        Visual(pad, "Bulb", new MeshBuilder().Sphere(0.32f, 10, 8).Build("bulb"), new Vector3(1.7f, 2.75f, -1.7f), m.Bulb);
        var sparkleObject = pad.AddChild("Sparkle");
        sparkleObject.Transform.LocalPosition = new Vector3(1.7f, 2.75f, -1.7f);
        // Stays silent until something plays it: it does not start on enable and has no steady
        // emission, just a burst of 20. The cap of 40 leaves room for two bursts at once.
        var sparkle = sparkleObject.Add(new ParticleSystem
        {
            PlayOnEnable = false, BurstCount = 20, EmissionRate = 0, Duration = 0.05f, MaxParticles = 40,
            Lifetime = new FloatRange(0.4f, 0.8f), StartSpeed = new FloatRange(1.5f, 4f), StartSize = new FloatRange(0.1f, 0.2f),
            Sprite = ParticleSprite.Glow, Gravity = new Vector3(0, -4, 0),
            StartColorA = new Vector4(0.5f, 1f, 0.6f, 1f), StartColorB = new Vector4(0.9f, 1f, 0.8f, 1f),
            ColorOverLife = ColorGradient.FadeOut(Vector3.One),
        });
        var volume = pad.AddChild("Volume");
        volume.Layer = GameLayers.Trigger;
        volume.Transform.LocalPosition = new Vector3(0, 1.1f, 0); // just clear of the ground, which would light it at once
        // Covers the same 3 by 3 area as the plate and reaches from 0.1 to 2.1 in height.
        volume.Add(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
        volume.Add(new Rigidbody { IsKinematic = true });
        // Gets the bulb's own material and the particle system made above, so the sparkle has to
        // exist before this line.
        volume.Add(new TriggerLamp { Bulb = m.Bulb, Sparkle = sparkle });
        pad.Add(new MinimapMarker { Color = new Rgba(90, 220, 110), Icon = MinimapIcon.Star, Size = 14 });
        return pad;
    }

    private static SceneObject BuildWalker(Scene scene, Palette m)
    {
        var walker = scene.Create("Walker");
        walker.Layer = GameLayers.Player;
        // The walker's origin is at its feet, so this starts it 0.05 above the ground.
        walker.Transform.Position = new Vector3(2, 0.05f, 4);
        // A capsule 2 high centred at 1 spans 0 to 2, matching the mover's radius and height
        // below; change them together or the drawn body and the moving one part ways.
        Visual(walker, "Body", new MeshBuilder().Capsule(0.5f, 2f, 12, 4).Build("walker body"), new Vector3(0, 1, 0), m.Walker);
        Visual(walker, "Visor", new MeshBuilder().Box(new Vector3(0.7f, 0.18f, 0.2f), bevel: 0.04f).Build("walker visor"), new Vector3(0, 1.55f, -0.42f), m.Visor);
        walker.AddChild("Follow Point").Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        walker.Add(new CharacterMover { Radius = 0.5f, Height = 2f, Gravity = 20f });
        walker.Add(new SandboxWalker());
        return walker;
    }

    /// <summary>The game's own car, always driven here: the arrows steer it (the sandbox keeps WASD for the walker).</summary>
    private static SceneObject BuildCar(Scene scene)
    {
        var yard = scene.Create("Car Park");
        // The half turn about Y makes the car face +Z instead of the default -Z.
        var car = CarTemplate.Build(yard, new Vector3(12, 0, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new CarLinks(), alwaysDriven: true);
        car.Add(new OffscreenIndicatorTarget { Color = new Rgba(80, 170, 255), Offset = new Vector3(0, 1, 0) });
        return car;
    }

    private static void BuildDrone(Scene scene, Palette m)
    {
        var drone = scene.Create("Drone");
        drone.Transform.Position = new Vector3(-10, 6, 10);
        Visual(drone, "Hull", new MeshBuilder().Sphere(0.45f, 10, 8).Ring(0.75f, 0.07f, 16, 6).Build("drone"), Vector3.Zero, m.Drone);
        Visual(drone, "Eye", new MeshBuilder().Sphere(0.14f, 8, 6).Build("drone eye"), new Vector3(0, 0, -0.42f), m.Visor);
        // The first point equals the starting position, so the patrol begins without a jump. One
        // lap is about 84 units, near 17 seconds at speed 5.
        drone.Add(new PathMover
        {
            Points = new[] { new Vector3(-10, 6, 10), new Vector3(10, 7, 10), new Vector3(10, 6, -12), new Vector3(-10, 8, -12) },
            Speed = 5f, End = PathEnd.Loop, TurnSpeed = 120f,
        });
        // At speed 5, a lifetime of 0.6 seconds gives a trail about 3 units long.
        EffectPresets.AddTracer(drone, new Vector4(0.5f, 0.85f, 1f, 0.9f), 0.22f).Lifetime = 0.6f;
        drone.Add(new MinimapMarker { Color = new Rgba(230, 230, 240), Icon = MinimapIcon.Diamond, Size = 10 });
    }

    private static void BuildAmbientEffects(Scene scene)
    {
        var chimney = scene.Create("Chimney Smoke");
        chimney.Transform.Position = new Vector3(-12, 4.2f, -15);
        // At 7 particles a second living at most 3.5 seconds, about 25 are alive, well under the
        // cap of 60. The sideways and upward "gravity" makes the smoke drift and rise, and the
        // alpha keys fade it in over the first 15% of its life and out by the end.
        chimney.Add(new ParticleSystem
        {
            Looping = true, EmissionRate = 7, Duration = 1f, MaxParticles = 60, Blend = ParticleBlend.Alpha,
            Lifetime = new FloatRange(2.5f, 3.5f), StartSpeed = new FloatRange(0.6f, 1.2f), StartSize = new FloatRange(0.8f, 1.2f),
            Shape = ParticleShape.Cone, ConeAngle = 12f, StartSpin = new FloatRange(10f, 40f),
            StartColorA = new Vector4(0.45f, 0.45f, 0.47f, 0.5f), StartColorB = new Vector4(0.65f, 0.64f, 0.62f, 0.4f),
            SizeOverLife = FloatCurve.Linear(0.8f, 3.2f),
            ColorOverLife = new ColorGradient((0f, new Vector4(1, 1, 1, 0)), (0.15f, Vector4.One), (1f, new Vector4(1, 1, 1, 0))),
            Gravity = new Vector3(0.5f, 0.3f, 0), Drag = 0.3f,
        }).Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // cone points up

        var welder = scene.Create("Welding Sparks");
        welder.Transform.Position = new Vector3(3, 2.2f, -15.4f);
        // The source is 0.1 in front of the back wall's face at z = -15.5; the half turn points
        // the cone at +Z, away from the wall and into the yard.
        welder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        welder.Add(new ParticleSystem
        {
            Looping = true, EmissionRate = 45, Duration = 0.8f, MaxParticles = 120, Sprite = ParticleSprite.Glow,
            Lifetime = new FloatRange(0.3f, 0.7f), StartSpeed = new FloatRange(3f, 7f), StartSize = new FloatRange(0.05f, 0.09f),
            Shape = ParticleShape.Cone, ConeAngle = 50f, VelocityStretch = 0.04f, Gravity = new Vector3(0, -9.81f, 0),
            ColorOverLife = new ColorGradient((0f, new Vector4(1f, 0.95f, 0.7f, 1f)), (1f, new Vector4(1f, 0.4f, 0.05f, 0f))),
        });
        // A second system on the same object makes the arc's flash: motionless glows living 0.05
        // to 0.12 seconds at 12 a second, so about one shows at a time and the light flickers.
        welder.Add(new ParticleSystem
        {
            Looping = true, EmissionRate = 12, Duration = 0.5f, MaxParticles = 10, Sprite = ParticleSprite.Glow,
            Lifetime = new FloatRange(0.05f, 0.12f), StartSpeed = 0f, StartSize = new FloatRange(0.6f, 1.1f),
            StartColorA = new Vector4(0.7f, 0.85f, 1f, 0.9f), StartColorB = new Vector4(1f, 1f, 1f, 1f),
        });
    }
}
