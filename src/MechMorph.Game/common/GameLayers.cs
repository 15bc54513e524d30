using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;

namespace MechMorph.Game.Common;

/// <summary>
/// The game's object layers and the rules between them. "Particle" holds shatter pieces, which the
/// physics simulates as cheap debris.
/// </summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Ground = 10;
    public const int Particle = 11;
    public const int Projectile = 12;
    public const int Trigger = 13;
    public const int Pickup = 14;

    /// <summary>What a camera treats as walls: everything but characters, projectiles, pieces, pickups and triggers.</summary>
    public static readonly int CameraWalls = ~Layers.MaskOf(Layers.IgnoreRaycast, Player, Enemy, Particle, Projectile, Trigger, Pickup, Layers.UI);

    static GameLayers()
    {
        Layers.Name(Player, "Player");
        Layers.Name(Enemy, "Enemy");
        Layers.Name(Ground, "Ground");
        Layers.Name(Particle, "Particle");
        Layers.Name(Projectile, "Projectile");
        Layers.Name(Trigger, "Trigger");
        Layers.Name(Pickup, "Pickup");
    }

    /// <summary>Names the layers and sets the physics rules between them on this runtime.</summary>
    public static void Install(GameRuntime runtime) => Configure(runtime.Physics());

    public static void Configure(PhysicsWorld physics)
    {
        // Shatter pieces pass through each other: they are many, small, and spawn overlapping.
        physics.SetLayersCollide(Particle, Particle, false);
        physics.DebrisLayer = Particle;
        // Shots pass through each other too: a volley's shots fly close together, and their swept
        // continuous-collision tests against each other were the dearest pairs of a busy fight.
        physics.SetLayersCollide(Projectile, Projectile, false);
        // Soldiers keep apart by themselves (the crowd's spacing): in a crowd, walking sweeps that met
        // the neighbours' capsules and hit boxes slid and tried step-overs, and cost 20 ms a frame.
        physics.SetLayersCollide(Enemy, Enemy, false);
    }
}
