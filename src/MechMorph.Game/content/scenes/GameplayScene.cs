using System.Numerics;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Cameras;
using MechMorph.Engine.Core;
using MechMorph.Engine.Physics;
using MechMorph.Engine.Rendering;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Bot;
using MechMorph.Game.Common;
using MechMorph.Game.Content.Car;
using MechMorph.Game.Content.Characters;
using MechMorph.Game.Content.Effects;
using MechMorph.Game.Content.Enemies;
using MechMorph.Game.Content.Hud;
using MechMorph.Game.Content.Levels;
using MechMorph.Game.Content.Sounds;
using MechMorph.Game.Match;
using MechMorph.Game.Player;

namespace MechMorph.Game.Content.Scenes;

/// <summary>
/// The gameplay scene: the match manager configured with every character, level and enemy template,
/// the follow and intro cameras, the HUD, the ten levels and the open world (all held inactive until
/// the match manager shows the one being played).
/// </summary>
public static class GameplayScene
{
    /// <summary>Enemy spawn points per level; enough for the largest wave a level can draw.</summary>
    public const int LevelSpawnPoints = 14;
    /// <summary>Open-world spawn points; they bound the enemies of all waves together.</summary>
    public const int OpenWorldSpawnPoints = 160;

    public static IEnumerable<object?> Build(Scene scene)
    {
        var runtime = scene.Runtime;

        // The ad manager first (it survives scene changes; a later one is not published), then the match
        // manager, so the enemies it spawns at start exist when the intro camera looks for one.
        AdManager.EnsureIn(scene);
        var managerObject = scene.Create("GameManager");
        var gm = new GameManager();
        GameManager? Manager() => gm.Exists() ? gm : null;

        var hud = MatchHud.Build(scene, Manager);
        yield return null;

        // Cameras: the main camera follows the live virtual camera; the intro camera sits above it while on.
        var mainCamera = scene.Create("Main Camera");
        mainCamera.Tag = ThirdPersonUserControl.MainCameraTag;
        var camera = mainCamera.Add(new Camera { FieldOfView = 55 });
        var shake = mainCamera.Add<ShakeObject>();
        CameraDirector.Of(runtime).Output = camera;
        // The follow camera stops short of everything solid: walls, buildings and props (a camera inside a
        // container showed one flat colour).
        CameraDirector.Of(runtime).Probe = PhysicsCameraProbe.Create(runtime.Physics(), GameLayers.CameraWalls);
        var followObject = scene.Create("Follow Camera");
        var follow = followObject.Add(new VirtualCamera { Distance = 7.5f, Height = 3.2f, LookOffset = new Vector3(0, 0.6f, 0), Priority = 10 });
        followObject.Add(new CameraNoise());
        // A quarter of a degree per pixel: a 360-pixel drag turns the robot 90 degrees, at any frame rate.
        var smooth = followObject.Add(new SmoothFollow { touchField = hud.DragArea, VirtualCamera = follow, cameraAngleSpeed = 0.25f });
        shake.VirtualCamera = follow;
        followObject.Add(new CloseCameraFade { follow = smooth });

        var introObject = scene.Create("Intro Camera");
        introObject.Add(new Camera { FieldOfView = 50, Depth = 10 });
        introObject.Add(new camraPath { offset = new Vector3(5f, 3.5f, 7f) });

        if (AttractMode.IsRunning(runtime)) DemoBanner(hud.Canvas.Object);

        var sounds = GameSounds.Shared;
        hud.Manager.coin = CoinTemplate.Create(sounds.CoinPickup);
        hud.Manager.killEffects = new List<ObjectTemplate> { EffectPresets.Explosion(), EffectPresets.HitFlash(), EffectPresets.Sparks() };
        var explosion = EffectPresets.Explosion();
        var links = new CharacterSceneLinks
        {
            StompButton = hud.StompButton,
            SweepButton = hud.SweepButton,
            Bullet = ProjectileTemplates.PlayerBullet(),
            Missile = ProjectileTemplates.PlayerMissile(explosion),
            MuzzleFlash = EffectPresets.MuzzleFlash(),
            MissileFlash = EffectPresets.MuzzleFlash(),
            StompEffect = explosion,
            SweepWave = MeleeVolumes.SweepWave(),
            AddMeleeVolumes = MeleeVolumes.Add,
            FootSteps = sounds.RobotFootsteps,
            MorphSounds = style => (sounds.MorphToCroc(Array.IndexOf(CharacterStyles.All, style)), sounds.MorphToRobot(Array.IndexOf(CharacterStyles.All, style))),
        };
        var players = new List<PlayerInfo>();
        foreach (var style in CharacterStyles.All)
            players.Add(new PlayerInfo { player = CharacterTemplates.Create(style, links), playerRobotControls = hud.RobotControls, playerOtherControls = hud.CrocControls });

        var levels = new List<LevelInfo>();
        // A car waits on the main street in front of where the player starts, in the open world and
        // in every level roomy enough to drive in.
        var carLinks = new CarLinks
        {
            Bullet = links.Bullet, Missile = links.Missile, MuzzleFlash = links.MuzzleFlash, MissileFlash = links.MissileFlash,
            EngineLoop = sounds.CarEngineLoop, TyreLoop = sounds.CarTyreLoop,
        };
        var doors = new List<CarDoor>();
        var carHud = CarHud.Build(hud.Canvas.Object, hud.Manager, () => doors.Find(d => d.IsActiveAndEnabled));
        void PlaceCar(LevelBuilder.Built built)
        {
            if (built.CarSpot == null) return;
            var car = CarTemplate.Build(built.Root, built.CarSpot.LocalPosition, built.CarSpot.LocalRotation, carLinks);
            CarTemplate.ChaseCamera(scene, car);
            var door = car.GetComponent<CarDoor>()!;
            carHud.WireTo(door);
            doors.Add(door);
        }

        for (int i = 0; i < LevelThemes.Levels.Length; i++)
        {
            var theme = LevelThemes.Levels[i];
            var built = LevelBuilder.Build(scene, theme, $"Level {i + 1} {theme.Name}", LevelSpawnPoints);
            AddWalkableGround(built, theme, runtime.Log);
            if (theme.HalfSize >= CarTemplate.RoomyLevelHalfSize) PlaceCar(built);
            built.Root.SetActive(false);
            levels.Add(new LevelInfo
            {
                levelObject = built.Root,
                enemeisSpawnPoints = built.EnemySpawns,
                playersSpawnPoints = built.PlayerSpawns,
                minEnemiesToSpawn = theme.MinEnemies,
                maxEnemiesToSpawn = theme.MaxEnemies,
                camraOFFtime = theme.IntroSeconds,
            });
            yield return null;
        }
        var open = LevelBuilder.Build(scene, LevelThemes.OpenWorld, "Open World", OpenWorldSpawnPoints);
        AddWalkableGround(open, LevelThemes.OpenWorld, runtime.Log);
        open.Root.SetActive(false);
        PlaceCar(open);
        yield return null;
        // The match's hot code run once in a throwaway arena, behind the loading panel.
        foreach (var step in MatchWarmup.Steps(runtime)) yield return step;

        int shown = Math.Clamp(CommonInfo.levelToLoad, 0, levels.Count - 1);
        hud.IntroTitle.Text = CommonInfo.openWorldLevel ? "OPEN WORLD" : $"LEVEL {shown + 1} · {LevelThemes.Levels[shown].Name.ToUpperInvariant()}";

        gm.players = players;
        // The soldiers of the level being played (every kind in the open world): later levels draw tougher ones.
        gm.enemeis = EnemyTemplates.For(CommonInfo.openWorldLevel ? LevelThemes.OpenWorld.Soldiers : LevelThemes.Levels[shown].Soldiers);
        gm.levels = levels;
        gm.obejectsToToggleAtStart = new List<SceneObject> { hud.IntroBanner };
        gm.smoothFollow = smooth;
        gm.blast = explosion;
        gm.destroyClip = sounds.Shatter;
        gm.HealthSlider = hud.HealthBar;
        gm.playerHealth = 100f;
        gm.mainCanvas = hud.Canvas.Object;
        gm.camraForCamraPath = introObject;
        gm.miniEnmySpown = LevelThemes.OpenWorld.MinEnemies;
        gm.maxiEnmaySpown = LevelThemes.OpenWorld.MaxEnemies;
        gm.openWordEnmiesSpownPoints = open.EnemySpawns;
        gm.openWordPlayerSpownPoints = open.PlayerSpawns;
        gm.openWordLevel = open.Root;
        managerObject.Add<AudioSource>();
        managerObject.Add(gm);
    }

    /// <summary>The title screen's demo says what it is and how to leave it.</summary>
    private static void DemoBanner(SceneObject canvas)
    {
        var label = UiBuild.Label(canvas, "DemoBanner", "DEMO · PRESS ANY KEY", 34);
        label.Bold = true;
        label.OutlineWidth = 3;
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 60));
    }

    /// <summary>
    /// Maps the level's walkable ground from its colliders (for whoever walks it by path, the bot) and
    /// moves any spawn point that stands inside a solid to the nearest free ground.
    /// </summary>
    private static void AddWalkableGround(LevelBuilder.Built built, LevelTheme theme, Log log)
    {
        var ground = WalkableGround.Build(built.Root, theme.HalfSize);
        SpawnPoints.MoveOutOfSolids(built.EnemySpawns, ground, log);
        SpawnPoints.MoveOutOfSolids(built.PlayerSpawns, ground, log);
        built.Root.Add(new LevelGround { Ground = ground });
    }
}
