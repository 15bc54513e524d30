/*
 * Tests the character shop on a fixture with three characters: Rook, which is free, then Knight
 * and Queen. The tests call the shop's button handlers directly, run simulated time where a delay
 * matters, and read the result from the saved preferences, the buttons and the models. Values the
 * shop reads at start must be saved through beforeStart; ownership and coins may be changed
 * afterwards.
 */
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Game.Common;
using MechMorph.Game.Menus;
using static MechMorph.Tests.Shop.ShopFixture;

namespace MechMorph.Tests.Shop;

/// <summary>
/// The shop publishes itself in the static CharacterManager.instance. xUnit does not run tests of
/// one collection in parallel, so another test of this collection cannot replace it midway.
/// </summary>
[Collection("Match")]
public class CharacterShopTests
{
    [Fact]
    public void FreeCharacter_IsOwnedAndSelectable_OnFirstStart()
    {
        var f = new ShopFixture(withAds: true);
        Assert.Equal(1, f.Saved("Rook"));
        Assert.Equal(0, f.Saved("Knight"));
        Assert.True(f.Select.ActiveSelf);
        Assert.False(f.Buy.ActiveSelf);
        Assert.False(f.WatchAd.ActiveSelf);
        Assert.False(f.Models[0].ActiveSelf); // the shop view is not open yet
        Assert.Same(f.Shop, CharacterManager.instance);
    }

    /// <summary>
    /// Indexes run from 0 to 2. Next on 2 wraps to 0, previous on 0 wraps to 2, and 1 to 2 is the
    /// plain step.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    public void Browsing_WrapsAndSwapsModels_HidingAtOnceShowingAfterTheDelay(int from, bool next, int to)
    {
        var f = new ShopFixture();
        f.Shop.currentCharIndex = from;
        // Setting the index directly shows no model, so the starting model is switched on by hand;
        // otherwise the check that it gets hidden would prove nothing.
        f.Models[from].SetActive(true);
        if (next) f.Shop.NextButtonClick(); else f.Shop.PreviousButtonClick();

        Assert.Equal(to, f.Shop.currentCharIndex);
        Assert.False(f.Models[from].ActiveSelf);
        // The new model is still hidden after 0.15 s and visible after 0.25 s, which brackets the
        // delay without fixing its exact value.
        f.H.Run(0.15f);
        Assert.False(f.Models[to].ActiveSelf);
        f.H.Run(0.1f);
        Assert.True(f.Models[to].ActiveSelf);
    }

    [Fact]
    public void Selection_FollowsOnlyOwnedCharacters_WhenBrowsing()
    {
        var f = new ShopFixture();
        f.H.Runtime.Prefs.SetInt("Queen", 1);
        f.Shop.NextButtonClick(); // Knight: locked
        // The shop is showing index 1 here, but the saved index stays on Rook because Knight is
        // not owned. What is viewed and what is selected are separate.
        Assert.Equal(0, f.Saved(CommonInfo.CURRENT_CHAR_INDEX));
        Assert.Equal("Buy (500)", TextOf(f.Buy));
        Assert.False(f.Select.ActiveSelf);
        f.Shop.NextButtonClick(); // Queen: owned
        Assert.Equal(2, f.Saved(CommonInfo.CURRENT_CHAR_INDEX));
        Assert.True(f.Select.ActiveSelf);
    }

    /// <summary>
    /// The price is 500: exactly enough buys and leaves 0, one coin less is refused, and a negative
    /// balance is refused and left as it is.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    [InlineData(-20, false, -20)]
    public void Buy_PaysThePriceOnlyWhenAffordable(int coins, bool bought, int coinsAfter)
    {
        var f = new ShopFixture();
        f.H.Runtime.Prefs.SetInt(CommonInfo.COINS, coins);
        f.Shop.NextButtonClick();
        f.Shop.BuyButtonClick();

        Assert.Equal(coinsAfter, f.Saved(CommonInfo.COINS));
        Assert.Equal(bought ? 1 : 0, f.Saved("Knight"));
        Assert.Equal(bought ? 1 : 0, f.Saved(CommonInfo.CURRENT_CHAR_INDEX));
        Assert.Equal(!bought, f.Buy.ActiveSelf);
        // The warning belongs to the -20 row alone; merely having too few coins is not logged as
        // damage.
        Assert.Equal(coins < 0, f.H.Lines.Contains("negative"));
    }

