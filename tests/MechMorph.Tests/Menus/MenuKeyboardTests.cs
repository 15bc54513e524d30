using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Tests.Menus;

/// <summary>The whole menu from the keyboard alone, on a first launch, as a player without a mouse would.</summary>
[Collection("Match")]
public class MenuKeyboardTests
{
    private sealed class Keyboard(MenuFixture m)
    {
        private UiSystem Ui => UiSystem.Of(m.Runtime);
        public string? Ring => Ui.FocusRingTarget?.Object.Name;

        public void Press(params UiKey[] keys)
        {
            foreach (var k in keys)
            {
                Ui.Input.PressKey(k);
                m.H.Step();
            }
        }

        public void Type(string text)
        {
            Ui.Input.Type(text);
            m.H.Step();
        }

        /// <summary>Moves with <paramref name="key"/> until the ring is on <paramref name="target"/> (at most 12 presses).</summary>
        public void MoveTo(string target, UiKey key)
        {
            for (int i = 0; i < 12 && Ring != target; i++) Press(key);
            Assert.Equal(target, Ring);
        }
    }

    [Fact]
    public void FirstLaunch_NameDailyShopRankingCreditsAndALevel_WithTheKeyboardOnly()
    {
        var m = new MenuFixture();
        var k = new Keyboard(m);

        // The name prompt first: a key shows the ring in the name field, which then takes the typing.
        k.Press(UiKey.Down);
        k.Type("Rex");
        k.Press(UiKey.Enter);
        Assert.Equal("Rex", m.Prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME));
        Assert.False(m.Shown("PlayerInfoPanel"));

        // Then the calendar: claim, collect, close.
        m.H.Step();
        Assert.True(m.Shown("DailyRewardsWindow"));
        Assert.Equal("DailyClaimButton", k.Ring);
        k.Press(UiKey.Enter);
        Assert.Equal(50, m.Prefs.GetInt(CommonInfo.COINS));
        Assert.Equal("DailyCollectButton", k.Ring);
        k.Press(UiKey.Enter, UiKey.Escape);
        Assert.False(m.Shown("DailyRewardsWindow"));
        Assert.Equal("PlayButton", k.Ring);

        // The shop: in with Enter, browse with the arrows, out with Escape.
        k.MoveTo("ShopButton", UiKey.Tab);
        k.Press(UiKey.Enter);
        Assert.True(m.Shown("ShopPanel"));
        k.MoveTo("ShopNextCharacterButton", UiKey.Right);
        k.Press(UiKey.Enter);
        Assert.Equal(1, m.Find("CharacterShop").GetComponent<MechMorph.Game.Menus.CharacterManager>()!.currentCharIndex);
        k.Press(UiKey.Escape);
        Assert.False(m.Shown("ShopPanel"));
        Assert.Equal("ShopButton", k.Ring); // back where it was

        // Ranking, scrolled with the arrows, and the credits.
        k.MoveTo("RankingButton", UiKey.Up);
        k.Press(UiKey.Enter);
        Assert.True(m.Shown("RankingPanel"));
        var board = m.Find("RankingPanel").GetComponentInChildren<ScrollList>()!;
        float before = board.Offset;
        k.Press(UiKey.Up, UiKey.Up);
        Assert.True(board.Offset < before); // opened at the player's own row, at the bottom; up scrolls
        k.Press(UiKey.Escape);
        Assert.False(m.Shown("RankingPanel"));
        k.MoveTo("CreditsButton", UiKey.Down);
        k.Press(UiKey.Enter, UiKey.Escape);
        Assert.False(m.Shown("CreditsPanel"));

        // Play, then the first level's card.
        k.MoveTo("PlayButton", UiKey.Tab);
        k.Press(UiKey.Enter);
        Assert.True(m.Shown("LevelSelectPanel"));
        m.H.Run(1.1f); // the level select's own loading cover holds the keys, then the first card has the ring
        Assert.Equal("0", k.Ring);
        k.Press(UiKey.Enter);
        m.H.Run(0.5f);
        Assert.Equal(1, m.GameplayLoads);
    }

    [Fact]
    public void AdOnScreen_TakesTheKeys_EscapeSkipsIt_AndNothingUnderneathIsPressed()
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt(CommonInfo.IS_FIRST_TIME, 1);
            p.SetInt(CommonInfo.COINS, 5000);
        }, fill: AdFill.Always);
        var k = new Keyboard(m);
        m.H.Run(1f); // the ads load
        m.Click("DailyCloseWindowButton");
        m.Click("ShopButton");
        m.Click("ShopNextCharacterButton");
        m.H.Step();
        Assert.True(m.Click("ShopWatchAdButton"));
        m.H.Step();
        var overlay = SimulatedAds.Of(m.Runtime).Overlay;
        Assert.True(overlay.IsShowing);

        k.Press(UiKey.Down, UiKey.Left, UiKey.Enter); // the ring stays on the ad's button; Enter skips it
        Assert.False(overlay.IsShowing);
        Assert.Equal(5000, m.Prefs.GetInt(CommonInfo.COINS)); // the buy button under the ad was not pressed
        Assert.True(m.Shown("ShopPanel"));
    }
}
