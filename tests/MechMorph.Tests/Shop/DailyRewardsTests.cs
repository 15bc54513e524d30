/*
 * Tests the daily-reward calendar through DailyFixture, which builds the window over a hand-set
 * clock and a preference store, then runs two frames. Coming back later is played by moving the
 * clock and building a second fixture on the same store. Tests act by clicking named buttons and
 * read the offered day, the visible text, the saved values and the log. Settings the window needs
 * at start go through configure, which runs before the first frame. Simulated time also advances
 * the countdown, so texts may be a second below the round figure.
 */
using MechMorph.Engine.Core;
using MechMorph.Engine.Storage;
using MechMorph.Game.Common;
using MechMorph.Game.Menus;
using static MechMorph.Tests.Shop.DailyFixture;

namespace MechMorph.Tests.Shop;

/// <summary>
/// The fixture resets game-wide statics, so these tests must not run beside others that use them.
/// </summary>
[Collection("Match")]
public class DailyRewardsTests
{
    [Fact]
    public void FreshInstall_OffersDayOne_InAWindowThatOpensByItself()
    {
        // Nothing is saved, so no earlier claim exists and day 1 is due. The close button is
        // absent while a reward waits.
        var f = new DailyFixture();
        Assert.True(f.Shown("DailyRewardsWindow"));
        Assert.Equal(1, f.Rewards.availableReward);
        Assert.True(f.Shown("DailyClaimButton"));
        Assert.False(f.Shown("DailyCloseButton"));
        Assert.Equal("You can claim your reward!", f.Text("DailyTimeDue"));
        Assert.True(f.Find("Day1").Transform.Find("Available")!.Object.ActiveSelf);
        Assert.Equal("Day 7", f.Text("Day7/DayText"));
    }

