using System.Runtime.CompilerServices;
using MechMorph.Engine.Graphics2D;

namespace MechMorph.Game.Content.Pictures;

/// <summary>
/// Sprites of the game's pictures, one per picture for the whole run, so images that show the same
/// picture share one cached texture per size. Lists are in the order the menus index them.
/// </summary>
public static class GameSprites
{
    private static readonly ConditionalWeakTable<Picture, Sprite> sprites = new();

    /// <summary>The one sprite of <paramref name="picture"/>.</summary>
    public static Sprite Of(Picture picture) => sprites.GetValue(picture, static p => Sprite.Of(p));

    /// <summary>The twelve avatars, index = saved avatar index.</summary>
    public static IReadOnlyList<Sprite> Avatars => avatars.Value;
    /// <summary>One background per level theme, in theme order.</summary>
    public static IReadOnlyList<Sprite> LevelBackgrounds => backgrounds.Value;
    /// <summary>Seven daily-reward pictures: six growing coin stacks, then the chest.</summary>
    public static IReadOnlyList<Sprite> DailyRewards => rewards.Value;

    private static readonly Lazy<Sprite[]> avatars = new(() => Pictures.Avatars.All.Select(Of).ToArray());
    private static readonly Lazy<Sprite[]> backgrounds = new(() => Pictures.LevelBackgrounds.All.Select(Of).ToArray());
    private static readonly Lazy<Sprite[]> rewards = new(() => RewardIcons.All.Select(Of).ToArray());
}
