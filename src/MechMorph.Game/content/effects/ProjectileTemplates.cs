/*
 * Builds the templates from which shots of both sides are spawned. Each factory hands
 * ObjectTemplate a callback that fills a new root in the same order: Body sets the layer,
 * renderer, collider and rigid body, then a mover gets its lifetime, speed and damage, then a
 * tracer is attached. Meshes come from the RigParts cache and materials from static arrays, so
 * shots of a kind share both. The two explosive kinds receive their explosion template from the
 * caller and only pass it on to the mover.
 */
using MechMorph.Game.Common;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Enemies;
using MechMorph.Game.Player;
using static MechMorph.Engine.Rendering.MeshBuilder;

namespace MechMorph.Game.Content.Effects;

/// <summary>The bullets, missiles and rockets of both sides, each with a glowing body and a tracer.</summary>
public static class ProjectileTemplates
{
    private static Mesh BulletMesh => RigParts.Cached("bullet", () => new MeshBuilder()
        .Capsule(0.07f, 0.5f, 6, 2, At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))).Build("bullet"));

    /// <summary>
    /// The nose points to -Z: the cone's turn is the opposite of the cylinder's, taking +Y to -Z.
    /// With both shapes centred on their transforms, the body spans z -0.35 to 0.35 and the cone
    /// -0.595 to -0.345, so they overlap by 0.005 and show no gap. The crossed fins sit near the
    /// tail at +0.3.
    /// </summary>
    private static Mesh MissileMesh => RigParts.Cached("missile", () => new MeshBuilder()
        .Cylinder(0.12f, 0.7f, 8, At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), 0)
        .Cone(0.12f, 0.25f, 8, At(new(0, 0, -0.47f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)), 1)
        .Box(new(0.4f, 0.04f, 0.14f), At(new(0, 0, 0.3f)), 1)
        .Box(new(0.04f, 0.4f, 0.14f), At(new(0, 0, 0.3f)), 1)
        .Build("missile"));

    private static readonly Material PlayerTracer = new("player shot", Material.Rgb(0xFFE08A)) { Unlit = true, Emission = new(1.4f, 1.1f, 0.4f) };
    private static readonly Material EnemyTracer = new("enemy shot", Material.Rgb(0xFF5A3C)) { Unlit = true, Emission = new(1.4f, 0.4f, 0.2f) };
    private static readonly Material MissileBody = new("missile body", Material.Rgb(0xD8DCE2)) { Gloss = 0.6f };
    private static readonly Material MissileTip = new("missile tip", Material.Rgb(0xE5484D)) { Gloss = 0.4f };
    // Shared by every shot of a kind: shots are spawned one by one, so nothing per spawn that need not be.
    private static readonly Material[] PlayerShotLook = { PlayerTracer };
    private static readonly Material[] EnemyShotLook = { EnemyTracer };
    /// <summary>
    /// The order is the submesh index used in MissileMesh: 0 is the cylinder, 1 the cone and fins.
    /// Swapping the entries swaps their colours.
    /// </summary>
    private static readonly Material[] MissileLook = { MissileBody, MissileTip };
    /// <summary>Tracer points: one a frame over its 0.18 s at 60 Hz.</summary>
    private const int TracerPoints = 12;

    public static ObjectTemplate PlayerBullet() => new("Player Bullet", root =>
    {
        Body(root, BulletMesh, PlayerShotLook, 0.12f, GameLayers.Projectile);
        root.Add(new PlayerBulletMover { Lifetime = 3, Speed = 80f, damage = 10f });
        EffectPresets.AddTracer(root, new Vector4(1f, 0.85f, 0.4f, 1f), 0.1f, TracerPoints);
    }) { Pooled = true };

    public static ObjectTemplate PlayerMissile(ObjectTemplate explosion) => new("Player Missile", root =>
    {
        // The 0.2 collider radius reaches exactly as far as the fins, which are 0.4 across, and
        // not just the 0.12 body.
        Body(root, MissileMesh, MissileLook, 0.2f, GameLayers.Projectile);
        root.Add(new MissileMover { Lifetime = 5, Speed = 30f, damage = 60f, collisionEffect = explosion, radius = 30f });
        EffectPresets.AddTracer(root, new Vector4(0.9f, 0.9f, 0.95f, 0.8f), 0.25f, TracerPoints);
    }) { Pooled = true };

    public static ObjectTemplate EnemyBullet() => new("Enemy Bullet", root =>
    {
        Body(root, BulletMesh, EnemyShotLook, 0.12f, GameLayers.Projectile);
        // Bullet and rocket share this mover type; collisionEffect is left at its default here and
        // set only for the rocket.
        root.Add(new EnemyMissileMover { Lifetime = 3, Speed = 45f, damage = 4f });
        EffectPresets.AddTracer(root, new Vector4(1f, 0.35f, 0.2f, 1f), 0.08f, TracerPoints);
    }) { Pooled = true };

    public static ObjectTemplate EnemyRocket(ObjectTemplate explosion) => new("Enemy Rocket", root =>
    {
        Body(root, MissileMesh, MissileLook, 0.2f, GameLayers.Projectile);
        root.Add(new EnemyMissileMover { Lifetime = 4, Speed = 22f, damage = 12f, collisionEffect = explosion });
        EffectPresets.AddTracer(root, new Vector4(0.8f, 0.8f, 0.8f, 0.7f), 0.3f, TracerPoints);
    }) { Pooled = true };

    private static void Body(SceneObject root, Mesh mesh, Material[] materials, float radius, int layer)
    {
        root.Layer = layer;
        root.Add(new MeshRenderer { Mesh = mesh, Materials = materials, CastShadows = false });
        root.Add(new SphereCollider { Radius = radius });
        // At 80 units a second a player bullet moves about 1.33 units in a 60 Hz step, more than
        // the 1.2 depth of the enemies' hit column, so checking end positions alone could skip a
        // hit. Gravity is off so that it does not bend the flight.
        root.Add(new Rigidbody { Mass = 1f, UseGravity = false, ContinuousCollision = true });
    }
}
