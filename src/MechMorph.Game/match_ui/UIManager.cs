using System.Collections;
using System.Globalization;
using System.Numerics;
using MechMorph.Engine.Core;
using MechMorph.Engine.Effects;
using MechMorph.Engine.Input;
using MechMorph.Engine.Minimap;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;
using MechMorph.Game.Match;

namespace MechMorph.Game.MatchUi;

/// <summary>
/// The match's screens: pause, revive offer, game over and win. Pays and records a win (coins,
/// stars, wins, the next level's unlock), offers the revive and the doubled reward for a rewarded ad,
/// and keeps the pools of kill effects and coins.
/// </summary>
public class UIManager : Component
{
    // Panels
    internal SceneObject? loadingPanel;
    internal SceneObject? revivePanel;
    internal SceneObject? pausePanel;
    internal SceneObject? gameOverPanel;
    internal SceneObject? gameWinPanel;
    internal ObjectTemplate? coin;
    /// <summary>Lowest coin reward of a win (0..2000).</summary>
    internal int minCoinsValuesOnWin = 1000;
    /// <summary>Highest coin reward of a win, inclusive (0..2000).</summary>
    internal int maxCoinsValuesOnWin = 1500;
    internal List<SceneObject> stars = new();
    internal Label? normalRewardText;
    internal Label? doubleRewardText;
    internal SceneObject? claimButton;
    internal List<SceneObject> objectsToHideWhenGameFinish = new();
    internal List<OnScreenButton> handlers = new();
    // Others
    internal List<ObjectTemplate> killEffects = new();
    internal MinimapController? mapCanvas;
    public int coinsCollected;
    private bool isGameFinish;
    private List<SceneObject> effects = new();
    private List<SceneObject> coins = new();
    private bool canShowRevivePanel;
    public static UIManager? instance;
    private int r;

    private Sequence? gameOverSequence;
    internal MatchScreens? screens;
    internal HitCue? hitCue;
    internal KillMarker? killMarker;
    /// <summary>"LEVEL CLEAR", up from the last kill until the win screen.</summary>
    internal SceneObject? levelClearBanner;

    /// <summary>Which match screen is up and the rules between them; null in a scene built without it.</summary>
    public MatchScreens? Screens => screens;

    // Only one of pause, revive offer, game over and win is up: each hides the others it outranks.
    private void HideScreensBelow(SceneObject? shown)
    {
        if (shown != pausePanel) pausePanel?.SetActive(false);
        if (shown != revivePanel && (shown == gameOverPanel || shown == gameWinPanel)) revivePanel?.SetActive(false);
    }

    // Time runs again only when no screen is left up.
    private void ResumeIfClear()
    {
        if (screens == null || screens.Up == MatchScreen.None) Clock.TimeScale = 1;
    }

    public bool IsGameFinish => isGameFinish;
    public bool CanShowRevivePanel => canShowRevivePanel;
    public int Reward => r;
    public IReadOnlyList<SceneObject> CoinPool => coins;
    public IReadOnlyList<SceneObject> KillEffectPool => effects;
    public Transform? Player => mapCanvas?.Player ?? player;
    private Transform? player;

