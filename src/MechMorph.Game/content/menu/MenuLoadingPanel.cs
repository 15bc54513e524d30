using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Hud;
using MechMorph.Game.Content.Pictures;

namespace MechMorph.Game.Content.Menu;

/// <summary>The menu's loading screen: the logo, a word and a bar that sweeps while it is shown.</summary>
public static class MenuLoadingPanel
{
    public static SceneObject Build(SceneObject root)
    {
        var screen = LoadingScreen.Backdrop(root);
        var logo = MenuKit.Icon(screen.Object, "Logo", TitleLogo.Picture, 0);
        logo.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(TitleLogo.Width * 1.3f, TitleLogo.Height * 1.3f));
        var word = MenuKit.Text(screen.Object, "Title", "LOADING", 56, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 80), bold: true);
        word.Color = UiTheme.MutedText;
        return LoadingScreen.Finish(screen, barY: 110);
    }
}
