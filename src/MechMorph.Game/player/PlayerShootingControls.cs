/*
 * Turns held fire buttons and melee calls into animation, projectiles and damage. OnFrame polls
 * the buttons and runs the stomp cooldown; a missile is a chain of delayed calls, from OnFrame to
 * MissileFire to SetLayerWeight. A melee attack has two halves: KickAnim, WhackAnim or StompAnim
 * starts it, and a separate call to KickEffect, WhackEffect or StompDamage brings the effect and
 * schedules the stop. The attacks share one animator layer, raised at the start and lowered at the
 * end. The static cooldown helpers also serve CrocShootingControls.
 */
using System.Numerics;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Engine.Physics;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;

namespace MechMorph.Game.Player;

/// <summary>
/// The robot form's weapons: bullet volleys and missiles while the fire buttons are held, and the
/// kick, whack and stomp that the melee buttons start. The stomp's button shows its 10 s cooldown.
/// </summary>
public class PlayerShootingControls : Component
{
    public const int AttackLayer = 1;
    public const float StompRadius = 20f;
    public const float StompDamageAmount = 1000f;
    /// <summary>Cooldown fill per second of scaled time: empty to full in 10 s.</summary>
    public const float CooldownFillRate = 0.1f;

    private Animator? anim;
    /// <summary>Missile interval parameter, seconds (missiles leave more than twice this apart).</summary>
    public float missileRate = 0.5f;
    private double nextFireTime;
    private double nextFireTimeSound;
    /// <summary>Bullet interval parameter, seconds.</summary>
    public float fireRateSound = 0.2f;
    public SceneObject? transformAnim;
    public ObjectTemplate? stomp_effect;
    public SceneObject? stompButton;
    public SceneObject? whack;
    public SceneObject? whackEffect;
    public SceneObject? kick;
    public SceneObject? kickEffect;
    public ObjectTemplate? player_Bullet;
    public ObjectTemplate? bulletEffect;
    public ObjectTemplate? missile;
    public Transform[] bullets_spawnPoints = Array.Empty<Transform>();
    public Transform? missile_spawnPoint;
    private AudioSource? myAudio;
    public AudioClip[] footAudio = Array.Empty<AudioClip>();
    /// <summary>
    /// True while the stomp cools down; OnFrame runs FillTimer only then.
    /// </summary>
    public bool stomp;

    // Declared for configuration; nothing reads them.
    public AudioSource? aud;
    public AudioClip? stomp_audio;
    public float fireRate = 1f;
    public SceneObject? missileEffect;
    public Transform? crocPlayer;

