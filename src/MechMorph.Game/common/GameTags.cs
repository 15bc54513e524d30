namespace MechMorph.Game.Common;

/// <summary>Object tags several parts of the game rely on.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string SparkEffect = "SparkEffect";
}
