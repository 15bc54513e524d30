/*
 * Holds the data that tells one level from another: palette, lighting, layout counts and enemy
 * mix, as LevelTheme objects built once when the class is initialised. LevelBuilder.Build turns
 * such a theme into scenery, seeding its generator from Seed and drawing buildings, ramps, props,
 * pylons and enemy spawns from it in that order. Changing a count or size therefore also moves
 * what is placed after it, even with the same seed. Properties an entry leaves out take
 * LevelTheme's defaults, so editing a default changes those levels too. The themes and their
 * arrays are shared objects, to be treated as read-only.
 */
using System.Numerics;
using MechMorph.Engine.Rendering;
using static MechMorph.Game.Content.Levels.LevelTheme;

namespace MechMorph.Game.Content.Levels;

/// <summary>
/// The ten levels, in play order, and the open world. Each level is harder than the one before: as many
/// soldiers or more, tougher kinds among them, and less cover (fewer buildings and props).
/// </summary>
public static class LevelThemes
{
    /// <summary>
    /// Packs one level's sun, ambient, sky and fog settings. The five colours are plain ints, so
    /// swapping two of them still compiles: the order is sun, then after its intensity ambient sky,
    /// ambient ground, sky top and horizon. Only the direction of sunDir counts, since it is
    /// normalised: (-0.3, -1, -0.2) has length about 1.06 and becomes roughly (-0.28, -0.94,
    /// -0.19). It must not be zero, which would normalise to NaN. A negative Y points the light
    /// downwards, and a small one next to X and Z gives a low sun, as in the dusk level.
    /// </summary>
    private static SceneLighting Light(Vector3 sunDir, int sun, float sunPower, int sky, int ground, int top, int horizon, float fogStart, float fogEnd) => new()
    {
        SunDirection = Vector3.Normalize(sunDir),
        SunColor = Rgb3(sun),
        SunIntensity = sunPower,
        AmbientSky = Rgb3(sky),
        AmbientGround = Rgb3(ground),
        SkyTop = Rgb3(top),
        SkyHorizon = Rgb3(horizon),
        FogStart = fogStart,
        FogEnd = fogEnd,
    };

    /// <summary>
    /// Lighting colours have three components where materials have four, so the fourth is dropped.
    /// Going through Material.Rgb gives them the same conversion from hex as the palette colours
    /// made with C.
    /// </summary>
    private static Vector3 Rgb3(int hex) { var c = Material.Rgb(hex); return new Vector3(c.X, c.Y, c.Z); }

