using System.Numerics;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Content.Pictures;

namespace MechMorph.Game.Content.Menu;

/// <summary>The menu's shop and daily-reward panels, and their buttons in the main screen's column.</summary>
public static partial class MainMenuScene
{
    /// <summary>Where the shop's stand stands: on the backdrop's stage, where its robot row stands (hidden while the shop is open).</summary>
    private static readonly Vector3 ShopStandPosition = new(0, 0, -1.0f);

    static partial void BuildShopPanels(MenuSceneParts parts)
    {
        var scene = parts.Root.Scene!;
        var shop = ShopPanel.Build(scene, parts.Root, ShopStandPosition);
        shop.View.hideWhileOpen.Add(parts.MainScreen.Screen);
        foreach (var style in CharacterStyles.All)
            if (scene.Find("Robot " + style.Name) is { } robot) shop.View.hideWhileOpen.Add(robot);
        if (scene.Find("Croc") is { } croc) shop.View.hideWhileOpen.Add(croc);

        var daily = DailyRewardsPanel.Build(scene, parts.Root);
        parts.AddMenuButton("ShopButton", "SHOP", Icons.ShopBag, shop.View.Open, UiTheme.Accent);
        parts.AddMenuButton("DailyButton", "DAILY", Icons.Calendar, daily.Window.OpenWindow);
    }
}
