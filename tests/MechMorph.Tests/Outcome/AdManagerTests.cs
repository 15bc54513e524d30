/*
 * Checks how the ad manager picks an ad to show and to whom it passes the reward. Setup clears the
 * static state, registers simulated networks, optionally adds the shop, menu and HUD, and then
 * runs a second so that ads can load. The reward's receiver is chosen by the static
 * CommonInfo.rewardCategory, which the tests set before the reward is given. Results are read from
 * the shop's saved counter, the menu's counter and the simulated networks' records.
 */
using MechMorph.Engine.Services.Ads;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Menus;
using MechMorph.Tests.Support;
using MechMorph.TestSupport;

namespace MechMorph.Tests.Outcome;

/// <summary>
/// The managers' instances and the reward category are static. xUnit runs the tests of one
/// collection one after another, which keeps them from overwriting each other's state.
/// </summary>
[Collection("Match")]
public class AdManagerTests
{
    private sealed class Setup
    {
        public Setup(AdFill fill, bool managers = true)
        {
            MechMorph.Game.GameStatics.Reset();
            // A Setup without managers must find none, including those left by a Setup made
            // earlier in the same test.
            CharacterManager.instance = null;
            MainMenuManager.instance = null;
            // The networks are registered before the manager starts, because without them it only
            // logs that none is there.
            Ads = TestAds.Register(H.Runtime, fill);
            if (managers)
            {
                // ShopRewards reads the preference "ProbewatchAD" and counts down from 5, so the
                // name and the number here must agree with it. One reward leaves 4 stored and
                // reads as 1.
                Shop = H.Scene.Create("Shop").Add(new CharacterManager
                {
                    characters = { new CharacterInfo { charName = "Probe", price = 100, numberOfAdToUnlock = 5 } },
                });
                Menu = H.Scene.Create("Menu").Add<MainMenuManager>();
                Hud = H.Scene.Create("HUD").Add<UIManager>();
            }
            Manager = H.Scene.Create("AdManager").Add<AdManager>();
            // Gives the managers time to start and the simulated ads time to load; the tests below
            // rely on an ad being held already.
            H.Run(1f);
        }

        public Headless H { get; } = new();
        public SimulatedAds Ads { get; }
        public AdManager Manager { get; }
        public CharacterManager? Shop { get; }
        /// <summary>Unlock rewards the shop has counted for its one character.</summary>
        public int ShopRewards => 5 - H.Runtime.Prefs.GetInt("ProbewatchAD", 5);
        public MainMenuManager? Menu { get; }
        public UIManager? Hud { get; }
    }

    /// <summary>
    /// Only two categories have a counter to look at. The others must leave both at 0, which shows
    /// that a reward does not reach the wrong manager.
    /// </summary>
    [Theory]
    [InlineData(RewardCategory.UnlockCharacter)]
    [InlineData(RewardCategory.Claim)]
    [InlineData(RewardCategory.ChangeProfileName)]
    [InlineData(RewardCategory.Revive)]
    [InlineData(RewardCategory.None)]
    public void GiveReward_ReachesTheCategorysManager_AndResetsToNone(RewardCategory category)
    {
        var s = new Setup(AdFill.Always);
        CommonInfo.rewardCategory = category;
        s.Manager.GiveReward();
        Assert.Equal(RewardCategory.None, CommonInfo.rewardCategory);
        Assert.Equal(category == RewardCategory.UnlockCharacter ? 1 : 0, s.ShopRewards);
        Assert.Equal(category == RewardCategory.ChangeProfileName ? 1 : 0, s.Menu!.NameRewardsReceived);

        var bare = new Setup(AdFill.Always, managers: false);
        CommonInfo.rewardCategory = category;
        bare.Manager.GiveReward(); // no manager to reach: nothing throws, the category still resets
        Assert.Equal(RewardCategory.None, CommonInfo.rewardCategory);
    }

    [Fact]
    public void WithoutARegisteredNetwork_TheGameRunsAdFree_AndTheLogSaysSo()
    {
        // Setup is not used here, since it would register the networks whose absence is being
        // tested.
        MechMorph.Game.GameStatics.Reset();
        var h = new Headless();
        var manager = h.Scene.Create("AdManager").Add<AdManager>();
        h.Run(1f);
        Assert.False(manager.IsRewardReady());
        manager.ShowBanners();
        manager.ShowIntertitial();
        manager.ShowRewardedAD();
        h.Step();
        Assert.Null(h.Runtime.GetSystem<SimulatedAds>()); // no stand-in made behind the wiring's back
        Assert.True(h.Lines.Contains("No ad network is registered"));
        Assert.True(h.Lines.Contains("No placement ad network is registered"));
    }

