using MechMorph.Game.Match;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Enemies;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Levels;

/// <summary>
/// Builds a level's environment from its theme: ground, border walls, buildings, platforms with
/// ramps, breakable props, and the player and enemy spawn points. The layout comes from the theme's
/// own seed, so a level is the same in every run.
/// </summary>
public static class LevelBuilder
{
    private const int GroundSub = 0, DetailSub = 1, BuildingSub = 2, TrimSub = 6, BorderSub = 7, WindowSub = 8, WaterSub = 9;

    /// <summary>What a built level hands to the match manager.</summary>
    public sealed class Built
    {
        public required SceneObject Root { get; init; }
        public List<Transform> PlayerSpawns { get; } = new();
        public List<Transform> EnemySpawns { get; } = new();
        public List<SceneObject> Props { get; } = new();
        /// <summary>Where a car may stand (on the main street in front of the player's spawns, facing up it), kept clear.</summary>
        public Transform? CarSpot { get; set; }
    }

    private readonly record struct Footprint(Vector2 Center, Vector2 Half)
    {
        public bool Overlaps(Vector2 c, Vector2 h, float gap) =>
            MathF.Abs(c.X - Center.X) < h.X + Half.X + gap && MathF.Abs(c.Y - Center.Y) < h.Y + Half.Y + gap;
    }