    /// <summary>
    /// The array order is the level order, so inserting an entry shifts the index of those after
    /// it. Along it buildings go from 14 down to 8, props from 26 down to 14, and the enemy range
    /// from 2-3 up to 7-9; a new entry should fit between its neighbours. MaxEnemies is exclusive,
    /// so 7 and 10 mean seven to nine. Buildings and Props must not be empty: LevelBuilder takes an
    /// index modulo the length of the first and picks a random element of the second.
    /// </summary>
    public static readonly LevelTheme[] Levels =
    {
        new()
        {
            // Size and layout counts are left to the defaults here: half side 40, 14 buildings 4
            // to 10 high, 3 ramps and 26 props. Building colours go round in turn, so if all 14
            // find room the first two colours get four buildings each and the last two three each.
            // Without Water, no water sheet is drawn around the ground.
            Name = "Desert Town", Seed = 11,
            Lighting = Light(new(-0.3f, -1f, -0.2f), 0xFFF1D6, 1.25f, 0x8FA9C8, 0x8A6E4E, 0x3D7CC9, 0xE8D7B5, 70, 220),
            Ground = C(0xD9B77E), GroundDetail = C(0xC79F62), Trim = C(0x8A5A34), Border = C(0xB98A57),
            Buildings = new[] { C(0xE3C79A), C(0xD4A574), C(0xF0DDBB), C(0xC98F5E) },
            Props = new[] { PropKind.Crate, PropKind.Barrel, PropKind.Stall, PropKind.Car, PropKind.Palm, PropKind.Fence },
            // The first level: two or three riflemen among plenty of cover.
            MinEnemies = 2, MaxEnemies = 4, Soldiers = new[] { SoldierKind.Rifleman },
        },
        new()
        {
            Name = "Harbour at Dusk", Seed = 23,
            Lighting = Light(new(-0.8f, -0.35f, 0.3f), 0xFFB27A, 1.1f, 0x6E6A9E, 0x5A4048, 0x2E2D5E, 0xF09A6A, 50, 190),
            Ground = C(0x7D7F86), GroundDetail = C(0x6A6C72), Trim = C(0x3B4250), Border = C(0x5C6470),
            Buildings = new[] { C(0xB4533C), C(0x3E6E8E), C(0xD9A441), C(0x6F8F5B) },
            Props = new[] { PropKind.Container, PropKind.Crate, PropKind.Barrel, PropKind.Lamp, PropKind.Car },
            Water = C(0x2B4F7A), MinEnemies = 3, MaxEnemies = 5, Soldiers = new[] { SoldierKind.Rifleman, SoldierKind.Rifleman, SoldierKind.Gunner },
        },
        new()
        {
            Name = "Snowy Base", Seed = 37,
            Lighting = Light(new(-0.2f, -0.7f, -0.5f), 0xEAF2FF, 1.0f, 0xA9C2DE, 0x9AA4B0, 0x6E94C2, 0xDCE6F0, 40, 170),
            Ground = C(0xEEF3F8), GroundDetail = C(0xD5DEE8), Trim = C(0x4A5868), Border = C(0xC7D3DF),
            Buildings = new[] { C(0x7A8B99), C(0x95A3AE), C(0xB0463A), C(0x5D6B5A) },
            Props = new[] { PropKind.Crate, PropKind.Barrel, PropKind.Pine, PropKind.Tank, PropKind.Fence },
            BuildingCount = 13, PropCount = 24, MinEnemies = 3, MaxEnemies = 5, Soldiers = new[] { SoldierKind.Rifleman, SoldierKind.Gunner },
        },
        new()
        {
            Name = "Night City", Hazards = 4, Seed = 41,
            Lighting = Light(new(0.3f, -0.8f, -0.4f), 0x8FA6FF, 0.55f, 0x2B3566, 0x1C1A26, 0x070B1F, 0x27305A, 35, 150),
            Ground = C(0x3A3D47), GroundDetail = C(0x4A4D58), Trim = C(0xE0B040), Border = C(0x2A2D36),
            Buildings = new[] { C(0x3C4160), C(0x4B3F5E), C(0x2F4A5A), C(0x55506B) },
            Props = new[] { PropKind.Car, PropKind.Lamp, PropKind.Crate, PropKind.Barrel, PropKind.Fence },
            LitWindows = true, BuildingHeight = new(8f, 20f), BuildingCount = 13, PropCount = 24, MinEnemies = 4, MaxEnemies = 6,
            Soldiers = new[] { SoldierKind.Rifleman, SoldierKind.Gunner, SoldierKind.Rocketeer },
        },
        new()
        {
            Name = "Jungle Ruins", Seed = 53,
            Lighting = Light(new(-0.4f, -0.9f, 0.1f), 0xFFF0C8, 1.05f, 0x86B39A, 0x3C4A2A, 0x4F9AA8, 0xBFD9B0, 30, 140),
            Ground = C(0x5E8C3A), GroundDetail = C(0x4C7430), Trim = C(0x6B6B5A), Border = C(0x3F6B2E),
            Buildings = new[] { C(0x9A9A82), C(0x84836C), C(0xA8A58C), C(0x78866A) },
            Props = new[] { PropKind.Palm, PropKind.Rock, PropKind.Crate, PropKind.Barrel },
            BuildingHeight = new(3f, 9f), BuildingCount = 12, PropCount = 22, MinEnemies = 4, MaxEnemies = 6,
            Soldiers = new[] { SoldierKind.Rifleman, SoldierKind.Gunner, SoldierKind.Rocketeer },
        },
        new()
        {
            Name = "Industrial Yard", Hazards = 4, Seed = 67,
            Lighting = Light(new(-0.5f, -0.8f, -0.6f), 0xFFE2B8, 1.0f, 0x9AA3AE, 0x5B5148, 0x6C8199, 0xC9C2B4, 45, 180),
            Ground = C(0x77736C), GroundDetail = C(0x66625C), Trim = C(0xE0A42A), Border = C(0x5A5650),
            Buildings = new[] { C(0x8D6E4F), C(0x6F7C85), C(0xA7452F), C(0x4F6272) },
            Props = new[] { PropKind.Container, PropKind.Barrel, PropKind.Tank, PropKind.Crate, PropKind.Fence },
            BuildingCount = 12, PropCount = 22, MinEnemies = 5, MaxEnemies = 7,
            Soldiers = new[] { SoldierKind.Rifleman, SoldierKind.Gunner, SoldierKind.Gunner, SoldierKind.Rocketeer },
        },
        new()
        {
            Name = "Red Canyon", Seed = 71,
            Lighting = Light(new(-0.6f, -0.6f, 0.4f), 0xFFD2A0, 1.2f, 0xA9A2B8, 0x7A4030, 0x5B86C2, 0xF0C49A, 60, 230),
            Ground = C(0xC0643A), GroundDetail = C(0xA9552F), Trim = C(0x6E2F1C), Border = C(0x9C4A2A),
            Buildings = new[] { C(0xB55A34), C(0xC8774A), C(0x9E4A2C), C(0xD08A5A) },
            Props = new[] { PropKind.Rock, PropKind.Crate, PropKind.Barrel, PropKind.Car },
            BuildingHeight = new(6f, 16f), BuildingCount = 11, RampCount = 5, PropCount = 20, MinEnemies = 5, MaxEnemies = 7,
            Soldiers = new[] { SoldierKind.Gunner, SoldierKind.Rocketeer },
        },
        new()
        {
            Name = "Rooftop", Seed = 83,
            Lighting = Light(new(-0.2f, -0.5f, -0.8f), 0xFFE9CC, 1.05f, 0x9DB4D6, 0x6A6A70, 0x4B7BC4, 0xCFDDEE, 50, 200),
            Ground = C(0x8E9097), GroundDetail = C(0x7C7E85), Trim = C(0xD84A3A), Border = C(0x6C6E75),
            Buildings = new[] { C(0xB9BBC2), C(0x9CA2AD), C(0x7E8896), C(0xC9B79A) },
            Props = new[] { PropKind.Tank, PropKind.Crate, PropKind.Barrel, PropKind.Lamp, PropKind.Fence },
            BuildingHeight = new(1.5f, 4f), HalfSize = 34f, BuildingCount = 10, PropCount = 18, MinEnemies = 6, MaxEnemies = 8,
            Soldiers = new[] { SoldierKind.Gunner, SoldierKind.Rocketeer },
        },
        new()
        {
            Name = "Military Base", Hazards = 4, Seed = 97,
            Lighting = Light(new(-0.4f, -1f, 0.3f), 0xFFF2DC, 1.15f, 0x9DB0C0, 0x6A6248, 0x4F84C0, 0xD6DCC8, 60, 220),
            Ground = C(0x8F8A5E), GroundDetail = C(0x7C774F), Trim = C(0x3F4A2C), Border = C(0x6C6A48),
            Buildings = new[] { C(0x6B7A4A), C(0x8A8466), C(0x5C6648), C(0x9A8F6A) },
            Props = new[] { PropKind.Tank, PropKind.Crate, PropKind.Barrel, PropKind.Car, PropKind.Fence, PropKind.Container },
            BuildingCount = 9, PropCount = 16, MinEnemies = 6, MaxEnemies = 9,
            Soldiers = new[] { SoldierKind.Gunner, SoldierKind.Gunner, SoldierKind.Rocketeer },
        },
        new()
        {
            Name = "Frozen Lake", Seed = 101,
            Lighting = Light(new(0.5f, -0.45f, -0.5f), 0xFFE0F0, 0.95f, 0xB8C8EE, 0x9AB0C8, 0x7E8EDB, 0xF2D8E8, 40, 180),
            Ground = C(0xBFD9EE), GroundDetail = C(0xA8C8E4), Trim = C(0x56687E), Border = C(0xDCE8F2),
            Buildings = new[] { C(0x9FB8CC), C(0x8AA2B8), C(0x6E7F94), C(0xD9E6F0) },
            Props = new[] { PropKind.IceBlock, PropKind.Pine, PropKind.Crate, PropKind.Barrel, PropKind.Rock },
            // The last level: open ice, low cover and the toughest mix.
            Water = C(0x6E93B8), BuildingCount = 8, PropCount = 14, BuildingHeight = new(2f, 6f), MinEnemies = 7, MaxEnemies = 10,
            Soldiers = new[] { SoldierKind.Gunner, SoldierKind.Gunner, SoldierKind.Rocketeer, SoldierKind.Rocketeer },
        },
    };

