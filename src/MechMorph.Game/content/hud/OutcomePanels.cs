/*
 * Builds the five overlay screens as children of the HUD object and stores their roots on the
 * UIManager. Build runs once per HUD: four screens start from Screen, which returns a dim root and
 * a card, and Action and AdBadge then fill the card; the loading screen comes from LoadingScreen
 * instead. All five are left inactive, so nothing shows until their root is switched on. Clicks go
 * to UIManager methods, except for the settings button and the two replay buttons.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Content.Menu;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;

namespace MechMorph.Game.Content.Hud;

/// <summary>The match's overlay screens, wired to the HUD manager: pause, revive offer, game over, win and loading.</summary>
public static class OutcomePanels
{
    /// <summary>
    /// The manager must exist before this runs, because the buttons bind to its methods and Win
    /// writes the stars, both reward labels and the claim button straight into it. Screens made
    /// later are later siblings, so the loading screen lies over the other four if they overlap.
    /// </summary>
    public static void Build(SceneObject hud, UIManager ui)
    {
        ui.pausePanel = Pause(hud, ui);
        ui.revivePanel = Revive(hud, ui);
        ui.gameOverPanel = GameOverPanel(hud, ui);
        ui.gameWinPanel = Win(hud, ui);
        ui.loadingPanel = Loading(hud);
    }

    /// <summary>A full-window dim layer with a centred card; hidden until shown.</summary>
    private static (SceneObject Screen, SceneObject Card) Screen(SceneObject hud, string name, Vector2 size, string title, Rgba titleColor)
    {
        // The dim layer is the screen's root and the card its child, so switching the root on or
        // off takes the whole screen with it.
        var dim = UiBuild.Image(hud, name, new Rgba(8, 10, 16, 170));
        dim.Rect.Fill();
        var card = UiBuild.Panel(dim.Object, "Card");
        card.Rect.Size = size;
        var t = UiBuild.Label(card.Object, "Title", title, 72);
        t.Bold = true;
        t.Color = titleColor;
        // The title spans 40 to 140 units below the card's top and leaves 30 units free at either
        // side, so card content has to start below 140.
        t.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(size.X - 60, 100));
        dim.Object.SetActive(false);
        return (dim.Object, card.Object);
    }

    /// <summary>
    /// Anchors a button 100 units high to the card's bottom centre. Y points down, so a negative y
    /// in "at" lifts it: -60 puts its bottom edge 60 units above the card's. A null colour is
    /// passed on for UiBuild.Button to settle.
    /// </summary>
    private static Button Action(SceneObject card, string name, string text, Action click, Vector2 at, Rgba? color = null, float width = 300)
    {
        var b = UiBuild.Button(card, name, text, click, color);
        b.Rect.Place(new Vector2(0.5f, 1), at, new Vector2(width, 100));
        return b;
    }

    private static SceneObject Pause(SceneObject hud, UIManager ui)
    {
        var (screen, card) = Screen(hud, "PausePanel", new Vector2(760, 560), "PAUSED", UiTheme.Text);
        // The three rows sit 120 units apart, which leaves 20 between buttons. This top row ends
        // 400 units above the bottom of the 560 card, 20 below the title, so a fourth row needs a
        // taller card.
        var resume = Action(card, "ResumeButton", "Resume", ui.ResumeButtonClick, new Vector2(0, -300), width: 420);
        // Resume is also the cancel button, so backing out of the pause screen continues the
        // match.
        screen.Add(new UiPanel { DefaultButton = resume, CancelButton = resume });
        Action(card, "RestartButton", "Restart", ui.RestartButtonClick, new Vector2(-170, -60), UiTheme.Neutral);
        Action(card, "HomeButton", "Home", ui.HomeButtonClick, new Vector2(170, -60), UiTheme.Neutral);
        // The settings open over the pause screen and close back to it.
        var settings = SettingsPanelBuilder.Build(hud);
        Action(card, "PauseSettingsButton", "Settings", settings.Open, new Vector2(0, -180), UiTheme.Neutral, 420);
        return screen;
    }

    private static SceneObject Revive(SceneObject hud, UIManager ui)
    {
        var (screen, card) = Screen(hud, "RevivePanel", new Vector2(820, 660), "CRITICAL DAMAGE", UiTheme.Danger);
        var heart = UiBuild.Image(card, "Heart", Rgba.White);
        heart.Sprite = GameSprites.Of(Icons.Heart);
        heart.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(140, 140));
        var text = UiBuild.Label(card, "Offer", "Watch an ad to repair your armour: +90 health", 34);
        text.Color = UiTheme.MutedText;
        text.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(720, 60));
        // Repair spans 150 to 250 units above the card's bottom and the decline button 36 to 136,
        // which leaves a gap of 14.
        var revive = Action(card, "ReviveButton", "Repair", ui.ReviveButtonClick, new Vector2(0, -150), UiTheme.Reward, 420);
        AdBadge(revive.Object);
        var decline = Action(card, "CloseReviveButton", "No thanks", ui.CloseReviveButtonClick, new Vector2(0, -36), UiTheme.Neutral, 300);
        screen.Add(new UiPanel { FirstFocus = revive, CancelButton = decline }); // keys and pad: Enter repairs, Escape declines
        return screen;
    }

    private static SceneObject GameOverPanel(SceneObject hud, UIManager ui)
    {
        var (screen, card) = Screen(hud, "GameOverPanel", new Vector2(820, 560), "DESTROYED", UiTheme.Danger);
        var skull = UiBuild.Image(card, "Skull", Rgba.White);
        skull.Sprite = GameSprites.Of(Icons.Skull);
        skull.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(150, 150));
        var again = Action(card, "GameOverRestartButton", "Try again", ui.RestartButtonClick, new Vector2(-180, -60), width: 320);
        Action(card, "GameOverHomeButton", "Home", ui.HomeButtonClick, new Vector2(180, -60), UiTheme.Neutral, 320);
        // The lambda reads ui.Runtime and looks up the replays at the click, not while the HUD is
        // being built.
        Action(card, "GameOverWatchReplayButton", "Watch replay", () => MatchReplays.Of(ui.Runtime).WatchLast(), new Vector2(0, -180), UiTheme.Neutral, 400);
        // No cancel button is set here, unlike on the pause and revive screens; the player has to
        // pick one of the choices.
        screen.Add(new UiPanel { DefaultButton = again });
        return screen;
    }

    private static SceneObject Win(SceneObject hud, UIManager ui)
    {
        var (screen, card) = Screen(hud, "GameWinPanel", new Vector2(980, 820), "LEVEL COMPLETE", UiTheme.Accent);
        // The list is emptied first so that it holds just this screen's three stars, in order from
        // left to right.
        ui.stars.Clear();
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and sits higher. For i = 0, 1, 2 this gives x = -190, 0,
            // 190, y = 180, 150, 180 and size = 150, 190, 150, with 20 units between neighbours.
            float x = (i - 1) * 190, y = i == 1 ? 150 : 180, size = i == 1 ? 190 : 150;
            var slot = UiBuild.Image(card, "StarSlot" + (i + 1), Rgba.White);
            slot.Sprite = GameSprites.Of(Icons.StarEmpty);
            slot.Rect.Place(new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(size, size));
            var star = UiBuild.Image(slot.Object, "Star" + (i + 1), Rgba.White);
            star.Sprite = GameSprites.Of(Icons.StarFilled);
            star.Rect.Fill();
            // Only the filled star is hidden; its empty slot stays visible beneath it. The
            // manager's list holds the filled ones, so activating an entry turns that slot into an
            // earned star.
            star.Object.SetActive(false);
            ui.stars.Add(star.Object);
        }
        var coin = UiBuild.Image(card, "CoinIcon", Rgba.White);
        coin.Sprite = GameSprites.Of(Icons.Coin);
        coin.Rect.Place(new Vector2(0.5f, 0), new Vector2(-190, 390), new Vector2(70, 70));
        ui.normalRewardText = UiBuild.Label(card, "RewardText", "Reward : 0", 48);
        ui.normalRewardText.Bold = true;
        ui.normalRewardText.Rect.Place(new Vector2(0.5f, 0), new Vector2(40, 390), new Vector2(460, 70));

        var claim = Action(card, "ClaimButton", "", ui.ClaimDoubleRewardButtonClick, new Vector2(0, -170), UiTheme.Reward, 560);
        // Relies on the button's own label being its first child, so anything added to the button
        // must come after it. The visible caption is the separate doubleRewardText label below,
        // which the manager holds.
        var claimLabel = claim.Object.Transform.GetChild(0).Object.GetComponent<Label>()!;
        claimLabel.Text = "";
        ui.doubleRewardText = UiBuild.Label(claim.Object, "DoubleRewardText", "Reward : 0", 40);
        ui.doubleRewardText.Bold = true;
        ui.doubleRewardText.Color = UiTheme.AccentText;
        ui.doubleRewardText.Rect.Fill(8);
        AdBadge(claim.Object);
        ui.claimButton = claim.Object;

        // The bottom row's centres are 290 units apart and its buttons 260 wide, leaving gaps of
        // 30; the row takes 840 of the card's 980 units.
        var next = Action(card, "NextButton", "Next", ui.NextButtonClick, new Vector2(290, -40), width: 260);
        Action(card, "WinRestartButton", "Play again", ui.RestartButtonClick, new Vector2(0, -40), UiTheme.Neutral, 260);
        Action(card, "WinHomeButton", "Home", ui.HomeButtonClick, new Vector2(-290, -40), UiTheme.Neutral, 260);
        // In the corner: the reward and the doubled reward fill the middle of the card.
        var watch = UiBuild.Button(card, "WinWatchReplayButton", "Watch replay", () => MatchReplays.Of(ui.Runtime).WatchLast(), UiTheme.Neutral);
        watch.Rect.Place(Vector2.Zero, new Vector2(28, 28), new Vector2(250, 76));
        watch.Object.Transform.GetChild(0).Object.GetComponent<Label>()!.FontSize = 30; // one line beside the title
        screen.Add(new UiPanel { DefaultButton = next });
        return screen;
    }

    private static SceneObject Loading(SceneObject hud)
    {
        // Needs no manager: Finish attaches the loading component with its bar, and returns the
        // root already switched off. The title ends 10 units above the middle and the bar starts
        // 40 below it.
        var screen = LoadingScreen.Backdrop(hud);
        var logo = UiBuild.Label(screen.Object, "Title", "LOADING", 64);
        logo.Bold = true;
        logo.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(800, 100));
        return LoadingScreen.Finish(screen, barY: 60);
    }

    private static void AdBadge(SceneObject button)
    {
        var badge = UiBuild.Image(button, "AdBadge", Rgba.White);
        badge.Sprite = GameSprites.Of(Icons.AdBadge);
        // The badge covers part of the button, so it must not take pointer hits, or clicks on that
        // corner would land on the badge.
        badge.RaycastTarget = false;
        badge.Rect.Place(new Vector2(1, 0), new Vector2(-6, 6), new Vector2(70, 46));
    }
}