    [Fact]
    public void Claim_PaysShowsTheWinAndCountsDownFromADay()
    {
        var f = new DailyFixture();
        f.Click("DailyClaimButton");

        Assert.Equal(50, f.Coins);
        Assert.True(f.Shown("DailyRewardPanel"));
        Assert.Equal("You got 50 coins!", f.Text("DailyRewardPanel/Card/Text"));
        Assert.Equal(1, f.Prefs.GetInt(SavedKeys.LastReward));
        // Parsing with the exact "O" format fixes how the time is saved, and RoundtripKind keeps
        // its kind so that the subtraction below compares like with like.
        var savedAt = DateTime.ParseExact(f.Prefs.GetString(SavedKeys.LastRewardTime), "O", null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.InRange((savedAt - f.Clock.LocalNow).TotalSeconds, 0, 0.1); // the wall clock plus the two frames run
        Assert.True(f.Find("Day1").Transform.Find("Claimed")!.Object.ActiveSelf);
        Assert.False(f.Shown("DailyClaimButton"));
        Assert.True(f.Find("DailyCloseButton").ActiveSelf);

        f.H.Step();
        // A little less than 24 hours is left, and fractions of a second are cut off, so the text
        // starts at 23:59:59.
        Assert.Equal("Come back in 23:59:59 for your next reward", f.Text("DailyTimeDue"));
        f.H.Run(1f);
        Assert.Equal("Come back in 23:59:58 for your next reward", f.Text("DailyTimeDue"));

        f.Click("DailyCollectButton");
        Assert.False(f.Shown("DailyRewardPanel"));
        Assert.True(f.Shown("DailyRewardsWindow")); // kept open
    }

    /// <summary>
    /// The whole days since the claim decide, with the sign ignored: none offers nothing, one
    /// offers the next day, two or more start over at day 1. So 47.9 hours after day 3 is one whole
    /// day and offers 4, while 48.0 hours is two and offers 1. An offer of 0 means nothing to
    /// claim; a null log text means the log is not checked.
    /// </summary>
    [Theory]
    [InlineData(1, 23.0, 0, null)]
    [InlineData(1, 24.0, 2, " Player can claim prize 2")]
    [InlineData(3, 47.9, 4, " Player can claim prize 4")]
    [InlineData(3, 48.0, 1, " Prize reset ")]
    [InlineData(7, 30.0, 1, null)]          // the week is over: day 1 again
    [InlineData(2, -23.0, 0, null)]          // a clock set back counts like one gone forward:
    [InlineData(2, -30.0, 3, " Player can claim prize 3")] // 30 hours back is one day passed
    [InlineData(2, -48.0, 1, " Prize reset ")]
    public void ReturningLater_OffersTheRightDay(int lastDay, double hoursAgo, int offered, string? logged)
    {
        var clock = new ManualDeviceClock();
        var f = new DailyFixture(ClaimedBefore(clock, lastDay, hoursAgo), clock);
        Assert.Equal(offered, f.Rewards.availableReward);
        Assert.Equal(offered > 0, f.Shown("DailyClaimButton"));
        if (logged != null) Assert.True(f.H.Lines.Contains(logged));
    }

    [Fact]
    public void ClockSetBackADayAfterAClaim_OffersTheNextDay_AndItsCountdownShowsOnlyTheHours()
    {
        var clock = new ManualDeviceClock();
        var prefs = new MemoryPreferenceStore();
        var f = new DailyFixture(prefs, clock);
        f.Click("DailyClaimButton");
        var claimedAt = clock.LocalNow;

        clock.LocalNow = claimedAt.AddHours(-30);
        var back = new DailyFixture(prefs, clock);
        Assert.Equal(2, back.Rewards.availableReward);
        back.Click("DailyClaimButton");
        // Day 1 paid 50 and day 2 pays 100. The second claim also saves the set-back time, which
        // becomes the new base for the countdown.
        Assert.Equal(150, prefs.GetInt(CommonInfo.COINS));

        clock.LocalNow = claimedAt.AddHours(-35); // 5 hours further back: 29 hours to go, shown without the day
        var later = new DailyFixture(prefs, clock);
        Assert.Equal(0, later.Rewards.availableReward);
        // Next due is 24 hours after the second claim, and the clock stands 5 hours before that
        // claim. The claim was itself saved two frames into its run, so the frames run here cancel
        // out and the text is an even 05:00:00.
        Assert.Equal("Come back in 05:00:00 for your next reward", later.Text("DailyTimeDue"));
    }

    [Fact]
    public void NothingToClaimAtStart_OpensTheSmallCountdown_WhichLeadsToTheCalendarOrCloses()
    {
        var clock = new ManualDeviceClock();
        // Claimed 5 hours ago, so 19 hours remain and nothing is due at start.
        var prefs = ClaimedBefore(clock, 1, 5);
        var f = new DailyFixture(prefs, clock);
        Assert.True(f.Shown("DailyCountdownCard"));
        Assert.False(f.Shown("DailyRewardsFrame"));
        Assert.Equal("18:59:59", f.Text("DailyCountdownText")); // two frames after start
        f.Click("DailyCalendarButton");
        Assert.True(f.Shown("DailyRewardsFrame"));
        Assert.False(f.Shown("DailyCountdownCard"));

        // Starts over from the same saves, since the first window has already moved on to the
        // calendar.
        var again = new DailyFixture(prefs, clock);
        again.Click("DailyCountdownOkButton");
        Assert.False(again.Shown("DailyRewardsWindow"));
        again.Parts.Window.OpenWindow(); // the menu's DAILY button always shows the calendar
        Assert.True(again.Shown("DailyRewardsFrame"));
        Assert.False(again.Shown("DailyCountdownCard"));
    }

    [Fact]
    public void Countdown_ReachingZero_OffersTheNextDayWithoutLeavingTheMenu()
    {
        var clock = new ManualDeviceClock();
        // 2.5 / 3600 is 2.5 seconds in hours, so the claim is that much short of a day old. The
        // text shows 2 whole seconds, and the 2.6 s run below carries it past zero.
        var f = new DailyFixture(ClaimedBefore(clock, 1, 24 - 2.5 / 3600), clock);
        Assert.Equal("Come back in 00:00:02 for your next reward", f.Text("DailyTimeDue"));
        f.H.Run(2.6f);
        Assert.Equal(2, f.Rewards.availableReward);
        Assert.True(f.Shown("DailyClaimButton"));
        Assert.Equal("You can claim your reward!", f.Text("DailyTimeDue"));
    }

    /// <summary>
    /// 29 hours is a TimeSpan of 1 day and 5 hours, and its Hours part is 5.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "23:59:59")]
    [InlineData(29, 0, 0, "05:00:00")] // whole days are not shown
    [InlineData(0, 0, 7, "00:00:07")]
    public void FormattedTime_ShowsTheHoursComponent(int hours, int minutes, int seconds, string expected)
    {
        var f = new DailyFixture();
        Assert.Equal(expected, f.Rewards.GetFormattedTime(new TimeSpan(hours, minutes, seconds)));
    }

    [Fact]
    public void ZeroAmount_ShowsOnlyTheUnit_InTheCellAndThePanel()
    {
        // Replaced before the first frame, so the cell is filled from the new reward. Day 2 still
        // reads 100, which shows that a plain coin reward needs no unit in its cell.
        var f = new DailyFixture(configure: p => p.Rewards.rewards[0] = new Reward { unit = "Mystery box", reward = 0 });
        Assert.Equal("Mystery box", f.Text("Day1/RewardText"));
        Assert.Equal("100", f.Text("Day2/RewardText"));
        f.Click("DailyClaimButton");
        Assert.Equal("You got Mystery box!", f.Text("DailyRewardPanel/Card/Text"));
        Assert.Equal(0, f.Coins);
    }

    [Fact]
    public void SecondClaim_IsRefusedWithTheErrorLine_AndPaysNothing()
    {
        var f = new DailyFixture();
        // Called directly, because after the first claim the button is hidden and could not be
        // clicked again.
        f.Rewards.ClaimPrize();
        f.Rewards.ClaimPrize();
        Assert.Equal(50, f.Coins);
        Assert.True(f.H.Lines.Contains("Error! The player is trying to claim the same reward twice."));
    }

    /// <summary>
    /// The first text is no date at all; the second has the right shape but an impossible month,
    /// day and hour. Both must be handled at start without an exception.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("2026-13-45T99:00:00.0000000+00:00")]
    public void DamagedClaimTime_RestartsTheWeek_WithAWarning(string saved)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.LastReward, 4);
        prefs.SetString(SavedKeys.LastRewardTime, saved);
        var f = new DailyFixture(prefs);
        // The saved day 4 would lead to day 5 with a usable time. Without one, the week begins
        // again at day 1.
        Assert.Equal(1, f.Rewards.availableReward);
        Assert.Contains(f.H.Lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(saved));
        f.Click("DailyClaimButton");
        Assert.Equal(50, f.Coins);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void HugeDebugOffset_IsHeldInRange_AndNothingThrows(int hours)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.DebugTime, hours);
        var f = new DailyFixture(prefs);
        Assert.True(f.H.Lines.Contains("debug offset"));
        f.Click("DailyClaimButton");
        f.H.Run(1f);
        // The limited offset is written back with its sign kept. Only the sign of the input is
        // used here, since int.MinValue has no positive counterpart in an int.
        Assert.Equal(Math.Sign(hours) * DailyRewards.MaxDebugHours, prefs.GetInt(SavedKeys.DebugTime));
    }

    [Fact]
    public void DebugOffset_MovesTheClockOfEveryComparison()
    {
        var clock = new ManualDeviceClock();
        var prefs = ClaimedBefore(clock, 2, 1);
        prefs.SetInt(SavedKeys.DebugTime, 24);
        var f = new DailyFixture(prefs, clock);
        // The claim is 1 hour old and the offset adds 24, so 25 hours count as one whole day and
        // day 3 follows day 2.
        Assert.Equal(3, f.Rewards.availableReward);
    }

    [Fact]
    public void Claim_OnANegativeBalance_StartsFromZero()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CommonInfo.COINS, -30);
        var f = new DailyFixture(prefs);
        f.Click("DailyClaimButton");
        // The negative balance is treated as 0 before paying, so the result is 50 and not 20.
        Assert.Equal(50, f.Coins);
        Assert.True(f.H.Lines.Contains("negative"));
    }

    [Theory]
    [InlineData(0, true, null)]   // first run: the showcase is left alone
    [InlineData(1, true, false)]  // window open: hidden
    [InlineData(1, false, true)]  // window closed: shown
    public void ShowcaseCheck_AfterStart_FollowsTheWindow(int firstTime, bool windowOpen, bool? menuCharShown)
    {
        var clock = new ManualDeviceClock();
        // An empty store has a reward due, which keeps the window open; a claim 1 hour ago leaves
        // nothing due, and with keepOpen false the window is closed.
        var prefs = windowOpen ? new MemoryPreferenceStore() : ClaimedBefore(clock, 1, 1);
        prefs.SetInt(CommonInfo.IS_FIRST_TIME, firstTime);
        var f = new DailyFixture(prefs, clock, configure: p => p.Rewards.keepOpen = windowOpen, withShop: true);
        f.MenuChar!.SetActive(true);
        f.H.Run(1.0f);
        f.MenuChar.SetActive(true); // the shop's own reveal (1.1 s) is not under test here
        f.H.Run(0.3f);
        // Holds for the first row too, which started at 0: the check marks the first run as done.
        Assert.Equal(1, prefs.GetInt(CommonInfo.IS_FIRST_TIME));
        Assert.Equal(windowOpen, f.Shown("DailyRewardsWindow"));
        // Null means the check must leave the showcase alone, so it is still active from the
        // SetActive(true) above.
        Assert.Equal(menuCharShown ?? true, f.MenuChar.ActiveSelf);
    }

    [Fact]
    public void Integration_KeepsARunningTotalOfClaims()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.MyRewardKey, 7);
        // Added through configure so that the component is there before the first frame, ahead of
        // any claim. The total starts at 7 and day 1 adds 50.
        var f = new DailyFixture(prefs, configure: p => p.Rewards.Object.Add<IntegrationDailyRewards>());
        f.Click("DailyClaimButton");
        Assert.Equal(57, prefs.GetInt(SavedKeys.MyRewardKey));
        Assert.True(f.H.Lines.Contains("coins"));
    }

    [Fact]
    public void InitialisationError_LeavesTheWindowClosed()
    {
        // The error is set before the first frame. An empty store would otherwise open the window
        // by itself, so its staying closed is due to the error.
        var f = new DailyFixture(configure: p => { p.Rewards.isErrorConnect = true; p.Rewards.errorMessage = "offline"; });
        f.H.Run(0.5f);
        Assert.False(f.Shown("DailyRewardsWindow"));
    }
}