    [Fact]
    public void ShowRewarded_PrefersAHeldRewardedInterstitial_OverALoadedRewardedAd()
    {
        var s = new Setup(AdFill.Always);
        Assert.True(s.Manager.HoldsRewardedInterstitial);
        s.Manager.ShowRewardedAD();
        Assert.Equal(new[] { "rewarded interstitial" }, s.Ads.Shown);
        // The category is read when the reward is given, not when the ad opens, so setting it
        // after the show call is early enough.
        CommonInfo.rewardCategory = RewardCategory.UnlockCharacter;
        // Runs just past the ad's length, so closing it counts as watched to the end and not as
        // skipped.
        s.H.Run(AdFill.Always.AdSeconds + 0.1f);
        s.Ads.Overlay.Close();
        Assert.Equal(1, s.ShopRewards);
        // The new request needs time to fill, so nothing is held right after the payout; a second
        // later it is.
        Assert.False(s.Manager.HoldsRewardedInterstitial); // given, and a new one requested
        s.H.Run(1f);
        Assert.True(s.Manager.HoldsRewardedInterstitial);
    }

    [Fact]
    public void SkippedRewardedAd_PaysNothing_AndIsReloaded()
    {
        var s = new Setup(AdFill.Always);
        s.Manager.ShowRewardedAD(); // the rewarded interstitial
        s.Ads.Overlay.Close();      // skipped at once
        s.Manager.ShowRewardedAD(); // still held: offered again
        Assert.Equal(2, s.Ads.Shown.Count(x => x == "rewarded interstitial"));
        // Dispatched would hold an entry had either showing paid out.
        Assert.Empty(s.Manager.Dispatched);
    }

    [Fact]
    public void NothingReady_ShowsNothing_AndLeavesTheCategory()
    {
        var s = new Setup(AdFill.Never);
        Assert.False(s.Manager.IsRewardReady());
        // With no ad to show, GiveReward is not reached, and so the category is not reset to None.
        CommonInfo.rewardCategory = RewardCategory.Claim;
        s.Manager.ShowRewardedAD();
        Assert.Empty(s.Ads.Shown);
        Assert.Equal(RewardCategory.Claim, CommonInfo.rewardCategory);
    }

    /// <summary>
    /// Both parts must match: the rewarded placement and a finished showing. A finished
    /// interstitial pays nothing.
    /// </summary>
    [Theory]
    [InlineData("Rewarded_Android", ShowResult.Finished, 1)]
    [InlineData("Rewarded_Android", ShowResult.Skipped, 0)]
    [InlineData("Rewarded_Android", ShowResult.Failed, 0)]
    [InlineData("Interstitial_Android", ShowResult.Finished, 0)]
    public void SecondNetwork_PaysOnlyACompletedRewardedPlacement(string placement, ShowResult result, int paid)
    {
        var s = new Setup(AdFill.Always);
        CommonInfo.rewardCategory = RewardCategory.UnlockCharacter;
        // Reports the end of an ad directly, without showing one, so only the manager's handling
        // of the report is tested.
        s.Ads.Second.ReportFinish(placement, result);
        Assert.Equal(paid, s.ShopRewards);
    }

    [Fact]
    public void SecondAdManager_DoesNotReplaceTheFirst()
    {
        var s = new Setup(AdFill.Always);
        var second = s.H.Scene.Create("Another").Add<AdManager>();
        Assert.Same(s.Manager, AdManager.instance);
        Assert.NotSame(second, AdManager.instance);
        // The first manager's object is on the list of scene survivors, so it outlives a scene
        // change.
        Assert.Contains(s.Manager.Object, s.H.Runtime.Scenes.Survivors);
    }

    [Fact]
    public void Banners_LoadHidden_AndShowAtTheTwoTopCorners()
    {
        var s = new Setup(AdFill.Always, managers: false); // a menu manager would show them at its start
        // Assert.All also passes on an empty list; the corner check below is what proves there are
        // two banners.
        Assert.All(s.Ads.First.Banners, b => Assert.False(b.IsShown));
        s.Manager.ShowBanners();
        Assert.Equal(new[] { BannerCorner.TopLeft, BannerCorner.TopRight }, s.Ads.First.Banners.Select(b => b.Corner));
        Assert.All(s.Ads.First.Banners, b => Assert.True(b.IsShown && b.IsLoaded));
    }
}
