using System.Collections;
using System.Globalization;
using MechMorph.Engine.Animation;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.Services;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.MatchUi;
using MechMorph.Game.Player;

namespace MechMorph.Game.Match;

/// <summary>
/// Runs one match: shows the chosen level (or the open world), spawns the character and the enemy
/// waves, keeps the player's health, runs the death once, counts kills towards the win, and
/// switches the character between its forms.
/// </summary>
public class GameManager : Component
{
    private int playerToSpawn;
    internal List<PlayerInfo> players = new();
    private int levelToLoad;
    internal List<ObjectTemplate> enemeis = new();
    internal List<LevelInfo> levels = new();
    internal List<SceneObject> obejectsToToggleAtStart = new();
    internal SmoothFollow? smoothFollow;
    public static GameManager? instance;
    public ObjectTemplate? blast;
    public SceneObject? joystick;
    public Slider? HealthSlider;
    public float playerHealth = 100f;
    public SceneObject? mainCanvas;
    public AudioClip[] transformAudio = Array.Empty<AudioClip>();
    public AudioClip? destroyClip;
    public SceneObject? activePlayer;
    public bool gameOver;
    private bool deadOnce = true;
    public bool isTransforming;
    public AudioSource? myAudio;
    public int player_num;
    private int enemyCounter;
    private PlayerInfo? info;
    private PlayerManagment? playerManagment;
    private LevelInfo? levelInfo;
    private int enemiesToSpawn;
    private int enemeisKilled;
    public SceneObject? camraForCamraPath;
    public bool openWorld;
    public int miniEnmySpown;
    public int maxiEnmaySpown;
    public List<Transform> openWordEnmiesSpownPoints = new();
    public List<Transform> openWordPlayerSpownPoints = new();
    public SceneObject? openWordLevel;
    /// <summary>The car the player is driving, if any; while set, <see cref="activePlayer"/> is that car.</summary>
    public CarDoor? drivenCar;

