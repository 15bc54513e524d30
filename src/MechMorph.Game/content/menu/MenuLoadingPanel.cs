using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Match;

namespace MechMorph.Game.Content.Menu;

/// <summary>The menu's loading screen: the logo, a word and a bar that sweeps while it is shown.</summary>
public static class MenuLoadingPanel
{
    public static SceneObject Build(SceneObject root)
    {
        var screen = UiBuild.Image(root, "LoadingPanel", Rgba.Hex(0x0B0D14));
        screen.Rect.Fill();
        var logo = MenuKit.Icon(screen.Object, "Logo", TitleLogo.Picture, 0);
        logo.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(TitleLogo.Width * 1.3f, TitleLogo.Height * 1.3f));
        var word = MenuKit.Text(screen.Object, "Title", "LOADING", 56, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 80), bold: true);
        word.Color = UiTheme.MutedText;
        var bar = UiBuild.Slider(screen.Object, "LoadingBar", 0, 100, 0);
        bar.Interactable = false;
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(900, 40));
        bar.HandleRect?.Object.SetActive(false);
        screen.Object.Add(new ForLoadingPanels { loadingSlider = bar });
        screen.Object.SetActive(false);
        return screen.Object;
    }
}
