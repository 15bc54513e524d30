/*
 * Builds short particle effects for shots, impacts, coins and explosions, plus a tracer trail for
 * projectiles. Each Build method puts an AutoDeactivateEffect on the root it is given, then calls
 * Layer for its child emitters; the configuration of each emitter starts with Burst and then sets
 * look and motion. The Build methods can be wrapped in a pooled template or run directly on an
 * existing object, as the melee volumes do. AddTracer stands apart: it adds a TrailRenderer to the
 * projectile itself.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;

namespace MechMorph.Game.Content.Effects;

/// <summary>
/// The game's particle effects, short and bright. Each is an object template whose root carries an
/// <see cref="AutoDeactivateEffect"/> (so a pooled copy switches itself off when done) and one child per
/// layer of the effect. Colours are display colours. Effects fly along the root's forward (-Z) where
/// they have a direction (muzzle flash, sparks).
/// </summary>
public static class EffectPresets
{
    // Pooled: every layer replays on enable and clears on disable, so a finished copy can be spawned again.
    public static ObjectTemplate MuzzleFlash() => new("Muzzle Flash", BuildMuzzleFlash) { Pooled = true };
    public static ObjectTemplate SmokePuff() => new("Smoke Puff", BuildSmokePuff) { Pooled = true };
    public static ObjectTemplate Explosion() => new("Explosion", BuildExplosion) { Pooled = true };
    public static ObjectTemplate CoinSparkle() => new("Coin Sparkle", BuildCoinSparkle) { Pooled = true };
    public static ObjectTemplate HitFlash() => new("Hit Flash", BuildHitFlash) { Pooled = true };
    public static ObjectTemplate Sparks() => new("Sparks", BuildSparks) { Pooled = true };

    /// <summary>
    /// Normal earth gravity, used by the spark layers; layers that need heavier, lighter or rising
    /// motion set their own vector.
    /// </summary>
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);
    private static Vector4 C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// The three layers emit 1 + 7 + 5 = 13 particles, and the last is gone about a quarter of a
    /// second after the shot.
    /// </summary>
    public static void BuildMuzzleFlash(SceneObject root)
    {
        root.Add(new AutoDeactivateEffect());
        Layer(root, "Core", p =>
        {
            Burst(p, 1, 0.06f);
            p.Sprite = ParticleSprite.Glow;
            // Zero speed keeps the single glow at the muzzle while it shrinks to 0.4 of its size
            // and fades.
            p.StartSpeed = 0f;
            p.StartSize = new FloatRange(1.3f, 1.7f);
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.97f, 0.85f)), (1f, C(1f, 0.6f, 0.2f, 0f)));
            p.SizeOverLife = FloatCurve.Linear(1f, 0.4f);
        });
        Layer(root, "Flame", p =>
        {
            // Flame and sparks leave as cones along the root's forward, so the caller has to
            // orient the root down the barrel.
            Burst(p, 7, new FloatRange(0.05f, 0.11f));
            p.Sprite = ParticleSprite.Glow;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 14f;
            p.StartSpeed = new FloatRange(5f, 10f);
            p.StartSize = new FloatRange(0.5f, 0.85f);
            // Stretches each particle along its motion, turning round glows into streaks.
            p.VelocityStretch = 0.025f;
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.9f, 0.55f)), (0.6f, C(1f, 0.55f, 0.12f, 0.8f)), (1f, C(0.9f, 0.25f, 0.05f, 0f)));
        });
        Layer(root, "Sparks", p =>
        {
            Burst(p, 5, new FloatRange(0.1f, 0.22f));
            p.Sprite = ParticleSprite.Glow;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 30f;
            p.StartSpeed = new FloatRange(10f, 18f);
            p.StartSize = new FloatRange(0.05f, 0.09f);
            p.VelocityStretch = 0.035f;
            p.Gravity = Gravity;
            p.ColorOverLife = ColorGradient.FadeOut(new Vector3(1f, 0.8f, 0.4f));
        });
    }

    public static void BuildSmokePuff(SceneObject root)
    {
        root.Add(new AutoDeactivateEffect());
        Layer(root, "Smoke", p =>
        {
            Burst(p, 10, new FloatRange(0.9f, 1.7f));
            // Alpha blending lets grey smoke cover what is behind it; additive blending could only
            // brighten it.
            p.Blend = ParticleBlend.Alpha;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
            p.StartSpeed = new FloatRange(0.4f, 1.4f);
            p.StartSize = new FloatRange(0.6f, 1.0f);
            p.StartSpin = new FloatRange(20f, 70f);
            // Particles start between these two greys, and the gradient below stays white so that
            // it changes only alpha.
            p.StartColorA = C(0.55f, 0.55f, 0.56f, 0.55f);
            p.StartColorB = C(0.72f, 0.71f, 0.70f, 0.45f);
            p.SizeOverLife = FloatCurve.Linear(1f, 2.6f);
            // Fades in over the first tenth of life, up to 0.17 s, so puffs do not pop into view,
            // then fades out over the rest.
            p.ColorOverLife = new ColorGradient((0f, C(1, 1, 1, 0f)), (0.1f, C(1, 1, 1, 1f)), (1f, C(1, 1, 1, 0f)));
            p.Drag = 1.8f;
            p.Gravity = new Vector3(0, 0.7f, 0);
        });
    }

    /// <summary>Flash, fireball, sparks, flying debris, rising smoke and a shockwave ring on the ground plane.</summary>
    public static void BuildExplosion(SceneObject root)
    {
        // The layers start together but end at different times: the flash lasts 0.16 s, the
        // fireball up to 0.7 s and the smoke up to 2.4 s. The smoke therefore decides when the
        // whole effect is done.
        root.Add(new AutoDeactivateEffect());
        Layer(root, "Flash", p =>
        {
            Burst(p, 1, 0.16f);
            p.Sprite = ParticleSprite.Glow;
            p.StartSpeed = 0f;
            p.StartSize = 7f;
            p.SizeOverLife = FloatCurve.Linear(0.6f, 1.2f);
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.98f, 0.9f)), (1f, C(1f, 0.6f, 0.2f, 0f)));
        });
        Layer(root, "Fireball", p =>
        {
            Burst(p, 26, new FloatRange(0.35f, 0.7f));
            p.Sprite = ParticleSprite.Glow;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.8f;
            p.StartSpeed = new FloatRange(2f, 6f);
            p.StartSize = new FloatRange(1.4f, 2.4f);
            p.StartSpin = new FloatRange(30f, 90f);
            p.Drag = 2.5f;
            p.Gravity = new Vector3(0, 2f, 0);
            // The fire swells to 1.1 at 30% of its life and then shrinks to 0.5, so it seems to
            // burn out while the smoke keeps growing.
            p.SizeOverLife = new FloatCurve((0f, 0.7f), (0.3f, 1.1f), (1f, 0.5f));
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.92f, 0.6f)), (0.35f, C(1f, 0.5f, 0.1f, 0.9f)), (1f, C(0.45f, 0.12f, 0.04f, 0f)));
        });
        Layer(root, "Sparks", p =>
        {
            Burst(p, 36, new FloatRange(0.35f, 0.8f));
            p.Sprite = ParticleSprite.Glow;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.4f;
            p.StartSpeed = new FloatRange(8f, 20f);
            p.StartSize = new FloatRange(0.08f, 0.15f);
            p.VelocityStretch = 0.045f;
            p.Gravity = Gravity;
            p.Drag = 0.6f;
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.95f, 0.6f)), (0.5f, C(1f, 0.6f, 0.15f)), (1f, C(1f, 0.3f, 0.05f, 0f)));
        });
        Layer(root, "Debris", p =>
        {
            Burst(p, 22, new FloatRange(0.9f, 1.5f));
            p.Blend = ParticleBlend.Alpha;
            p.Sprite = ParticleSprite.Chip;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.5f;
            p.StartSpeed = new FloatRange(6f, 13f);
            p.StartSize = new FloatRange(0.14f, 0.32f);
            p.StartSpin = new FloatRange(240f, 720f);
            // Stronger than the shared Gravity, which makes the chunks look heavy.
            p.Gravity = new Vector3(0, -16f, 0);
            p.StartColorA = C(0.22f, 0.19f, 0.17f);
            p.StartColorB = C(0.42f, 0.36f, 0.30f);
            // Chips stay opaque for 80% of their life and fade only at the end, so they read as
            // solid pieces without vanishing abruptly.
            p.ColorOverLife = new ColorGradient((0f, C(1, 1, 1, 1)), (0.8f, C(1, 1, 1, 1)), (1f, C(1, 1, 1, 0)));
        });
        Layer(root, "Smoke", p =>
        {
            Burst(p, 16, new FloatRange(1.3f, 2.4f));
            p.Blend = ParticleBlend.Alpha;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 1f;
            p.StartSpeed = new FloatRange(1f, 3.5f);
            p.StartSize = new FloatRange(1.6f, 2.6f);
            p.StartSpin = new FloatRange(15f, 45f);
            p.Drag = 1.6f;
            p.Gravity = new Vector3(0, 1.4f, 0);
            p.StartColorA = C(0.16f, 0.15f, 0.15f, 0.7f);
            p.StartColorB = C(0.33f, 0.31f, 0.30f, 0.6f);
            p.SizeOverLife = FloatCurve.Linear(0.8f, 2.2f);
            // Smoke fades in over 15% of its life, at most 0.36 s, which leaves the bright
            // fireball visible first.
            p.ColorOverLife = new ColorGradient((0f, C(1, 1, 1, 0f)), (0.15f, C(1, 1, 1, 1f)), (1f, C(1, 1, 1, 0f)));
        });
        var ring = Layer(root, "Shockwave", p =>
        {
            Burst(p, 1, 0.5f);
            p.Sprite = ParticleSprite.Ring;
            // Lies flat instead of turning to the camera, so it reads as a wave along the ground.
            p.FaceUp = true;
            p.StartSpeed = 0f;
            p.StartSize = 1f;
            // With StartSize 1 the curve values are the ring's sizes: 9 after 0.2 s, then only 13
            // at 0.5 s, a fast spread that slows down.
            p.SizeOverLife = new FloatCurve((0f, 1f), (0.4f, 9f), (1f, 13f));
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.9f, 0.7f, 0.9f)), (1f, C(1f, 0.6f, 0.3f, 0f)));
        });
        // Lifts the flat ring above the root's own level, where it could lie in the same plane as
        // the floor. This is the one place that needs the object Layer returns.
        ring.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
    }

    public static void BuildCoinSparkle(SceneObject root)
    {
        root.Add(new AutoDeactivateEffect());
        Layer(root, "Twinkles", p =>
        {
            Burst(p, 16, new FloatRange(0.3f, 0.75f));
            p.Sprite = ParticleSprite.Glow;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.35f;
            p.StartSpeed = new FloatRange(1f, 3.2f);
            p.StartSize = new FloatRange(0.14f, 0.3f);
            // About a quarter of normal gravity, so the twinkles drift down rather than drop.
            p.Gravity = new Vector3(0, -2.5f, 0);
            p.StartColorA = C(1f, 0.86f, 0.3f);
            p.StartColorB = C(1f, 1f, 0.85f);
            // Size peaks at a fifth of life and shrinks to zero, which ends a twinkle without
            // needing an alpha fade.
            p.SizeOverLife = new FloatCurve((0f, 0.4f), (0.2f, 1.2f), (1f, 0f));
        });
        Layer(root, "Glint", p =>
        {
            Burst(p, 1, 0.2f);
            p.Sprite = ParticleSprite.Glow;
            p.StartSpeed = 0f;
            p.StartSize = 1.6f;
            p.ColorOverLife = new ColorGradient((0f, C(1f, 0.95f, 0.6f, 0.9f)), (1f, C(1f, 0.8f, 0.3f, 0f)));
        });
    }

    public static void BuildHitFlash(SceneObject root)
    {
        root.Add(new AutoDeactivateEffect());
        Layer(root, "Flash", p =>
        {
            Burst(p, 1, 0.09f);
            p.Sprite = ParticleSprite.Glow;
            p.StartSpeed = 0f;
            p.StartSize = 1.5f;
            p.ColorOverLife = new ColorGradient((0f, C(1f, 1f, 1f)), (1f, C(1f, 0.7f, 0.4f, 0f)));
        });
        // Fewer sparks in a tighter cone than BuildSparks: 10 at 20 degrees against 18 at 35.
        Layer(root, "Sparks", p => ConfigureSparks(p, 10, 20f));
    }

    public static void BuildSparks(SceneObject root)
    {
        root.Add(new AutoDeactivateEffect());
        Layer(root, "Sparks", p => ConfigureSparks(p, 18, 35f));
    }

    /// <summary>
    /// Adds a bright tracer ribbon to a bullet or missile object. <paramref name="maxPoints"/> sizes its
    /// ring buffer; a shot that moves more than the point spacing every frame needs one point per frame
    /// of the 0.18 s lifetime, so 12 suffice at 60 Hz (and each spawn allocates less).
    /// </summary>
    public static TrailRenderer AddTracer(SceneObject projectile, Vector4? color = null, float width = 0.12f, int maxPoints = 32) =>
        projectile.Add(new TrailRenderer
        {
            MaxPoints = maxPoints,
            StartWidth = width,
            EndWidth = 0f,
            Lifetime = 0.18f,
            StartColor = color ?? C(1f, 0.92f, 0.6f),
            EndColor = new Vector4((color ?? C(1f, 0.5f, 0.1f)).AsVector3() * 0.9f, 0f),
        });

    /// <summary>
    /// Shared by the hit flash and the sparks effect; only count and cone differ, so a change to
    /// speed, size or colour shows in both.
    /// </summary>
    private static void ConfigureSparks(ParticleSystem p, int count, float cone)
    {
        Burst(p, count, new FloatRange(0.15f, 0.4f));
        p.Sprite = ParticleSprite.Glow;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = cone;
        p.StartSpeed = new FloatRange(6f, 14f);
        p.StartSize = new FloatRange(0.06f, 0.11f);
        p.VelocityStretch = 0.04f;
        p.Gravity = Gravity;
        p.ColorOverLife = new ColorGradient((0f, C(1f, 0.95f, 0.7f)), (1f, C(1f, 0.45f, 0.1f, 0f)));
    }

    /// <summary>
    /// Turns the system into a one-shot: particles come from the burst and none from steady
    /// emission. Call it before other settings, since it overwrites Duration, Lifetime and
    /// MaxParticles.
    /// </summary>
    private static void Burst(ParticleSystem p, int count, FloatRange lifetime)
    {
        p.BurstCount = count;
        p.EmissionRate = 0f;
        p.Duration = 0.05f;
        p.Lifetime = lifetime;
        // The cap equals the burst, so the whole burst just fits; a layer that raises BurstCount
        // afterwards must raise this too.
        p.MaxParticles = count;
    }

    private static SceneObject Layer(SceneObject root, string name, Action<ParticleSystem> configure)
    {
        var child = root.AddChild(name);
        var p = new ParticleSystem();
        // Settings are applied before the component is attached, so the child receives it fully
        // configured.
        configure(p);
        child.Add(p);
        return child;
    }
}