    [Fact]
    public void AdRewards_CountDownOnTheButton_AndTheLastUnlocks()
    {
        var f = new ShopFixture(withAds: true);
        f.Shop.NextButtonClick();
        Assert.True(f.WatchAd.ActiveSelf);
        Assert.Equal("watch ad to unlock 3/3", TextOf(f.WatchAd));
        // Stands for one finished ad. Three are asked for, so the button goes from 3/3 to 2/3 to
        // 1/3, and the third call saves the character as owned and selects it.
        f.Shop.GiveRewardForChar();
        Assert.Equal("watch ad to unlock 2/3", TextOf(f.WatchAd));
        f.Shop.GiveRewardForChar();
        Assert.Equal("watch ad to unlock 1/3", TextOf(f.WatchAd));
        Assert.Equal(0, f.Saved("Knight"));
        f.Shop.GiveRewardForChar();
        Assert.Equal(1, f.Saved("Knight"));
        Assert.False(f.WatchAd.ActiveSelf);
        Assert.Equal(1, f.Saved(CommonInfo.CURRENT_CHAR_INDEX));
    }

    /// <summary>
    /// With 0 ads asked, the offer reads 0/0 and the character still stays locked until one reward
    /// arrives.
    /// </summary>
    [Theory]
    [InlineData(1, "watch ad to unlock 1/1")]
    [InlineData(0, "watch ad to unlock 0/0")]
    public void OneAdReward_Unlocks_WhenFewAdsAreAsked(int ads, string offer)
    {
        var f = new ShopFixture(withAds: true, adsForLast: ads);
        // Stepping back from index 0 wraps to Queen, the last character, whose ad count the
        // fixture was given.
        f.Shop.PreviousButtonClick();
        Assert.Equal(offer, TextOf(f.WatchAd));
        f.Shop.GiveRewardForChar();
        Assert.Equal(1, f.Saved("Queen"));
    }

    [Fact]
    public void WatchAdButton_IsHidden_WithoutAnAdManager()
    {
        var f = new ShopFixture(withAds: false);
        f.Shop.NextButtonClick();
        Assert.False(f.WatchAd.ActiveSelf);
        // The handler is called directly because a hidden button could not be clicked.
        f.Shop.WatchAdToUnlockButtonClick(); // nothing to ask: no effect, no error
        Assert.Equal(RewardCategory.UnlockCharacter, CommonInfo.rewardCategory);
    }

    [Fact]
    public void LeavingTheShop_StopsTheLoopAndHidesTheModelAfterTheDelay()
    {
        var f = new ShopFixture();
        var source = f.Shop.GetComponent<AudioSource>()!;
        // True opens the shop view and false leaves it. Opening starts Rook's sound at a loop and
        // shows the model after the delay.
        f.Shop.BackOrSelectButtonClick(true);
        f.H.Run(0.25f);
        Assert.True(f.Models[0].ActiveSelf);
        Assert.Same(f.Sounds[0], source.Clip);
        Assert.True(source.Loop);

        f.Shop.NextButtonClick(); // Knight has no sound: Rook's goes on
        Assert.Same(f.Sounds[0], source.Clip);

        f.Shop.BackOrSelectButtonClick(false);
        Assert.Null(source.Clip);
        Assert.False(source.Loop);
        // No time has passed since the click on next, so Knight's model was still waiting to be
        // shown when the shop closed. After the delay it must be hidden, not revealed by the
        // earlier request.
        f.H.Run(0.25f);
        Assert.False(f.Models[1].ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ShowcaseCharacter_IsRevealedAfterStart_OnlyAfterTheFirstRun(int firstTime, bool shown)
    {
        var f = new ShopFixture(beforeStart: h => h.Runtime.Prefs.SetInt(CommonInfo.IS_FIRST_TIME, firstTime));
        Assert.False(f.MenuChar.ActiveSelf);
        // The reveal falls between 1.0 s and 1.15 s after the fixture is ready. With the flag at 0
        // the model stays hidden beyond that point, and the shop leaves the flag as it found it.
        f.H.Run(1.0f);
        Assert.False(f.MenuChar.ActiveSelf);
        f.H.Run(0.15f);
        Assert.Equal(shown, f.MenuChar.ActiveSelf);
        Assert.Equal(firstTime, f.Saved(CommonInfo.IS_FIRST_TIME));
    }

    /// <summary>
    /// One value above the valid range 0 to 2 and one below it. The corrected index is also written
    /// back, so the damage does not return at the next start.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void DamagedSelection_FallsBackToTheFirstCharacter_WithAWarning(int saved)
    {
        var f = new ShopFixture(beforeStart: h => h.Runtime.Prefs.SetInt(CommonInfo.CURRENT_CHAR_INDEX, saved));
        Assert.Equal(0, f.Shop.currentCharIndex);
        Assert.Equal(0, f.Saved(CommonInfo.CURRENT_CHAR_INDEX));
        Assert.True(f.H.Lines.Contains("outside the 3 characters"));
    }

    [Fact]
    public void NewShop_PublishesItself_WhenTheOldOneIsDestroyed()
    {
        var f = new ShopFixture();
        f.H.Runtime.Destroy(f.Shop.Object);
        // Runs a frame between destroying the old shop and creating the new one, so the new shop
        // is not added while the old one is still on its way out.
        f.H.Step();
        var again = f.H.Scene.Create("Shop2").Add<CharacterManager>();
        Assert.Same(again, CharacterManager.instance);
    }
}