    /// <summary>
    /// Kept out of Levels, so stepping through that array does not reach it. With a half side of
    /// 110 the ground has about 7.6 times the area of a default level, but only some four times the
    /// buildings (60 against 14) and props (110 against 26), so it is more open. The scenery splits
    /// into 6 by 6 cells instead of 2 by 2, and the fog starts and ends farther out than in the
    /// levels to suit the longer views. Soldiers is left to the default, one entry of each kind.
    /// </summary>
    public static readonly LevelTheme OpenWorld = new()
    {
        Name = "Open World", Hazards = 4, Seed = 7,
        Lighting = Light(new(-0.4f, -0.85f, -0.35f), 0xFFEED2, 1.15f, 0x97B0CC, 0x74624A, 0x3F7FC8, 0xDCD9C8, 80, 300),
        Ground = C(0xA8A26A), GroundDetail = C(0x958F5C), Trim = C(0x6B4E33), Border = C(0x7E7A52),
        Buildings = new[] { C(0xE3C79A), C(0x7A8B99), C(0xB4533C), C(0x3E6E8E), C(0x8D6E4F), C(0x9A9A82) },
        Props = new[] { PropKind.Crate, PropKind.Barrel, PropKind.Car, PropKind.Stall, PropKind.Container, PropKind.Palm, PropKind.Pine, PropKind.Rock, PropKind.Tank },
        HalfSize = 110f, BuildingCount = 60, RampCount = 10, PropCount = 110, BuildingHeight = new(4f, 14f),
        MinEnemies = 4, MaxEnemies = 7,
    };
}
