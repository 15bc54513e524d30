using MechMorph.Engine.Core;
using MechMorph.Engine.UI;

namespace MechMorph.Game.Menus;

/// <summary>One day's cell of the daily-reward window: the day, the amount, the picture, and a cover once claimed.</summary>
public class DailyRewardUI : Component
{
    public enum DailyRewardState
    {
        UNCLAIMED_AVAILABLE = 0,
        UNCLAIMED_UNAVAILABLE = 1,
        CLAIMED = 2,
    }

    public bool showRewardName;
    public Label? textDay;
    public Label? textReward;
    public SceneObject? claimedBG;
    public Image? imageReward;
    public int day;
    public Reward reward = new();
    public DailyRewardState state;
    /// <summary>Shown while this day can be claimed, so the eye finds it; may be absent.</summary>
    public SceneObject? availableGlow;

    public void Initialize()
    {
        if (textDay != null) textDay.Text = string.Format("Day {0}", day);
        if (textReward != null)
            textReward.Text = reward.reward >= 1
                ? (showRewardName ? reward.reward + " " + reward.unit : reward.reward.ToString())
                : reward.unit;
        if (imageReward != null) imageReward.Sprite = reward.sprite;
    }

    public void Refresh()
    {
        claimedBG?.SetActive(state == DailyRewardState.CLAIMED);
        availableGlow?.SetActive(state == DailyRewardState.UNCLAIMED_AVAILABLE);
    }
}
