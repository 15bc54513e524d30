using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Content.Menu;

/// <summary>What the main screen's builder hands back to the scene builder.</summary>
public sealed class MainScreenParts
{
    public required SceneObject Screen { get; init; }
    public required Button PlayButton { get; init; }
    public required Button ProfileButton { get; init; }
    public required Button RankingButton { get; init; }
    /// <summary>The column of menu buttons at the left; <see cref="MenuSceneParts.AddMenuButton"/> appends to it.</summary>
    public required SceneObject ButtonColumn { get; init; }
}

/// <summary>
/// The main screen over the 3D backdrop: the profile chip top left and the coins top right (below
/// the ad banners), the logo between the banners, the menu buttons down the left, the volume and
/// quit bottom right, and the big play button at the bottom centre.
/// </summary>
public static class MainMenuPanel
{
    /// <summary>Top of the first row of on-screen furniture: the ad banners take the 80 units above it.</summary>
    public const float BelowBanners = 86;
    public const float ColumnButtonHeight = 96;
    public const float ColumnGap = 20;

    /// <summary>Whether the logo fits between the two ad banners: a window at least as wide as 16:9, in reference units.</summary>
    public static bool LogoBetweenBanners(Vector2 area) => area.X >= 1856;

    /// <summary>A window too narrow for the button column beside the logo (portrait, square): the column goes below it.</summary>
    public static bool Narrow(Vector2 area) => area.X < 1400;

    // Where the volume panel no longer clears the play button sideways, it moves up above it.
    private static bool VolumeAbovePlay(Vector2 area) => area.X < 1640;
    private const float LogoBelowChips = BelowBanners + 150, ColumnTop = BelowBanners + 170, ColumnBelowLogo = LogoBelowChips + 200;

    public static MainScreenParts Build(SceneObject root, MenuKit kit, MainMenuManager menu, Action openProfile, Action openRanking, Action openLevels)
    {
        var screen = root.AddChild("MainScreen");
        screen.Add(new UiRect()).Fill();

        // Profile chip, top left: avatar, name, caption; opens the profile panel.
        var profile = kit.Button(screen, "ProfileButton", "", openProfile, UiTheme.Panel);
        profile.Rect.Place(Vector2.Zero, new Vector2(40, BelowBanners + 10), new Vector2(520, 124));
        var chip = profile.Object.GetComponent<Image>()!;
        chip.CornerRadius = UiTheme.PanelRadius;
        chip.BorderWidth = 2;
        chip.BorderColor = UiTheme.PanelBorder;
        var avatar = UiBuild.Image(profile.Object, "ProfileAvatar", Rgba.White, 18);
        avatar.RaycastTarget = false;
        avatar.Rect.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(96, 96));
        menu.avatarIconImages.Add(avatar);
        var name = MenuKit.Text(profile.Object, "PlayerNameText", "", 38, new Vector2(0, 0), new Vector2(128, 16), new Vector2(370, 54), TextAlign.Left, bold: true);
        name.AutoSize = true;
        name.MinFontSize = 18;
        name.Wrap = false;
        name.Ellipsis = true;
        menu.playerNamesTexts.Add(name);
        var caption = MenuKit.Text(profile.Object, "ProfileCaption", "Pilot profile ›", 26, new Vector2(0, 0), new Vector2(128, 70), new Vector2(370, 38), TextAlign.Left);
        caption.Color = UiTheme.Accent;

        // Coins, top right.
        var coins = UiBuild.Panel(screen, "CoinsPanel");
        coins.Rect.Place(new Vector2(1, 0), new Vector2(-40, BelowBanners + 10), new Vector2(320, 100));
        MenuKit.Icon(coins.Object, "CoinIcon", Icons.Coin, 68).Rect.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(68, 68));
        var coinText = MenuKit.Text(coins.Object, "CoinText", "0", 48, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(210, 80), TextAlign.Right, bold: true);
        coinText.AutoSize = true;
        coinText.Wrap = false;
        menu.coinTexts.Add(coinText);

        // The logo between the two banners.
        var logo = MenuKit.Icon(screen, "Logo", TitleLogo.Picture, 0);
        var logoSize = new Vector2(TitleLogo.Width * 1.25f, TitleLogo.Height * 1.25f);
        logo.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 12), logoSize);
        // Narrower windows: below the profile chip and the coins, a little smaller.
        logo.Rect.Reflow = (r, area) =>
        {
            bool between = LogoBetweenBanners(area);
            r.Position = new Vector2(0, between ? 12 : LogoBelowChips);
            r.Size = logoSize * (between ? 1f : Narrow(area) ? 0.75f : 0.8f);
        };

        // Menu buttons down the left; the shop's builder adds its own below the ranking.
        var column = screen.AddChild("MenuButtons");
        var columnRect = column.Add(new UiRect()).Place(Vector2.Zero, new Vector2(40, ColumnTop), new Vector2(360, ColumnButtonHeight));
        columnRect.FitInParent = true; // many buttons in a short window shrink rather than run off the bottom
        columnRect.Reflow = (r, area) => r.Position = new Vector2(40, Narrow(area) ? ColumnBelowLogo : ColumnTop);
        var ranking = kit.IconButton(column, "RankingButton", "Ranking", Icons.Trophy, openRanking, UiTheme.Neutral);
        ranking.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(360, ColumnButtonHeight));

        // Volume and quit, bottom right.
        var settings = UiBuild.Panel(screen, "SoundPanel");
        settings.Rect.Place(new Vector2(1, 1), new Vector2(-40, -150), new Vector2(520, 110));
        settings.Rect.Reflow = (r, area) => r.Position = new Vector2(-40, VolumeAbovePlay(area) ? -300 : -150);
        var speaker = MenuKit.Icon(settings.Object, "SpeakerIcon", ControlIcons.SoundOn, 60);
        speaker.Rect.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 60));
        var slider = UiBuild.Slider(settings.Object, "VolumeSlider", 0, 1, 1, menu.SetSound);
        slider.Rect.Place(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(390, 56));
        menu.soundSlider = slider;
        var quit = kit.Button(screen, "QuitButton", "Quit", menu.ExitButtonClick, UiTheme.Neutral);
        quit.Rect.Place(new Vector2(1, 1), new Vector2(-40, -30), new Vector2(240, 96));

        // Play, bottom centre.
        var play = kit.Button(screen, "PlayButton", "PLAY", openLevels);
        play.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(480, 136));
        var playLabel = MenuKit.LabelOf(play);
        playLabel.FontSize = 64;
        var playIcon = MenuKit.Icon(play.Object, "PlayIcon", ControlIcons.Play, 64);
        playIcon.Rect.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(64, 64));

        return new MainScreenParts { Screen = screen, PlayButton = play, ProfileButton = profile, RankingButton = ranking, ButtonColumn = column };
    }
}
