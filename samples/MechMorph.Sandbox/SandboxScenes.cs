using MechMorph.Engine.Core;

namespace MechMorph.Sandbox;

/// <summary>The demo scenes: physics, car, camera shake, particles and minimap; every UI element; the shop on its own.</summary>
public static class SandboxScenes
{
    public const string Physics = "sandbox";
    public const string Ui = "ui-sandbox";

    public static void RegisterAll(GameRuntime runtime)
    {
        runtime.Scenes.Register(Physics, PhysicsSandboxScene.Build);
        runtime.Scenes.Register(Ui, UiSandboxScene.Build);
        runtime.Scenes.Register(ShopPanelPreview.SceneName, ShopPanelPreview.Build);
    }
}
