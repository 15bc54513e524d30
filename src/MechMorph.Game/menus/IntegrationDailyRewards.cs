using MechMorph.Engine.Core;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// An optional listener to daily claims: logs what was won and keeps a running total of the claimed
/// amounts under "MY_REWARD_KEY", written to disk at once.
/// </summary>
public class IntegrationDailyRewards : Component
{
    protected override void OnEnabled() => DailyRewards.InstanceIn(Runtime).onClaimPrize += OnClaimPrizeDailyRewards;

    protected override void OnDisabled()
    {
        if (DailyRewards.instance is { } rewards) rewards.onClaimPrize -= OnClaimPrizeDailyRewards;
    }

    public void OnClaimPrizeDailyRewards(int day)
    {
        var reward = DailyRewards.InstanceIn(Runtime).GetReward(day);
        Runtime.Log.Info(reward.unit);
        Runtime.Log.Info(reward.reward.ToString());
        long total = (long)Runtime.Prefs.GetInt(SavedKeys.MyRewardKey, 0) + reward.reward;
        Runtime.Prefs.SetInt(SavedKeys.MyRewardKey, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
        Runtime.Prefs.Save();
    }
}