    // What the win and game-over screens have shown, for reports and tests.
    public bool GameOverShown { get; private set; }
    public bool GameWinShown { get; private set; }
    public int StarsShown { get; private set; }
    public int RevivePanelRequests { get; private set; }

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        revivePanel?.SetActive(false);
        coinsCollected = 0;
        canShowRevivePanel = true;
        isGameFinish = false;
        Clock.TimeScale = 1;
    }

    // Published only while alive: a scene that has gone is not kept in memory through this field.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        ProcessKillEffects();
        SpawnCoins();
    }

    /// <summary>The player took a hit (from <paramref name="from"/>, when known): the HUD's hit cue.</summary>
    public void PlayerHit(Vector3? from) => hitCue?.Hit(from);

    public void SetPlayer(Transform player)
    {
        this.player = player;
        mapCanvas?.SetPlayer(player);
    }

    // ---- revive ---------------------------------------------------------------------------

    public void ShowRevivePanel()
    {
        RevivePanelRequests++;
        if (!AdManager.instance.Exists() || !AdManager.instance!.IsRewardReady() || !canShowRevivePanel) return;
        if (gameOverPanel is { ActiveInHierarchy: true } || gameWinPanel is { ActiveInHierarchy: true }) return;
        HideScreensBelow(revivePanel);
        revivePanel?.SetActive(true);
        Clock.TimeScale = 0;
    }

    public void ReviveButtonClick()
    {
        if (!AdManager.instance.Exists()) return;
        CommonInfo.rewardCategory = RewardCategory.Revive;
        AdManager.instance!.ShowRewardedAD();
    }

    public void ReviveReward()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm!.playerHealth += 90;
        // The bar shows the repair at once (it used to wait for the next hit, still showing 3%).
        if (gm.HealthSlider != null) gm.HealthSlider.Value = gm.playerHealth;
        revivePanel?.SetActive(false);
        ResumeIfClear();
        // The killing hit may already have started the game over; a paid revive that brings the
        // player back above zero calls it off instead of letting the player pay and still lose.
        if (gameOverSequence is { IsRunning: true } && gm.playerHealth > 0)
        {
            gameOverSequence.Stop();
            gameOverSequence = null;
            isGameFinish = false;
            ToggleListObjects(objectsToHideWhenGameFinish, true);
            gm.Revive();
        }
    }

    public void CloseReviveButtonClick()
    {
        canShowRevivePanel = false;
        revivePanel?.SetActive(false);
        ResumeIfClear();
    }

    // ---- outcome -----------------------------------------------------------------------------

    public void GameOver()
    {
        if (isGameFinish) return;
        ReleaseControls();
        isGameFinish = true;
        ToggleListObjects(objectsToHideWhenGameFinish, false);
        gameOverSequence = StartSequence(WaitThenGameOver());
    }

    public IEnumerator WaitThenGameOver()
    {
        yield return Wait.Seconds(2f);
        gameOverSequence = null;
        HideScreensBelow(gameOverPanel);
        gameOverPanel?.SetActive(true);
        GameOverShown = true;
        Clock.TimeScale = 0;
        if (AdManager.instance.Exists()) AdManager.instance!.ShowIntertitial();
    }

    public void GameWin()
    {
        if (isGameFinish) return;
        ReleaseControls();
        string scene = Runtime.Scenes.Active?.Name ?? SceneNames.Gameplay;
        if (GameManager.instance.Exists())
            Runtime.Prefs.SetInt(SavedKeys.LevelStars(scene, CommonInfo.levelToLoad), SavedStars(GameManager.instance!.playerHealth));
        Runtime.Prefs.SetInt(SavedKeys.LevelUnlock(scene, CommonInfo.levelToLoad + 1), 1);
        SavedCounters.Add(Runtime.Prefs, CommonInfo.WINS, 1);
        isGameFinish = true;
        ToggleListObjects(objectsToHideWhenGameFinish, false);
        levelClearBanner?.SetActive(true);
        StartSequence(WaitThenGameWin());
    }

    /// <summary>Stars saved for a win: 3 above 70 health, 2 above 50, else 1.</summary>
    public static int SavedStars(float health) => health > 70 ? 3 : health > 50 ? 2 : 1;

    /// <summary>Stars shown on the win screen: 3 above 70 health, 2 from 50, else 1 (50 shows 2 but saves 1).</summary>
    public static int DisplayedStars(float health) => health > 70 ? 3 : health >= 50 ? 2 : 1;

    public IEnumerator WaitThenGameWin()
    {
        r = Runtime.Rng.Range(minCoinsValuesOnWin, maxCoinsValuesOnWin + 1);
        SavedCounters.Add(Runtime.Prefs, CommonInfo.COINS, r);
        if (normalRewardText != null) normalRewardText.Text = "Reward : " + r.ToString(CultureInfo.InvariantCulture);
        if (doubleRewardText != null) doubleRewardText.Text = "Reward : " + (2 * r).ToString(CultureInfo.InvariantCulture);
        claimButton?.SetActive(AdManager.instance.Exists() && AdManager.instance!.IsRewardReady());
        yield return Wait.Seconds(4f);
        HideScreensBelow(gameWinPanel);
        levelClearBanner?.SetActive(false);
        gameWinPanel?.SetActive(true);
        GameWinShown = true;
        if (GameManager.instance.Exists())
        {
            int count = DisplayedStars(GameManager.instance!.playerHealth);
            for (int i = 0; i < count; i++)
            {
                if (i < stars.Count) stars[i].SetActive(true);
                StarsShown = i + 1;
                yield return Wait.Seconds(0.5f);
            }
        }
        Clock.TimeScale = 0;
        if (AdManager.instance.Exists()) AdManager.instance!.ShowIntertitial();
    }

    public void ClaimDoubleRewardButtonClick()
    {
        if (!AdManager.instance.Exists()) return;
        claimButton?.SetActive(false);
        CommonInfo.rewardCategory = RewardCategory.Claim;
        AdManager.instance!.ShowRewardedAD();
    }

    public void GiveDoubleReward()
    {
        SavedCounters.Add(Runtime.Prefs, CommonInfo.COINS, SavedCounters.Sum(r, coinsCollected));
        // The panel shows what was paid at once (it kept the single amount).
        if (normalRewardText != null) normalRewardText.Text = "Reward : " + (2 * r).ToString(CultureInfo.InvariantCulture);
        RewardDoubled = true;
    }

    /// <summary>True once the doubled reward has been paid.</summary>
    public bool RewardDoubled { get; private set; }

    private void ReleaseControls()
    {
        foreach (var h in handlers) h.Release();
        Runtime.Input().ReleaseAll();
    }

    // ---- pause and scene buttons ---------------------------------------------------------------

    /// <summary>Pauses, unless another screen is already up (the pause never stacks on an offer or an outcome).</summary>
    public void PauseButtonClick()
    {
        if (screens != null && screens.Up is not (MatchScreen.None or MatchScreen.Pause)) return;
        pausePanel?.SetActive(true);
        Clock.TimeScale = 0;
    }

    public void ResumeButtonClick()
    {
        if (pausePanel is { ActiveInHierarchy: false }) return;
        pausePanel?.SetActive(false);
        ResumeIfClear();
        // The click (or key) that resumed is not also a shot.
        Runtime.Input().HoldBackUntilReleased(InputNames.FireBullets);
        Runtime.Input().HoldBackUntilReleased(InputNames.FireMissile);
    }

    public void StopTime() => Clock.TimeScale = 0;
    public void ResumeTime() => Clock.TimeScale = 1;

    public void LoadLevel(string levelName)
    {
        loadingPanel?.SetActive(true);
        Runtime.Scenes.LoadAsync(levelName);
    }

    public void RestartButtonClick() => LoadLevel(Runtime.Scenes.Active?.Name ?? SceneNames.Gameplay);
    public void HomeButtonClick() => LoadLevel(SceneNames.MainMenu);

    public void NextButtonClick()
    {
        CommonInfo.levelToLoad++;
        if (GameManager.instance.Exists() && CommonInfo.levelToLoad >= GameManager.instance!.GetLevelCount()) CommonInfo.levelToLoad = 0;
        RestartButtonClick();
    }

    public void ToggleListObjects(List<SceneObject> objs, bool isON)
    {
        foreach (var o in objs) o.SetActive(isON);
    }

    // ---- pools ---------------------------------------------------------------------------------

    public void ProcessKillEffects()
    {
        effects = new List<SceneObject>();
        var parent = Runtime.CreateObject("KillEffectsParent");
        foreach (var template in killEffects)
        {
            var e = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent.Transform);
            e.SetActive(false);
            effects.Add(e);
        }
    }

    public void KillEffect(Vector3 enemyPos)
    {
        if (effects.Count == 0)
        {
            killMarker?.Show();
            return;
        }
        var e = effects[Runtime.Rng.Range(0, effects.Count)];
        var auto = e.GetComponent<AutoDeactivateEffect>();
        e.Transform.Position = enemyPos + (auto?.Offset ?? Vector3.Zero);
        e.SetActive(true);
        killMarker?.Show();
    }

    public void SpawnCoins()
    {
        coins = new List<SceneObject>();
        if (coin == null) return;
        for (int i = 0; i < 50; i++)
        {
            var c = Runtime.Instantiate(coin);
            c.SetActive(false);
            coins.Add(c);
        }
    }

    public SceneObject? GetCoin()
    {
        foreach (var c in coins)
            if (c.Exists() && !c.ActiveInHierarchy) return c;
        if (coin == null) return null;
        var fresh = Runtime.Instantiate(coin);
        fresh.SetActive(false);
        coins.Add(fresh);
        return fresh;
    }

    public void SpawnCoins(Vector3 basePos)
    {
        int count = Runtime.Rng.Range(5, 11);
        for (int i = 0; i < count; i++)
        {
            var c = GetCoin();
            if (c == null) return;
            c.Transform.Position = basePos + new Vector3(Runtime.Rng.Range(-20f, 20f), 5, Runtime.Rng.Range(-20f, 20f));
            c.SetActive(true);
        }
    }
}
