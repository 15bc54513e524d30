using MechMorph.Game.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Menus;

namespace MechMorph.Game;

/// <summary>
/// The game's process-wide state (the choices that cross scenes and the published managers), put
/// back to how a fresh process starts: for a new game runtime in the same process (tests, benchmarks).
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        CommonInfo.ResetToStartValues();
        GameManager.instance = null;
        UIManager.instance = null;
        AdManager.instance = null;
        CharacterManager.instance = null;
        MainMenuManager.instance = null;
        LevelManager.instance = null;
        DailyRewards._instance = null;
    }
}
