using System.Numerics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Content.Levels;

/// <summary>Kinds of breakable props a level scatters.</summary>
public enum PropKind { Crate, Barrel, Car, Stall, Fence, Rock, Tank, Palm, Pine, Lamp, Container, IceBlock }

/// <summary>The kinds of soldier, weakest first.</summary>
public enum SoldierKind { Rifleman, Gunner, Rocketeer }

/// <summary>How one level looks and is laid out: palette, time of day, layout and props.</summary>
public sealed class LevelTheme
{
    public required string Name { get; init; }
    public required SceneLighting Lighting { get; init; }
    public required Vector4 Ground { get; init; }
    public required Vector4 GroundDetail { get; init; }
    public required Vector4[] Buildings { get; init; }
    public required Vector4 Trim { get; init; }
    public required Vector4 Border { get; init; }
    public required PropKind[] Props { get; init; }
    /// <summary>Half the side of the square play area, metres.</summary>
    public float HalfSize { get; init; } = 40f;
    public int BuildingCount { get; init; } = 14;
    public Vector2 BuildingHeight { get; init; } = new(4f, 10f);
    public int RampCount { get; init; } = 3;
    public int PropCount { get; init; } = 26;
    /// <summary>Lit windows on the buildings (night levels).</summary>
    public bool LitWindows { get; init; }
    /// <summary>Water around the play area (harbour, frozen lake).</summary>
    public Vector4? Water { get; init; }
    public int MinEnemies { get; init; } = 3;
    /// <summary>Exclusive bound of the enemy count.</summary>
    public int MaxEnemies { get; init; } = 6;
    /// <summary>Whole seconds the intro camera looks at an enemy.</summary>
    public int IntroSeconds { get; init; } = 3;
    public int Seed { get; init; }
    /// <summary>The soldiers a wave draws from, each equally likely (a kind listed twice is drawn twice as often).</summary>
    public SoldierKind[] Soldiers { get; init; } = { SoldierKind.Rifleman, SoldierKind.Gunner, SoldierKind.Rocketeer };
    /// <summary>Lethal hazards (electrified pylons) scattered in the level.</summary>
    public int Hazards { get; init; }

    public static Vector4 C(int hex) => Material.Rgb(hex);
}
