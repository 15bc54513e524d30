using System.Reflection;
using System.Text.Json;

namespace MechMorph.Game.Ads;

/// <summary>
/// The publisher's ad unit identifiers and game identifier: build configuration, read from the
/// AdConfig.json built into the game (edit that file, not code, for a release build).
/// </summary>
public sealed record AdConfig(string bannerID, string intersititalID, string rewardedIntersititalID, string rewardedID, string gameID)
{
    public static AdConfig Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("MechMorph.Game.ads.AdConfig.json")
                           ?? throw new InvalidOperationException("The ad configuration is missing from the build.");
        return JsonSerializer.Deserialize<AdConfig>(stream) ?? throw new InvalidOperationException("The ad configuration is empty.");
    }
}