    private readonly List<Component> overlaps = new();

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        myAudio = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input();
        double now = Clock.Time;
        // A stopped game fires nothing: a volley spawned under the pause screen flew off on resume.
        bool live = Clock.TimeScale > 0;
        // The interval counts twice, here and in the stored time: with 0.2, a volley at 10.0
        // stores 10.2 and the next needs a time above 10.4. With fewer than two spawn points no
        // bullets leave.
        if (live && input.GetButton(InputNames.FireBullets) && now > nextFireTimeSound + fireRateSound && bullets_spawnPoints.Length >= 2)
        {
            nextFireTimeSound = now;
            Spawn(player_Bullet, bullets_spawnPoints[0]);
            Spawn(player_Bullet, bullets_spawnPoints[1]);
            SpawnTimed(bulletEffect, bullets_spawnPoints[0], 1f);
            SpawnTimed(bulletEffect, bullets_spawnPoints[1], 1f);
            nextFireTimeSound += fireRateSound;
        }
        // The button only starts the animation; the missile leaves 0.5 s later, even if the button
        // is released by then. With a rate of 0.5, an order at 10.0 stores 10.5 and the next waits
        // until after 11.0.
        if (live && input.GetButton(InputNames.FireMissile) && now > nextFireTime + missileRate)
        {
            anim?.SetLayerWeight(AttackLayer, 1f);
            anim?.SetTrigger("Baz");
            CallLater(nameof(MissileFire), 0.5f);
            nextFireTime = now + missileRate;
        }
        if (stomp) FillTimer();
    }

    public void FillTimer()
    {
        var overlay = CooldownOverlay(stompButton);
        if (overlay == null) return;
        // A frame of 0.02 s adds 0.002, so the fill takes about 500 such frames.
        overlay.FillAmount += Clock.DeltaTime * CooldownFillRate;
        if (overlay.FillAmount >= 1f)
        {
            stomp = false;
            SetInteractable(stompButton, true);
            overlay.Object.SetActive(false);
            // StompAnim shows the overlay without resetting it, so the fill must be back at 0
            // before the next stomp.
            overlay.FillAmount = 0f;
        }
    }

    public void MissileFire()
    {
        Shake(0.2f, 0.5f);
        if (missile_spawnPoint != null) Spawn(missile, missile_spawnPoint);
        CallLater(nameof(SetLayerWeight), 1f);
    }

    public void SetLayerWeight() => anim?.SetLayerWeight(AttackLayer, 0f);

    public void KickAnim()
    {
        // This object stays on until StopKick, which KickEffect schedules.
        kick?.SetActive(true);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger("Hurricane");
    }

    public void KickEffect()
    {
        kickEffect?.SetActive(true);
        CallLater(nameof(StopKick), 0.6f);
    }

    public void StopKick()
    {
        kick?.SetActive(false);
        kickEffect?.SetActive(false);
        anim?.SetLayerWeight(AttackLayer, 0f);
    }

    public void WhackAnim()
    {
        whack?.SetActive(true);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger("Whack");
    }

    /// <summary>
    /// Keeps the whack going for 1.75 s from this call, not from WhackAnim.
    /// </summary>
    public void WhackEffect()
    {
        whackEffect?.SetActive(true);
        CallLater(nameof(StopWhack), 1.75f);
    }

    public void StopWhack()
    {
        whack?.SetActive(false);
        whackEffect?.SetActive(false);
        anim?.SetLayerWeight(AttackLayer, 0f);
    }

    /// <summary>
    /// Setting stomp is what starts the cooldown, so it runs from this call and not from the moment
    /// StompDamage lands.
    /// </summary>
    public void StompAnim()
    {
        stomp = true;
        SetInteractable(stompButton, false);
        CooldownOverlay(stompButton)?.Object.SetActive(true);
        anim?.SetLayerWeight(AttackLayer, 1f);
        anim?.SetTrigger("Stomp");
    }

    public void StompDamage()
    {
        if (stomp_effect != null && Transform.ChildCount > 3)
        {
            // The effect appears at the fourth child, tipped a quarter turn about X; with fewer
            // children it is left out and the damage still happens.
            ObjectPools.Of(Runtime).Spawn(stomp_effect, Transform.GetChild(3).Position,
                Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0), life: 2f);
        }
        CallLater(nameof(StopStomp), 1f);
        // The list is a field reused by every stomp: without clearing it, hits from an earlier
        // stomp could be handled again.
        overlaps.Clear();
        Runtime.Physics().OverlapSphere(Transform.Position, StompRadius, Layers.AllMask, overlaps);
        Shake(2f, 0.5f);
        foreach (var collider in overlaps)
        {
            // Handling one hit may destroy an object further down the list.
            if (collider.IsDestroyed) continue;
            var shatter = collider.Object.GetComponent<TriangleExplosion>();
            if (shatter != null) StartSequence(shatter.SplitMesh(true));
            if (collider.Object.CompareTag(GameTags.Enemy))
                collider.Object.GetComponent<EnemyFireGrounded>()?.ReduceEnemyHealth(StompDamageAmount);
        }
    }

    public void StopStomp() => anim?.SetLayerWeight(AttackLayer, 0f);

    public void RightFoot() => PlayFoot(0);
    public void LeftFoot() => PlayFoot(1);
    public void StopBazForEffect() { }

    public void Trasnformation()
    {
        transformAnim?.SetActive(true);
        transformAnim?.GetComponent<Animator>()?.SetTrigger("CrocTrans");
        // Comes last because it switches off the object this component sits on. The model is shown
        // wherever it already stands; no pose is copied here.
        Object.SetActive(false);
    }

    private void PlayFoot(int i)
    {
        if (i < footAudio.Length) myAudio?.PlayOneShot(footAudio[i]);
    }

    /// <summary>
    /// Launches with this form's object passed along. No life is given, because PlayerBulletMover
    /// and MissileMover each count their own.
    /// </summary>
    private void Spawn(ObjectTemplate? template, Transform at)
    {
        if (template != null) FiredProjectiles.Fire(Runtime, template, at, Object);
    }

    private void SpawnTimed(ObjectTemplate? template, Transform at, float life)
    {
        if (template != null) ObjectPools.Of(Runtime).Spawn(template, at.Position, at.Rotation, life);
    }

    private void Shake(float power, float duration) => Runtime.FindComponent<ShakeObject>()?.ShakeCamera(power, duration);

    /// <summary>
    /// The overlay is the button's second child; the result is null when the button, that child or
    /// its Image is missing, so callers must check.
    /// </summary>
    internal static Image? CooldownOverlay(SceneObject? button) =>
        button != null && button.Transform.ChildCount > 1 ? button.Transform.GetChild(1).Object.GetComponent<Image>() : null;

    internal static void SetInteractable(SceneObject? button, bool value)
    {
        var b = button?.GetComponent<Button>();
        if (b != null) b.Interactable = value;
    }
}
