using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.Storage;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Content.Hud;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Enemies;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Player;

namespace MechMorph.Game.Match;

/// <summary>
/// Runs the match's hot code once while the match loads, so a fresh process's first shots, explosions,
/// hits and breaks do not stall their frames compiling it (generic code the launch-time warm-up cannot
/// reach: the physics engine's sweeps and contact buffers, the pools' lists). It plays in a throwaway
/// runtime of its own, with its own objects, physics, clock and random numbers: a floor, a wall, a
/// soldier, a crate and a coin, shot at with bullets and missiles, effects spawned, the coin picked up,
/// the crate broken, then all of it shut down. The match managers' shared instances are cleared while
/// it runs and put back after, so nothing there sees it; a seeded match plays the same with or without it.
/// Off unless the game turns it on (<see cref="Enable"/>): tests load matches by the hundred.
/// </summary>
public sealed class MatchWarmup
{
    private const float Frame = 1f / 60f;
    private bool done, completed;

    private MatchWarmup() { }

    public static void Enable(GameRuntime runtime) => runtime.SetService(new MatchWarmup());

    /// <summary>Leaves it out of this runtime after all (a benchmark's baseline).</summary>
    public static void Skip(GameRuntime runtime)
    {
        if (runtime.GetService<MatchWarmup>() is { } warmup) warmup.done = true;
    }

    /// <summary>True once this runtime's warm-up played all of its arena without failing (for tests).</summary>
    public static bool CompletedIn(GameRuntime runtime) => runtime.GetService<MatchWarmup>()?.completed == true;

    /// <summary>Loading steps that play the throwaway arena a few frames at a time; none when off or already run in this runtime.</summary>
    public static IEnumerable<object?> Steps(GameRuntime runtime)
    {
        var warmup = runtime.GetService<MatchWarmup>();
        if (warmup == null || warmup.done) yield break;
        warmup.done = true;
        Arena? arena = null;
        if (!Isolated(runtime, () => arena = new Arena())) yield break;
        try
        {
            yield return null;
            if (!Isolated(runtime, arena!.Shoot)) yield break;
            yield return null;
            if (!Isolated(runtime, arena.Break)) yield break;
            yield return null;
            // On until the broken pieces' lives end (5 to 10 s), half a second a loading step.
            for (int i = 0; i < 20; i++)
            {
                if (!Isolated(runtime, () => arena.Play(30))) yield break;
                yield return null;
            }
            warmup.completed = true;
        }
        finally
        {
            Isolated(runtime, arena!.Close);
        }
    }

    /// <summary>
    /// Runs with the match managers' shared instances cleared, and puts them back whatever happens. A
    /// warm-up that fails costs only itself: the match loads on (false, and one warning in the log).
    /// </summary>
    private static bool Isolated(GameRuntime match, Action run)
    {
        var (game, ui) = (GameManager.instance, UIManager.instance);
        GameManager.instance = null;
        UIManager.instance = null;
        try
        {
            run();
            return true;
        }
        catch (Exception e)
        {
            match.Log.Warning($"Match warm-up stopped: {e.GetType().Name}: {e.Message}");
            return false;
        }
        finally { (GameManager.instance, UIManager.instance) = (game, ui); }
    }

    private sealed class Arena
    {
        private readonly GameRuntime runtime = new(1, new MemoryPreferenceStore(), new Log());
        private readonly SceneObject shooter;
        private readonly Transform muzzle;
        private readonly TriangleExplosion crate;
        private readonly CombatDamage weapon;
        private readonly ObjectTemplate bullet = ProjectileTemplates.PlayerBullet();
        private readonly ObjectTemplate missile, enemyBullet = ProjectileTemplates.EnemyBullet(), enemyRocket;
        private readonly ObjectTemplate[] effects;
        private readonly ShakeObject shake;
        private readonly CharacterMover walker;

