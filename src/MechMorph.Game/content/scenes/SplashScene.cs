using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Match;

namespace MechMorph.Game.Content.Scenes;

/// <summary>The first scene: the title screen, then the menu after a few seconds.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        Ads.AdManager.EnsureIn(scene); // lives on through every later scene
        TitleBackdrop.Build(scene);
        Title(scene);
        scene.Create("Splash").Add<Splash>();
    }

    /// <summary>The game's name over the backdrop: the logo and a line under it.</summary>
    private static void Title(Scene scene)
    {
        var root = UiBuild.Canvas(scene, "SplashCanvas").Object;
        var logo = MenuKit.Icon(root, "SplashLogo", TitleLogo.Picture, 0);
        logo.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(TitleLogo.Width * 1.8f, TitleLogo.Height * 1.8f));
        var chip = UiBuild.Panel(root, "SplashTaglineChip"); // keeps the line readable over the robots
        chip.RaycastTarget = false;
        chip.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(900, 76));
        var line = UiBuild.Label(chip.Object, "SplashTagline", "Robots that morph. Soldiers that shatter.", 38);
        line.Bold = true;
        line.Color = UiTheme.Accent;
        line.Rect.Fill(6);
    }
}
