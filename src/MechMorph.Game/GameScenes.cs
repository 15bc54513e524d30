/*
 * Maps the splash, main menu and gameplay names to their builder methods; GameSetup.Install runs
 * it so that later loads by name can find a builder.
 */
using MechMorph.Engine.Core;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Content.Scenes;

namespace MechMorph.Game;

/// <summary>Registers every scene of the game with a runtime.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameRuntime runtime)
    {
        runtime.Scenes.Register(SceneNames.Splash, SplashScene.Build);
        runtime.Scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        runtime.Scenes.Register(SceneNames.Gameplay, GameplayScene.Build);
    }
}
