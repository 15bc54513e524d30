using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game.Match;

/// <summary>Match choices made before the game starts (from the command line): level, mode, character.</summary>
public static class LaunchChoices
{
    /// <summary>What is wrong with a chosen level or character (one line), or null when both are playable.
    /// Checked before anything is saved, so a bad index never reaches the save file.</summary>
    public static string? Check(int? level, int? character)
    {
        int levels = Content.Levels.LevelThemes.Levels.Length, characters = Content.Characters.CharacterStyles.All.Length;
        if (level is { } l && (uint)l >= (uint)levels) return $"--level {l} does not exist: the levels are 0 to {levels - 1}";
        if (character is { } c && (uint)c >= (uint)characters) return $"--character {c} does not exist: the characters are 0 to {characters - 1}";
        return null;
    }

    public static void Apply(GameRuntime runtime, int? level, bool openWorld, int? character)
    {
        if (level is { } l) CommonInfo.levelToLoad = l;
        if (openWorld) CommonInfo.openWorldLevel = true;
        if (character is { } ch) runtime.Prefs.SetInt(CommonInfo.CURRENT_CHAR_INDEX, ch);
    }
}
