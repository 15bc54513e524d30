using System.Collections;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// The daily-reward window: opens by itself at menu start, marks the claimable day, claims it,
/// shows what was won, counts down to the next day, and decides with the shop whether the menu's
/// showcase character is visible. Sits on the same object as its <see cref="DailyRewards"/>.
/// </summary>
public class DailyRewardsInterface : Component
{
    /// <summary>Seconds after start before the showcase character is shown or hidden.</summary>
    public const float ShowcaseCheckDelay = 1.2f;

    public SceneObject? canvas;
    public SceneObject[] dailyRewardCells = Array.Empty<SceneObject>();
    public SceneObject? panelReward;
    public Label? textReward;
    public Button? buttonCloseReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public Label? textTimeDue;
    private bool readyToClaim;
    private readonly List<DailyRewardUI> dailyRewardsUI = new();
    private DailyRewards? dailyRewards;
    /// <summary>Played on each claim; may be absent.</summary>
    public AudioClip? claimSound;
    /// <summary>When set, the window opening by itself at start waits its turn behind other popups (the name prompt).</summary>
    public MenuPopups? popups;
    /// <summary>
    /// Optional small form of the window: opening by itself with nothing to claim, it shows only
    /// <see cref="compactCard"/> (the countdown) instead of <see cref="fullFrame"/> (the calendar).
    /// </summary>
    public SceneObject? fullFrame;
    public SceneObject? compactCard;
    public Label? compactTimeDue;

    /// <summary>Whether the small countdown form is the one on show.</summary>
    public bool IsCompact => compactCard != null && compactCard.ActiveSelf;

    // The countdown text is rebuilt once a second, not every frame.
    private long shownCountdownSecond = long.MinValue;

    public bool ReadyToClaim => readyToClaim;

    protected override void OnCreated()
    {
        canvas?.SetActive(false);
        dailyRewards = GetComponent<DailyRewards>();
        if (dailyRewards == null) Runtime.Log.Error("The daily-reward window has no DailyRewards on its object; it stays closed.");
    }

