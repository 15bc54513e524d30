/*
 * Plays short matches in the real gameplay scene and checks what the HUD shows after kills, hits,
 * rewards, key presses and rebindings. The tests drive the game through GameManager, UIManager and
 * scripted devices, step the runtime, then read labels, colours and active flags from objects
 * looked up by name. The managers are static instances, so a match starts with GameStatics.Reset
 * and a new Headless, and the instances are read after the scene has loaded. Two smaller classes
 * check that dropped coins reach both player forms and that key caps leave the cooldown overlay in
 * its child slot.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Services.Ads;
using MechMorph.Engine.UI;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;

namespace MechMorph.Tests.Outcome;

/// <summary>What the real gameplay scene's HUD tells the player.</summary>
[Collection("Match")]
public class HudFeedbackTests
{
    /// <summary>
    /// The order matters: statics are cleared before the runtime exists, and the device joins
    /// before the scene loads, so a key it holds is already down when the match begins. Setting
    /// ShownKey beforehand keeps the controls card out of tests that are not about it.
    /// </summary>
    private static Headless Match(bool cardSeen = true, int seed = 6, ScriptedDevice? device = null)
    {
        GameStatics.Reset();
        var h = new Headless(seed);
        TestGame.Install(h.Runtime, AdFill.Always);
        if (device != null) h.Runtime.Input().AddDevice(device);
        if (cardSeen) h.Runtime.Prefs.SetInt(ControlsCard.ShownKey, 1);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        h.Run(1.5f);
        return h;
    }

    /// <summary>
    /// The true argument also finds inactive objects, as the tests below need when they check that
    /// something is hidden. A missing object or Label fails the test with a null reference.
    /// </summary>
    private static Label LabelNamed(Headless h, string name) => h.Runtime.FindByName(name, true)!.GetComponent<Label>()!;

    [Fact]
    public void Counter_ShowsTheEnemiesLeft_AndCountsDownWithEachKill()
    {
        var h = Match();
        var gm = GameManager.instance!;
        Assert.Equal("Destroy every soldier", LabelNamed(h, "Objective").Text);
        Assert.Equal("Enemies left: " + gm.EnemiesToSpawn, LabelNamed(h, "EnemiesLeft").Text);
        var soldiers = new List<EnemyFireGrounded>();
        h.Runtime.FindComponents(soldiers);
        // A thousand damage kills one soldier outright. The expected text takes one from
        // EnemiesToSpawn read after the kill, so that total must stay fixed while the label falls.
        soldiers[0].ReduceEnemyHealth(1000);
        h.Step();
        Assert.Equal("Enemies left: " + (gm.EnemiesToSpawn - 1), LabelNamed(h, "EnemiesLeft").Text);
        Assert.True(h.Runtime.FindByName("KillMarker", true)!.ActiveSelf);
        // The extra tenth of a second carries the clock past the marker's lifetime, so the check
        // does not sit on the boundary.
        h.Run(KillMarker.Seconds + 0.1f);
        Assert.False(h.Runtime.FindByName("KillMarker", true)!.ActiveSelf);
    }

    [Fact]
    public void AHit_FlashesTheEdges_AndPointsAtItsSource_ThenFades()
    {
        var h = Match();
        var gm = GameManager.instance!;
        var eye = MechMorph.Engine.Rendering.RenderWorld.Of(h.Runtime).ActiveCamera!.Transform;
        // Forward crossed with up points right: for a view along -Z, (0,0,-1) x (0,1,0) = (1,0,0).
        // The hit therefore comes from 10 units to the right, a bearing near 90, and the range
        // below leaves room for a tilted camera or a moving eye.
        var right = eye.Position + Vector3.Normalize(Vector3.Cross(eye.Forward, Vector3.UnitY)) * 10f;
        gm.ReducePlayerHealth(10, right);
        h.Step();
        var cue = h.Runtime.FindByName("HUD", true)!.GetComponent<HitCue>()!;
        Assert.True(h.Runtime.FindByName("HitFlash", true)!.ActiveSelf);
        Assert.True(h.Runtime.FindByName("HitArrow", true)!.ActiveSelf);
        Assert.InRange(cue.Bearing, 80f, 100f); // to the right of the view
        h.Run(HitCue.FadeSeconds + 0.1f);
        Assert.False(h.Runtime.FindByName("HitFlash", true)!.ActiveSelf);
        Assert.False(h.Runtime.FindByName("HitArrow", true)!.ActiveSelf);
    }

    // Each strip of the red rim keeps its own strength: a hit while the last one fades flashes as brightly.
    [Fact]
    public void AHitDuringTheFade_FlashesTheRimAtFullStrengthAgain()
    {
        var h = Match();
        var flash = h.Runtime.FindByName("HitFlash", true)!.Transform;
        // OfType drops the nulls left by children without an Image, so strips and full stay
        // matched by index.
        var strips = Enumerable.Range(0, flash.ChildCount).Select(i => flash.GetChild(i).Object.GetComponent<Image>()).OfType<Image>().ToList();
        // The alphas are read before any hit, while the rim is at its own strength, and become the
        // yardstick for both checks. At least one must be above zero, or the ranges below would
        // hold for an invisible rim.
        var full = strips.ConvertAll(s => (int)s.Color.A);
        Assert.Contains(full, a => a > 0);
        var gm = GameManager.instance!;
        gm.ReducePlayerHealth(10);
        h.Step();
        h.Run(HitCue.FadeSeconds / 2);
        // Half the fade should leave about half the alpha: a strip starting at 200 must now lie
        // between 70 and 130.
        for (int i = 0; i < strips.Count; i++) Assert.InRange(strips[i].Color.A, full[i] * 0.35, full[i] * 0.65);
        gm.ReducePlayerHealth(10);
        h.Step();
        // The second hit must go back to the starting alpha. Were it scaled from the faded colour,
        // a strip of 200 would come back near 100 and miss the lower bound of 180.
        for (int i = 0; i < strips.Count; i++) Assert.InRange(strips[i].Color.A, full[i] * 0.9, full[i]);
    }

    // Clockwise from up on screen, for a viewer looking along -Z.
    [Theory]
    [InlineData(0f, -10f, 0f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(0f, 10f, 180f)]
    [InlineData(-10f, 0f, 270f)]
    public void HitBearing_IsClockwiseFromAhead(float x, float z, float bearing) =>
        Assert.Equal(bearing, HitCue.BearingOf(Vector3.Zero, -Vector3.UnitZ, new Vector3(x, 3, z)), 3);

    [Fact]
    public void LastKill_ShowsLevelClear_UntilTheWinScreen()
    {
        var h = Match();
        var soldiers = new List<EnemyFireGrounded>();
        h.Runtime.FindComponents(soldiers);
        // Killing the whole list in one frame makes the last death end the level, and the banner
        // has to be up after a single step.
        foreach (var s in soldiers) s.ReduceEnemyHealth(1000);
        h.Step();
        Assert.True(h.Runtime.FindByName("LevelClearBanner", true)!.ActiveInHierarchy);
        // The win panel opens about 4 s after the last kill, so 4.1 s is just past the handover
        // from banner to panel.
        h.Run(4.1f);
        Assert.True(UIManager.instance!.GameWinShown);
        Assert.False(h.Runtime.FindByName("LevelClearBanner", true)!.ActiveInHierarchy);
    }

    [Fact]
    public void PaidRepair_AndDoubledReward_ShowAtOnce()
    {
        var h = Match();
        var gm = GameManager.instance!;
        var ui = UIManager.instance!;
        // Full health is 100, so 3 is left, and the revive adds 90 to make 93. The slider is read
        // with no step in between, so both calls must update it themselves.
        gm.ReducePlayerHealth(97);
        Assert.Equal(3f, gm.HealthSlider!.Value);
        ui.ReviveReward();
        Assert.Equal(93f, gm.HealthSlider.Value);

        ui.GameWin();
        h.Run(4.1f);
        int r = ui.Reward;
        // The label has to change inside the call, as no frame runs before the check. A reward of
        // 1200 must read 2400.
        ui.GiveDoubleReward();
        Assert.Equal("Reward : " + 2 * r, ui.normalRewardText!.Text);
    }

    [Fact]
    public void ControlsCard_ShowsAtTheFirstMatchOnly_AndAnyNewKeyPutsItAway()
    {
        var h = Match(cardSeen: false);
        var card = h.Runtime.FindByName("ControlsCard", true)!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale); // it does not hold the intro or a scripted run
        var keys = new ScriptedDevice();
        h.Runtime.Input().AddDevice(keys);
        // The device joins with nothing held, so K going down while the card is up counts as a new
        // press.
        keys.Hold(Key.K);
        h.Step(2);
        Assert.False(card.ActiveSelf);
        // Putting the card away must also store the flag, since that is what keeps it from later
        // matches.
        Assert.Equal(1, h.Runtime.Prefs.GetInt(ControlsCard.ShownKey));

        var held = new ScriptedDevice();
        held.Hold(Key.W); // already walking when the match begins: that is not a press
        var again = Match(cardSeen: false, device: held);
        var card2 = again.Runtime.FindByName("ControlsCard", true)!;
        Assert.True(card2.ActiveSelf);
    }

    [Fact]
    public void HudButtons_CarryTheirKey_AndFollowARebinding()
    {
        var h = Match();
        h.Step();
        // The label sits two levels under the button. The test keeps this reference and reads it
        // again after the rebinding, so the HUD must rewrite the same label while the match runs,
        // not just at load.
        var kick = h.Runtime.FindByName("KickButton", true)!.Transform.Find("KeyCap")!.Find("Key")!.Object.GetComponent<Label>()!;
        Assert.Equal("Q", kick.Text);
        var fire = h.Runtime.FindByName("FireButton", true)!.Transform.Find("KeyCap")!.Find("Key")!.Object.GetComponent<Label>()!;
        Assert.Equal("LMB", fire.Text);
        var kickBinding = h.Runtime.Input().Bindings.Find(InputNames.Kick)!;
        // Clearing first leaves Z as the one source, so the cap cannot go on showing the old key.
        kickBinding.Sources.Clear();
        kickBinding.Sources.Add(Binding.OfKey(Key.Z));
        h.Step();
        Assert.Equal("Z", kick.Text);
    }
}

/// <summary>Coins from a shattered prop reach either form (they flew to 5 units over the feet, out of the croc's reach).</summary>
[Collection("Match")]
public class EitherFormCollectsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void CoinsOfAShatteredProp_AreCollected_ByTheRobotAndByTheCroc(int form)
    {
        GameStatics.Reset();
        var h = new Headless(9);
        TestGame.Install(h.Runtime);
        h.Runtime.Prefs.SetInt(ControlsCard.ShownKey, 1);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        h.Run(1f);
        var gm = GameManager.instance!;
        // Health this high keeps enemy fire from ending the match while the coins are in flight.
        gm.playerHealth = 1e9f;
        if (form == 0)
        {
            // Form 0 changes the robot into the croc, and 6.5 s lets the change finish; the
            // assertion proves it did. Form 1 keeps the robot the match starts with.
            gm.Transformation(0);
            h.Run(6.5f);
            Assert.NotNull(gm.activePlayer!.GetComponent<MechMorph.Game.Player.CrocShootingControls>());
        }
        var ui = UIManager.instance!;
        // Read after the change of form, because activePlayer is a different object by then.
        var at = gm.activePlayer!.Transform.Position;
        foreach (var c in ui.CoinPool) c.SetActive(false);
        // A prop breaking right beside the player: every coin lands within the 10 units that call it over.
        for (int i = 0; i < 6; i++)
        {
            var coin = ui.GetCoin()!;
            // The coins lie one radian apart on a circle 6 units out and 5 up, so each starts
            // about 7.8 units from the player's position (the root of 36 + 25), inside the 10
            // units.
            coin.Transform.Position = at + new Vector3(MathF.Cos(i) * 6f, 5f, MathF.Sin(i) * 6f);
            coin.SetActive(true);
        }
        h.Run(3f);
        // Six coins at 5 apiece make 30, so a coin left behind shows as a shortfall. Other pickups
        // may push the sum higher, hence the lower bound.
        Assert.True(ui.coinsCollected >= 6 * 5, $"collected {ui.coinsCollected} with form {form}");
    }
}

/// <summary>
/// Guards the child order of the attack buttons, which are filled by position, not by name. Index 1
/// must stay "Cooldown", or the fill would land on another child.
/// </summary>
[Collection("Match")]
public class HudButtonLayoutTests
{
    // The stomp and sweep attacks fill their button's second child; a key cap must not take that place.
    [Theory]
    [InlineData("StompButton")]
    [InlineData("SweepButton")]
    public void CooldownOverlay_StaysTheButtonsSecondChild(string button)
    {
        GameStatics.Reset();
        var h = new Headless(3);
        TestGame.Install(h.Runtime);
        h.Runtime.Scenes.LoadNow(SceneNames.Gameplay);
        var b = h.Runtime.FindByName(button, true)!;
        Assert.Equal("Cooldown", b.Transform.GetChild(1).Object.Name);
    }
}
