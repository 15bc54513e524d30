/*
 * Builds the template for a collectable coin. The root holds what takes part in the pickup
 * (trigger, kinematic body, sound and the Coins component), while two children hold the visible
 * disc and the sparkle. The children come first because Coins, added last, is given references to
 * their renderer, spin and particle system.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.MatchUi;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Hud;

/// <summary>The coin pickup: a spinning gold disc with a sparkle and a chime, caught by a trigger.</summary>
public static class CoinTemplate
{
    /// <summary>
    /// Both materials are static and shared by the coins, so changing one at run time recolours
    /// them all.
    /// </summary>
    private static readonly Material Gold = new("coin gold", Material.Rgb(0xFFC83A)) { Gloss = 0.9f, Emission = new(0.35f, 0.25f, 0.02f) };
    private static readonly Material Rim = new("coin rim", Material.Rgb(0xE09A1C)) { Gloss = 0.8f };

    public static ObjectTemplate Create(AudioClip? chime) => new("Coin", root =>
    {
        root.Layer = GameLayers.Pickup;
        var model = root.AddChild("Disc");
        model.Transform.LocalScale = new Vector3(1.0f);
        var renderer = model.Add(new MeshRenderer
        {
            Mesh = RigParts.Cached("coin", () => new MeshBuilder()
                .Cylinder(0.45f, 0.1f, 14, At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 0)
                .Ring(0.45f, 0.05f, 14, 4, At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 1)
                .Box(new(0.12f, 0.5f, 0.14f), At(Vector3.Zero), 1)
                .Build("coin")),
            Materials = new[] { Gold, Rim },
        });
        var spin = model.Add<CoinSpin>();
        // Stays silent until told to play, then releases a single burst: EmissionRate is 0, and
        // the 18 burst particles fill MaxParticles exactly. Size follows the curve, so a particle
        // starting at 0.3 swells to 0.36 a fifth of the way through its life and then shrinks to
        // nothing.
        var particle = root.AddChild("Sparkle").Add(new ParticleSystem
        {
            PlayOnEnable = false, BurstCount = 18, EmissionRate = 0, Duration = 0.05f, MaxParticles = 18,
            Lifetime = new FloatRange(0.3f, 0.75f), Sprite = ParticleSprite.Glow, Shape = ParticleShape.Sphere, ShapeRadius = 0.35f,
            StartSpeed = new FloatRange(1f, 3.2f), StartSize = new FloatRange(0.14f, 0.3f), Gravity = new Vector3(0, -2.5f, 0),
            StartColorA = new Vector4(1f, 0.86f, 0.3f, 1f), StartColorB = new Vector4(1f, 1f, 0.85f, 1f),
            SizeOverLife = new FloatCurve((0f, 0.4f), (0.2f, 1.2f), (1f, 0f)),
        });
        // Coins fly at a point 5 units above the player's feet; a trigger this wide catches them on
        // the way, well before they would hover over a robot's head.
        root.Add(new SphereCollider { Radius = 2.6f, IsTrigger = true });
        // Kinematic, so forces and gravity do not move the coin; its position is left to code.
        root.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        // The chime may be null and is assigned as it is, leaving the source without a clip.
        root.Add(new AudioSource { Clip = chime });
        root.Add(new Coins { particle = particle, meshRenderer = renderer, spin = spin });
    });
}
