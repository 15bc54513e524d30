using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Match;

namespace MechMorph.Game.Content.Hud;

/// <summary>What the match's and the menu's loading screens share: the dark backdrop and the sweeping bar.</summary>
public static class LoadingScreen
{
    /// <summary>The screen's full-size backdrop, named "LoadingPanel"; put the title on it, then <see cref="Finish"/> it.</summary>
    public static Image Backdrop(SceneObject parent)
    {
        var screen = UiBuild.Image(parent, "LoadingPanel", Rgba.Hex(0x0B0D14));
        screen.Rect.Fill();
        return screen;
    }

    /// <summary>
    /// Adds the bar <paramref name="barY"/> below the middle, hands it to the screen's loading component,
    /// and switches the screen off until a load shows it.
    /// </summary>
    public static SceneObject Finish(Image screen, float barY)
    {
        var bar = UiBuild.Slider(screen.Object, "LoadingBar", 0, 100, 0);
        bar.Interactable = false;
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, barY), new Vector2(900, 40));
        bar.HandleRect?.Object.SetActive(false);
        screen.Object.Add(new ForLoadingPanels { loadingSlider = bar });
        screen.Object.Add(new UiPanel()); // while it shows, keys and the pad reach nothing behind it
        screen.Object.SetActive(false);
        return screen.Object;
    }
}
