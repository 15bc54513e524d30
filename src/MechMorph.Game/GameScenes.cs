using MechMorph.Engine.Core;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Content.Sandbox;
using MechMorph.Game.Content.Scenes;

namespace MechMorph.Game;

/// <summary>Registers every scene of the game (and the engine demos) with a runtime.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameRuntime runtime)
    {
        runtime.Scenes.Register(SceneNames.Splash, SplashScene.Build);
        runtime.Scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        runtime.Scenes.Register(SceneNames.Gameplay, GameplayScene.Build);
        runtime.Scenes.Register(SceneNames.Sandbox, PhysicsSandboxScene.Build);
        runtime.Scenes.Register(SceneNames.UiSandbox, UiSandboxScene.Build);
        runtime.Scenes.Register(ShopPanelPreview.SceneName, ShopPanelPreview.Build);
    }
}
