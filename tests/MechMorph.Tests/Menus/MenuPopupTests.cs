/*
 * Checks the order of the start-up popups through the saved key IS_FIRST_TIME: without it the menu
 * opens the name prompt and holds the daily window back until that closes; with 1 the daily window
 * opens at once. Each test builds a fresh MenuFixture, closes windows by button name and runs
 * frames so that a follow-up window can open.
 */
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Tests.Menus;

/// <summary>Which popups open by themselves at menu start, in which order, and what the showcase does meanwhile.</summary>
[Collection("Match")]
public class MenuPopupTests
{
    private static bool ShowcaseShown(MenuFixture m) => m.Find("MenuCharacter").ActiveSelf;

    [Fact]
    public void FirstLaunch_AsksForTheNameFirst_ThenOpensTheDailyWindow()
    {
        var m = new MenuFixture();
        // Two seconds leave room for a delayed daily window, which the check below would then
        // catch.
        m.H.Run(2f);
        Assert.True(m.Shown("PlayerInfoPanel"));
        Assert.False(m.Shown("DailyRewardsWindow")); // not stacked on the name prompt

        m.Find("NameInput").GetComponent<InputField>()!.Text = "Rex";
        Assert.True(m.Click("SetNameButton"));
        m.H.Step();
        Assert.True(m.Shown("DailyRewardsWindow"));
        Assert.True(m.Shown("DailyClaimButton"));
    }

    [Theory]
    [InlineData("DailyCloseWindowButton")]
    [InlineData("DailyClaimButton")]
    public void FirstLaunch_KeepsTheShowcaseHidden_AfterTheDailyWindowCloses(string how)
    {
        var m = new MenuFixture();
        Assert.True(m.Click("CloseProfileButton"));
        m.H.Step();
        // Claiming takes three clicks in this order: claim, collect, close.
        if (how == "DailyClaimButton")
        {
            Assert.True(m.Click("DailyClaimButton"));
            Assert.True(m.Click("DailyCollectButton"));
            Assert.True(m.Click("DailyCloseButton"));
        }
        else Assert.True(m.Click(how));
        m.H.Run(3f);
        Assert.False(m.Shown("DailyRewardsWindow"));
        // The key already holds 1 here, the value of a later launch, yet the showcase stays hidden
        // during this visit.
        Assert.Equal(1, m.Prefs.GetInt(CommonInfo.IS_FIRST_TIME));
        Assert.False(ShowcaseShown(m));
    }

    [Fact]
    public void LaterLaunch_OpensTheDailyWindowAtOnce_AndShowsTheShowcaseOnceItCloses()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1));
        Assert.True(m.Shown("DailyRewardsWindow"));
        Assert.False(m.Shown("PlayerInfoPanel"));
        m.H.Run(1.5f);
        Assert.False(ShowcaseShown(m)); // hidden while the window is open
        Assert.True(m.Click("DailyCloseWindowButton"));
        // There is no step in between: the click itself brings the showcase back.
        Assert.True(ShowcaseShown(m));
    }
}
