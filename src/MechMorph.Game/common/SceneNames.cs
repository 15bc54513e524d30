namespace MechMorph.Game.Common;

/// <summary>The game's three scenes, and the engine demos.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Gameplay = "Gameplay";
}
