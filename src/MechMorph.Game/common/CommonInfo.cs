namespace MechMorph.Game.Common;

/// <summary>
/// Choices that travel from one scene to the next, and the names of every saved key.
/// Static for the whole process; nothing saves the fields.
/// </summary>
public class CommonInfo
{
    /// <summary>Zero-based level the gameplay scene plays.</summary>
    public static int levelToLoad = 0;
    /// <summary>Whether the gameplay scene runs the endless open world instead of a level.</summary>
    public static bool openWorldLevel = false;
    /// <summary>What the rewarded ad about to be shown pays for; reset to None after each dispatch.</summary>
    public static RewardCategory rewardCategory = RewardCategory.UnlockCharacter;

    public const string COINS = "Coins";
    public const string SOUND = "sound";
    public const string LEVELS = "levels";
    public const string CURRENT_CHAR_INDEX = "currentChar";
    public const string WATCH_AD = "watchAD";
    public const string IS_FIRST_TIME = "firstTime";
    public const string CURRNET_PROFILE_IMAGE_INDEX = "currentIndex";
    public const string CURRENT_PLAYER_NAME = "playerName";
    public const string CHANGE_NAME_TIMES = "timesChanged";
    public const string KILLS = "kills";
    public const string WINS = "wins";
    public const string STARS = "stars";

    /// <summary>Puts the static fields back to their start values (a new game process, or a test).</summary>
    public static void ResetToStartValues()
    {
        levelToLoad = 0;
        openWorldLevel = false;
        rewardCategory = RewardCategory.UnlockCharacter;
    }
}