        public Arena()
        {
            // A warm-up that fails while setting up still shuts its runtime down.
            try
            {
                GameLayers.Install(runtime);
                var explosion = EffectPresets.Explosion();
                missile = ProjectileTemplates.PlayerMissile(explosion);
                enemyRocket = ProjectileTemplates.EnemyRocket(explosion);
                effects = new[] { explosion, EffectPresets.HitFlash(), EffectPresets.Sparks(), EffectPresets.MuzzleFlash(), EffectPresets.SmokePuff() };
                Solid("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
                Solid("Wall", new Vector3(0, 2, -16), new Vector3(20, 4, 1)).Layer = GameLayers.Ground;
                // Stands where the player would, for the soldiers' shots: the player's shape on the player's layer.
                var stand = runtime.CreateObject("Stand-in");
                stand.Layer = GameLayers.Player;
                stand.Tag = GameTags.Player;
                stand.Transform.Position = new Vector3(-6, 0, -6);
                stand.Add(new Rigidbody { Mass = 250f, FrozenRotation = FrozenRotation.All });
                stand.Add(new CapsuleCollider { Radius = 0.65f, Height = 2.7f, Center = new Vector3(0, 1.35f, 0) });
                // And walks as the soldiers and the croc do, swept through the world.
                var walker = runtime.CreateObject("Walker");
                walker.Transform.Position = new Vector3(2, 0, -4);
                this.walker = walker.Add(new CharacterMover { Radius = 0.42f, Height = 1.9f, Center = new Vector3(0, 0.95f, 0) });
                runtime.Destroy(runtime.CreateObject("Timed"), 0.1f);
                runtime.Instantiate(EnemyTemplates.All()[0], new Vector3(3, 0, -9), Quaternion.Identity);
                // Flies to the stand-in and is taken (no match manager here: nothing is paid): the trigger
                // contacts and the coin's pick-up sequence.
                runtime.Instantiate(CoinTemplate.Create(chime: null), new Vector3(-6, 1.5f, -2), Quaternion.Identity);
                var model = PropLibrary.Get(PropKind.Crate, 0);
                var prop = runtime.CreateObject("Crate");
                prop.Transform.Position = new Vector3(-3, model.Size.Y / 2, -8);
                prop.Add(new MeshRenderer { Mesh = model.Mesh, Materials = model.Materials });
                prop.Add(new BoxCollider { Size = model.Size });
                crate = prop.Add<TriangleExplosion>();
                weapon = runtime.CreateObject("Weapon").Add(new CombatDamage { damage = 1 });
                shooter = runtime.CreateObject("Shooter");
                muzzle = shooter.AddChild("Muzzle").Transform;
                shake = runtime.CreateObject("Camera").Add<ShakeObject>();
                Play(2);
            }
            catch
            {
                runtime.Shutdown();
                throw;
            }
        }

        private SceneObject Solid(string name, Vector3 at, Vector3 size)
        {
            var o = runtime.CreateObject(name);
            o.Transform.Position = at;
            o.Add(new BoxCollider { Size = size });
            return o;
        }

        /// <summary>The player's and the soldiers' shots at the soldier and the wall, every pooled effect once, a camera shake.</summary>
        public void Shoot()
        {
            var shots = new[] { bullet, bullet, bullet, bullet, missile, missile, enemyBullet, enemyBullet, enemyRocket };
            for (int i = 0; i < shots.Length; i++)
            {
                var at = new Vector3(-4 + i, 1.2f, 0);
                var target = shots[i] == enemyBullet || shots[i] == enemyRocket ? new Vector3(-6, 1.3f, -6)
                    : i % 2 == 0 ? new Vector3(3, 1.2f, -9) : new Vector3(i - 4, 2, -16);
                muzzle.SetPositionAndRotation(at, Transform.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY));
                FiredProjectiles.Fire(runtime, shots[i], muzzle, shooter);
            }
            shake.ShakeCamera(1, 0.2f);
            // The queries the camera, the soldiers' eyes and area damage make.
            var physics = runtime.Physics();
            var eye = new Vector3(0, 2, 0);
            physics.SphereCast(eye, 0.3f, -Vector3.UnitZ, 30, ~0, out _);
            physics.Raycast(eye, -Vector3.UnitZ, 30, ~0, out _);
            physics.OverlapSphere(new Vector3(3, 1, -9), 4, ~0, new List<Component>());
            var pools = ObjectPools.Of(runtime);
            foreach (var effect in effects) pools.Spawn(effect, new Vector3(0, 1, -4), Quaternion.Identity, life: 0.5f);
            Play(40);
        }

        public void Break()
        {
            weapon.StartSequence(crate.SplitMesh(true));
            Play(30);
        }

        public void Play(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                walker.Move(new Vector3(0.05f * MathF.Sin(f * 0.1f), -0.1f, -0.08f)); // into the crate, the soldier and the wall
                runtime.Step(Frame);
            }
        }

        public void Close() => runtime.Shutdown();
    }
}
