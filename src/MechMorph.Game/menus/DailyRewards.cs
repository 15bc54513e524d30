using System.Globalization;
using MechMorph.Game.Common;

namespace MechMorph.Game.Menus;

/// <summary>
/// The daily-reward calendar's rules and saved state. The next day can be claimed once the last
/// claim is a full day old; two days or more without a claim start again at day 1, and so does the
/// day after the last one. All times are the wall clock plus <see cref="debugTime"/>. The gap since
/// the last claim counts either way, so a clock set back by a day or more counts as that much time
/// passed; a damaged saved time restarts the calendar at day 1.
/// </summary>
public class DailyRewards : DailyRewardsCore<DailyRewards>
{
    /// <summary>Largest debug offset honoured, hours either way (ten years).</summary>
    public const int MaxDebugHours = 24 * 3660;

    public List<Reward> rewards = new();
    public DateTime lastRewardTime;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;
    /// <summary>Raised with the day number when a day is claimed.</summary>
    public event Action<int>? onClaimPrize;
    public TimeSpan debugTime;

    private static readonly Reward NoReward = new();

    protected override void OnStart() => InitializeTimer();

    public void InitializeTimer()
    {
        InitializeDate();
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            return;
        }
        LoadDebugTime();
        CheckRewards();
        RaiseInitialize(false, "");
    }

    public void LoadDebugTime()
    {
        int hours = Runtime.Prefs.GetInt(GetDebugTimeKey(), 0);
        if (Math.Abs((long)hours) > MaxDebugHours)
        {
            Runtime.Log.Warning($"Saved daily-reward debug offset of {hours} hours is beyond {MaxDebugHours}; it is held there.");
            hours = Math.Clamp(hours, -MaxDebugHours, MaxDebugHours);
        }
        debugTime = TimeSpan.FromHours(hours);
    }

    /// <summary>The clock as every comparison reads it.</summary>
    public DateTime ShiftedNow => Shift(now, debugTime);

    public void CheckRewards()
    {
        if (!isInitialized) return; // no clock yet: nothing can be decided
        var prefs = Runtime.Prefs;
        string saved = prefs.GetString(GetLastRewardTimeKey(), "");
        lastReward = prefs.GetInt(GetLastRewardKey(), 0);
        if (lastReward < 0 || lastReward > rewards.Count)
        {
            Runtime.Log.Warning($"Saved last daily reward {lastReward} is not a day of the {rewards.Count}-day calendar; it starts again at day 1.");
            lastReward = 0;
        }
        if (rewards.Count == 0)
        {
            availableReward = 0;
            return;
        }
        if (saved.Length == 0)
        {
            availableReward = 1;
            return;
        }
        if (!DateTime.TryParseExact(saved, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
        {
            Runtime.Log.Warning($"Saved time of the last daily reward \"{saved}\" is not a valid time; the calendar starts again at day 1.");
            availableReward = 1;
            lastReward = 0;
            return;
        }
        lastRewardTime = parsed;

        var d = ShiftedNow - lastRewardTime;
        Runtime.Log.Info(" Last claim was " + (long)d.TotalHours + " hours ago.");
        // A clock set back counts like one gone forward (30 hours back is one day passed, 48 back starts
        // the week again): the calendar's own rule, kept on purpose.
        long days = (long)(Math.Abs(d.TotalHours) / 24);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward == rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Runtime.Log.Info(" Player can claim prize " + availableReward);
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Runtime.Log.Info(" Prize reset ");
        }
    }

    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            onClaimPrize?.Invoke(availableReward);
            var claimed = GetReward(availableReward);
            Runtime.Log.Info(" Reward [" + claimed + "] Claimed!");
            var prefs = Runtime.Prefs;
            prefs.SetInt(GetLastRewardKey(), availableReward);
            CoinBalance.Add(Runtime, claimed.reward);
            CoinBalance.RefreshDisplays();
            prefs.SetString(GetLastRewardTimeKey(), ShiftedNow.ToString("O", CultureInfo.InvariantCulture));
            prefs.SetInt(GetDebugTimeKey(), (int)debugTime.TotalHours);
        }
        else if (availableReward == 0)
        {
            Runtime.Log.Error("Error! The player is trying to claim the same reward twice.");
        }
        CheckRewards();
    }

    /// <summary>The reward of day <paramref name="day"/> (1-based); an empty one, reported, for a day the calendar lacks.</summary>
    public Reward GetReward(int day)
    {
        if (day >= 1 && day <= rewards.Count) return rewards[day - 1];
        Runtime.Log.Error($"Day {day} is not in the {rewards.Count}-day reward calendar.");
        return NoReward;
    }

    /// <summary>Time left until the next claim: (last claim − now) − offset + 24 hours.</summary>
    public TimeSpan GetTimeDifference()
    {
        long ticks = (lastRewardTime - now).Ticks - debugTime.Ticks + TimeSpan.TicksPerDay;
        return new TimeSpan(ticks);
    }

    public void Reset()
    {
        Runtime.Prefs.DeleteKey(GetLastRewardKey());
        Runtime.Prefs.DeleteKey(GetLastRewardTimeKey());
        Runtime.Prefs.DeleteKey(GetDebugTimeKey());
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        CheckRewards();
    }

    public string GetLastRewardKey() => SavedKeys.LastReward;
    public string GetLastRewardTimeKey() => SavedKeys.LastRewardTime;
    public string GetDebugTimeKey() => SavedKeys.DebugTime;
}
