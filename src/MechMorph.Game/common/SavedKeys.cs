using System.Globalization;

namespace MechMorph.Game.Common;

/// <summary>The saved keys that are built at run time (level unlocks and stars, character unlocks).</summary>
public static class SavedKeys
{
    public const string LastReward = "LastReward";
    public const string LastRewardTime = "LastRewardTime";
    public const string DebugTime = "DebugTime";
    public const string MyRewardKey = "MY_REWARD_KEY";

    /// <summary>Non-zero when the level is unlocked: the gameplay scene name then the index ("Gameplay2").</summary>
    public static string LevelUnlock(string gameplayScene, int level) => gameplayScene + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars of the last win of a level: "stars", the scene name, the index ("starsGameplay2").</summary>
    public static string LevelStars(string gameplayScene, int level) =>
        CommonInfo.STARS + gameplayScene + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rewarded ads still to watch to unlock a character: its name then "watchAD".</summary>
    public static string AdsToUnlock(string charName) => charName + CommonInfo.WATCH_AD;
}
