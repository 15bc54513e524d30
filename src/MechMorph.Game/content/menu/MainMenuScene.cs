using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Content.Scenes;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Match;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>What the menu scene offers the builders of further menu panels (the shop, the daily rewards).</summary>
public sealed class MenuSceneParts
{
    private int columnButtons;

    public required SceneObject Root { get; init; }
    public required MenuKit Kit { get; init; }
    public required MainMenuManager Menu { get; init; }
    public required MainScreenParts MainScreen { get; init; }
    /// <summary>Lets windows that open by themselves wait until no other popup is shown.</summary>
    public required MenuPopups Popups { get; init; }

    /// <summary>Adds a coin label that the menu refreshes with every coin change.</summary>
    public void AddCoinText(Label label) => Menu.coinTexts.Add(label);

    /// <summary>Appends a button to the main screen's column of menu buttons (under "Ranking").</summary>
    public Button AddMenuButton(string name, string text, Picture icon, Action onClick, Rgba? color = null)
    {
        var b = Kit.IconButton(MainScreen.ButtonColumn, name, text, icon, onClick, color ?? UiTheme.Neutral);
        columnButtons++;
        b.Rect.Place(Vector2.Zero, new Vector2(0, columnButtons * (MainMenuPanel.ColumnButtonHeight + MainMenuPanel.ColumnGap)), new Vector2(360, MainMenuPanel.ColumnButtonHeight));
        MainScreen.ButtonColumn.UiRect().Size = new Vector2(360, columnButtons * (MainMenuPanel.ColumnButtonHeight + MainMenuPanel.ColumnGap) + MainMenuPanel.ColumnButtonHeight);
        return b;
    }
}

/// <summary>
/// The menu scene: the title backdrop's robots behind the main screen, the profile, the ranking
/// board and the level select, the menu music, and the loading screen on top of everything.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        AdManager.EnsureIn(scene); // the splash's one lives on; a direct start makes its own
        var roster = TitleBackdrop.Build(scene);

        var sounds = GameSounds.Shared;
        scene.Create("MenuMusic").Add(new AudioSource { Clip = sounds.MenuTheme, Loop = true, PlayOnEnable = true, Volume = 0.8f, Group = AudioGroup.Music });

        var canvas = UiBuild.Canvas(scene, "MenuCanvas");
        canvas.KeyboardNavigation = true;
        var root = canvas.Object;
        var kit = new MenuKit(root.Add<AudioSource>(), sounds.UiClick);
        var menu = new MainMenuManager();

        SceneObject? profile = null, levels = null;
        Action? openRanking = null;
        var main = MainMenuPanel.Build(root, kit, menu,
            openProfile: () =>
            {
                menu.SetPlayerInfo(); // an ad may have loaded since the menu started: offer the paid rename now
                profile?.SetActive(true);
            },
            openRanking: () => openRanking?.Invoke(),
            openLevels: () => levels?.SetActive(true));
        profile = ProfilePanel.Build(root, kit, menu);
        openRanking = RankingPanel.Build(root, kit, menu);
        var levelManager = LevelSelectPanel.Build(root, kit, back: () => levels?.SetActive(false));
        levels = levelManager.Object;
        canvas.FirstFocus = main.PlayButton;

        var parts = new MenuSceneParts { Root = root, Kit = kit, Menu = menu, MainScreen = main, Popups = root.Add<MenuPopups>() };
        BuildShop(scene, parts, roster);
        Showcase.AddToMenu(scene, parts);
        DailyRewardsPanel.AddToMenu(scene, parts);
        var settings = SettingsPanelBuilder.Build(root, kit.Click);
        parts.AddMenuButton("SettingsButton", "Settings", ControlIcons.Gear, settings.Open);
        CreditsPanel.AddToMenu(parts);

        levelManager.loadingPanel = MenuLoadingPanel.Build(root); // built last, so it covers every panel
        root.Add(menu);
    }

    /// <summary>Where the shop's display stand stands: the middle of the stage, where the roster was.</summary>
    public static readonly Vector3 ShopStandPosition = new(0, 0.05f, 1.5f);

    /// <summary>The character shop: a menu button opens it in place of the main screen.</summary>
    private static void BuildShop(Scene scene, MenuSceneParts parts, IReadOnlyList<SceneObject> roster)
    {
        var screen = parts.MainScreen.Screen;
        void ShowMenu(bool on)
        {
            screen.SetActive(on);
            foreach (var o in roster) o.SetActive(on);
        }
        var shop = ShopPanel.Build(scene, parts.Root, ShopStandPosition, closed: () => ShowMenu(true));
        parts.AddMenuButton("ShopButton", "Characters", Icons.ShopBag, () =>
        {
            ShowMenu(false);
            shop.View.Open();
        });
    }
}
