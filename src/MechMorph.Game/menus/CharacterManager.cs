using System.Collections;
using MechMorph.Engine.Audio;
using MechMorph.Engine.Core;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// The character shop: shows one character of <see cref="characters"/> at a time, buys it with
/// coins or unlocks it with rewarded ads, and makes every unlocked character on display the
/// selection ("currentChar"). It also reveals the menu's showcase character after the first run.
/// </summary>
public class CharacterManager : Component
{
    /// <summary>Seconds before the new model appears when browsing or opening the shop.</summary>
    public const float ShowDelay = 0.2f;
    /// <summary>Seconds after start before the showcase character is revealed (not on the first run).</summary>
    public const float ShowcaseRevealDelay = 1.1f;

    public List<CharacterInfo> characters = new();
    public SceneObject? nextButton;
    public SceneObject? buyButton;
    public SceneObject? watchAdToUnlockButton;
    public SceneObject? menuChar;
    public AudioSource? audioSource;
    public int currentCharIndex;
    public static CharacterManager? instance;
    /// <summary>
    /// True: every unlocked character on display becomes the selection. False (the menu's shop): the
    /// selection changes only when the player picks a character (<see cref="SelectButtonClick"/>, a
    /// purchase or the last ad of an unlock), so browsing shows which one is selected and which are only owned.
    /// </summary>
    public bool selectOnDisplay = true;
    /// <summary>Raised with the new index when the saved selection changes.</summary>
    public event Action<int>? SelectionChanged;

    /// <summary>The saved selection ("currentChar"), as the match will read it.</summary>
    public int SelectedIndex => ReadSelection();

    /// <summary>The character on display.</summary>
    public CharacterInfo Current => characters[currentCharIndex];

    /// <summary>Whether 1 is saved under the character's name.</summary>
    public bool IsUnlocked(CharacterInfo c) => Runtime.Prefs.GetInt(c.charName, 0) == 1;

