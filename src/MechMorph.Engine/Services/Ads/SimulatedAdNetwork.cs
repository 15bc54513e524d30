/*
 * Simulates an ad network on top of the timers, fill settings and overlay shared through
 * SimulatedAds. A load queues a timer, and its outcome is rolled when FrameStart runs that timer.
 * Full-screen ads then go to the overlay, which reports back whether the countdown had ended on
 * closing; banners are instead drawn from the Banners list.
 */
namespace MechMorph.Engine.Services.Ads;

/// <summary>The first stand-in network. Loads take the fill's time and succeed at its fill rate.</summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly SimulatedAds ads;

    internal SimulatedAdNetwork(SimulatedAds ads) => this.ads = ads;

    public bool Initialized { get; private set; }
    public List<Banner> Banners { get; } = new();

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        // Even with zero delay the callback waits for a FrameStart pass, so it does not run inside
        // this call.
        ads.After(0, onComplete);
    }

    public IBannerView CreateBanner(string adUnit, BannerCorner corner)
    {
        var b = new Banner(ads, adUnit, corner);
        // The overlay finds banners by scanning this list; one left out would not be drawn.
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnit) => new Interstitial(ads, adUnit);
    public IRewardedAd CreateRewardedAd(string adUnit) => new Rewarded(ads, adUnit);

    public void LoadRewardedInterstitial(string adUnit, Action<IRewardedInterstitialAd?, string?> onLoaded) =>
        ads.After(ads.Fill.LoadSeconds, () =>
        {
            if (ads.RollFill()) onLoaded(new RewardedInterstitial(ads, adUnit), null);
            else onLoaded(null, "no fill");
        });

    public sealed class Banner(SimulatedAds ads, string adUnit, BannerCorner corner) : IBannerView
    {
        public string AdUnit { get; } = adUnit;
        public BannerCorner Corner { get; } = corner;
        public bool IsLoaded { get; private set; }
        public bool IsShown { get; private set; }
        /// <summary>
        /// Each load rolls again, so a failed reload hides a banner that was showing. Show may come
        /// first: the refresh here reveals the banner once loaded.
        /// </summary>
        public void Load() => ads.After(ads.Fill.LoadSeconds, () => { IsLoaded = ads.RollFill(); ads.Overlay.RefreshBanners(); });
        public void Show() { IsShown = true; ads.Overlay.RefreshBanners(); }
        public void Hide() { IsShown = false; ads.Overlay.RefreshBanners(); }
    }

    private sealed class Interstitial(SimulatedAds ads, string adUnit) : IInterstitialAd
    {
        private bool loaded;
        public event Action? Closed;
        public void Load() => ads.After(ads.Fill.LoadSeconds, () => loaded = ads.RollFill());
        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) return;
            // One load pays for one show, even if the overlay is busy and refuses it; Closed then
            // fires at once.
            loaded = false;
            ads.Shown.Add("interstitial");
            ads.Overlay.Present(adUnit, rewarded: false, completed => Closed?.Invoke());
        }
    }

    private sealed class Rewarded(SimulatedAds ads, string adUnit) : IRewardedAd
    {
        private bool loaded;
        public event Action? Closed;
        public event Action<AdReward>? UserEarnedReward;
        public void Load() => ads.After(ads.Fill.LoadSeconds, () => loaded = ads.RollFill());
        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) return;
            loaded = false;
            ads.Shown.Add("rewarded");
            ads.Overlay.Present(adUnit, rewarded: true, completed =>
            {
                // The reward comes before Closed. With AdSeconds at 5, closing after 3 seconds
                // raises only Closed.
                if (completed) UserEarnedReward?.Invoke(new AdReward(ads.RewardType, 1));
                Closed?.Invoke();
            });
        }
    }

    private sealed class RewardedInterstitial(SimulatedAds ads, string adUnit) : IRewardedInterstitialAd
    {
        public void Show(Action<AdReward> earned)
        {
            ads.Shown.Add("rewarded interstitial");
            ads.Overlay.Present(adUnit, rewarded: true, completed =>
            {
                // A skipped or refused show calls nothing back.
                if (completed) earned(new AdReward(ads.RewardType, 1));
            });
        }
    }
}