    protected override void OnEnabled()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
    }

    protected override void OnDisabled()
    {
        if (!dailyRewards.Exists()) return;
        dailyRewards!.onClaimPrize -= OnClaimPrize;
        dailyRewards.onInitialize -= OnInitialize;
    }

    protected override void OnStart()
    {
        if (dailyRewards == null) return;
        InitializeDailyRewardsUI();
        buttonClose?.Object.SetActive(false);
        buttonClaim?.OnClick.AddListener(ClaimButtonClick);
        buttonCloseReward?.OnClick.AddListener(CloseRewardButtonClick);
        buttonClose?.OnClick.AddListener(CloseWindow);
        buttonCloseWindow?.OnClick.AddListener(CloseWindow);
        UpdateUI();
    }

    protected override void OnFrame()
    {
        if (dailyRewards == null || !dailyRewards.isInitialized) return;
        dailyRewards.TickTime();
        CheckTimeDifference();
    }

    public void InitializeDailyRewardsUI()
    {
        dailyRewardsUI.Clear();
        int days = dailyRewards!.rewards.Count;
        if (dailyRewardCells.Length < days)
            Runtime.Log.Error($"The daily-reward window has {dailyRewardCells.Length} cells for {days} days; the last days are not shown.");
        for (int n = 1; n <= Math.Min(days, dailyRewardCells.Length); n++)
        {
            var cell = dailyRewardCells[n - 1].GetComponent<DailyRewardUI>();
            if (cell == null) continue;
            cell.day = n;
            cell.reward = dailyRewards.GetReward(n);
            cell.Initialize();
            dailyRewardsUI.Add(cell);
        }
    }

    public void UpdateUI()
    {
        if (dailyRewards == null) return;
        dailyRewards.CheckRewards();
        bool claimable = false;
        foreach (var cell in dailyRewardsUI)
        {
            if (cell.day == dailyRewards.availableReward)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                claimable = true;
            }
            else if (cell.day <= dailyRewards.lastReward) cell.state = DailyRewardUI.DailyRewardState.CLAIMED;
            else cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            cell.Refresh();
        }
        buttonClaim?.Object.SetActive(claimable);
        buttonClose?.Object.SetActive(!claimable);
        if (claimable && textTimeDue != null) textTimeDue.Text = "You can claim your reward!";
        if (claimable && IsCompact) ShowCompact(false); // a day came due while the countdown showed
        readyToClaim = claimable;
        shownCountdownSecond = long.MinValue;
    }

    public void CheckTimeDifference()
    {
        if (readyToClaim || dailyRewards == null) return;
        var t = dailyRewards.GetTimeDifference();
        if (t <= TimeSpan.Zero)
        {
            readyToClaim = true;
            UpdateUI();
            return;
        }
        long second = t.Ticks / TimeSpan.TicksPerSecond;
        if (second == shownCountdownSecond || textTimeDue == null) return;
        shownCountdownSecond = second;
        textTimeDue.Text = string.Format("Come back in {0} for your next reward", dailyRewards.GetFormattedTime(t));
        if (compactTimeDue != null) compactTimeDue.Text = dailyRewards.GetFormattedTime(t);
    }

    public void OnClaimPrize(int day)
    {
        panelReward?.SetActive(true);
        var r = dailyRewards!.GetReward(day);
        if (imageReward != null) imageReward.Sprite = r.sprite;
        if (textReward != null)
            textReward.Text = r.reward >= 1 ? string.Format("You got {0} {1}!", r.reward, r.unit) : string.Format("You got {0}!", r.unit);
        if (claimSound != null) GetComponent<AudioSource>()?.PlayOneShot(claimSound);
    }

    public void OnInitialize(bool error, string message)
    {
        if (error) return;
        bool open = dailyRewards!.keepOpen || dailyRewards.availableReward > 0;
        bool nothingDue = dailyRewards.availableReward == 0;
        UpdateUI();
        ShowCompact(nothingDue && compactCard != null);
        if (open && popups != null && canvas != null)
        {
            canvas.SetActive(false);
            popups.OpenWhenFree(canvas);
        }
        else canvas?.SetActive(open);
        StartSequence(ShowcaseCheck());
        CheckTimeDifference();
    }

    public void AutoOnOrOff()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(CommonInfo.IS_FIRST_TIME, 0) != 1)
        {
            prefs.SetInt(CommonInfo.IS_FIRST_TIME, 1);
            return;
        }
        var shop = CharacterManager.instance;
        if (!shop.Exists()) return;
        if (canvas != null && canvas.ActiveInHierarchy) shop!.HideMenuCharacter();
        else shop!.ShowMenuCharacter();
    }

    private IEnumerator ShowcaseCheck()
    {
        yield return Wait.Seconds(ShowcaseCheckDelay);
        AutoOnOrOff();
    }

    private void ClaimButtonClick()
    {
        dailyRewards!.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
    }

    private void CloseRewardButtonClick()
    {
        panelReward?.SetActive(false);
        canvas?.SetActive(dailyRewards!.keepOpen);
    }

    /// <summary>Switches between the small countdown and the whole calendar (the countdown's calendar button).</summary>
    public void ShowCompact(bool compact)
    {
        if (compactCard == null) return;
        compactCard.SetActive(compact);
        fullFrame?.SetActive(!compact);
        shownCountdownSecond = long.MinValue;
    }

    /// <summary>Closes the window (its close buttons).</summary>
    public void CloseWindow()
    {
        if (canvas != null) popups?.Withdraw(canvas);
        canvas?.SetActive(false);
    }

    /// <summary>Opens the window again (a menu button), with the cells and countdown brought up to date.</summary>
    public void OpenWindow()
    {
        if (canvas != null) popups?.Withdraw(canvas);
        ShowCompact(false);
        canvas?.SetActive(true);
        UpdateUI();
    }
}
