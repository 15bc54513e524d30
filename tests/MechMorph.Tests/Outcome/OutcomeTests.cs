/*
 * Checks what winning, losing and reviving do to saved progress, coins and the screens. Most tests
 * build a MatchFixture, set level or health, call GameWin, GameOver or ReducePlayerHealth, and
 * read prefs, HUD flags and the time scale. Records are written when the outcome is called, while
 * panels follow after a delay, so checks come both before and after running the clock. Ad rewards
 * go through CommonInfo.rewardCategory, which must be set before AdManager.GiveReward.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Match;

namespace MechMorph.Tests.Outcome;

[Collection("Match")]
public class OutcomeTests
{
    /// <summary>
    /// Saved and displayed stars use different limits. At exactly 50 health one star is saved but
    /// two are shown; at 70 both give two, and anything above, such as 70.5, gives three.
    /// </summary>
    [Theory]
    [InlineData(50f, 1, 2)]
    [InlineData(70f, 2, 2)]
    [InlineData(70.5f, 3, 3)]
    [InlineData(49f, 1, 1)]
    [InlineData(100f, 3, 3)]
    public void Stars_AreSavedAndShownByHealth(float health, int saved, int shown)
    {
        Assert.Equal(saved, UIManager.SavedStars(health));
        Assert.Equal(shown, UIManager.DisplayedStars(health));
    }

    [Fact]
    public void Win_RecordsStarsUnlockAndWins_PaysTheReward_ThenShowsThePanelAndStopsTime()
    {
        var m = Won(level: 3, health: 60f);
        var prefs = m.H.Runtime.Prefs;
        // Health 60 saves two stars under the scene name plus the level number, and winning level
        // 3 unlocks level 4 under its own key.
        Assert.Equal(2, prefs.GetInt("starsTest3"));
        Assert.Equal(1, prefs.GetInt("Test4"));
        Assert.Equal(1, prefs.GetInt(CommonInfo.WINS));
        int r = m.Hud!.Reward;
        Assert.InRange(r, 1000, 1500);
        // The coins are already paid here, before the panel is up.
        Assert.Equal(r, prefs.GetInt(CommonInfo.COINS));
        Assert.False(m.Hud.GameWinShown);
        m.H.Run(4.05f);
        Assert.True(m.Hud.GameWinShown);
        m.H.Run(1.2f);
        Assert.Equal(2, m.Hud.StarsShown);
        Assert.Equal(0f, m.H.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void SecondWin_OverwritesTheStars_EvenWithFewer()
    {
        var m = Won(level: 1, health: 100f);
        Assert.Equal(3, m.H.Runtime.Prefs.GetInt("starsTest1"));
        var again = new MatchFixture();
        // The new fixture is given the earlier result by hand. Health 40 earns one star, which
        // must replace the 3; the save does not keep the best.
        again.H.Runtime.Prefs.SetInt("starsTest1", 3);
        CommonInfo.levelToLoad = 1;
        again.Manager.playerHealth = 40;
        again.Hud!.GameWin();
        Assert.Equal(1, again.H.Runtime.Prefs.GetInt("starsTest1"));
    }

    [Fact]
    public void Outcomes_AreExclusive_WhicheverComesFirst()
    {
        var m = new MatchFixture();
        m.Hud!.GameWin();
        m.Hud.GameOver();
        m.H.Run(5f);
        Assert.True(m.Hud.GameWinShown);
        Assert.False(m.Hud.GameOverShown);
        var n = new MatchFixture();
        n.Hud!.GameOver();
        n.Hud.GameWin();
        // Three seconds outlast the 2 s game-over delay. The late GameWin must not record a win
        // either, so WINS stays at 0.
        n.H.Run(3f);
        Assert.True(n.Hud.GameOverShown);
        Assert.Equal(0, n.H.Runtime.Prefs.GetInt(CommonInfo.WINS));
    }

    [Fact]
    public void DoubleReward_PaysTheRewardPlusCollectedCoinsOnce()
    {
        var m = WithAds();
        m.Hud!.coinsCollected = 37;
        m.Hud.GameWin();
        m.H.Run(0.1f);
        int r = m.Hud.Reward;
        CommonInfo.rewardCategory = RewardCategory.Claim;
        AdManager.instance!.GiveReward();
        AdManager.instance.GiveReward(); // a second notice finds None
        // With a reward of 1200 the balance is 1200 + 1200 + 37 = 2437. The first notice resets
        // the category to None, so the second pays nothing.
        Assert.Equal(r + r + 37, m.H.Runtime.Prefs.GetInt(CommonInfo.COINS));
        Assert.Equal(RewardCategory.None, CommonInfo.rewardCategory);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)] // the last of two levels goes round to the first
    public void Next_LoadsTheFollowingLevel_AndWrapsAfterTheLast(int level, int next)
    {
        var m = new MatchFixture();
        // An empty scene under the fixture's name gives the load something to find. The test looks
        // just at the load having begun.
        m.H.Runtime.Scenes.Register("Test", _ => { });
        CommonInfo.levelToLoad = level;
        m.Hud!.NextButtonClick();
        Assert.Equal(next, CommonInfo.levelToLoad);
        Assert.True(m.H.Runtime.Scenes.IsLoading);
    }

    [Fact]
    public void Revive_IsOfferedWhileAnAdIsReady_Adds90_AndComesBack_UntilDeclined()
    {
        var m = WithAds();
        // Health drops to 7 with an ad ready, which opens the offer and stops time.
        m.Manager.ReducePlayerHealth(93); // 7 left
        Assert.True(m.Hud!.revivePanel!.ActiveSelf);
        Assert.Equal(0f, m.H.Runtime.Clock.TimeScale);
        CommonInfo.rewardCategory = RewardCategory.Revive;
        AdManager.instance!.GiveReward();
        // 7 + 90 = 97. The 90 damage below brings it back to 7, so the same condition is met a
        // second time.
        Assert.Equal(97f, m.Manager.playerHealth);
        Assert.False(m.Hud.revivePanel.ActiveSelf);
        Assert.Equal(1f, m.H.Runtime.Clock.TimeScale);
        m.H.Run(1f); // the rewarded ads reload
        m.Manager.ReducePlayerHealth(90);
        Assert.True(m.Hud.revivePanel.ActiveSelf);
        m.Hud.CloseReviveButtonClick();
        // Health is 6 and an ad may be ready, yet no offer appears: declining holds for the rest
        // of the match.
        m.Manager.ReducePlayerHealth(1);
        Assert.False(m.Hud.revivePanel.ActiveSelf);
        Assert.Equal(1f, m.H.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void PaidRevive_AfterTheKillingHit_CallsOffTheGameOver()
    {
        var m = WithAds();
        // Health goes to -5, so the paid 90 leaves 85.
        m.Manager.ReducePlayerHealth(105); // revive offered, then the death starts the game over
        Assert.True(m.Manager.gameOver);
        m.H.Run(3f);
        Assert.False(m.Hud!.GameOverShown); // time stands while the offer is open
        CommonInfo.rewardCategory = RewardCategory.Revive;
        AdManager.instance!.GiveReward();
        Assert.Equal(85f, m.Manager.playerHealth);
        // This is longer than the 2 s delay, so a game-over wait left running after the revive
        // would show its screen here.
        m.H.Run(3f);
        Assert.False(m.Hud.GameOverShown);
        Assert.False(m.Manager.gameOver);
        Assert.True(m.RobotControls.ActiveSelf);
    }

    [Fact]
    public void CoinPool_HoldsFifty_AndGrowsWhenAllAreOut()
    {
        var m = new MatchFixture(coin: true);
        Assert.Equal(50, m.Hud!.CoinPool.Count);
        // No step runs between the spawns, so no coin can be collected and reused. Once the 50 are
        // out, the pool has to create more.
        for (int i = 0; i < 10; i++) m.Hud.SpawnCoins(System.Numerics.Vector3.Zero);
        Assert.True(m.Hud.CoinPool.Count > 50);
        int active = 0;
        foreach (var c in m.Hud.CoinPool) if (c.ActiveSelf) active++;
        Assert.InRange(active, 50, 100);
    }

    /// <summary>
    /// Level and health are set before GameWin because it records stars and unlocks from them
    /// straight away.
    /// </summary>
    private static MatchFixture Won(int level, float health)
    {
        var m = new MatchFixture();
        CommonInfo.levelToLoad = level;
        m.Manager.playerHealth = health;
        m.Hud!.GameWin();
        m.H.Step();
        return m;
    }

    /// <summary>
    /// Rewarded ads need a moment to load, and revive offers depend on one being ready, so the
    /// helper runs the clock and confirms it.
    /// </summary>
    private static MatchFixture WithAds()
    {
        var m = new MatchFixture(ads: true);
        m.H.Run(1f); // loads finish
        Assert.True(AdManager.instance!.IsRewardReady());
        return m;
    }
}