    /// <summary>Enemies spawned since match start, and still alive; read by reports and tests.</summary>
    public int EnemiesSpawned { get; private set; }
    public int EnemiesToSpawn => enemiesToSpawn;
    public int EnemiesKilledThisWave => enemeisKilled;
    public int EnemyCounter => enemyCounter;
    public int LevelIndex => levelToLoad;
    public PlayerManagment? SpawnedCharacter => playerManagment;

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        levelToLoad = CommonInfo.levelToLoad;
        openWorld = CommonInfo.openWorldLevel;
        playerToSpawn = Runtime.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX, 0);
        // The saved character and the chosen level come from outside (a save file, the command line):
        // an index past the lists plays the first one instead of failing the whole match.
        if ((uint)playerToSpawn >= (uint)players.Count)
        {
            Runtime.Log.Warning($"Saved character {playerToSpawn} does not exist; playing character 0.");
            playerToSpawn = 0;
        }
        if (!openWorld && (uint)levelToLoad >= (uint)levels.Count)
        {
            Runtime.Log.Warning($"Level {levelToLoad} does not exist; playing level 0.");
            levelToLoad = CommonInfo.levelToLoad = 0;
        }

        if (openWorld)
        {
            info = players[playerToSpawn];
            Runtime.Audio().MasterVolume = Runtime.Prefs.GetFloat(CommonInfo.SOUND, 1f);
            SpawnPlayer();
            camraForCamraPath?.SetActive(false);
            openWordLevel?.SetActive(true);
            foreach (var o in obejectsToToggleAtStart) o.SetActive(false);
            return;
        }

        info = players[playerToSpawn];
        levelInfo = levels[levelToLoad];
        foreach (var o in obejectsToToggleAtStart) o.SetActive(true);
        Runtime.Audio().MasterVolume = Runtime.Prefs.GetFloat(CommonInfo.SOUND, 1f);
        foreach (var l in levels) l.levelObject?.SetActive(false);
        openWordLevel?.SetActive(false);
        levelInfo.levelObject?.SetActive(true);
        SpawnPlayer();
        SetAnalaytics();
        StartSequence(CamraOnOff());
    }

    // Published only while alive: a scene that has gone is not kept in memory through this field.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (AdManager.instance.Exists()) AdManager.instance!.ShowBanners();
        myAudio = GetComponent<AudioSource>();
        var canvas = mainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = true;
        enemyCounter = 0;
        activePlayer = playerManagment!.GetRobotPlayer();
        activePlayer!.SetActive(true);
        EnableRobotControls();
        SetTarget(activePlayer.Transform.GetChild(0), activePlayer.Transform);
        if (UIManager.instance.Exists()) UIManager.instance!.SetPlayer(activePlayer.Transform);
        if (HealthSlider != null)
        {
            HealthSlider.MaxValue = playerManagment.GetPlayerHealth();
            HealthSlider.Value = playerManagment.GetPlayerHealth();
        }
        StartLevel();
    }

    public void SpawnPlayer()
    {
        var points = openWorld ? openWordPlayerSpownPoints : levelInfo!.playersSpawnPoints;
        var point = GetRandamPoint(points, false);
        playerManagment = Runtime.Spawn(info!.player!, point.Position, point.Rotation);
        playerManagment.Object.SetActive(true);
    }

    public void SetAnalaytics() =>
        Runtime.GetService<IAnalyticsService>()?.CustomEvent("Level" + levelToLoad.ToString(CultureInfo.InvariantCulture));

    public IEnumerator CamraOnOff()
    {
        yield return Wait.Seconds(levelInfo!.camraOFFtime);
        camraForCamraPath?.SetActive(false);
        foreach (var o in obejectsToToggleAtStart) o.SetActive(false);
    }

    public Transform GetRandamPoint(List<Transform> points, bool canRemove)
    {
        int i = Runtime.Rng.Range(0, points.Count);
        var point = points[i];
        if (canRemove) points.RemoveAt(i);
        return point;
    }

    public ObjectTemplate GetRandomObject(List<ObjectTemplate> objs) => objs[Runtime.Rng.Range(0, objs.Count)];

    // The open world runs without end, so its enemy points are used up one round at a time: each is
    // taken once, and when none is left the used ones all come back (levels keep theirs used up).
    private readonly List<Transform> usedOpenWorldPoints = new();

    public void StartLevel()
    {
        enemeisKilled = 0;
        List<Transform> points;
        if (openWorld)
        {
            enemiesToSpawn = Runtime.Rng.Range(miniEnmySpown, maxiEnmaySpown);
            points = openWordEnmiesSpownPoints;
        }
        else
        {
            enemiesToSpawn = Runtime.Rng.Range(levelInfo!.minEnemiesToSpawn, levelInfo.maxEnemiesToSpawn);
            points = levelInfo.enemeisSpawnPoints;
        }
        for (int spawned = 0; spawned < enemiesToSpawn; spawned++)
        {
            var template = GetRandomObject(enemeis);
            if (points.Count == 0 && openWorld)
            {
                points.AddRange(usedOpenWorldPoints); // endless: a new round over every point
                usedOpenWorldPoints.Clear();
            }
            if (points.Count == 0)
            {
                // The scene is built with enough points; running out means a bad configuration, not a crash.
                Runtime.Log.Warning($"No enemy spawn point left for enemy {spawned + 1} of {enemiesToSpawn}.");
                break;
            }
            var point = GetRandamPoint(points, true);
            if (openWorld) usedOpenWorldPoints.Add(point);
            Runtime.Instantiate(template, point.Position, point.Rotation);
            EnemiesSpawned++;
        }
    }

    private System.Numerics.Vector3? hitFrom;

    /// <summary>A hit from a known place (a bullet, a missile): the HUD points at where it came from.</summary>
    public void ReducePlayerHealth(float damage, System.Numerics.Vector3 from)
    {
        hitFrom = from;
        ReducePlayerHealth(damage);
    }

    public void ReducePlayerHealth(float damage)
    {
        var from = hitFrom;
        hitFrom = null;
        if (damage > 0 && UIManager.instance.Exists()) UIManager.instance!.PlayerHit(from);
        playerHealth -= damage;
        if (HealthSlider != null) HealthSlider.Value = playerHealth;
        if (playerHealth < 10 && UIManager.instance.Exists()) UIManager.instance!.ShowRevivePanel();
        // A player who dies at the wheel gets out first, so the death plays on the form.
        if (playerHealth <= 0 && deadOnce && drivenCar.Exists()) drivenCar!.Leave(evenWithoutRoom: true);
        if (playerHealth <= 0 && deadOnce)
        {
            gameOver = true;
            deadOnce = false;
            var animator = activePlayer?.GetComponent<Animator>();
            if (animator != null)
            {
                if (UIManager.instance.Exists()) UIManager.instance!.GameOver();
                animator.SetTrigger("Death");
            }
            if (activePlayer?.GetComponent<PlayerShootingControls>() != null && blast != null)
            {
                var b = Runtime.Instantiate(blast, activePlayer.Transform.Position, activePlayer.Transform.Rotation);
                Runtime.Destroy(b, 2f);
            }
            DisableRobotControls();
        }
    }

    public void EnemyDown()
    {
        enemeisKilled++;
        if (openWorld)
        {
            if (enemeisKilled >= enemiesToSpawn) StartLevel();
        }
        else if (enemeisKilled >= enemiesToSpawn && UIManager.instance.Exists())
        {
            UIManager.instance!.GameWin();
        }
    }

    public void killingGangstarCount()
    {
        enemyCounter++;
        Runtime.Log.Info(enemyCounter.ToString(CultureInfo.InvariantCulture));
    }

    public void Transformation(int player)
    {
        DisableRobotControls();
        DisbaleOtherControls();
        player_num = player;
        playerManagment!.Transform(player);
        var clip = info!.player!.Peek(Runtime).GetConvertionAudio(player);
        if (clip != null) myAudio?.PlayOneShot(clip);
    }

    public void EnableRobotControls() => info?.playerRobotControls?.SetActive(true);
    public void DisableRobotControls() => info?.playerRobotControls?.SetActive(false);
    public void EnableCrocControls() => info?.playerOtherControls?.SetActive(true);
    public void DisbaleOtherControls() => info?.playerOtherControls?.SetActive(false);

    public void SetTarget(Transform target, Transform mainObject)
    {
        if (smoothFollow == null) return;
        smoothFollow.target = target;
        smoothFollow.mainObjectToRotate = mainObject;
    }

    public void PlaySound(AudioClip clip) => myAudio?.PlayOneShot(clip);
    public void SetPlayer(SceneObject p) => activePlayer = p;

    public void KickButtonClick() => playerManagment?.Kick();
    public void StompButtonClick() => playerManagment?.Stomp();
    public void WhackButtonClick() => playerManagment?.Whack();
    public void SweepButtonClick() => playerManagment?.Sweep();
    public void ChargeButtonClick() => playerManagment?.Charge();
    public void FlameButtonClick() => playerManagment?.Flame();

    public int GetLevelCount() => levels.Count;

    /// <summary>
    /// Brings the player back after a paid revive that arrived while the game over was still on its
    /// way: the death is undone and may happen again.
    /// </summary>
    public void Revive()
    {
        if (!gameOver) return;
        gameOver = false;
        deadOnce = true;
        activePlayer?.GetComponent<Animator>()?.ResetToEntry();
        if (activePlayer?.GetComponent<PlayerShootingControls>() != null) EnableRobotControls();
        else EnableCrocControls();
    }
}
