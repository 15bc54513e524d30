/*
 * Polls the held fire buttons each frame and launches paired shots from the first two spawn
 * points. Bullets and missiles keep separate cooldowns on the game clock, so both can fire in the
 * same frame. Each volley shakes the camera, then spawns its shots and muzzle effects.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Input;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.Player;

/// <summary>A vehicle's guns: bullets and missiles from two barrels while the fire buttons are held.</summary>
public class CarFire : Component
{
    /// <summary>
    /// Gates the bullet volleys themselves; missiles use nextFireTime.
    /// </summary>
    private double nextFireTimeSound;
    public float fireRateSound = 0.2f;
    public ObjectTemplate? player_Bullet;
    public Transform[] bullets_spawnPoints = Array.Empty<Transform>();
    public ObjectTemplate? bulletEffect;
    public float missileRate = 0.5f;
    public ObjectTemplate? missile;
    public ObjectTemplate? missileEffect;
    private double nextFireTime;
    public float fireRate = 1f;

    protected override void OnFrame() => HandleFire();

    public void HandleFire()
    {
        // Volley indexes points 0 and 1, so with fewer than two nothing fires; further points are
        // ignored.
        if (bullets_spawnPoints.Length < 2) return;
        var input = Runtime.Input();
        double now = Clock.Time;
        if (input.GetButton(InputNames.FireBullets) && now > nextFireTimeSound + fireRateSound)
        {
            nextFireTimeSound = now;
            Shake(0.1f, 0.25f);
            Volley(player_Bullet, bulletEffect);
            // The rate is added here and again in the test above, so at 0.2 a volley at time 10
            // stores 10.2 and the next needs a time past 10.4.
            nextFireTimeSound += fireRateSound;
        }
        if (input.GetButton(InputNames.FireMissile) && now > nextFireTime + missileRate)
        {
            nextFireTime = now;
            Shake(0.25f, 0.25f);
            Volley(missile, missileEffect);
            nextFireTime += missileRate;
        }
    }

    private void Volley(ObjectTemplate? shot, ObjectTemplate? flash)
    {
        for (int i = 0; i < 2; i++)
            if (shot != null) FiredProjectiles.Fire(Runtime, shot, bullets_spawnPoints[i], Object);
        // Each effect is destroyed after 1 second; a null template skips only its own half of the
        // volley.
        for (int i = 0; i < 2; i++)
            if (flash != null) Runtime.Destroy(Runtime.Instantiate(flash, bullets_spawnPoints[i].Position, bullets_spawnPoints[i].Rotation), 1f);
    }

    private void Shake(float power, float duration) => Runtime.FindComponent<ShakeObject>()?.ShakeCamera(power, duration);
}
