/*
 * Checks a coin's life: resting far from the player, waking, flying to it, paying out and going
 * back to the pool. Setup builds a bare player and coin by hand for exact distances, while the
 * tests on idling and sleeping use MatchFixture, where the coin watches the active form. Time
 * moves only through Step and Run, and since physics sees a moved body at its next step, the tests
 * step a few frames before they look. The payout is read from the saved balance and the HUD's
 * match count.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Tests.Support;
using MechMorph.Tests.Match;

namespace MechMorph.Tests.Outcome;

/// <summary>
/// The tests reset and use static game state, so they share a collection with others that do the
/// same and run one at a time.
/// </summary>
[Collection("Match")]
public class CoinTests
{
    private sealed class Setup
    {
        public Setup(Vector3 coinAt)
        {
            MechMorph.Game.GameStatics.Reset();
            Hud = H.Scene.Create("HUD").Add<UIManager>();
            Player = H.Scene.Create("Robot");
            // The tag is what makes a touch count; a body of the same shape without it is ignored.
            Player.Tag = GameTags.Player;
            Player.Layer = GameLayers.Player;
            // The centre is half the height, so the capsule stands with its feet at the object's
            // position and reaches from 0 to 2.6.
            Player.Add(new CapsuleCollider { Radius = 0.6f, Height = 2.6f, Center = new Vector3(0, 1.3f, 0) });
            Player.Add(new Rigidbody { IsKinematic = true });
            Coin = H.Scene.Create("Coin");
            Coin.Transform.Position = coinAt; // placed before its body exists, so it starts there
            Coin.Add(new SphereCollider { Radius = 0.9f, IsTrigger = true });
            Coin.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
            Coins = Coin.Add(new Coins { minCoinsValue = 5, maxCoinsValue = 10 });
        }

        public Headless H { get; } = new();
        public UIManager Hud { get; }
        public SceneObject Player { get; }
        public SceneObject Coin { get; }
        public Coins Coins { get; }
    }

    [Fact]
    public void FarCoin_Waits_ThenFliesAtTwentyPerSecond_AndKeepsFollowing()
    {
        var s = new Setup(new Vector3(0, 0.5f, -25));
        s.H.Run(0.5f);
        Assert.Equal(new Vector3(0, 0.5f, -25), s.Coin.Transform.Position);
        // Brings the player from 25 units to about 9, inside the 10 units from which a coin
        // notices it.
        s.Player.Transform.Position = new Vector3(0, 0, -16);
        s.H.Step(3); // the physics sees the moved body at its next step
        // Measured over a single step once the flight has begun, so the waiting frames do not
        // dilute the speed.
        var before = s.Coin.Transform.Position;
        s.H.Step();
        float moved = Vector3.Distance(before, s.Coin.Transform.Position);
        Assert.Equal(20f * Headless.Frame, moved, 3);
        s.Player.Transform.Position = new Vector3(0, 0, 40); // out of range: it keeps the player it saw
        s.H.Step();
        Assert.Same(s.Player.Transform, s.Coins.Player);
    }

    [Fact]
    public void CoinFarFromTheActiveForm_IdlesWithoutTriggerOrBody_AndWakesToFlyWhenTheFormComesNear()
    {
        var m = new MatchFixture();
        // The first steps let the match start and set its active player, which is read next.
        m.H.Step(5);
        var form = m.Manager.activePlayer!.Transform;
        var coin = m.H.Scene.Create("Coin");
        coin.Transform.Position = form.Position + new Vector3(0, 0.5f, -40);
        var trigger = coin.Add(new SphereCollider { Radius = 0.9f, IsTrigger = true });
        var body = coin.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        var coins = coin.Add(new Coins());
        m.H.Step(3);
        Assert.True(coins.Idle);
        // An idle coin has its trigger and body switched off, so both must come back on before it
        // can be collected.
        Assert.False(trigger.Enabled);
        Assert.False(body.Enabled);
        var resting = coin.Transform.Position;

        coin.Transform.Position = form.Position + new Vector3(0, 0.5f, -9); // inside the 10 units it notices from
        m.H.Step(4);
        Assert.False(coins.Idle);
        Assert.True(trigger.Enabled && body.Enabled);
        Assert.NotNull(coins.Player);
        // Roots are compared because the transform the coin found may be a child of the form.
        Assert.Same(form.Root, coins.Player!.Root);
        Assert.NotEqual(resting, coin.Transform.Position);
    }

    /// <summary>
    /// There are two stages of rest. At 30 units the coin is idle, but its script runs and the disc
    /// turns; at 60 it is also asleep, with the script disabled.
    /// </summary>
    [Theory]
    [InlineData(60f, false)] // a speck: the disc stands still and the coin sleeps, switched off
    [InlineData(30f, true)]  // seen: it spins, though it is still too far to fly
    public void IdleGameCoin_SpinsOnlyWhereItCanBeSeen_AndKeepsItsSparkleOff(float distance, bool spins)
    {
        var m = new MatchFixture();
        m.H.Step(5);
        var form = m.Manager.activePlayer!.Transform;
        var coin = m.H.Runtime.Instantiate(MechMorph.Game.Content.Hud.CoinTemplate.Create(null), form.Position + new Vector3(0, 0.5f, -distance), Quaternion.Identity);
        var disc = coin.GetComponentInChildren<CoinSpin>()!.Transform;
        // The sparkle may be inactive while the coin rests, and a plain search would miss it.
        var sparkle = coin.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        m.H.Step(2);
        var facing = disc.Rotation;
        m.H.Step(10);
        var coins = coin.GetComponent<Coins>()!;
        Assert.True(coins.Idle);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.9999 means the disc has turned by more than about 1.6 degrees.
        Assert.Equal(spins, Quaternion.Dot(facing, disc.Rotation) < 0.9999f);
        Assert.Equal(!spins, coins.Asleep);
        Assert.Equal(spins, coins.Enabled);
        Assert.False(sparkle.Enabled);

        // The player walks up: it wakes (the field looks at a sleeper every few frames), spins and flies as any coin does.
        form.Position = coin.Transform.Position + new Vector3(0, 0, 8);
        // A sleeping coin cannot notice the player by itself. It may take CheckEvery frames until
        // the field looks at it, and the four extra ones let it wake and set off.
        m.H.Step(CoinField.CheckEvery + 4);
        Assert.False(coins.Asleep);
        facing = disc.Rotation;
        m.H.Step();
        Assert.False(coin.GetComponent<Coins>()!.Idle);
        Assert.True(Quaternion.Dot(facing, disc.Rotation) < 0.9999f);
    }

    [Fact]
    public void SleepingCoin_HandedOutAgainBesideThePlayer_WakesAndIsCollected()
    {
        var m = new MatchFixture();
        m.H.Step(5);
        var form = m.Manager.activePlayer!.Transform;
        var coin = m.H.Runtime.Instantiate(MechMorph.Game.Content.Hud.CoinTemplate.Create(null), form.Position + new Vector3(0, 0.5f, -80), Quaternion.Identity);
        m.H.Step(3);
        Assert.True(coin.GetComponent<Coins>()!.Asleep);

        // As the pool does it: off, placed, on again, while its script still sleeps.
        coin.SetActive(false);
        // About 4 units from the player, well inside the noticing range, though the script was put
        // to sleep at 80 units and is still disabled.
        coin.Transform.Position = form.Position + new Vector3(4, 1, 0);
        coin.SetActive(true);
        // The payout is measured against the balance just before, so coins already owned do not
        // matter.
        int before = m.H.Runtime.Prefs.GetInt(CommonInfo.COINS);
        m.H.Run(1f);
        Assert.True(m.H.Runtime.Prefs.GetInt(CommonInfo.COINS) > before, "the coin beside the player was never collected");
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void Touch_PaysTheSameValueToTheBalanceAndTheMatch_HidesItAndReturnsToThePool()
    {
        // The coin starts inside the player's capsule, so it is touched without having to fly.
        var s = new Setup(new Vector3(0, 1, 0));
        s.H.Step(3);
        int coins = s.H.Runtime.Prefs.GetInt(CommonInfo.COINS);
        Assert.InRange(coins, 5, 10);
        // The value is random from 5 to 10, so equal sums show that it was drawn once and used for
        // both.
        Assert.Equal(coins, s.Hud.coinsCollected);
        s.H.Run(0.2f);
        Assert.False(s.Coin.ActiveSelf); // no chime clip: back in the pool at once
    }

    [Fact]
    public void Touch_ByANonPlayer_ChangesNothing()
    {
        var s = new Setup(new Vector3(0, 1, 0));
        // The tag is taken away before the first step, so the overlapping coin never meets a
        // tagged player.
        s.Player.Tag = "Untagged";
        s.H.Step(3);
        Assert.Equal(0, s.H.Runtime.Prefs.GetInt(CommonInfo.COINS));
        Assert.True(s.Coin.ActiveSelf);
    }

    [Fact]
    public void GameCoin_IsCaughtOnItsWayToThePointAboveTheRobot()
    {
        var s = new Setup(new Vector3(0, 0.5f, -40)); // the fixture's own coin stays far away
        var chime = new MechMorph.Engine.Audio.AudioClip("chime", new float[24000]); // half a second: the sparkle plays through it
        var coin = s.H.Runtime.Instantiate(MechMorph.Game.Content.Hud.CoinTemplate.Create(chime), new Vector3(6, 0.5f, 0), Quaternion.Identity);
        var sparkle = coin.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        int sparks = 0;
        for (int f = 0; f < 120; f++)
        {
            s.H.Step();
            // The highest count is kept, because by the end the coin is switched off and its
            // sparks can no longer be counted.
            sparks = Math.Max(sparks, sparkle.AliveCount);
        }
        Assert.True(s.Hud.coinsCollected > 0, "the coin should be paid before it hovers over the robot's head");
        Assert.False(coin.ActiveSelf);
        Assert.True(sparks > 0, "the coin should sparkle when it is taken");
    }
}
