using MechMorph.Engine.Core;

namespace MechMorph.Engine.Services.Ads;

/// <summary>
/// The two stand-in ad networks of the desktop game and what they share: the fill settings, real-time
/// timers (ads run while the game is paused) and the full-screen overlay that shows one ad at a time.
/// The wiring makes them the ad services with <see cref="Register"/>; the networks are <see cref="First"/> and <see cref="Second"/>.
/// </summary>
public sealed class SimulatedAds : RuntimeSystem
{
    private readonly List<(double Due, Action Action)> timers = new();
    private readonly List<(double Due, Action Action)> due = new();

    private SimulatedAds(GameRuntime runtime) : base(runtime)
    {
        First = new SimulatedAdNetwork(this);
        Second = new SimulatedPlacementNetwork(this);
        Overlay = new AdOverlay(this);
    }

    public static SimulatedAds Of(GameRuntime runtime) => runtime.GetOrAddSystem(static r => new SimulatedAds(r));

    /// <summary>Makes the two stand-in networks the runtime's ad services (<see cref="IAdNetwork"/>, <see cref="IPlacementAdNetwork"/>).</summary>
    public static SimulatedAds Register(GameRuntime runtime)
    {
        var ads = Of(runtime);
        runtime.SetService<IAdNetwork>(ads.First);
        runtime.SetService<IPlacementAdNetwork>(ads.Second);
        return ads;
    }

    public AdFill Fill { get; set; } = AdFill.Always;
    /// <summary>The reward type a finished rewarded ad reports (amount 1).</summary>
    public string RewardType { get; set; } = "reward";
    public SimulatedAdNetwork First { get; }
    public SimulatedPlacementNetwork Second { get; }
    public AdOverlay Overlay { get; }

    /// <summary>Ads shown so far, by kind ("banner", "interstitial", "rewarded", "rewarded interstitial", placements).</summary>
    public List<string> Shown { get; } = new();

    internal bool RollFill() => Fill.FillRate >= 1 || (Fill.FillRate > 0 && Runtime.Rng.Value() < Fill.FillRate);
    internal bool RollShowFailure() => Fill.ShowFailureRate > 0 && Runtime.Rng.Value() < Fill.ShowFailureRate;

    /// <summary>Runs <paramref name="action"/> after <paramref name="realSeconds"/> of unscaled time.</summary>
    internal void After(float realSeconds, Action action) => timers.Add((Runtime.Clock.UnscaledTime + realSeconds, action));

    public override void FrameStart()
    {
        Overlay.Tick();
        if (timers.Count == 0) return;
        double now = Runtime.Clock.UnscaledTime;
        for (int i = timers.Count - 1; i >= 0; i--)
            if (timers[i].Due <= now) { due.Add(timers[i]); timers.RemoveAt(i); }
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].Action(); }
            catch (Exception e) { Runtime.Log.Error($"An ad callback threw: {e}"); }
        }
        due.Clear();
    }
}
