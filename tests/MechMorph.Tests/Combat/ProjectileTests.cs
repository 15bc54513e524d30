/*
 * Checks player bullets, homing missiles, enemy shots, hazards and hit volumes against soldiers,
 * walls and the player in a small combat scene. Most tests fire a projectile through the private
 * Fire helper, then either hand it a contact with CombatScene.Touch or Enter, or run the clock and
 * let the physics find the hit. Results are read from soldier and player health, which is noted
 * beforehand, and from ActiveSelf, since a spent shot is switched off and kept in a pool. Tests of
 * reuse must pass the same template object to both shots, because copies are pooled by template.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Enemies;
using MechMorph.Game.Player;

namespace MechMorph.Tests.Combat;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other. The match is reached
/// through statics such as GameManager.instance, so two of these tests at once would share one
/// manager.
/// </summary>
[Collection("Match")]
public class ProjectileTests
{
    /// <summary>
    /// Fires the way a weapon does: a fresh muzzle object supplies the position, its rotation turns
    /// the forward axis along the given direction, and the pool hands back the copy. T must be a
    /// component of the template, since a missing one is only noticed when the caller uses the
    /// result.
    /// </summary>
    private static T Fire<T>(CombatScene c, ObjectTemplate template, Vector3 at, Vector3 forward, SceneObject shooter) where T : Component
    {
        var muzzle = c.H.Runtime.CreateObject("Muzzle").Transform;
        muzzle.SetPositionAndRotation(at, Transform.LookRotation(forward, Vector3.UnitY));
        return FiredProjectiles.Fire(c.H.Runtime, template, muzzle, shooter).GetComponent<T>()!;
    }

    [Fact]
    public void EnemyShot_EndsWithoutDamage_OnAWall_DealsItsDamage_ToThePlayer_AndIgnoresItsShooter()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -40));
        var wall = c.Wall(new Vector3(30, 0, 0));
        // Noted before the contacts, so the check at the end depends on the loss alone and not on
        // the starting health.
        float health = c.Manager.playerHealth;

        // Apart, so that the shots do not touch one another.
        var onWall = Fire<EnemyMissileMover>(c, ProjectileTemplates.EnemyBullet(), new Vector3(-2, 1, -39), Vector3.UnitZ, soldier.Object);
        var onPlayer = Fire<EnemyMissileMover>(c, ProjectileTemplates.EnemyBullet(), new Vector3(0, 1, -39), Vector3.UnitZ, soldier.Object);
        var onShooter = Fire<EnemyMissileMover>(c, ProjectileTemplates.EnemyBullet(), new Vector3(2, 1, -39), Vector3.UnitZ, soldier.Object);
        // Set after firing, so the expected loss is 10 whatever the template deals; the value is
        // read at the contact.
        onPlayer.damage = 10f;
        CombatScene.Touch(onWall, wall);
        CombatScene.Touch(onPlayer, c.Stand);
        CombatScene.Touch(onShooter, soldier.Object);
        c.H.Step();

        // Spent shots go back to their pool: switched off, not destroyed.
        Assert.False(onWall.Object.ActiveSelf);
        Assert.False(onPlayer.Object.ActiveSelf);
        // The contact with its own shooter must leave the shot flying, or a soldier's shots would
        // end at his own gun.
        Assert.True(onShooter.Object.ActiveSelf);
        Assert.Equal(health - 10f, c.Manager.playerHealth);
    }

    [Fact]
    public void EnemyShot_FliesIntoAWall_AndIsGoneWithoutHarm_ThroughThePhysics()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -40));
        c.Wall(new Vector3(0, 1, -30));
        c.H.Step();
        float health = c.Manager.playerHealth;
        // The wall is 8 units ahead and the run lasts 0.5 s. That is far below the shot's 3 s
        // lifetime, so only the wall can have ended it.
        var shot = Fire<EnemyMissileMover>(c, ProjectileTemplates.EnemyBullet(), new Vector3(0, 1, -38), Vector3.UnitZ, soldier.Object);
        c.H.Run(0.5f);
        Assert.False(shot.Object.ActiveSelf);
        Assert.Equal(health, c.Manager.playerHealth);
    }

    [Fact]
    public void SpentEnemyShot_IsFiredAgain_AsNew_FromItsPool()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -40));
        var other = c.Soldier(new Vector3(10, 0, -40));
        c.Wall(new Vector3(0, 1, -30));
        c.H.Step();
        // Kept in a variable because both shots must come from one template to share a pool.
        var template = ProjectileTemplates.EnemyBullet();
        var first = Fire<EnemyMissileMover>(c, template, new Vector3(0, 1, -38), Vector3.UnitZ, soldier.Object);
        c.H.Run(0.5f);
        Assert.False(first.Object.ActiveSelf);

        // Sideways this time, from elsewhere and for another soldier: nothing of the wall hit carries over.
        var again = Fire<EnemyMissileMover>(c, template, new Vector3(10, 1, -38), Vector3.UnitX, other.Object);
        Assert.Same(first, again);
        // One copy serves both shots: the second Fire took the spent one instead of building
        // another.
        Assert.Equal(1, ObjectPools.Of(c.H.Runtime).CopiesOf(template));
        Assert.Same(other.Object, again.Shooter);
        c.H.Step();
        var velocity = again.GetComponent<Rigidbody>()!.Velocity;
        // The first flight went along Z and this one goes along X. Full speed in X with almost
        // none in Z shows that the old velocity was replaced, not added to.
        Assert.InRange(velocity.X, again.Speed * 0.95f, again.Speed * 1.05f);
        Assert.InRange(MathF.Abs(velocity.Z), 0f, 0.5f);
    }

    /// <summary>
    /// The two times bracket the lifetime of 3 s by 0.1 s on either side; changing Lifetime means
    /// moving both.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void EnemyShot_InTheOpen_EndsAfterItsLifetime(float seconds, bool flying)
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -40));
        c.H.Step();
        // Fired 30 units up, clear of the soldier and the ground, so that time alone can end it.
        var shot = Fire<EnemyMissileMover>(c, ProjectileTemplates.EnemyBullet(), new Vector3(0, 30, -38), Vector3.UnitX, soldier.Object);
        Assert.Equal(3, shot.Lifetime);
        c.H.Run(seconds);
        Assert.Equal(flying, shot.Object.ActiveSelf);
        // Holds in both cases: a shot whose time is up is switched off but not destroyed.
        Assert.True(shot.Object.Exists());
    }

    [Fact]
    public void Hazard_Deals100_ToASoldierAndToThePlayer()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -40), template: 1); // 120 health: survives
        var hazard = c.Wall(new Vector3(50, 0, 0)).Add<Destroy>();
        c.H.Step();
        float health = c.Manager.playerHealth;
        // The first contact takes 120 down to 20, so the soldier lives. The second, by way of
        // Enter, takes more than the 20 left and kills him.
        CombatScene.Touch(hazard, soldier.Object);
        CombatScene.Touch(hazard, c.Stand);
        Assert.Equal(20f, soldier.enemyHealth);
        Assert.False(soldier.dead);
        Assert.Equal(health - 100f, c.Manager.playerHealth);
        CombatScene.Enter(hazard, soldier.Object);
        Assert.True(soldier.dead);
    }

    [Fact]
    public void PlayerBullet_DealsTenOnce_EndsOnWalls_AndHurtsAPlayerFormThatDidNotFireIt()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -40));
        var wall = c.Wall(new Vector3(30, 0, 0));
        // A separate object stands in as the shooter, so that the player's own form counts as
        // someone else when a bullet touches it.
        var shooter = c.H.Runtime.CreateObject("Shooter");
        shooter.Add(new SphereCollider { Radius = 0.5f });
        c.H.Step();
        float health = c.Manager.playerHealth, enemy = soldier.enemyHealth;

        int n = 0; // side by side, so that the shots do not touch one another
        // Each call moves the muzzle 2 units along X: the four shots start at 0, 2, 4 and 6.
        PlayerBulletMover Shot() => Fire<PlayerBulletMover>(c, ProjectileTemplates.PlayerBullet(), new Vector3(2 * n++, 1, -5), -Vector3.UnitZ, shooter);
        var a = Shot();
        CombatScene.Touch(a, soldier.Object);
        var b = Shot();
        CombatScene.Touch(b, wall);
        var d = Shot();
        CombatScene.Touch(d, c.Stand);
        var own = Shot();
        CombatScene.Touch(own, shooter);
        c.H.Step();

        Assert.Equal(enemy - 10f, soldier.enemyHealth);
        // A bullet costs the player 0.5, not the 10 a soldier loses, and the shot that touched its
        // own shooter adds nothing.
        Assert.Equal(health - 0.5f, c.Manager.playerHealth);
        Assert.False(a.Object.ActiveSelf);
        Assert.False(b.Object.ActiveSelf);
        Assert.False(d.Object.ActiveSelf);
        Assert.True(own.Object.ActiveSelf);
    }

    [Fact]
    public void PlayerBullet_HitsASoldierThroughThePhysics_Once()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -20));
        soldier.fireRate = 100f;
        c.H.Step();
        float enemy = soldier.enemyHealth;
        var shot = Fire<PlayerBulletMover>(c, ProjectileTemplates.PlayerBullet(), new Vector3(0, 1, -5), -Vector3.UnitZ, c.Stand);
        c.H.Run(0.6f);
        Assert.False(shot.Object.ActiveSelf);
        // The exact loss of one bullet's damage matters here: a contact reported again in a later
        // physics step must not count twice.
        Assert.Equal(enemy - shot.damage, soldier.enemyHealth);
    }

    [Fact]
    public void Missile_LocksTheFirstListedEnemy_ShowsItsMarker_AndFliesAtSpeedToFiveAboveIt()
    {
        var c = new CombatScene();
        var first = c.Soldier(new Vector3(6, 0, -10));
        var second = c.Soldier(new Vector3(-3, 0, -6)); // nearer, but listed later
        first.fireRate = second.fireRate = 100f;
        c.H.Step();
        var lockFirst = first.GetComponent<EnemyDead>()!.lockImage!;
        var lockSecond = second.GetComponent<EnemyDead>()!.lockImage!;

        var m = Fire<MissileMover>(c, ProjectileTemplates.PlayerMissile(EffectPresets.Explosion()), new Vector3(0, 1, 0), -Vector3.UnitZ, c.Stand);
        // The target is already set when Fire returns, before any step. The first soldier is about
        // 11.7 units away and the second about 6.8, so list order decides and not distance.
        Assert.Same(first.Transform, m.CurrentTarget);
        Assert.True(lockFirst.ActiveSelf);
        Assert.False(lockSecond.ActiveSelf);

        // The missile steers for a point 5 above the soldier's origin, so its heading is compared
        // with that point and not with his feet.
        var aim = first.Transform.Position + new Vector3(0, 5, 0);
        c.H.Step(3); // under way
        var start = m.Transform.Position;
        c.H.Step(15);
        var travelled = m.Transform.Position - start;
        // 0.25 s at Speed, give or take a 0.02 s physics step each way and the bend of its turn.
        Assert.InRange(travelled.Length(), m.Speed * 0.21f, m.Speed * 0.27f);
        // A dot product above 0.99 keeps the course within about 8 degrees of the line to the aim
        // point.
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), Vector3.Normalize(aim - start)) > 0.99f);
    }

    [Fact]
    public void Missile_ReachesTheSoldierItLocked_ThoughItSteersForFiveAboveHim()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -18), template: 1);
        soldier.fireRate = 100f;
        c.H.Step();
        float health = soldier.enemyHealth;
        // From a height of 2.6 the climb to 5 is only 2.4 over 18 units, shallow enough for the
        // missile to meet the soldier's body on the way.
        var m = Fire<MissileMover>(c, ProjectileTemplates.PlayerMissile(EffectPresets.Explosion()), new Vector3(0, 2.6f, 0), -Vector3.UnitZ, c.Stand);
        Assert.Same(soldier.Transform, m.CurrentTarget);
        c.H.Run(1.5f);
        Assert.False(m.Object.ActiveSelf);
        Assert.Equal(health - m.damage, soldier.enemyHealth);
    }

    [Fact]
    public void ReusedMissile_LocksAfresh_AndFliesStraightWithNothingNear()
    {
        var c = new CombatScene();
        // This soldier has 120 health.
        var soldier = c.Soldier(new Vector3(0, 0, -8), template: 1);
        soldier.fireRate = 100f;
        c.H.Step();
        var template = ProjectileTemplates.PlayerMissile(EffectPresets.Explosion());
        var m = Fire<MissileMover>(c, template, new Vector3(0, 1, 0), -Vector3.UnitZ, c.Stand);
        Assert.Same(soldier.Transform, m.CurrentTarget);
        c.H.Run(1.5f);
        Assert.False(m.Object.ActiveSelf); // it hit him and went back to its pool

        // Far from him now: the same missile, fired again, has no target and flies straight ahead.
        var again = Fire<MissileMover>(c, template, new Vector3(60, 1, 60), Vector3.UnitX, c.Stand);
        Assert.Same(m, again);
        Assert.Null(again.CurrentTarget);
        c.H.Run(0.5f);
        // At least 10 units in half a second along X, with Z held to 0.1, rules out any pull
        // towards the old target.
        Assert.True(again.Transform.Position.X > 70f, $"missile at {again.Transform.Position}");
        Assert.InRange(again.Transform.Position.Z, 59.9f, 60.1f);
    }

    [Fact]
    public void Missile_FliesStraight_WhenNoEnemyIsWithinItsRadius()
    {
        var c = new CombatScene();
        // About 57 units from the muzzle, well outside the radius of 10 set below.
        var far = c.Soldier(new Vector3(40, 0, -40));
        far.fireRate = 100f;
        c.H.Step();
        var m = Fire<MissileMover>(c, ProjectileTemplates.PlayerMissile(EffectPresets.Explosion()), new Vector3(0, 1, 0), -Vector3.UnitZ, c.Stand);
        m.radius = 10f;
        Assert.Null(m.CurrentTarget);
        c.H.Run(0.5f);
        // Asked again after the flight, because a missile that found a target on its way would
        // pass the first check.
        Assert.Null(m.CurrentTarget);
        Assert.InRange(m.Transform.Position.X, -0.01f, 0.01f);
        Assert.True(m.Transform.Position.Z < -5f, $"missile at {m.Transform.Position}");
        Assert.False(far.GetComponent<EnemyDead>()!.lockImage!.ActiveSelf);
    }

    [Fact]
    public void MissileTrigger_DamagesAnEnemyAndExplodes_AndOtherTriggersOnlyExplodeIt()
    {
        var c = new CombatScene();
        var soldier = c.Soldier(new Vector3(0, 0, -60));
        var zone = c.Wall(new Vector3(0, 0, 40));
        c.H.Step();
        float enemy = soldier.enemyHealth, health = c.Manager.playerHealth;
        var template = ProjectileTemplates.PlayerMissile(EffectPresets.Explosion());
        var a = Fire<MissileMover>(c, template, new Vector3(0, 1, 20), Vector3.UnitZ, c.Stand);
        // The first missile is still in flight, so the pool has to supply a second copy. Both
        // start at one point, but their contacts are handed over before any step can move them.
        var b = Fire<MissileMover>(c, template, new Vector3(0, 1, 20), Vector3.UnitZ, c.Stand);
        CombatScene.Enter(a, soldier.Object);
        CombatScene.Enter(b, zone);
        c.H.Step();
        Assert.Equal(enemy - a.damage, soldier.enemyHealth);
        // Neither explosion, set off 20 units from the player, may cost him health.
        Assert.Equal(health, c.Manager.playerHealth);
        Assert.False(a.Object.ActiveSelf);
        Assert.False(b.Object.ActiveSelf);
    }

    [Fact]
    public void HitVolume_DealsItsDamageOnEveryContact()
    {
        var c = new CombatScene();
        // With 120 health he outlasts the three contacts of 30, so the whole loss of 90 can be
        // measured.
        var soldier = c.Soldier(new Vector3(0, 0, -60), template: 1);
        var volume = c.H.Runtime.CreateObject("Volume").Add(new CombatDamage { damage = 30f });
        c.H.Step();
        float enemy = soldier.enemyHealth;
        CombatScene.Enter(volume, soldier.Object);
        CombatScene.Touch(volume, soldier.Object);
        CombatScene.Enter(volume, soldier.Object);
        Assert.Equal(enemy - 90f, soldier.enemyHealth);
        // Unlike a shot, the volume is not used up by what it hits.
        Assert.True(volume.Object.Exists());
    }
}
