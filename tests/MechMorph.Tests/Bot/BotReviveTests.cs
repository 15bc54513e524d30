/*
 * Forces the revive offer in a running match and checks how the bot answers it, once set to accept
 * and once to decline. The bot is attached after the gameplay scene loads, and time is given for
 * the rewarded advert to load before the player's health is cut. The test then steps until the
 * panel closes and compares health, the bot's counters and the clock.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Bot;

/// <summary>The bot answers the revive offer with the panel's buttons, and sits through the advert when it takes it.</summary>
[Collection("Match")]
public class BotReviveTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBot_TakesOrDeclinesTheReviveOffer_ThroughItsButtons(bool accept)
    {
        var h = TestGame.Prepare(level: 0, seed: 4);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        var bot = MatchBot.Of(h.Runtime, new BotSettings { AcceptRevive = accept });
        h.Run(1.5f); // the rewarded advert loads
        var gm = GameManager.instance!;
        var ui = UIManager.instance!;

        // Takes off all but 5 health, which raises the offer without killing the player.
        gm.ReducePlayerHealth(gm.playerHealth - 5);
        Assert.True(ui.revivePanel!.ActiveSelf);
        // The game clock stands still while the offer is open, so the bot must be able to answer
        // with time scale 0.
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);

        var overlay = SimulatedAds.Of(h.Runtime).Overlay;
        bool advertSeen = false;
        for (int f = 0; f < 60 * 10 && ui.revivePanel.ActiveSelf; f++)
        {
            h.Step();
            // Sampled on each frame, because the advert is gone again by the time the panel has
            // closed.
            advertSeen |= overlay.IsShowing;
        }
        Assert.False(ui.revivePanel.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Equal(accept, advertSeen);
        // Declining leaves the 5 health untouched; accepting brings it to 95.
        Assert.Equal(accept ? 95f : 5f, gm.playerHealth);
        Assert.Equal(accept ? 1 : 0, bot.Revives);
        Assert.Equal(accept ? 0 : 1, bot.Declines);
        // After an accepted revive a further offer remains possible, while a declined one rules it
        // out.
        Assert.Equal(accept, ui.CanShowRevivePanel);
        h.Runtime.Shutdown();
    }
}
