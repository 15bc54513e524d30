using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Game;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Enemies;
using MechMorph.Game.Match;
using MechMorph.Game.Player;

namespace MechMorph.Bench.Combat;

/// <summary>The real gameplay scene, loaded headless, and the loads a busy fight puts on it.</summary>
internal static class CombatScenes
{
    public const float Frame = 1f / 60f;

    public static GameRuntime Gameplay(bool openWorld, int level = 0, int seed = 7)
    {
        GameStatics.Reset();
        CommonInfo.levelToLoad = level;
        CommonInfo.openWorldLevel = openWorld;
        var runtime = new GameRuntime(seed);
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(SceneNames.Gameplay);
        runtime.Step(Frame);
        GameManager.instance!.playerHealth = 1e9f; // the fight must not end while it is measured
        return runtime;
    }

    /// <summary>
    /// A prop added after the load stands in for one the level built, whose pieces the game makes while
    /// loading and then moves out of the young heap with the collection behind the loading panel. Without
    /// that, a collection during the break copies every fresh piece, which no real break pays.
    /// </summary>
    public static void SettleAsLoaded()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Soldiers in a ring round the player, all in range and firing, too tough to die.</summary>
    public static List<EnemyFireGrounded> Ring(GameRuntime runtime, int count, float radius = 14f)
    {
        var templates = EnemyTemplates.All();
        var centre = GameManager.instance!.activePlayer!.Transform.Position;
        var soldiers = new List<EnemyFireGrounded>();
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var at = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            var s = runtime.Instantiate(templates[i % templates.Count], at, Quaternion.Identity).GetComponent<EnemyFireGrounded>()!;
            s.enemyHealth = 1e9f;
            soldiers.Add(s);
        }
        return soldiers;
    }

    /// <summary>
    /// Keeps a number of player bullets and homing missiles in the air, fired by a muzzle of its own. It
    /// counts the shots it fired that are still flying rather than searching the world for them: a search
    /// walks every object right before the measured step (2,000 idle coins made it seem their cost).
    /// </summary>
    public sealed class ShotFeeder
    {
        private readonly GameRuntime runtime;
        private readonly ObjectTemplate bullet = ProjectileTemplates.PlayerBullet();
        private readonly ObjectTemplate missile = ProjectileTemplates.PlayerMissile(EffectPresets.Explosion());
        private readonly Transform muzzle;
        private readonly SceneObject shooter;
        private readonly List<SceneObject> bullets = new();
        private readonly List<SceneObject> missiles = new();
        private readonly Random rng = new(3);

        public ShotFeeder(GameRuntime runtime)
        {
            this.runtime = runtime;
            shooter = runtime.CreateObject("BenchGun");
            muzzle = shooter.AddChild("Muzzle").Transform;
        }

        /// <summary>Player bullets and missiles of this feeder flying now.</summary>
        public (int Bullets, int Missiles) InAir()
        {
            Prune(bullets);
            Prune(missiles);
            return (bullets.Count, missiles.Count);
        }

        public void TopUp(int bulletCount, int missileCount, Vector3 around)
        {
            // Spent shots are switched off (back in their pools) or destroyed: they no longer count.
            Prune(bullets);
            Prune(missiles);
            // Bullets high over the fight, flying level: they live their full 3 s.
            while (bullets.Count < bulletCount)
                bullets.Add(Fire(bullet, around + new Vector3(Next(60), 40 + Next(10), Next(60)), new Vector3(Next(1), 0, Next(1))));
            // Missiles close to the soldiers: each locks on and homes in.
            while (missiles.Count < missileCount)
                missiles.Add(Fire(missile, around + new Vector3(Next(8), 6, Next(8)), new Vector3(Next(1), 0, Next(1))));
        }

        private static void Prune(List<SceneObject> shots) => shots.RemoveAll(static o => o.IsDestroyed || !o.ActiveInHierarchy);

        private SceneObject Fire(ObjectTemplate template, Vector3 at, Vector3 direction)
        {
            if (direction.LengthSquared() < 1e-4f) direction = Vector3.UnitX;
            muzzle.SetPositionAndRotation(at, Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY));
            return FiredProjectiles.Fire(runtime, template, muzzle, shooter);
        }

        private float Next(float half) => (float)(rng.NextDouble() * 2 - 1) * half;
    }
}
