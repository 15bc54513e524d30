using MechMorph.Engine.Core;

namespace MechMorph.Game.Common;

/// <summary>One level of the match manager's list; its position in the list is the level index.</summary>
public class LevelInfo
{
    /// <summary>Root of the level's environment; only the played level's root is active in a match.</summary>
    public SceneObject? levelObject;
    /// <summary>Where enemies appear; each spawned enemy takes its point out of the list.</summary>
    public List<Transform> enemeisSpawnPoints = new();
    /// <summary>Where the player may appear; one is picked at random and stays.</summary>
    public List<Transform> playersSpawnPoints = new();
    /// <summary>Fewest enemies in this level (inclusive).</summary>
    public int minEnemiesToSpawn;
    /// <summary>Bound of the enemy count (exclusive, unless equal to the minimum).</summary>
    public int maxEnemiesToSpawn;
    /// <summary>Whole seconds of scaled time the intro camera stays on.</summary>
    public int camraOFFtime;
}
