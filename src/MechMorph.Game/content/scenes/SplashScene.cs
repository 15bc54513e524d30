using MechMorph.Engine.Core;
using MechMorph.Game.Match;

namespace MechMorph.Game.Content.Scenes;

/// <summary>The first scene: the title screen, then the menu after a few seconds.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        Ads.AdManager.EnsureIn(scene); // lives on through every later scene
        TitleBackdrop.Build(scene);
        scene.Create("Splash").Add<Splash>();
    }
}
