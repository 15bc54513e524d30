using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game.Match;

/// <summary>Match choices made before the game starts (from the command line): level, mode, character.</summary>
public static class LaunchChoices
{
    public static void Apply(GameRuntime runtime, int? level, bool openWorld, int? character)
    {
        if (level is { } l) CommonInfo.levelToLoad = l;
        if (openWorld) CommonInfo.openWorldLevel = true;
        if (character is { } ch) runtime.Prefs.SetInt(CommonInfo.CURRENT_CHAR_INDEX, ch);
    }
}
