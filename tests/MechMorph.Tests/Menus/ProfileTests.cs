/*
 * Covers the menu's profile panel (name, avatar, kills and wins, volume) along with the coin
 * display, the quit button and the SwitchPanels toggle. The menu tests save keys before
 * MenuFixture builds the scene, act through a button, field or slider, then compare stored keys
 * with what labels and images show. Renaming has two routes: the first rename is free and later
 * ones go through a rewarded ad, each with its own button.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Pictures;
using MechMorph.Game.Menus;

namespace MechMorph.Tests.Menus;

/// <summary>
/// xUnit runs the tests of one collection one after another. The fixture resets and reads static
/// game state, such as MainMenuManager.instance, so two menus at a time would disturb each other.
/// </summary>
[Collection("Match")]
public class ProfileTests
{
    /// <summary>
    /// Sets the text at once, without key presses, so focus plays no part.
    /// </summary>
    private static void Type(MenuFixture m, string name) => m.Find("NameInput").GetComponent<InputField>()!.Text = name;

    private static IEnumerable<string> NameLabels(MenuFixture m) => m.Menu.playerNamesTexts.Select(l => l.Text);

    [Fact]
    public void Profile_OpensWithTheFreeRename_OnTheFirstRun()
    {
        var m = new MenuFixture();
        Assert.True(m.Shown("PlayerInfoPanel"));
        Assert.True(m.Shown("SetNameButton"));
        Assert.False(m.Shown("SetNameByRewardButton"));
        Assert.All(NameLabels(m), t => Assert.Equal("no name", t));
        Assert.Equal(2, m.Menu.playerNamesTexts.Count); // the chip on the main screen and the panel
    }

    [Fact]
    public void Profile_StaysClosed_OnceTheFirstRunIsOver()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        Assert.False(m.Shown("PlayerInfoPanel"));
        Assert.True(m.Click("ProfileButton"));
        Assert.True(m.Shown("PlayerInfoPanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FreeRename_SavesTheName_AndOffersTheAdRenameOnlyWhenAnAdIsReady(bool adReady)
    {
        var m = new MenuFixture(fill: adReady ? AdFill.Always : AdFill.Never);
        m.H.Run(1f); // the ads load
        // Mixes Greek, Cyrillic, Thai and an emoji outside the basic plane, to show that the name
        // is stored and displayed unchanged.
        const string name = "Ωmega 🤖 Кот ภาษา";
        Type(m, name);
        Assert.True(m.Click("SetNameButton"));

        Assert.False(m.Shown("PlayerInfoPanel"));
        Assert.Equal(name, m.Prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME));
        Assert.Equal(1, m.Prefs.GetInt(CommonInfo.CHANGE_NAME_TIMES));
        Assert.Equal("", m.Find("NameInput").GetComponent<InputField>()!.Text);
        Assert.All(NameLabels(m), t => Assert.Equal(name, t));
        // ActiveSelf gives each button's own state, independent of the panel, which is closed by
        // now.
        Assert.False(m.Find("SetNameButton").ActiveSelf);
        Assert.Equal(adReady, m.Find("SetNameByRewardButton").ActiveSelf);
    }

    [Fact]
    public void EnterInTheNameField_RenamesWithTheButtonOnOffer()
    {
        var m = new MenuFixture();
        var input = m.Find("NameInput").GetComponent<InputField>()!;
        input.Text = "Keyboard Pilot";
        // Raises the field's submit event directly, as Enter would. No button is clicked, so the
        // handler has to rename and close the panel.
        input.OnSubmit.Invoke(input.Text);
        Assert.Equal("Keyboard Pilot", m.Prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME));
        Assert.False(m.Shown("PlayerInfoPanel"));
    }

    [Fact]
    public void FreeRename_DoesNothing_WhenTheNameIsEmpty()
    {
        var m = new MenuFixture();
        Assert.True(m.Click("SetNameButton"));
        Assert.True(m.Shown("PlayerInfoPanel"));
        Assert.Equal(0, m.Prefs.GetInt(CommonInfo.CHANGE_NAME_TIMES));
        // The key must stay absent, not hold an empty name.
        Assert.False(m.Prefs.HasKey(CommonInfo.CURRENT_PLAYER_NAME));
    }

    [Fact]
    public void AdRename_SavesTheNameTypedWhenTheRewardArrives()
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt(CommonInfo.IS_FIRST_TIME, 1);
            // One rename is already used up, so the ad route applies.
            p.SetInt(CommonInfo.CHANGE_NAME_TIMES, 1);
            p.SetString(CommonInfo.CURRENT_PLAYER_NAME, "Old");
        }, AdFill.Always);
        Assert.False(m.Find("SetNameByRewardButton").ActiveSelf); // no ad loaded yet when the menu started
        m.H.Run(1f);
        m.Click("ProfileButton"); // opening the profile offers the ad loaded meanwhile
        // The click itself succeeds, since the button is active; the empty field is what keeps the
        // ad from starting.
        Assert.True(m.Click("SetNameByRewardButton")); // empty name: no ad
        Assert.False(SimulatedAds.Of(m.Runtime).Overlay.IsShowing);

        Type(m, "New Pilot");
        Assert.True(m.Click("SetNameByRewardButton"));
        Assert.True(SimulatedAds.Of(m.Runtime).Overlay.IsShowing);
        // While the ad runs the old name stays: starting it earns nothing yet.
        Assert.Equal("Old", m.Prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME));
        // The extra 0.1 second takes the clock past the ad's length before its close button is
        // clicked. The step after that click lets the reward arrive.
        m.H.Run(AdFill.Always.AdSeconds + 0.1f);
        Assert.True(m.Click(AdOverlay.CloseButtonName));
        m.H.Step();

        Assert.Equal("New Pilot", m.Prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME));
        Assert.Equal(2, m.Prefs.GetInt(CommonInfo.CHANGE_NAME_TIMES));
        Assert.False(m.Shown("PlayerInfoPanel"));
    }

    [Fact]
    public void AvatarButton_SavesItsIndex_AndEveryAvatarImageShowsIt()
    {
        var m = new MenuFixture();
        Assert.Equal(Avatars.All.Count, m.Menu.avatarButtons.Count);
        Assert.True(m.Menu.avatarButtons[2].GetComponent<Button>()!.Click());
        Assert.Equal(2, m.Prefs.GetInt(CommonInfo.CURRNET_PROFILE_IMAGE_INDEX));
        Assert.All(m.Menu.avatarIconImages, i => Assert.Same(GameSprites.Avatars[2], i.Sprite));
        Assert.Same(GameSprites.Avatars[5], m.Menu.avatarButtons[5].Transform.Find("icon")!.Object.GetComponent<Image>()!.Sprite);
        // Collects the indexes of the buttons in the accent colour, so a highlight on a second
        // button, or on none, fails too.
        Assert.Equal(new[] { 2 }, m.Menu.avatarButtons.Select((b, i) => (b, i))
            .Where(x => x.b.GetComponent<Image>()!.Color == UiTheme.Accent).Select(x => x.i));
    }

    /// <summary>
    /// One index lies below zero and one past the end of the list; both fall back to avatar 0 and
    /// log the saved number.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void Profile_ShowsTheFirstAvatarWithAWarning_WhenTheSavedAvatarIsOutOfRange(int saved)
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.CURRNET_PROFILE_IMAGE_INDEX, saved));
        Assert.All(m.Menu.avatarIconImages, i => Assert.Same(GameSprites.Avatars[0], i.Sprite));
        Assert.True(m.H.Lines.Contains("Saved avatar " + saved));
    }

    [Fact]
    public void ProfileStats_ShowTheSavedKillsAndWins()
    {
        var m = new MenuFixture(p =>
        {
            p.SetInt(CommonInfo.KILLS, 1234);
            p.SetInt(CommonInfo.WINS, 7);
        });
        Assert.Equal("1234", m.LabelOf("KillsText").Text);
        Assert.Equal("7", m.LabelOf("WinsText").Text);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 1f)]
    public void MenuStart_AppliesTheSavedVolume(bool saved, float expected)
    {
        // Without a saved volume the menu starts at full volume, 1.
        var m = new MenuFixture(p => { if (saved) p.SetFloat(CommonInfo.SOUND, 0.25f); });
        Assert.Equal(expected, m.Find("VolumeSlider").GetComponent<Slider>()!.Value);
        Assert.Equal(expected, m.Runtime.Audio().MasterVolume);
        Assert.Equal(saved, m.Prefs.HasKey(CommonInfo.SOUND)); // showing the value does not save it
    }

    [Fact]
    public void VolumeSlider_SavesAndAppliesTheVolume()
    {
        var m = new MenuFixture();
        // Setting Value is enough to save and apply the volume; there is no separate confirm.
        m.Find("VolumeSlider").GetComponent<Slider>()!.Value = 0.4f;
        Assert.Equal(0.4f, m.Prefs.GetFloat(CommonInfo.SOUND));
        Assert.Equal(0.4f, m.Runtime.Audio().MasterVolume);
    }

    [Fact]
    public void UpdateCoins_ShowsTheChangedBalance()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.COINS, 500));
        Assert.Equal("500", m.LabelOf("CoinText").Text);
        // The store is changed directly, so UpdateCoins has to read the balance again.
        m.Prefs.SetInt(CommonInfo.COINS, 120);
        m.Menu.UpdateCoins();
        Assert.All(m.Menu.coinTexts, l => Assert.Equal("120", l.Text));
    }

    [Fact]
    public void QuitButton_EndsTheGame()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        Assert.True(m.Click("QuitButton"));
        // Quitting raises a flag on the runtime, which the test can read without the process
        // ending.
        Assert.True(m.Runtime.QuitRequested);
    }

    [Fact]
    public void SwitchPanels_ShowsTheMenuWhenOn_AndThePanelWhenOff()
    {
        // SwitchPanels needs no menu scene: a toggle and two empty objects are enough to show that
        // exactly one of them is active in either state.
        var h = new Support.Headless();
        var menu = h.Scene.Create("Menu");
        var panel = h.Scene.Create("Panel");
        var o = h.Scene.Create("Switch");
        var toggle = o.Add(new Toggle());
        o.Add(new SwitchPanels { Menu = menu, Panel = panel });
        h.Step();
        toggle.IsOn = true;
        Assert.True(menu.ActiveSelf && !panel.ActiveSelf);
        toggle.IsOn = false;
        Assert.True(!menu.ActiveSelf && panel.ActiveSelf);
    }
}
