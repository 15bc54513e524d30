using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>
/// Who made the game and with what, and a button that opens the project's page in the browser
/// through the menu's link opener (http and https only, never a shell).
/// </summary>
public static class CreditsPanel
{
    /// <summary>The project's page; build configuration, like the ad identifiers.</summary>
    public const string ProjectPage = "https://example.org/mechmorph";

    private static readonly string[] Lines =
    {
        "Design, code, models, sound and pictures: the MechMorph team",
        "Every model, sound and picture is made in code at start-up",
        "Built with .NET, Raylib-cs, Jitter2, SkiaSharp and HarfBuzz",
        "Thanks for playing!",
    };

    /// <summary>Builds the hidden panel and a CREDITS button in the main screen's column that opens it.</summary>
    public static SceneObject AddToMenu(MenuSceneParts menu)
    {
        var (screen, card) = menu.Kit.Modal(menu.Root, "CreditsPanel", new Vector2(1240, 720), "CREDITS", "CloseCreditsButton");
        for (int i = 0; i < Lines.Length; i++)
        {
            var line = MenuKit.Text(card, "CreditLine" + i, Lines[i], 34, new Vector2(0.5f, 0), new Vector2(0, 150 + i * 76), new Vector2(1100, 60));
            if (i == Lines.Length - 1) line.Color = UiTheme.Accent;
        }
        var page = menu.Kit.Button(card, "ProjectPageButton", "Project page", () => menu.Menu.OpenLink(ProjectPage), UiTheme.Neutral);
        page.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(460, 100));
        screen.GetComponent<UiPanel>()!.FirstFocus = page;
        menu.AddMenuButton("CreditsButton", "Credits", Icons.StarFilled, () => screen.SetActive(true));
        return screen;
    }
}
