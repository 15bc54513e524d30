/*
 * Simulates an ad network in which a placement must load before it can be shown. Initialize starts
 * a delayed load for two placements, and a load that gets a fill marks its placement ready and
 * tells the listeners. Show uses up that readiness, presents the overlay and, once the overlay
 * calls back, reports the result and starts the next load.
 */
namespace MechMorph.Engine.Services.Ads;

/// <summary>The second stand-in network: placements that become ready after a load and report how a show ended.</summary>
public sealed class SimulatedPlacementNetwork : IPlacementAdNetwork
{
    private readonly SimulatedAds ads;
    private readonly List<IPlacementListener> listeners = new();
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    internal SimulatedPlacementNetwork(SimulatedAds ads) => this.ads = ads;

    public string? GameId { get; private set; }

    public void Initialize(string gameId, bool testMode, bool loadPerPlacement)
    {
        GameId = gameId;
        // Without per-placement loading every placement the game uses is fetched up front.
        Prepare("Interstitial_Android");
        Prepare("Rewarded_Android");
    }

    public void AddListener(IPlacementListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public bool IsReady(string placement) => ready.Contains(placement);

    public void Show(string placement)
    {
        // Remove both tests and consumes readiness, so a second Show before the next successful
        // load takes the error path.
        if (!ready.Remove(placement))
        {
            Notify(l => l.OnPlacementError($"placement {placement} is not ready"));
            return;
        }
        ads.Shown.Add(placement);
        Notify(l => l.OnPlacementStart(placement));
        bool failed = ads.RollShowFailure();
        ads.Overlay.Present(placement, rewarded: placement.Contains("Rewarded", StringComparison.Ordinal), completed =>
        {
            // A failed roll outranks the overlay's answer: failed with completed true still gives
            // Failed.
            var result = failed ? ShowResult.Failed : completed ? ShowResult.Finished : ShowResult.Skipped;
            Notify(l => l.OnPlacementFinish(placement, result));
            Prepare(placement);
        });
    }

    /// <summary>Finishes a show the way a person could not (tests): reports the result at once.</summary>
    public void ReportFinish(string placement, ShowResult result) => Notify(l => l.OnPlacementFinish(placement, result));

    private void Prepare(string placement)
    {
        known.Add(placement);
        ads.After(ads.Fill.LoadSeconds, () =>
        {
            // Without a fill the placement stays unready and listeners hear nothing.
            if (!ads.RollFill()) return;
            ready.Add(placement);
            Notify(l => l.OnPlacementReady(placement));
        });
    }

    private void Notify(Action<IPlacementListener> call)
    {
        // Iterates over a copy, so a listener may call AddListener from its callback without
        // breaking the loop; the newcomer hears only later notifications.
        foreach (var l in listeners.ToArray()) call(l);
    }
}
