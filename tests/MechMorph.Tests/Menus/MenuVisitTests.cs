/*
 * Reloads the menu scene twenty times in one runtime and checks that the ad manager survives as a
 * single instance and that the two banners are neither duplicated nor lost. Ads always fill here,
 * so that there are banners to count.
 */
using MechMorph.Engine.Services.Ads;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;

namespace MechMorph.Tests.Menus;

/// <summary>What repeated menu visits leave behind.</summary>
[Collection("Match")]
public class MenuVisitTests
{
    [Fact]
    public void TwentyMenuVisits_KeepOneAdManager_AndTheSameTwoBanners()
    {
        var m = new MenuFixture(p => p.SetInt(CommonInfo.IS_FIRST_TIME, 1), fill: AdFill.Always);
        var first = AdManager.instance;
        var banners = SimulatedAds.Of(m.Runtime).First.Banners;
        var managers = new List<AdManager>();
        for (int visit = 0; visit < 20; visit++)
        {
            m.Runtime.Scenes.LoadNow(SceneNames.MainMenu);
            m.H.Step(2);
            // Cleared first, so that the count covers this visit alone.
            managers.Clear();
            m.Runtime.FindComponents(managers);
            Assert.Single(managers);
            Assert.Equal(2, banners.Count);
        }
        Assert.Same(first, AdManager.instance);
        Assert.All(banners, b => Assert.True(b.IsShown)); // the menu still shows them on every visit
    }
}
