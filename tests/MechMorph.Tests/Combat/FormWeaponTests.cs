/*
 * Fires the robot's and the croc's weapons in a combat scene, by holding input buttons or calling
 * the weapon methods directly, then steps frames and checks spawns, health, timing and cooldown.
 * RobotScene swaps the projectile templates for ones that only count, and CrocScene reaches the
 * croc by transforming the robot first. Timing checks read the runtime clock and allow one and a
 * half frames of 1/60 s, since an event can only show on a frame boundary. The shared "Match"
 * collection keeps xunit from running these tests in parallel with others in it.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Engine.UI;
using MechMorph.Game.Player;

namespace MechMorph.Tests.Combat;

/// <summary>The weapons of the robot and croc forms, with templates that count what they spawn.</summary>
[Collection("Match")]
public class FormWeaponTests
{
    /// <summary>
    /// The counters are raised by the templates' callbacks as objects spawn, while VolleyTimes is
    /// filled by the test that watches them.
    /// </summary>
    private sealed class Spawns
    {
        public int Bullets, Flashes, Missiles;
        public readonly List<double> VolleyTimes = new();
    }

    private static CombatScene RobotScene(out PlayerShootingControls robot, out Spawns spawns)
    {
        var c = new CombatScene(robot: true);
        // The callbacks capture this local because a lambda cannot capture an out parameter;
        // spawns is then given the same object.
        var s = new Spawns();
        robot = c.Robot.GetComponent<PlayerShootingControls>()!;
        robot.player_Bullet = new ObjectTemplate("TestBullet", _ => s.Bullets++);
        robot.bulletEffect = new ObjectTemplate("TestFlash", _ => s.Flashes++);
        robot.missile = new ObjectTemplate("TestMissile", _ => s.Missiles++);
        robot.stompButton = CooldownButton(c);
        spawns = s;
        c.H.Run(1f); // the match has been on for a while, as in play
        return c;
    }

    /// <summary>
    /// Builds the button the stomp cooldown works on. The order of the children matters, as Overlay
    /// finds the second by index, and the overlay starts empty and hidden so that showing it is the
    /// cooldown's doing.
    /// </summary>
    private static SceneObject CooldownButton(CombatScene c)
    {
        var button = c.H.Runtime.CreateObject("CooldownButton");
        button.Add<Button>();
        button.AddChild("Icon");
        button.AddChild("Overlay").Add(new Image { FillAmount = 0f }).Object.SetActive(false);
        return button;
    }

    private static Image Overlay(SceneObject button) => button.Transform.GetChild(1).Object.GetComponent<Image>()!;

    [Fact]
    public void RobotBullets_LeaveAsTwoBulletsAndTwoFlashes_MoreThanPointFourSecondsApart()
    {
        var c = RobotScene(out _, out var s);
        double held = c.H.Runtime.Clock.Time;
        c.H.Runtime.Input().Press(InputNames.FireBullets);
        for (int f = 0; f < 150; f++)
        {
            int before = s.Bullets;
            c.H.Step();
            // Most frames fire nothing. On one that does, both bullets must appear within that
            // single step, hence before + 2.
            if (s.Bullets == before) continue;
            Assert.Equal(before + 2, s.Bullets);
            s.VolleyTimes.Add(c.H.Runtime.Clock.Time);
        }
        Assert.Equal(s.Bullets, s.Flashes);
        Assert.InRange(s.VolleyTimes[0], held, held + 1.5 / 60); // the first volley on the first held frame
        for (int i = 1; i < s.VolleyTimes.Count; i++)
            Assert.InRange(s.VolleyTimes[i] - s.VolleyTimes[i - 1], 0.4, 0.4 + 1.5 / 60);
        // With at least 0.4 s between volleys, 150 frames fit shots at about 0, 0.4, 0.8, 1.2, 1.6
        // and 2.0 s, and a seventh only if the gaps stay close to 0.4 s.
        Assert.InRange(s.VolleyTimes.Count, 6, 7); // 2.5 s held
    }

    [Fact]
    public void RobotMissile_SetsBazAtOnce_LeavesHalfASecondLater_AndRepeatsAfterMoreThanASecond()
    {
        var c = RobotScene(out var robot, out var s);
        var anim = robot.GetComponent<Animator>()!;
        c.H.Runtime.Input().Press(InputNames.FireMissile);
        c.H.Step();
        // The state may still be blending in after one step, so it counts as either the current or
        // the next one on layer 1.
        Assert.True(anim.CurrentStateName(1) == "Baz" || anim.NextStateName(1) == "Baz");
        Assert.Equal(1f, anim.GetLayerWeight(1));
        float trigger = (float)c.H.Runtime.Clock.Time;
        var launches = new List<float>();
        for (int f = 0; f < 120; f++)
        {
            int before = s.Missiles;
            c.H.Step();
            if (s.Missiles != before) launches.Add((float)c.H.Runtime.Clock.Time);
        }
        // The launches fall near 0.5 and 1.5 s. A third trigger just after 2 s would launch near
        // 2.5 s, past the end of the loop.
        Assert.Equal(2, launches.Count); // 2 s held: triggers at 0 and just after 1 s
        Assert.Equal(0.5f, launches[0] - trigger, 2);
        Assert.InRange(launches[1] - launches[0], 1f, 1f + 1.5f / 60f);
    }

    [Fact]
    public void Stomp_Deals1000PerEnemyColliderWithin20_AndSparesThoseFurther()
    {
        var c = RobotScene(out var robot, out _);
        var at = robot.Transform.Position;
        // The distances are 12, about 11.2 (the root of 10² + 5²) and 30, so two soldiers are
        // inside the radius of 20 and one is well outside.
        var near = c.Soldier(at + new Vector3(0, 0, -12));
        var twoColliders = c.Soldier(at + new Vector3(10, 0, 5), template: 1);
        var far = c.Soldier(at + new Vector3(0, 0, 30));
        twoColliders.Object.Add(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 1, 0) });
        c.H.Step();
        // Written after the first step, so nothing a soldier sets up on that step can replace it.
        // The amount outlasts several hits: two colliders leave 5000 - 2000 = 3000.
        twoColliders.enemyHealth = 5000f;
        float farHealth = far.enemyHealth;
        float nearHealth = near.enemyHealth;

        robot.StompDamage();

        // Counts enabled colliders only, so the expected loss follows the template's own colliders
        // instead of a fixed number.
        int Colliders(SceneObject o) { var l = new List<Collider>(); o.GetComponents(l); return l.Count(x => x.Enabled); }
        Assert.Equal(nearHealth - 1000f * Colliders(near.Object), near.enemyHealth);
        Assert.Equal(5000f - 1000f * Colliders(twoColliders.Object), twoColliders.enemyHealth);
        Assert.True(Colliders(twoColliders.Object) >= 2);
        Assert.Equal(farHealth, far.enemyHealth);
        Assert.True(near.dead);
    }

    [Fact]
    public void StompButton_KillsASoldierNearby_ThroughTheStompAnimationsImpact()
    {
        var c = RobotScene(out var robot, out _);
        var near = c.Soldier(robot.Transform.Position + new Vector3(0, 0, -8));
        near.fireRate = 100f;
        // Goes in through the manager's button handler and never calls StompDamage itself, so the
        // kill depends on the animation reaching its impact within the 2 s run.
        c.Manager.StompButtonClick();
        c.H.Run(2f);
        Assert.True(near.dead);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RobotBullets_HitASoldierItFaces_OnFlatGround(int template)
    {
        var c = new CombatScene(robot: true);
        var robot = c.Robot.GetComponent<PlayerShootingControls>()!;
        // The real bullet template is used here, since a counting one would have nothing to hit
        // with.
        robot.player_Bullet = MechMorph.Game.Content.Effects.ProjectileTemplates.PlayerBullet();
        var soldier = c.Soldier(robot.Transform.Position + new Vector3(0, 0, -12), template);
        soldier.fireRate = 100f;
        c.H.Step();
        float health = soldier.enemyHealth;
        c.H.Runtime.Input().Press(InputNames.FireBullets);
        for (int f = 0; f < 90; f++)
        {
            // Aims again before each step in case either one has moved. Multiplying by (1, 0, 1)
            // drops the height difference, so the robot turns without tilting.
            robot.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(soldier.Transform.Position - robot.Transform.Position) * new Vector3(1, 0, 1), Vector3.UnitY);
            c.H.Step();
        }
        var m0 = robot.bullets_spawnPoints[0];
        Assert.True(soldier.enemyHealth < health, $"no hit; muzzle at {m0.Position} facing {m0.Forward}, soldier at {soldier.Transform.Position}");
    }

    [Fact]
    public void StompCooldown_FillsInTenSecondsOfActiveScaledTime_AndPausesOtherwise()
    {
        var c = RobotScene(out var robot, out _);
        var button = robot.stompButton!;
        // Active, scaled time adds up as 4 s (fill 4/10 = 0.4), then 0 while the time scale is 0,
        // then 0 while the robot is inactive, then 5.9 s, making 9.9 s with the stomp still
        // cooling down. The last 0.2 s reaches 10.1 s and ends it.
        robot.StompAnim();
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.True(Overlay(button).Object.ActiveSelf);

        c.H.Run(4f);
        float fill = Overlay(button).FillAmount;
        Assert.Equal(0.4f, fill, 2);
        c.H.Runtime.Clock.TimeScale = 0f;
        c.H.Run(5f);
        // Compared exactly, without a tolerance, because a paused cooldown must not move at all.
        Assert.Equal(fill, Overlay(button).FillAmount);
        c.H.Runtime.Clock.TimeScale = 1f;
        robot.Object.SetActive(false);
        c.H.Run(5f);
        Assert.Equal(fill, Overlay(button).FillAmount);
        robot.Object.SetActive(true);

        c.H.Run(5.9f);
        Assert.True(robot.stomp);
        c.H.Run(0.2f);
        Assert.False(robot.stomp);
        Assert.True(button.GetComponent<Button>()!.Interactable);
        Assert.False(Overlay(button).Object.ActiveSelf);
        Assert.Equal(0f, Overlay(button).FillAmount);
    }

    /// <summary>
    /// The croc is read from activePlayer only after the 6.1 s run, because the transformation
    /// needs time to finish and the active form changes with it.
    /// </summary>
    private static CombatScene CrocScene(out CrocShootingControls croc)
    {
        var c = new CombatScene(robot: true);
        c.Manager.Transformation(0);
        c.H.Run(6.1f);
        croc = c.Manager.activePlayer!.GetComponent<CrocShootingControls>()!;
        Assert.NotNull(croc);
        return c;
    }

    [Fact]
    public void Croc_WalksFifteenUnitsPerSecond_AndTurnsThirtyDegreesPerSecondToTheRight()
    {
        var c = CrocScene(out var croc);
        var input = c.H.Runtime.Input();
        var start = croc.Transform.Position;
        var forward = croc.Transform.Forward;
        input.SetAxis(InputNames.Vertical, 1f);
        c.H.Run(1f);
        input.SetAxis(InputNames.Vertical, 0f);
        var walked = croc.Transform.Position - start;
        // Height is left out, so settling on the ground does not count as walking.
        walked.Y = 0;
        Assert.Equal(15f, walked.Length(), 0);
        // A dot product above 0.999 allows a drift of about 2.6 degrees from the starting
        // direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), forward) > 0.999f);

        input.SetAxis(InputNames.Horizontal, 1f);
        c.H.Run(1f);
        input.SetAxis(InputNames.Horizontal, 0f);
        var after = croc.Transform.Forward;
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN, so it is clamped first.
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(forward, after), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(30f, degrees, 0);
        // Turning from (0, 0, -1) towards (1, 0, 0), for example, gives a cross product with Y =
        // -1.
        Assert.True(Vector3.Cross(forward, after).Y < 0, "a right turn is clockwise seen from above");
    }

    [Fact]
    public void CrocShells_ShowWhileFireIsHeld_AndHideOnTheFrameItIsReleased()
    {
        var c = CrocScene(out var croc);
        var input = c.H.Runtime.Input();
        input.Press(InputNames.FireBullets);
        c.H.Step(10); // also between volleys
        Assert.All(croc.bullet_shells, s => Assert.True(s.ActiveSelf));
        input.Release(InputNames.FireBullets);
        c.H.Step();
        Assert.All(croc.bullet_shells, s => Assert.False(s.ActiveSelf));
    }

    /// <summary>
    /// Counted from ChargeDamage, the first DisableEffects is due at 1.25 s and the flame's at 0.5
    /// + 1.25 = 1.75 s. The check at 1.3 s sees the first one hide both effects. The charge started
    /// then is cut short by the second before 1.8 s, because neither call is tied to the effect
    /// that scheduled it.
    /// </summary>
    [Fact]
    public void AnyPendingDisableEffects_HidesFlameAndCharge_AndRestoresTheBoxCollider()
    {
        var c = CrocScene(out var croc);
        var box = croc.GetComponent<BoxCollider>()!;
        croc.flame = croc.Object.AddChild("TestFlame");
        croc.charge = croc.Object.AddChild("TestCharge");
        // Both start hidden, so finding them active later shows that the damage calls turned them
        // on.
        croc.flame.SetActive(false);
        croc.charge.SetActive(false);
        croc.Charge();
        Assert.False(box.Enabled);
        croc.ChargeDamage();            // its DisableEffects is due in 1.25 s
        c.H.Run(0.5f);
        croc.FlameDamage();             // a flame shown meanwhile; its own call is due 1.25 s later
        Assert.True(croc.flame!.ActiveSelf);
        Assert.True(croc.charge!.ActiveSelf);
        c.H.Run(0.8f);
        Assert.False(croc.flame.ActiveSelf);
        Assert.False(croc.charge.ActiveSelf);
        Assert.True(box.Enabled);

        croc.Charge();
        c.H.Run(0.5f);                  // the flame's call now runs and ends this charge too
        Assert.True(box.Enabled);
    }
}
