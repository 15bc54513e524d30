/*
 * Scatters electrified pylons over a level by drawing random spots and rejecting those too close
 * to occupied ground. Each accepted spot gets a mesh, a trigger collider, a Destroy component and
 * a looping spark emitter. The generator is the caller's, so the draws made here also shift
 * whatever the caller places afterwards.
 */
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Content.Effects;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Levels;

/// <summary>Electrified pylons: touching one costs soldiers and players alike 100 health.</summary>
public static class Hazards
{
    private static readonly Material Pole = new("pylon", Material.Rgb(0x2E3138)) { Gloss = 0.5f };
    private static readonly Material Coil = new("pylon coil", Material.Rgb(0x7FE8FF)) { Emission = new(0.6f, 1.6f, 2.0f), Gloss = 0.8f };
    private static readonly Material Stripe = new("pylon stripe", Material.Rgb(0xF5C424)) { Gloss = 0.3f };

    public static void Place(SceneObject parent, int count, float halfSize, List<(Vector2 Center, Vector2 Half)> taken, Rng rng)
    {
        // The last number of each shape is its submesh and must match the order of the renderer's
        // Materials: 0 Pole, 1 Coil, 2 Stripe.
        var mesh = RigParts.Cached("pylon", () => new MeshBuilder()
            .Box(new(1.2f, 0.3f, 1.2f), At(new(0, 0.15f, 0)), 2, bevel: 0.05f)
            .Cylinder(0.25f, 2.6f, 8, At(new(0, 1.6f, 0)), 0)
            .Ring(0.45f, 0.08f, 10, 4, At(new(0, 1.2f, 0)), 1).Ring(0.45f, 0.08f, 10, 4, At(new(0, 1.8f, 0)), 1).Ring(0.45f, 0.08f, 10, 4, At(new(0, 2.4f, 0)), 1)
            .Sphere(0.35f, 8, 5, At(new(0, 3.1f, 0)), 1)
            .Build("pylon"));
        // Only a placed pylon advances i; the cap of 400 tries ends the loop on a crowded level,
        // possibly with fewer than count.
        for (int i = 0, tries = 0; i < count && tries < 400; tries++)
        {
            // The wider margin at +Z keeps pylons off the player's end: with halfSize 40, Z stays
            // within -34 to 16, while the player spawns at 32.
            var c = new Vector2(rng.Range(-halfSize + 6, halfSize - 6), rng.Range(-halfSize + 6, halfSize - 24));
            if (taken.Exists(t => MathF.Abs(c.X - t.Center.X) < t.Half.X + 2 && MathF.Abs(c.Y - t.Center.Y) < t.Half.Y + 2)) continue;
            // Recorded so that later pylons keep their distance from this one: centres less than 3
            // units apart on both axes are rejected.
            taken.Add((c, new Vector2(1, 1)));
            var pylon = parent.AddChild("Pylon");
            pylon.Transform.LocalPosition = new Vector3(c.X, 0, c.Y);
            pylon.Add(new MeshRenderer { Mesh = mesh, Materials = new[] { Pole, Coil, Stripe } });
            // A trigger, so that soldiers and the croc (moved without forces) feel it too.
            pylon.Add(new CapsuleCollider { Radius = 0.8f, Height = 3.4f, Center = new Vector3(0, 1.7f, 0), IsTrigger = true });
            pylon.Add<Game.Enemies.Destroy>();
            var sparks = pylon.AddChild("Arc");
            sparks.Transform.LocalPosition = new Vector3(0, 3.1f, 0);
            sparks.Add(new ParticleSystem
            {
                Looping = true, EmissionRate = 14, MaxParticles = 40, Lifetime = new FloatRange(0.15f, 0.35f),
                StartSpeed = new FloatRange(2f, 5f), StartSize = new FloatRange(0.06f, 0.12f), Shape = ParticleShape.Sphere, ShapeRadius = 0.3f,
                Sprite = ParticleSprite.Glow, VelocityStretch = 0.04f,
                ColorOverLife = ColorGradient.FadeOut(new Vector3(0.6f, 0.95f, 1f)),
            });
            i++;
        }
    }
}
