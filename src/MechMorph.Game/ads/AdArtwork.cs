using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Game.Content.Pictures;

namespace MechMorph.Game.Ads;

/// <summary>What the stand-in ads show and pay: the game's fake products, their pictures and the reward's name.</summary>
public static class AdArtwork
{
    private static readonly string[] Products =
    {
        "GEARHEAD OIL|Keeps your servos singing.",
        "TURBO BOLTS|Now with 20% more torque!",
        "PLATE POLISH|Shine like you just morphed.",
        "SPARK PLUG SODA|Fizzy. Electric. Legally a drink.",
    };

    public static void Install(GameRuntime runtime)
    {
        var ads = SimulatedAds.Of(runtime);
        ads.RewardType = "coins";
        ads.Overlay.Products = Products;
        ads.Overlay.Artwork = new[] { Icons.Trophy, ControlIcons.Gear, Icons.ShopBag, Icons.Coin }.Select(GameSprites.Of).ToArray();
    }
}