    public static Built Build(Scene scene, LevelTheme theme, string name, int enemySpawnCount)
    {
        var root = scene.Create(name);
        root.Add<LevelAtmosphere>().Lighting = theme.Lighting;
        var built = new Built { Root = root };
        var rng = new Rng(theme.Seed);
        float H = theme.HalfSize;
        var mesh = new EnvironmentChunks(H);
        var taken = new List<Footprint>();
        var solids = root.AddChild("Solids");

        // Ground slab with a few darker patches and road stripes.
        mesh.Whole.Box(new(2 * H + 40, 1f, 2 * H + 40), At(new(0, -0.5f, 0)), GroundSub);
        // The solid ground is far deeper than the drawn slab. A broken crate's pieces come out at twice
        // its size around its middle, so the lowest start inside the ground; pushed out the short way,
        // a piece more than half the slab deep came out underneath and fell forever.
        AddSolid(solids, new(0, -0.5f * GroundDepth, 0), new(2 * H + 40, GroundDepth, 2 * H + 40));
        for (int i = 0; i < (int)(H * 0.6f); i++)
        {
            var p = new Vector3(rng.Range(-H, H), 0.01f, rng.Range(-H, H));
            mesh.At(p).Box(new(rng.Range(2f, 7f), 0.02f, rng.Range(2f, 7f)), At(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, 3f))), DetailSub);
        }
        for (float z = -H + 4; z < H - 4; z += 6)
            mesh.At(0, z).Box(new(0.4f, 0.02f, 2.5f), At(new(0, 0.015f, z)), TrimSub);

        // The player starts at the south edge, looking north into the level.
        var playerZone = new Vector2(0, H - 8);
        taken.Add(new Footprint(playerZone, new(7, 7)));
        taken.Add(new Footprint(Vector2.Zero, new(4, H))); // keep the main street open
        var carSpot = new Vector2(CarSpotX, H - CarSpotBack);
        taken.Add(new Footprint(carSpot, new(1.6f, 2.8f)));

        BuildBorder(mesh, solids, H);
        if (theme.Water is { } _)
            mesh.Whole.Box(new(2 * H + 400, 0.2f, 2 * H + 400), At(new(0, -0.35f, 0)), WaterSub);

        for (int i = 0, tries = 0; i < theme.BuildingCount && tries < theme.BuildingCount * 40; tries++)
        {
            var half = new Vector2(rng.Range(2.5f, 6.5f), rng.Range(2.5f, 6.5f));
            var c = new Vector2(rng.Range(-H + 4 + half.X, H - 4 - half.X), rng.Range(-H + 4 + half.Y, H - 4 - half.Y));
            if (taken.Exists(f => f.Overlaps(c, half, 3.5f))) continue;
            taken.Add(new Footprint(c, half));
            float height = rng.Range(theme.BuildingHeight.X, theme.BuildingHeight.Y);
            BuildBuilding(mesh, solids, c, half, height, BuildingSub + i % 4, theme.LitWindows, rng);
            i++;
        }

        for (int i = 0, tries = 0; i < theme.RampCount && tries < 200; tries++)
        {
            var half = new Vector2(4f, 4f);
            var c = new Vector2(rng.Range(-H + 10, H - 10), rng.Range(-H + 10, H - 20));
            if (taken.Exists(f => f.Overlaps(c, new(half.X, half.Y + 6), 2f))) continue;
            taken.Add(new Footprint(c, new(half.X, half.Y + 6)));
            BuildPlatform(mesh, solids, c, 1.6f + (i % 2) * 0.8f);
            i++;
        }

        var env = root.AddChild("Environment");
        mesh.AddRenderers(env, name, Materials(theme));

        var props = root.AddChild("Props");
        for (int i = 0, tries = 0; i < theme.PropCount && tries < theme.PropCount * 30; tries++)
        {
            var kind = theme.Props[rng.Range(0, theme.Props.Length)];
            var model = PropLibrary.Get(kind, rng.Range(0, 3));
            var half = new Vector2(model.Size.X, model.Size.Z) * 0.5f;
            var c = new Vector2(rng.Range(-H + 3, H - 3), rng.Range(-H + 3, H - 3));
            if (taken.Exists(f => f.Overlaps(c, half, 1.2f))) continue;
            taken.Add(new Footprint(c, half));
            var prop = props.AddChild(model.Name);
            prop.Transform.LocalPosition = new Vector3(c.X, model.Size.Y * 0.5f * (kind is PropKind.Crate or PropKind.Barrel ? 1 : 0), c.Y);
            prop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.Tau));
            prop.Add(new MeshRenderer { Mesh = model.Mesh, Materials = model.Materials });
            LevelColliders.AddPropCollider(prop, model);
            prop.Add<TriangleExplosion>(); // every prop breaks into its triangles and spills coins
            built.Props.Add(prop);
            i++;
        }

        if (theme.Hazards > 0) Hazards.Place(root.AddChild("Hazards"), theme.Hazards, H, taken.ConvertAll(f => (f.Center, f.Half)), rng);

        var playerSpawns = root.AddChild("PlayerSpawns");
        for (int i = 0; i < 3; i++)
        {
            var p = playerSpawns.AddChild("PlayerSpawn" + i);
            p.Transform.LocalPosition = new Vector3(-4 + 4 * i, 0.1f, H - 8);
            built.PlayerSpawns.Add(p.Transform);
        }

        var car = root.AddChild("CarSpot");
        car.Transform.LocalPosition = new Vector3(carSpot.X, 0, carSpot.Y);
        built.CarSpot = car.Transform;

        var enemySpawns = root.AddChild("EnemySpawns");
        for (int i = 0, tries = 0; i < enemySpawnCount && tries < 4000; tries++)
        {
            var c = new Vector2(rng.Range(-H + 5, H - 5), rng.Range(-H + 5, H - 22));
            if (taken.Exists(f => f.Overlaps(c, new(0.8f, 0.8f), 0.8f))) continue;
            if (Vector2.Distance(c, playerZone) < 22) continue;
            taken.Add(new Footprint(c, new(1.5f, 1.5f)));
            var p = enemySpawns.AddChild("EnemySpawn" + i);
            p.Transform.LocalPosition = new Vector3(c.X, 0.1f, c.Y);
            // Face the player's corner of the level.
            var toPlayer = new Vector3(playerZone.X - c.X, 0, playerZone.Y - c.Y);
            p.Transform.LocalRotation = Transform.LookRotation(toPlayer, Vector3.UnitY);
            built.EnemySpawns.Add(p.Transform);
            i++;
        }
        return built;
    }

    private static Material[] Materials(LevelTheme t)
    {
        var m = new Material[10];
        m[GroundSub] = new("ground", t.Ground) { Gloss = 0.05f };
        m[DetailSub] = new("ground detail", t.GroundDetail) { Gloss = 0.05f };
        for (int i = 0; i < 4; i++) m[BuildingSub + i] = new("building " + i, t.Buildings[i % t.Buildings.Length]) { Gloss = 0.1f };
        m[TrimSub] = new("trim", t.Trim) { Gloss = 0.3f };
        m[BorderSub] = new("border", t.Border) { Gloss = 0.1f };
        m[WindowSub] = t.LitWindows
            ? new("lit window", Material.Rgb(0xFFD88A)) { Emission = new(1.1f, 0.85f, 0.45f) }
            : new("window", Material.Rgb(0x2A3442)) { Gloss = 0.9f };
        m[WaterSub] = new("water", t.Water ?? t.Ground) { Gloss = 0.95f };
        return m;
    }

    private static void BuildBorder(EnvironmentChunks mesh, SceneObject solids, float H)
    {
        const float wallHeight = 5f, thick = 2f;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float s = side % 2 == 0 ? -1 : 1;
            var center = alongX ? new Vector3(0, wallHeight / 2, s * (H + thick / 2)) : new Vector3(s * (H + thick / 2), wallHeight / 2, 0);
            var size = alongX ? new Vector3(2 * H + 2 * thick, wallHeight, thick) : new Vector3(thick, wallHeight, 2 * H);
            mesh.Whole.Box(size, At(center), BorderSub, bevel: 0.2f);
            AddSolid(solids, center, size);
            // Crenellations break up the long skyline.
            int teeth = (int)(2 * H / 4);
            for (int i = 0; i < teeth; i++)
            {
                float t = -H + 2 + i * 4;
                var p = alongX ? new Vector3(t, wallHeight + 0.5f, center.Z) : new Vector3(center.X, wallHeight + 0.5f, t);
                mesh.At(p).Box(new(1.6f, 1f, 1.6f), At(p), TrimSub, bevel: 0.1f);
            }
        }
    }

    private static void BuildBuilding(EnvironmentChunks chunks, SceneObject solids, Vector2 c, Vector2 half, float height, int sub, bool lit, Rng rng)
    {
        var mesh = chunks.At(c.X, c.Y);
        var center = new Vector3(c.X, height / 2, c.Y);
        var size = new Vector3(half.X * 2, height, half.Y * 2);
        mesh.Box(size, At(center), sub, bevel: 0.25f);
        AddSolid(solids, center, size);
        mesh.Box(new(size.X + 0.4f, 0.4f, size.Z + 0.4f), At(new(c.X, height + 0.2f, c.Y)), TrimSub, bevel: 0.1f);
        if (rng.Value() < 0.5f)
            mesh.Box(new(size.X * 0.4f, 1.2f, size.Z * 0.4f), At(new(c.X, height + 1f, c.Y)), sub, bevel: 0.1f);
        // Windows on the four sides, in rows: a flat pane just off the wall, the only face of a window
        // anyone sees (a box there is six times the triangles for the same picture).
        for (float y = 1.6f; y < height - 0.8f; y += 2.4f)
        {
            for (float x = -half.X + 1.2f; x < half.X - 0.8f; x += 2f)
            {
                if (lit && rng.Value() < 0.35f) continue;
                Window(mesh, new(c.X + x, y, c.Y + half.Y + WindowOut), 0f);
                Window(mesh, new(c.X + x, y, c.Y - half.Y - WindowOut), MathF.PI);
            }
            for (float z = -half.Y + 1.2f; z < half.Y - 0.8f; z += 2f)
            {
                if (lit && rng.Value() < 0.35f) continue;
                Window(mesh, new(c.X + half.X + WindowOut, y, c.Y + z), MathF.PI / 2);
                Window(mesh, new(c.X - half.X - WindowOut, y, c.Y + z), -MathF.PI / 2);
            }
        }
    }

    /// <summary>How far a window pane stands off its wall (units).</summary>
    internal const float WindowOut = 0.05f;

    private static readonly Vector3[] Pane = { new(-0.45f, -0.55f, 0), new(0.45f, -0.55f, 0), new(0.45f, 0.55f, 0), new(-0.45f, 0.55f, 0) };

    /// <summary>A window pane centred at <paramref name="at"/>, facing +Z turned by <paramref name="turn"/> radians about the vertical.</summary>
    private static void Window(MeshBuilder mesh, Vector3 at, float turn) =>
        mesh.Polygon(Pane, At(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)), WindowSub);

    /// <summary>A raised square platform with a ramp up to it on its south side.</summary>
    private static void BuildPlatform(EnvironmentChunks chunks, SceneObject solids, Vector2 c, float height)
    {
        var mesh = chunks.At(c.X, c.Y);
        var center = new Vector3(c.X, height / 2, c.Y);
        var size = new Vector3(8, height, 8);
        mesh.Box(size, At(center), TrimSub, bevel: 0.15f);
        mesh.Box(new(7.4f, 0.05f, 7.4f), At(new(c.X, height + 0.02f, c.Y)), DetailSub);
        AddSolid(solids, center, size);
        // The wedge rises towards -Z (towards the platform), from the ground at its south end.
        var rampCenter = new Vector3(c.X, height / 2, c.Y + 4 + 3);
        mesh.Wedge(new(4, height, 6), At(rampCenter), BorderSub);
        LevelColliders.AddRamp(solids, rampCenter, new Vector3(4, height, 6));
    }

    /// <summary>The car's spot: across the street from its middle, and this far from the south wall (units).</summary>
    internal const float CarSpotX = 2.2f, CarSpotBack = 15f;

    /// <summary>Depth of the ground's collider below the surface (units).</summary>
    internal const float GroundDepth = 20f;

    private static void AddSolid(SceneObject solids, Vector3 center, Vector3 size) => LevelColliders.AddBox(solids, center, size);
}
