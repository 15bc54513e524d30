/*
 * Puts one enemy soldier at a time into a fresh CombatScene and checks when it fires, where its
 * shots go and what its death changes. Each test places the soldier relative to c.Stand, which
 * acts as the player it aims at, adjusts the soldier's fields, advances frames through c.H and
 * then reads the soldier, c.Manager or the missiles in the scene. Changes to range, fire rate,
 * muzzles or manager flags come before the first step, because that step can already fire.
 */
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Enemies;

namespace MechMorph.Tests.Combat;

/// <summary>
/// xUnit does not run classes of the same named collection in parallel with each other, so match
/// tests that share this name take turns.
/// </summary>
[Collection("Match")]
public class SoldierTests
{
    /// <summary>
    /// Counts the missile components present at the moment of the call, not shots fired over time,
    /// so it is read within a few frames of firing. The longer test on a dead soldier counts spawns
    /// through its own template instead.
    /// </summary>
    private static int Shots(CombatScene c) => c.All<EnemyMissileMover>().Count;

    [Theory]
    [InlineData(19f, true)]
    [InlineData(20f, false)] // squared distance 400 is not below maxRange 400
    [InlineData(21f, false)]
    public void Soldier_FiresOnlyWhileSquaredDistanceIsBelowMaxRange(float distance, bool fires)
    {
        var c = new CombatScene();
        var s = c.Soldier(new Vector3(distance, 0, 0));
        s.maxRange = 400f;
        // One frame is enough both to set Fire and to launch the shot: at 19 the squared distance
        // is 361, under 400, while 21 gives 441.
        c.H.Step();
        Assert.Equal(fires, s.anime!.GetBool("Fire"));
        Assert.Equal(fires ? 1 : 0, Shots(c));
    }

