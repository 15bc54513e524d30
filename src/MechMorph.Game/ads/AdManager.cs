/*
 * Drives a first network through ad objects it keeps and a second one through placement names.
 * OnCreated fetches both services, then creates and loads the first network's ads, so later show
 * calls only display what is already held. Closing an interstitial or rewarded ad loads the next
 * one. Reward events from either network end in GiveReward, which reads the shared
 * CommonInfo.rewardCategory, so a screen has to set that category before it calls ShowRewardedAD.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Menus;

namespace MechMorph.Game.Ads;

/// <summary>
/// The game's one gateway to advertising over two networks: loads ahead, shows on request, answers
/// whether a rewarded ad can be shown, and hands an earned reward to the screen that asked for it
/// (named by <see cref="CommonInfo.rewardCategory"/>). Survives scene changes.
/// </summary>
public class AdManager : Component, IPlacementListener
{
    private string bannerID = "";
    private string intersititalID = "";
    private string rewardedIntersititalID = "";
    private string rewardedID = "";
    private IBannerView? banner1;
    private IBannerView? banner2;
    private IInterstitialAd? interstitial;
    private IRewardedInterstitialAd? rewardedInterstitialAd;
    private IRewardedAd? rewardedAd;
    private string gameID = "";
    /// <summary>
    /// Placement names on the second network; OnPlacementFinish also compares against the rewarded
    /// one to tell which placement pays.
    /// </summary>
    private readonly string secondNetworkInterstitialID = "Interstitial_Android";
    private readonly string secondNetworkRewardedID = "Rewarded_Android";
    /// <summary>
    /// Set by the first manager whose OnCreated finds none published, and cleared by
    /// GameStatics.Reset for a new runtime in the same process.
    /// </summary>
    public static AdManager? instance;

    // The networks are services the wiring registers; without them the game runs with no ads.
    private IAdNetwork? network;
    private IPlacementAdNetwork? secondNetwork;

    /// <summary>Rewards handed out, by category (tests and reports read it).</summary>
    public List<RewardCategory> Dispatched { get; } = new();
    public bool HoldsRewardedInterstitial => rewardedInterstitialAd != null;

    /// <summary>
    /// Gives <paramref name="scene"/> an ad manager unless one is already published (the splash's,
    /// which lives on): a scene started directly still gets ads, and a menu visit adds no second
    /// manager with banners and a listener that nothing ever releases.
    /// </summary>
    public static void EnsureIn(Scene scene)
    {
        if (!instance.Exists()) scene.Create("AdManager").Add<AdManager>();
    }

    /// <summary>
    /// Copies the identifiers before OnCreated needs them. AdConfig.Load throws when the embedded
    /// configuration is missing or empty, so construction then fails, even in a run with no ad
    /// network.
    /// </summary>
    public AdManager()
    {
        var config = AdConfig.Load();
        bannerID = config.bannerID;
        intersititalID = config.intersititalID;
        rewardedIntersititalID = config.rewardedIntersititalID;
        rewardedID = config.rewardedID;
        gameID = config.gameID;
    }

    protected override void OnCreated()
    {
        if (!instance.Exists())
        {
            instance = this;
            Runtime.Scenes.KeepAcrossScenes(Object);
        }
        network = Runtime.GetService<IAdNetwork>();
        secondNetwork = Runtime.GetService<IPlacementAdNetwork>();
        if (network == null) Runtime.Log.Warning("No ad network is registered (IAdNetwork): no banners, interstitials or rewarded ads this run.");
        if (secondNetwork == null) Runtime.Log.Warning("No placement ad network is registered (IPlacementAdNetwork): its placements are off this run.");
        // Initialize comes before any ad is created. With no network the ad fields stay null, and
        // the null checks in the load, show and ready methods turn those calls into no-ops or a
        // fall back to the second network.
        if (network != null)
        {
            network.Initialize(static () => { });
            CreateBanner();
            CreateIntersitital();
            CreateRewardedAD();
        }
        secondNetwork?.Initialize(gameID, false, false);
        secondNetwork?.AddListener(this);
    }

    public void CreateBanner()
    {
        if (network == null) return;
        banner1 = network.CreateBanner(bannerID, BannerCorner.TopLeft);
        banner2 = network.CreateBanner(bannerID, BannerCorner.TopRight);
        banner1.Load();
        banner2.Load();
        // Loading and showing are separate steps here: both banners stay hidden until ShowBanners
        // is called.
        HideBanners();
    }

    public void CreateIntersitital()
    {
        if (network == null) return;
        interstitial = network.CreateInterstitial(intersititalID);
        // Subscribed once per ad object; the same object is reloaded after each close, so the
        // handler is not added again.
        interstitial.Closed += Interstitial_OnAdClosed;
        LoadIntersitial();
    }

    public void CreateRewardedAD()
    {
        if (network == null) return;
        rewardedAd = network.CreateRewardedAd(rewardedID);
        rewardedAd.Closed += RewardedAd_OnAdClosed;
        rewardedAd.UserEarnedReward += RewardedAd_OnUserEarnedReward;
        LoadRewardedAD();
        LoadRewardedIntertitialAD();
    }

    public void LoadIntersitial() => interstitial?.Load();
    public void LoadRewardedAD() => rewardedAd?.Load();
    public void LoadRewardedIntertitialAD() => network?.LoadRewardedInterstitial(rewardedIntersititalID, AdLoadCallback);

    /// <summary>
    /// Keeps the ad only when the load reports no error. A failed load leaves the field as it was
    /// and does not retry, so IsRewardReady then depends on the other two sources.
    /// </summary>
    public void AdLoadCallback(IRewardedInterstitialAd? ad, string? error)
    {
        if (error == null && ad != null) rewardedInterstitialAd = ad;
    }

    public void Interstitial_OnAdClosed() => LoadIntersitial();
    public void RewardedAd_OnAdClosed() => LoadRewardedAD();
    public void RewardedAd_OnUserEarnedReward(AdReward reward) => GiveReward();

    public void UserEarnedRewardCallback(AdReward reward)
    {
        GiveReward();
        // The used ad is dropped before the next load is requested; in the opposite order, a
        // callback that ran at once would have its new ad wiped out.
        rewardedInterstitialAd = null;
        LoadRewardedIntertitialAD();
    }

    public void ShowBanners()
    {
        banner1?.Show();
        banner2?.Show();
    }

    public void HideBanners()
    {
        banner1?.Hide();
        banner2?.Hide();
    }

    /// <summary>
    /// The second network is tried only when the first has no interstitial object at all. If that
    /// object exists but is still loading, nothing is shown.
    /// </summary>
    public void ShowIntertitial()
    {
        if (interstitial != null)
        {
            if (interstitial.IsLoaded()) interstitial.Show();
            return;
        }
        if (secondNetwork != null && secondNetwork.IsReady(secondNetworkInterstitialID)) secondNetwork.Show(secondNetworkInterstitialID);
    }

    /// <summary>
    /// Tries the rewarded interstitial, then the rewarded ad, then the second network, and shows
    /// the first one available. IsRewardReady tests the same three conditions, so change both
    /// together or a screen could offer an ad that cannot be shown.
    /// </summary>
    public void ShowRewardedAD()
    {
        if (rewardedInterstitialAd != null) rewardedInterstitialAd.Show(UserEarnedRewardCallback);
        else if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else if (secondNetwork != null && secondNetwork.IsReady(secondNetworkRewardedID)) secondNetwork.Show(secondNetworkRewardedID);
    }

    public bool IsRewardReady() =>
        rewardedInterstitialAd != null
        || (rewardedAd != null && rewardedAd.IsLoaded())
        || (secondNetwork != null && secondNetwork.IsReady(secondNetworkRewardedID));

    /// <summary>
    /// Pays the pending category once: it is set back to None at the end, so a second call without
    /// a new request records None in Dispatched and rewards nothing. For example, Revive calls
    /// ReviveReward on the match interface. If the receiving screen no longer exists, the category
    /// is still recorded and cleared, but nothing is handed out.
    /// </summary>
    public void GiveReward()
    {
        var category = CommonInfo.rewardCategory;
        Dispatched.Add(category);
        switch (category)
        {
            case RewardCategory.UnlockCharacter:
                if (CharacterManager.instance.Exists()) CharacterManager.instance!.GiveRewardForChar();
                break;
            case RewardCategory.Claim:
                if (UIManager.instance.Exists()) UIManager.instance!.GiveDoubleReward();
                break;
            case RewardCategory.ChangeProfileName:
                if (MainMenuManager.instance.Exists()) MainMenuManager.instance!.SetNameByReward();
                break;
            case RewardCategory.Revive:
                if (UIManager.instance.Exists()) UIManager.instance!.ReviveReward();
                break;
        }
        CommonInfo.rewardCategory = RewardCategory.None;
    }

    public void OnPlacementReady(string placement) { }
    public void OnPlacementError(string message) { }
    public void OnPlacementStart(string placement) { }

    /// <summary>
    /// Pays only for a rewarded placement watched to the end; other results and the interstitial
    /// placement give nothing.
    /// </summary>
    public void OnPlacementFinish(string placement, ShowResult result)
    {
        if (result == ShowResult.Finished && placement == secondNetworkRewardedID) GiveReward();
    }
}
