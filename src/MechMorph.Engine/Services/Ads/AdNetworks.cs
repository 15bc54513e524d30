namespace MechMorph.Engine.Services.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerCorner { TopLeft, TopRight }

/// <summary>How a placement-based show ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>A reward a rewarded ad grants; the game ignores its type and amount.</summary>
public readonly record struct AdReward(string Type, double Amount);

public interface IBannerView
{
    void Load();
    void Show();
    void Hide();
    bool IsLoaded { get; }
    bool IsShown { get; }
    BannerCorner Corner { get; }
}

public interface IInterstitialAd
{
    void Load();
    bool IsLoaded();
    void Show();
    event Action? Closed;
}

public interface IRewardedAd
{
    void Load();
    bool IsLoaded();
    void Show();
    event Action? Closed;
    event Action<AdReward>? UserEarnedReward;
}

public interface IRewardedInterstitialAd
{
    /// <summary>Shows the ad; <paramref name="earned"/> is called if the viewer watched long enough.</summary>
    void Show(Action<AdReward> earned);
}

/// <summary>The first network: banners, interstitials, rewarded ads and rewarded interstitials, by ad unit.</summary>
public interface IAdNetwork
{
    void Initialize(Action onComplete);
    IBannerView CreateBanner(string adUnit, BannerCorner corner);
    IInterstitialAd CreateInterstitial(string adUnit);
    IRewardedAd CreateRewardedAd(string adUnit);
    /// <summary>Loads a rewarded interstitial; the callback gets the ad, or null and an error text.</summary>
    void LoadRewardedInterstitial(string adUnit, Action<IRewardedInterstitialAd?, string?> onLoaded);
}

/// <summary>What the second network tells its listener.</summary>
public interface IPlacementListener
{
    void OnPlacementReady(string placement);
    void OnPlacementError(string message);
    void OnPlacementStart(string placement);
    void OnPlacementFinish(string placement, ShowResult result);
}

/// <summary>The second network: ads by placement name under one game identifier.</summary>
public interface IPlacementAdNetwork
{
    void Initialize(string gameId, bool testMode, bool loadPerPlacement);
    void AddListener(IPlacementListener listener);
    bool IsReady(string placement);
    void Show(string placement);
}