    [Fact]
    public void Soldier_FiresAVolleyEveryFrame_WhenFireRateIsZero()
    {
        var c = new CombatScene();
        var s = c.Soldier(new Vector3(0, 0, -10));
        s.fireRate = 0f;
        // With no wait between volleys each step fires once, and this soldier adds one missile per
        // volley, so five steps leave five.
        c.H.Step(5);
        Assert.Equal(5, Shots(c));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void Soldier_StopsFiring_OnlyWhenGameOverAndTransformingAreBothSet(bool gameOver, bool transforming, bool fires)
    {
        var c = new CombatScene();
        // Both flags are set before the soldier's first frame; a shot launched earlier would stay
        // in the scene and hide the effect of the flags.
        c.Manager.gameOver = gameOver;
        c.Manager.isTransforming = transforming;
        c.Soldier(new Vector3(0, 0, -10));
        c.H.Step();
        Assert.Equal(fires, Shots(c) > 0);
    }

    [Fact]
    public void Volley_SpawnsOneAimedProjectilePerMuzzle_WhenThereAreThree()
    {
        var c = new CombatScene();
        // The raised target and the muzzles' different heights and sides give each shot its own
        // direction, so one direction shared by the volley would not do.
        c.Stand.Transform.Position = new Vector3(0, 1, 0);
        var s = c.Soldier(new Vector3(3, 0, -12));
        var muzzles = new List<Transform>();
        for (int i = 0; i < 3; i++)
        {
            var m = s.Object.AddChild("TestMuzzle" + i);
            m.Transform.LocalPosition = new Vector3(i - 1, 1.2f + i * 0.3f, 0);
            muzzles.Add(m.Transform);
        }
        s.bulletSpawnLocation = muzzles.ToArray();
        c.H.Step();
        var shots = c.All<EnemyMissileMover>();
        Assert.Equal(3, shots.Count);
        foreach (var m in muzzles)
        {
            // Neighbouring muzzles are about 1.04 apart (1 sideways, 0.3 up), so 0.6 tells them
            // apart while allowing for a shot that has already moved a little. Single throws when
            // no shot or more than one matches.
            var shot = shots.Single(p => Vector3.Distance(p.Transform.Position, m.Position) < 0.6f);
            var towardPlayer = Vector3.Normalize(c.Stand.Transform.Position - shot.Transform.Position);
            // A dot product of 0.995 between unit vectors allows roughly 5.7 degrees of error.
            Assert.True(Vector3.Dot(shot.Transform.Forward, towardPlayer) > 0.995f, $"shot from {m.Object.Name} aims off the player");
        }
    }

    [Theory]
    [InlineData(5f, 25f)]   // 5 -> -20
    [InlineData(60f, 60f)]  // exactly to zero
    public void Kill_IsCountedOnce_AlsoWhenHitAgainAfterDeath(float health, float hit)
    {
        var c = new CombatScene();
        var s = c.Soldier(new Vector3(0, 0, -40));
        c.H.Step();
        s.enemyHealth = health;
        // The counters are read as baselines and compared by difference, so the test does not
        // depend on what they hold after setup.
        int killsBefore = c.Kills;
        var downs = c.Manager.EnemiesKilledThisWave;
        var counted = c.Manager.EnemyCounter;
        int deadCalls = 0;
        s.onDead.AddListener(() => deadCalls++);

        s.ReduceEnemyHealth(hit);
        s.ReduceEnemyHealth(hit);

        Assert.True(s.dead);
        // Damage is still subtracted from a dead soldier, for example 5 - 2 * 25 = -45; only the
        // death reporting must not repeat.
        Assert.Equal(health - 2 * hit, s.enemyHealth);
        Assert.Equal(0f, s.healthSlider!.Value); // the bar stops at its minimum
        Assert.Equal(1, deadCalls);
        Assert.Equal(counted + 1, c.Manager.EnemyCounter);
        Assert.Equal(downs + 1, c.Manager.EnemiesKilledThisWave);
        Assert.Equal(killsBefore + 1, c.Kills);
        Assert.True(s.anime!.IsTriggerSet("Dead"));
        Assert.False(s.mainCanvas!.ActiveSelf);
        c.H.Step(); // removals take effect at the end of the frame
        Assert.Null(s.GetComponent<Rigidbody>());
        // Long enough for the body to be removed, after which the kill count is read again to show
        // that the removal adds no second kill.
        c.H.Run(2f);
        Assert.False(s.Object.Exists());
        Assert.Equal(killsBefore + 1, c.Kills);
    }

    [Fact]
    public void DeadSoldier_NeitherTurnsNorFires_ButFireStillFollowsRange()
    {
        var c = new CombatScene();
        var s = c.Soldier(new Vector3(0, 0, -10));
        int shots = 0;
        // The template's build action runs for each spawned bullet, so this total cannot drop when
        // a shot disappears.
        s.bullet = new ObjectTemplate("CountedShot", _ => shots++);
        c.H.Step();
        s.ReduceEnemyHealth(1000);
        int before = shots;
        var facing = s.Transform.Rotation;
        // Puts the player well to one side, at a squared distance of about 164, so a living
        // soldier would have to turn to face it.
        c.Stand.Transform.Position = new Vector3(8, 0, 0);
        // Stays under the 2 seconds after which the kill test expects the object to be gone, so
        // its rotation and animator can still be read.
        c.H.Run(1.5f);
        Assert.Equal(before, shots);
        Assert.Equal(facing, s.Transform.Rotation);
        Assert.True(s.anime!.GetBool("Fire"));
    }

    [Fact]
    public void SparkSoldier_BreaksIntoLooseParts_AndStillReportsItsDeath()
    {
        var c = new CombatScene();
        var s = c.Soldier(new Vector3(0, 0, -40), template: 1);
        c.H.Step();
        // The test relies on the spark effect being the first child; the tag check makes a
        // reordered template fail here with a clear cause.
        var sparks = s.Transform.GetChild(0).Object;
        Assert.Equal("SparkEffect", sparks.Tag);
        Assert.False(sparks.ActiveSelf);
        int downs = c.Manager.EnemiesKilledThisWave, kills = c.Kills;

        s.ReduceEnemyHealth(1000);

        Assert.True(sparks.ActiveSelf);
        Assert.False(s.anime!.Enabled);
        var bodies = new List<Rigidbody>();
        s.Object.GetComponentsInChildren(bodies);
        // Assert.All passes on an empty list, so the bodies and the boxes must each be shown to
        // exist first.
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        var boxes = new List<BoxCollider>();
        s.Object.GetComponentsInChildren(boxes);
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b.Enabled));
        Assert.Equal(downs + 1, c.Manager.EnemiesKilledThisWave);
        Assert.Equal(kills + 1, c.Kills);
    }

    [Fact]
    public void Shoot_GoesFalseAfterSevenSeconds_AndTrueAgainOnlyAfterLeavingAndReenteringRange()
    {
        var c = new CombatScene();
        var s = c.Soldier(new Vector3(0, 0, -15));
        s.fireRate = 100f; // keep the air clear
        c.H.Step();
        Assert.True(s.anime!.GetBool("Shoot"));
        // Hold the distance: the soldier walks while advancing.
        void Hold(float seconds)
        {
            // Converts seconds to 60 Hz frames, so 6.9 s is 414 frames; with the first step and
            // the next 0.2 s the total just passes seven seconds.
            int frames = (int)MathF.Ceiling(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                // The player is moved before the step, so the soldier sees a distance of exactly
                // 15 in each frame.
                c.Stand.Transform.Position = s.Transform.Position + new Vector3(0, 0, 15);
                c.H.Step();
            }
        }
        Hold(6.9f);
        Assert.True(s.anime.GetBool("Shoot"));
        Hold(0.2f);
        Assert.False(s.anime.GetBool("Shoot"));
        Hold(3f);
        Assert.False(s.anime.GetBool("Shoot")); // in range all along: stays false

        c.Stand.Transform.Position = s.Transform.Position + new Vector3(0, 0, 50);
        // A single frame out of range is enough to allow a new period, and the one-frame Hold
        // below starts it.
        c.H.Step();
        Assert.False(s.anime.GetBool("Shoot"));
        Hold(1f / 60f);
        Assert.True(s.anime.GetBool("Shoot"));
    }
}
