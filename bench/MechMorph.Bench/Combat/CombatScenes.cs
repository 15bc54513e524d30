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

    /// <summary>Keeps a number of player bullets and homing missiles in the air, fired by a muzzle of its own.</summary>
    public sealed class ShotFeeder
    {
        private readonly GameRuntime runtime;
        private readonly ObjectTemplate bullet = ProjectileTemplates.PlayerBullet();
        private readonly ObjectTemplate missile = ProjectileTemplates.PlayerMissile(EffectPresets.Explosion());
        private readonly Transform muzzle;
        private readonly SceneObject shooter;
        private readonly List<PlayerBulletMover> bullets = new();
        private readonly List<MissileMover> missiles = new();
        private readonly Random rng = new(3);

        public ShotFeeder(GameRuntime runtime)
        {
            this.runtime = runtime;
            shooter = runtime.CreateObject("BenchGun");
            muzzle = shooter.AddChild("Muzzle").Transform;
        }

        /// <summary>Player bullets and missiles flying now.</summary>
        public (int Bullets, int Missiles) InAir()
        {
            bullets.Clear();
            missiles.Clear();
            runtime.FindComponents(bullets);
            runtime.FindComponents(missiles);
            return (bullets.Count, missiles.Count);
        }

        public void TopUp(int bulletCount, int missileCount, Vector3 around)
        {
            // The finders append: counted afresh each frame, or the feeder sees its first frame's shots forever.
            bullets.Clear();
            missiles.Clear();
            runtime.FindComponents(bullets);
            runtime.FindComponents(missiles);
            // Bullets high over the fight, flying level: they live their full 3 s.
            for (int i = bullets.Count; i < bulletCount; i++)
                Fire(bullet, around + new Vector3(Next(60), 40 + Next(10), Next(60)), new Vector3(Next(1), 0, Next(1)));
            // Missiles close to the soldiers: each locks on and homes in.
            for (int i = missiles.Count; i < missileCount; i++)
                Fire(missile, around + new Vector3(Next(8), 6, Next(8)), new Vector3(Next(1), 0, Next(1)));
        }

        private void Fire(ObjectTemplate template, Vector3 at, Vector3 direction)
        {
            if (direction.LengthSquared() < 1e-4f) direction = Vector3.UnitX;
            muzzle.SetPositionAndRotation(at, Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY));
            FiredProjectiles.Fire(runtime, template, muzzle, shooter);
        }

        private float Next(float half) => (float)(rng.NextDouble() * 2 - 1) * half;
    }
}