    /// <summary>Rewarded ads still needed for the character.</summary>
    public int AdsStillNeeded(CharacterInfo c) => Runtime.Prefs.GetInt(SavedKeys.AdsToUnlock(c.charName), c.numberOfAdToUnlock);

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        menuChar?.SetActive(false);
        audioSource = GetComponent<AudioSource>();
    }

    // Published only while alive: a scene that has gone is not kept in memory through this field.
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (characters.Count == 0)
        {
            Runtime.Log.Error("The character shop has no characters; it stays idle.");
            Enabled = false;
            return;
        }
        ProcessChars(false, 0);
        StartSequence(RevealShowcaseAfterFirstRun());
    }

    public void ProcessChars(bool showChar, float waitTime)
    {
        currentCharIndex = ReadSelection();
        foreach (var c in characters)
            if (c.price <= 0) Runtime.Prefs.SetInt(c.charName, 1);
        SetCharInfo(showChar, waitTime);
    }

    public void SetCharInfo(bool showChar, float waitTime)
    {
        var c = Current;
        if (c.model != null) StartSequence(WaitThenToggle(c.model, waitTime, showChar));
        if (showChar && audioSource != null && c.transformationSound != null)
        {
            audioSource.Clip = c.transformationSound;
            audioSource.Loop = true;
            audioSource.Play();
        }

        if (IsUnlocked(c))
        {
            nextButton?.SetActive(true);
            buyButton?.SetActive(false);
            watchAdToUnlockButton?.SetActive(false);
            if (selectOnDisplay) Select(currentCharIndex);
            return;
        }

        nextButton?.SetActive(false);
        buyButton?.SetActive(true);
        SetButtonText(buyButton, "Buy (" + c.price + ")");
        if (AdManager.instance.Exists() && AdManager.instance!.IsRewardReady())
        {
            watchAdToUnlockButton?.SetActive(true);
            SetButtonText(watchAdToUnlockButton, "watch ad to unlock " + AdsStillNeeded(c) + "/" + c.numberOfAdToUnlock);
        }
        else
        {
            watchAdToUnlockButton?.SetActive(false);
        }
    }

    public void NextButtonClick()
    {
        if (characters.Count == 0) return;
        Hidechar(Current.model);
        currentCharIndex = (currentCharIndex + 1) % characters.Count;
        SetCharInfo(true, ShowDelay);
    }

    public void PreviousButtonClick()
    {
        if (characters.Count == 0) return;
        Hidechar(Current.model);
        currentCharIndex = currentCharIndex == 0 ? characters.Count - 1 : currentCharIndex - 1;
        SetCharInfo(true, ShowDelay);
    }

    public void BackOrSelectButtonClick(bool isON)
    {
        if (characters.Count == 0) return;
        if (!isON && audioSource != null)
        {
            audioSource.Clip = null;
            audioSource.Loop = false;
            audioSource.Stop();
        }
        SetCharInfo(isON, ShowDelay);
        // Leaving without picking: the shop opens on the selected character next time.
        if (!isON && !selectOnDisplay) currentCharIndex = ReadSelection();
    }

    /// <summary>Picks the character on display, if it is unlocked.</summary>
    public void SelectButtonClick()
    {
        if (characters.Count > 0 && IsUnlocked(Current)) Select(currentCharIndex);
    }

    public void BuyButtonClick()
    {
        if (characters.Count == 0) return;
        var c = Current;
        if (CoinBalance.Read(Runtime) < c.price) return;
        CoinBalance.Add(Runtime, -c.price);
        CoinBalance.RefreshDisplays();
        Runtime.Prefs.SetInt(c.charName, 1);
        // Set the view up again at once, so the bought character becomes the selection and its
        // buy button goes away; the model is already on display.
        SetCharInfo(true, 0);
        Select(currentCharIndex);
    }

    public void WatchAdToUnlockButtonClick()
    {
        if (!AdManager.instance.Exists()) return;
        CommonInfo.rewardCategory = RewardCategory.UnlockCharacter;
        AdManager.instance!.ShowRewardedAD();
    }

    public void GiveRewardForChar()
    {
        if (characters.Count == 0) return;
        var c = Current;
        int n = AdsStillNeeded(c) - 1;
        Runtime.Prefs.SetInt(SavedKeys.AdsToUnlock(c.charName), n);
        if (n <= 0) Runtime.Prefs.SetInt(c.charName, 1);
        SetCharInfo(true, ShowDelay);
        if (n <= 0 && !selectOnDisplay) Select(currentCharIndex);
    }

    public void ShowMenuCharacter() => menuChar?.SetActive(true);
    public void HideMenuCharacter() => menuChar?.SetActive(false);
    public void ShowChar(SceneObject? model) => model?.SetActive(true);
    public void Hidechar(SceneObject? model) => model?.SetActive(false);
    public void WaitThenShowChar(float waitTime) { if (Current.model != null) StartSequence(WaitThenToggle(Current.model, waitTime, true)); }
    public void WaitThenHideChar(float waitTime) { if (Current.model != null) StartSequence(WaitThenToggle(Current.model, waitTime, false)); }

    public IEnumerator WaitThenToggle(SceneObject model, float t, bool isOn)
    {
        yield return Wait.Seconds(t);
        if (model.Exists()) model.SetActive(isOn);
    }

    private IEnumerator RevealShowcaseAfterFirstRun()
    {
        yield return Wait.Seconds(ShowcaseRevealDelay);
        if (Runtime.Prefs.GetInt(CommonInfo.IS_FIRST_TIME, 0) == 0) yield break;
        menuChar?.SetActive(true);
        Runtime.Prefs.SetInt(CommonInfo.IS_FIRST_TIME, 1);
    }

    private void Select(int index)
    {
        int before = Runtime.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX, 0);
        Runtime.Prefs.SetInt(CommonInfo.CURRENT_CHAR_INDEX, index);
        if (before != index) SelectionChanged?.Invoke(index);
    }

    /// <summary>The saved selection; an index outside the list (a damaged save) is reported and read as 0.</summary>
    private int ReadSelection()
    {
        int saved = Runtime.Prefs.GetInt(CommonInfo.CURRENT_CHAR_INDEX, 0);
        if (saved >= 0 && saved < characters.Count) return saved;
        Runtime.Log.Warning($"Saved character index {saved} is outside the {characters.Count} characters; showing the first.");
        return 0;
    }

    private static void SetButtonText(SceneObject? button, string text)
    {
        var label = button?.Transform.Find("text")?.Object.GetComponent<Label>();
        if (label != null) label.Text = text;
    }
}
