using System.Numerics;
using MechMorph.Engine.Rendering;

namespace MechMorph.Game.Content.Characters;

/// <summary>
/// What makes one playable character look like itself in both forms: colours, proportions and
/// weapon style. The croc form keeps the same colours and accent so the pair reads as one machine.
/// </summary>
public sealed class CharacterStyle
{
    public required string Name { get; init; }
    public required int Armor { get; init; }
    public required int Frame { get; init; }
    public required int Accent { get; init; }
    public required int Metal { get; init; }
    /// <summary>Scales the torso's width and depth (1 = standard build).</summary>
    public float Bulk { get; init; } = 1f;
    /// <summary>Scales leg thickness.</summary>
    public float LegThickness { get; init; } = 1f;
    /// <summary>Scales height of the whole robot.</summary>
    public float Height { get; init; } = 1f;
    /// <summary>Radius of the shoulder cannons' barrels, metres.</summary>
    public float BarrelRadius { get; init; } = 0.09f;
    /// <summary>Horns, fins or a crest on the head: 0 none, 1 horns, 2 fin, 3 twin antennae.</summary>
    public int Crest { get; init; }
    public float Health { get; init; } = 100f;
    /// <summary>Pitch of this character's morph sound (1 = standard).</summary>
    public float MorphPitch { get; init; } = 1f;

    private Material? armor, frame, accent, metal, dark;
    public Material ArmorMat => armor ??= new Material(Name + " armor", Material.Rgb(Armor)) { Gloss = 0.45f };
    public Material FrameMat => frame ??= new Material(Name + " frame", Material.Rgb(Frame)) { Gloss = 0.3f };
    public Material AccentMat => accent ??= new Material(Name + " accent", Material.Rgb(Accent)) { Emission = Emissive(Accent), Gloss = 0.6f };
    public Material MetalMat => metal ??= new Material(Name + " metal", Material.Rgb(Metal)) { Gloss = 0.7f };
    public Material DarkMat => dark ??= new Material(Name + " dark", Material.Rgb(0x23262C)) { Gloss = 0.2f };

    /// <summary>Materials in submesh order: 0 armor, 1 frame, 2 accent, 3 metal, 4 dark.</summary>
    public Material[] Palette => new[] { ArmorMat, FrameMat, AccentMat, MetalMat, DarkMat };

    private static Vector3 Emissive(int hex)
    {
        var c = Material.Rgb(hex);
        return new Vector3(c.X, c.Y, c.Z) * 1.4f;
    }
}

/// <summary>The playable characters, in shop order.</summary>
public static class CharacterStyles
{
    public static readonly CharacterStyle[] All =
    {
        new() { Name = "Titan", Armor = 0xD9A23A, Frame = 0x3A3F47, Accent = 0x4FE3FF, Metal = 0x8A9099, Bulk = 1.15f, LegThickness = 1.15f, Crest = 1, Health = 120, MorphPitch = 0.85f },
        new() { Name = "Viper", Armor = 0x3FAE5A, Frame = 0x2C3430, Accent = 0xFFE14A, Metal = 0x9AA39C, Bulk = 0.9f, LegThickness = 0.9f, Height = 1.05f, Crest = 2, BarrelRadius = 0.07f, Health = 90, MorphPitch = 1.15f },
        new() { Name = "Blaze", Armor = 0xC9362B, Frame = 0x2E2A2A, Accent = 0xFF9A2E, Metal = 0x7E7A78, Bulk = 1.05f, Crest = 3, BarrelRadius = 0.12f, Health = 100, MorphPitch = 1.0f },
        new() { Name = "Frost", Armor = 0xE8EEF4, Frame = 0x2F4A6B, Accent = 0x58A8FF, Metal = 0xA8B4C0, Bulk = 1.0f, LegThickness = 1.05f, Height = 0.95f, Crest = 0, Health = 110, MorphPitch = 0.95f },
    };
}
