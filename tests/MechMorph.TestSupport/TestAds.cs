using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;

namespace MechMorph.TestSupport;

/// <summary>
/// The stand-in ad networks registered as the game's wiring registers them, so a test's ad manager
/// finds them; <paramref name="fill"/> sets how they fill (their own default when not given).
/// </summary>
public static class TestAds
{
    public static SimulatedAds Register(GameRuntime runtime, AdFill? fill = null)
    {
        var ads = SimulatedAds.Register(runtime);
        if (fill != null) ads.Fill = fill;
        return ads;
    }
}
