/*
 * Plays one win from the killing hits to the doubled reward, with the simulated ads really shown
 * and closed. The order is fixed: kills finish the game, the panel follows, an interstitial must
 * be closed, and the claim button then starts a rewarded ad. Coins are checked after the win and
 * again at the end.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Outcome;

/// <summary>The real gameplay scene, level 0, won by killing every soldier through the kill chain.</summary>
[Collection("Match")]
public class WonLevelTests
{
    [Fact]
    public void LevelWon_EndToEnd_ShowsTheWinAndRecordsIt_AndTheDoubleRewardPaysOnce()
    {
        GameStatics.Reset();
        var h = new Headless(seed: 11);
        TestGame.Install(h.Runtime, AdFill.Always);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        h.Run(1f);
        var prefs = h.Runtime.Prefs;

        var soldiers = new List<EnemyFireGrounded>();
        h.Runtime.FindComponents(soldiers);
        Assert.NotEmpty(soldiers);
        foreach (var s in soldiers) s.ReduceEnemyHealth(1000);
        // Kills are counted inside the damage call, and the game is finished before any frame
        // runs.
        Assert.Equal(soldiers.Count, prefs.GetInt(CommonInfo.KILLS));
        var ui = UIManager.instance!;
        Assert.True(ui.IsGameFinish);
        // Together with the run below, this pins the panel's opening between 3.9 and 4.1 s after
        // the last kill.
        h.Run(3.9f);
        Assert.False(ui.GameWinShown);
        h.Run(0.2f);
        Assert.True(ui.GameWinShown);
        h.Run(2f);
        Assert.Equal(3, ui.StarsShown);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.Equal(3, prefs.GetInt("starsGameplay0"));
        Assert.Equal(1, prefs.GetInt("Gameplay1"));
        Assert.Equal(1, prefs.GetInt(CommonInfo.WINS));
        int r = ui.Reward;
        Assert.Equal(r, prefs.GetInt(CommonInfo.COINS));

        // The interstitial of the win is on screen: close it, then watch the doubled reward to the end.
        var overlay = SimulatedAds.Of(h.Runtime).Overlay;
        // The ad must run its length before its close button can be used.
        h.Run(AdFill.Always.AdSeconds + 0.1f);
        Assert.True(UiSystem.Click(h.Runtime, AdOverlay.CloseButtonName));
        h.Run(1f); // the ads reload
        Assert.True(UiSystem.Click(h.Runtime, "ClaimButton"));
        Assert.True(overlay.IsShowing);
        h.Run(AdFill.Always.AdSeconds + 0.1f);
        Assert.True(UiSystem.Click(h.Runtime, AdOverlay.CloseButtonName));
        h.Run(0.5f);
        // With a reward of 1200 and 10 coins collected, the balance must be 2420.
        Assert.Equal(2 * r + 2 * ui.coinsCollected, prefs.GetInt(CommonInfo.COINS));
        Assert.False(UiSystem.Click(h.Runtime, "ClaimButton")); // hidden once used
    }
}
