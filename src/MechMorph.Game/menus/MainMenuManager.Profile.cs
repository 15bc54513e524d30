using System.Globalization;
using MechMorph.Engine.Core;
using MechMorph.Engine.Graphics2D;
using MechMorph.Engine.UI;
using MechMorph.Game.Ads;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// The player profile: the name (the first rename is free, later ones cost a rewarded ad), the
/// avatar picked from a row of buttons, and every label and image that shows them.
/// </summary>
public partial class MainMenuManager
{
    /// <summary>The panel in which the player enters a name.</summary>
    internal SceneObject? playerInfoPanel;
    internal InputField? nameInput;
    /// <summary>The free rename button.</summary>
    internal SceneObject? setNameButton;
    /// <summary>The rename button that shows a rewarded ad first.</summary>
    internal SceneObject? setNameButtonByReward;
    /// <summary>Every label that shows the player's name.</summary>
    internal List<Label> playerNamesTexts = new();
    /// <summary>Every image that shows the player's avatar.</summary>
    internal List<Image> avatarIconImages = new();
    /// <summary>The avatar pictures, in avatar-index order.</summary>
    internal List<Sprite> playerProfileImages = new();
    /// <summary>One button per avatar, each with a child "icon" carrying an image.</summary>
    internal List<SceneObject> avatarButtons = new();
    /// <summary>Avatar button backgrounds: the chosen avatar's button stands out.</summary>
    internal Rgba avatarButtonColor = UiTheme.Neutral;
    internal Rgba chosenAvatarColor = UiTheme.Accent;

    // The run-time click handlers, made once so each refresh removes and adds the same delegates.
    private Action? freeRenameHandler, paidRenameHandler;
    private readonly Dictionary<SceneObject, Action> avatarHandlers = new();

    /// <summary>Rename rewards handed over by the ad manager (reports and tests read it).</summary>
    public int NameRewardsReceived { get; private set; }

    public void SetUpPlayerInfo()
    {
        for (int i = 0; i < avatarButtons.Count; i++)
        {
            var b = avatarButtons[i];
            b.SetActive(true);
            b.Name = i.ToString(CultureInfo.InvariantCulture);
            var button = b.GetComponent<Button>();
            if (button != null)
            {
                if (avatarHandlers.TryGetValue(b, out var old)) button.OnClick.RemoveListener(old);
                var handler = avatarHandlers[b] = () => AvartButtonClick(b);
                button.OnClick.AddListener(handler);
            }
            var icon = b.Transform.Find("icon")?.Object.GetComponent<Image>();
            if (icon != null && i < playerProfileImages.Count) icon.Sprite = playerProfileImages[i];
        }
        playerInfoPanel?.SetActive(Runtime.Prefs.GetInt(CommonInfo.IS_FIRST_TIME, 0) == 0);
        SetPlayerInfo();
    }

    public void SetPlayerInfo()
    {
        var prefs = Runtime.Prefs;
        int avatar = prefs.GetInt(CommonInfo.CURRNET_PROFILE_IMAGE_INDEX, 0);
        if ((avatar < 0 || avatar >= playerProfileImages.Count) && playerProfileImages.Count > 0)
        {
            // A damaged save: show the first avatar rather than a blank picture.
            Runtime.Log.Warning($"Saved avatar {avatar} is not one of the {playerProfileImages.Count} avatars; showing the first.");
            avatar = 0;
        }
        if (avatar < playerProfileImages.Count)
            foreach (var image in avatarIconImages)
                if (image.Exists()) image.Sprite = playerProfileImages[avatar];
        for (int i = 0; i < avatarButtons.Count; i++)
            if (avatarButtons[i].GetComponent<Image>() is { } background)
                background.Color = i == avatar ? chosenAvatarColor : avatarButtonColor;
        // Shown within the name limits whatever the save holds; the label's ellipsis keeps it inside its box.
        string name = PlayerNames.ForDisplay(prefs.GetString(CommonInfo.CURRENT_PLAYER_NAME, "no name"));
        foreach (var label in playerNamesTexts)
            if (label.Exists()) label.Text = name;

        var free = setNameButton?.GetComponent<Button>();
        var paid = setNameButtonByReward?.GetComponent<Button>();
        freeRenameHandler ??= SetNameButtonClick;
        paidRenameHandler ??= SetNameButtonRewardClick;
        if (prefs.GetInt(CommonInfo.CHANGE_NAME_TIMES, 0) != 0)
        {
            paid?.OnClick.RemoveAllListeners();
            setNameButton?.SetActive(false);
            paid?.OnClick.AddListener(paidRenameHandler);
            setNameButtonByReward?.SetActive(AdManager.instance.Exists() && AdManager.instance!.IsRewardReady());
        }
        else
        {
            free?.OnClick.RemoveAllListeners();
            setNameButton?.SetActive(true);
            setNameButtonByReward?.SetActive(false);
            free?.OnClick.AddListener(freeRenameHandler);
        }
    }

    /// <summary>The free rename: takes a non-empty name, closes the panel.</summary>
    public void SetNameButtonClick()
    {
        if (string.IsNullOrEmpty(nameInput?.Text)) return;
        playerInfoPanel?.SetActive(false);
        CountRename();
        SetName();
    }

    /// <summary>The paid rename: asks for a rewarded ad; the name is taken when the reward arrives.</summary>
    public void SetNameButtonRewardClick()
    {
        if (string.IsNullOrEmpty(nameInput?.Text) || !AdManager.instance.Exists()) return;
        CommonInfo.rewardCategory = RewardCategory.ChangeProfileName;
        AdManager.instance!.ShowRewardedAD();
    }

    /// <summary>The ad manager hands over the rename reward.</summary>
    public void SetNameByReward()
    {
        NameRewardsReceived++;
        playerInfoPanel?.SetActive(false);
        CountRename();
        SetName();
    }

    public void SetName()
    {
        if (nameInput != null)
        {
            Runtime.Prefs.SetString(CommonInfo.CURRENT_PLAYER_NAME, nameInput.Text);
            nameInput.Text = "";
        }
        SetPlayerInfo();
    }

    public void AvartButtonClick(SceneObject btn)
    {
        if (!int.TryParse(btn.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            Runtime.Log.Warning($"Profile: avatar button '{btn.Name}' does not name an avatar.");
            return;
        }
        Runtime.Prefs.SetInt(CommonInfo.CURRNET_PROFILE_IMAGE_INDEX, index);
        SetPlayerInfo();
    }

    private void CountRename() =>
        SavedCounters.Add(Runtime.Prefs, CommonInfo.CHANGE_NAME_TIMES, 1);
}
