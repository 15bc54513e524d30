using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Player;

/// <summary>
/// The croc form: walks and turns itself from the stick, fires bullet volleys and twin missiles,
/// and runs the sweep (with its cooldown button), flame and charge.
/// </summary>
public class CrocShootingControls : Component
{
    /// <summary>Degrees per second at full "Horizontal".</summary>
    public const float TurnRate = 30f;
    /// <summary>Units per second at full "Vertical".</summary>
    public const float WalkSpeed = 15f;

    private CharacterMover? controller;
    private Animator? anim;
    /// <summary>Downward speed added each frame, units per second squared.</summary>
    public float gravity = 10f;
    public float missileRate = 0.5f;
    private double nextFireTime;
    private double nextFireTimeSound;
    public float fireRateSound = 0.2f;
    public SceneObject? flame;
    public ObjectTemplate? sweep;
    public SceneObject? charge;
    public ObjectTemplate? player_Bullet;
    public ObjectTemplate? missileEffect;
    public ObjectTemplate? missile;
    public ObjectTemplate? bulletEffect;
    public SceneObject[] bullet_shells = Array.Empty<SceneObject>();
    public Transform[] bullets_spawnPoints = Array.Empty<Transform>();
    private Vector3 moveDirection;
    public bool sweeptimer;
    public SceneObject? sweepButton;

    // Declared for configuration; walking uses the fixed rates above.
    public float speed = 150f;
    public float rotateSpeed = 100f;
    public float fireRate = 1f;
    public SceneObject? transformAnim;
    public SceneObject? robotPlayer;

    /// <summary>The last movement velocity, world units per second.</summary>
    public Vector3 MoveDirection => moveDirection;

    protected override void OnStart()
    {
        controller = GetComponent<CharacterMover>();
        anim = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (bullet_shells.Length < 2 || bullets_spawnPoints.Length < 2) return;
        var input = Runtime.Input();
        double now = Clock.Time;
        float dt = Clock.DeltaTime;
        // A stopped game fires nothing (see the robot's controls).
        bool live = Clock.TimeScale > 0;

        if (input.GetButton(InputNames.FireBullets))
        {
            bullet_shells[0].SetActive(true);
            bullet_shells[1].SetActive(true);
            if (live && now > nextFireTimeSound + fireRateSound)
            {
                nextFireTimeSound = now;
                Shake(0.1f, 0.25f);
                Spawn(player_Bullet, bullets_spawnPoints[0], 0);
                Spawn(player_Bullet, bullets_spawnPoints[1], 0);
                Spawn(bulletEffect, bullets_spawnPoints[0], 1f);
                Spawn(bulletEffect, bullets_spawnPoints[1], 1f);
                nextFireTimeSound += fireRateSound;
            }
        }
        else
        {
            bullet_shells[0].SetActive(false);
            bullet_shells[1].SetActive(false);
        }

        if (live && input.GetButton(InputNames.FireMissile) && now > nextFireTime + missileRate)
        {
            nextFireTime = now;
            Shake(0.25f, 0.25f);
            Spawn(missile, bullets_spawnPoints[0], 0);
            Spawn(missile, bullets_spawnPoints[1], 0);
            Spawn(missileEffect, bullets_spawnPoints[0], 1f);
            Spawn(missileEffect, bullets_spawnPoints[1], 1f);
            nextFireTime += missileRate;
        }

        // A turn to the right is clockwise seen from above: negative about +Y.
        Transform.RotateLocal(Vector3.UnitY, -input.GetAxis(InputNames.Horizontal) * TurnRate * dt);
        moveDirection = Transform.TransformDirection(new Vector3(0, 0, -input.GetAxis(InputNames.Vertical) * WalkSpeed));
        moveDirection.Y -= gravity * dt;
        controller?.Move(moveDirection * dt);
        anim?.SetFloat("Walk", input.GetAxis(InputNames.Vertical));

        if (sweeptimer) FillTimer();
    }

    public void FillTimer()
    {
        var overlay = PlayerShootingControls.CooldownOverlay(sweepButton);
        if (overlay == null) return;
        overlay.FillAmount += Clock.DeltaTime * PlayerShootingControls.CooldownFillRate;
        if (overlay.FillAmount >= 1f)
        {
            sweeptimer = false;
            PlayerShootingControls.SetInteractable(sweepButton, true);
            overlay.Object.SetActive(false);
            overlay.FillAmount = 0f;
        }
    }

    public void Sweep()
    {
        sweeptimer = true;
        PlayerShootingControls.SetInteractable(sweepButton, false);
        PlayerShootingControls.CooldownOverlay(sweepButton)?.Object.SetActive(true);
        anim?.SetTrigger("Sweep");
        CallLater(nameof(SweepDamage), 0.5f);
        if (sweep != null) Runtime.Destroy(Runtime.Instantiate(sweep, Transform.Position, Transform.Rotation), 4f);
    }

    public void SweepDamage() => CallLater(nameof(DisableEffects), 0.5f);

    public void Flame()
    {
        anim?.SetTrigger("Flame");
        CallLater(nameof(FlameDamage), FlameDelay);
        flameAsked = Clock.Time;
    }

    /// <summary>Seconds from the flame's button to the flame.</summary>
    public const float FlameDelay = 1.5f;
    private double flameAsked = double.NegativeInfinity;

    /// <summary>
    /// How far the flame has charged, 0..1, while it is on its way (the glow in the mouth and the ring on
    /// the button show it: the flame came 1.5 s after its key with no sign it was coming); 0 otherwise.
    /// </summary>
    public float FlameCharge
    {
        get
        {
            float t = (float)((Clock.Time - flameAsked) / FlameDelay);
            return t >= 0 && t < 1 && Object.ActiveInHierarchy ? t : 0f;
        }
    }

    public void FlameDamage()
    {
        flameAsked = double.NegativeInfinity;
        flame?.SetActive(true);
        CallLater(nameof(DisableEffects), 1.25f);
    }

    public void Charge()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        anim?.SetTrigger("Charge");
    }

    public void ChargeDamage()
    {
        charge?.SetActive(true);
        CallLater(nameof(DisableEffects), 1.25f);
    }

    public void DisableEffects()
    {
        flame?.SetActive(false);
        charge?.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
    }

    private void Spawn(ObjectTemplate? template, Transform at, float life)
    {
        if (template == null) return;
        var o = FiredProjectiles.Fire(Runtime, template, at, Object);
        if (life > 0) Runtime.Destroy(o, life);
    }

    private void Shake(float power, float duration) => Runtime.FindComponent<ShakeObject>()?.ShakeCamera(power, duration);
}
