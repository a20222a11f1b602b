/*
 * Checks the daily-rewards calendar from the menu down to the saved preferences: which day is
 * offered, what a claim pays, how the countdown and clock changes move it on, and what survives
 * bad data or a scene change. Each test opens its own fixture, often with an earlier claim written
 * to the store first, then clicks or runs frames and reads the outcome. An offer of 0 means
 * nothing is due. The window opens by itself only when something is offered, so several tests read
 * a button's own flag instead of its visibility.
 */
using System.Globalization;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using static KageCity.Game.Frontend.DailyRewardUI;

namespace KageCity.Game.Tests.Frontend;

public sealed class DailyRewardsTests
{
    private const string Window = DailyRewardsFixture.Window;

    [Theory]
    [InlineData(null, 0.0, 1)]     // never claimed: day 1 at once
    [InlineData(3, 10.0, 0)]       // less than a day: nothing
    [InlineData(3, 23.9, 0)]
    [InlineData(3, 30.0, 4)]       // a day on: the next day
    [InlineData(3, 47.9, 4)]
    [InlineData(3, 50.0, 1)]       // a day missed: back to day 1
    [InlineData(4, 30.0, 1)]       // the last day was claimed: the streak starts over
    [InlineData(2, -30.0, 3)]      // a clock moved back by more than a day counts the same as forward
    public void The_calendar_offers_the_day_the_rules_give_and_the_window_shows_itself_only_then(int? lastDay, double hoursAgo, int offered)
    {
        using var menu = new DailyRewardsFixture((store, now) =>
        {
            // With no last day the store stays empty, as on a first run.
            if (lastDay is { } day) DailyRewardsFixture.Claimed(store, now, day, hoursAgo);
        });

        Assert.Equal(offered, menu.Calendar.availableReward);
        Assert.Equal(offered > 0, menu.Shown(Window));
        Assert.Equal(offered > 0, menu.Shown($"{Window}/Claim"));
        // Close is switched on inside a window that is itself hidden here, so Shown would give
        // false; its own flag is what tells.
        Assert.Equal(offered == 0, menu.Object($"{Window}/Close").ActiveSelf);
        // An offer of day n means the n - 1 days before it count as claimed, so an offer of day 1
        // after a missed day clears the whole row. With nothing offered the last claimed day
        // stands: day 3 leaves cells 1 to 3 claimed and 4 unavailable.
        var claimed = offered > 0 ? offered - 1 : lastDay ?? 0;
        for (var day = 1; day <= 4; day++)
        {
            var expected = day == offered ? DailyRewardState.UNCLAIMED_AVAILABLE : day > claimed ? DailyRewardState.UNCLAIMED_UNAVAILABLE : DailyRewardState.CLAIMED;
            Assert.Equal(expected, menu.Cell(day).state);
        }
        // Cell 4 serves when nothing is offered because those rows have day 3 claimed, which makes
        // it the unavailable one.
        Assert.Equal(offered > 0 ? AvailableTint : UnavailableTint, menu.Cell(offered > 0 ? offered : 4).imageRewardBackground!.Colour);
    }

    [Fact]
    public void Claiming_day_1_pays_its_coins_says_so_and_leaves_nothing_to_claim_for_the_next_24_hours()
    {
        using var menu = new DailyRewardsFixture((store, _) => store.SetInt(PrefKeys.EarnedCoins, 40));
        Assert.Equal("40", menu.TextOf($"{Window}/Coins"));
        Assert.Equal(DailyRewardsInterface.ClaimNow, menu.TextOf($"{Window}/Status"));

        menu.Click($"{Window}/Claim");

        Assert.True(menu.Shown($"{Window}/Reward"));
        Assert.Equal("You got 100 Coins!", menu.TextOf($"{Window}/Reward/Text"));
        // The 40 coins already held plus 100 for day 1. The separate reward total below starts
        // from nothing, so it holds the 100 alone.
        Assert.Equal(140, menu.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal("140", menu.TextOf($"{Window}/Coins"));
        Assert.Equal(100, menu.Store.GetInt(PrefKeys.MyRewardKey));
        Assert.Equal(1, menu.Store.GetInt(PrefKeys.LastReward));
        var claimedAt = DateTimeOffset.ParseExact(menu.Store.GetString(PrefKeys.LastRewardTime), "O", CultureInfo.InvariantCulture);
        // The claim is stamped with a time that has run on by a few frames since the test's clock
        // was read, hence a small range and not equality.
        Assert.InRange((claimedAt - menu.Clock.Now).TotalSeconds, 0, 0.1);
        Assert.False(menu.Shown($"{Window}/Claim"));
        Assert.True(menu.Object($"{Window}/Close").ActiveSelf);
        Assert.Equal("Come back in 23:59:59 for your next reward", menu.TextOf($"{Window}/Status"));
        Assert.Equal(DailyRewardState.CLAIMED, menu.Cell(1).state);

        // Closing the reward panel closes the whole window too, and clears the panel's own flag so
        // that it does not reappear when the window is next shown.
        menu.Click($"{Window}/Reward/Close");
        Assert.False(menu.Shown(Window));
        Assert.False(menu.Object($"{Window}/Reward").ActiveSelf);
    }

    [Fact]
    public void Claiming_twice_is_refused_with_an_error_and_pays_nothing_more()
    {
        using var menu = new DailyRewardsFixture();
        menu.Click($"{Window}/Claim");

        // Called directly because the Claim button is hidden after the first claim and a click
        // could not reach this path.
        menu.Calendar.ClaimPrize();

        Assert.Contains(menu.Engine.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text == DailyRewards.ClaimTwiceError);
        Assert.Equal(100, menu.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(100, menu.Store.GetInt(PrefKeys.MyRewardKey));
        Assert.Equal(1, menu.Store.GetInt(PrefKeys.LastReward));
    }

    [Fact]
    public void A_reward_of_no_amount_names_the_item_and_leaves_the_coins_alone()
    {
        using var menu = new DailyRewardsFixture((store, now) =>
        {
            // Both totals start above zero, so a reward wrongly added or a total reset would show.
            // Day 3 claimed 30 hours ago makes day 4, the Key, the one on offer.
            store.SetInt(PrefKeys.EarnedCoins, 70);
            store.SetInt(PrefKeys.MyRewardKey, 350);
            DailyRewardsFixture.Claimed(store, now, 3, 30);
        });
        Assert.Equal(4, menu.Calendar.availableReward);
        Assert.Equal("Key", menu.TextOf($"{Window}/Row/Content/Day4/Amount"));

        menu.Click($"{Window}/Claim");

        Assert.Equal("You got Key!", menu.TextOf($"{Window}/Reward/Text"));
        Assert.Equal(70, menu.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(350, menu.Store.GetInt(PrefKeys.MyRewardKey));
        Assert.Equal(4, menu.Store.GetInt(PrefKeys.LastReward));
    }

    [Fact]
    public void The_countdown_runs_on_the_frame_clock_and_the_window_offers_the_next_day_when_it_runs_out()
    {
        // The claim lies two seconds short of 24 hours back. At sixty frames a second, 100 frames
        // are about 1.7 seconds and leave it pending, while 30 more pass the limit.
        using var menu = new DailyRewardsFixture((store, now) => DailyRewardsFixture.Claimed(store, now, 1, 24 - 2.0 / 3600));
        Assert.False(menu.Shown($"{Window}/Claim"));
        Assert.Equal(0, menu.Calendar.availableReward);

        menu.Frames(100);
        Assert.Equal(0, menu.Calendar.availableReward);
        menu.Frames(30);

        Assert.Equal(2, menu.Calendar.availableReward);
        // The window was never opened, since nothing was due at the start, so only the button's
        // own flag can be checked.
        Assert.True(menu.Object($"{Window}/Claim").ActiveSelf);
        Assert.Equal(DailyRewardsInterface.ClaimNow, menu.TextOf($"{Window}/Status"));
    }

    [Fact]
    public void Coming_back_to_the_game_reads_the_device_clock_again()
    {
        using var menu = new DailyRewardsFixture();
        menu.Click($"{Window}/Claim");

        // Thirty hours fall between one and two days, so day 2 is due. The pause and resume pair
        // stands for the player leaving and returning, which makes the calendar read the clock
        // again.
        menu.Clock.Now = menu.Clock.Now.AddHours(30);
        menu.Engine.NotifyAppPause(true);
        menu.Engine.NotifyAppPause(false);
        menu.Frames(1);

        Assert.Equal(2, menu.Calendar.availableReward);
        Assert.True(menu.Object($"{Window}/Claim").ActiveSelf);
    }

    [Fact]
    public void The_debug_panel_moves_the_clock_on_by_a_day_or_an_hour_and_reset_forgets_every_claim()
    {
        using var menu = new DailyRewardsFixture();
        menu.Click($"{Window}/Claim");
        menu.Click($"{Window}/Reward/Close");
        // The window is closed; the debug panel is part of it, so show it again as a tester would.
        menu.Object(Window).SetActive(true);

        // One hour is short of the 24 needed; the day added next brings the total to 25 and makes
        // day 2 due.
        menu.Click($"{Window}/Debug/Hour");
        Assert.Equal(0, menu.Calendar.availableReward);
        menu.Click($"{Window}/Debug/Day");
        Assert.Equal(2, menu.Calendar.availableReward);
        menu.Click($"{Window}/Claim");
        Assert.Equal(150, menu.Store.GetInt(PrefKeys.EarnedCoins));
        // The shift is stored in whole hours, 1 + 24. The 150 coins are day 1's 100 plus day 2's
        // 50.
        Assert.Equal(25, menu.Store.GetInt(PrefKeys.DebugTime));

        menu.Click($"{Window}/Reward/Close");
        menu.Object(Window).SetActive(true);
        menu.Click($"{Window}/Debug/Reset");
        menu.Frames(1);

        // Reset removes the keys instead of writing zeros, so the store looks as it did before the
        // first claim and day 1 is offered.
        Assert.False(menu.Store.HasKey(PrefKeys.LastReward));
        Assert.False(menu.Store.HasKey(PrefKeys.LastRewardTime));
        Assert.False(menu.Store.HasKey(PrefKeys.DebugTime));
        Assert.Equal(TimeSpan.Zero, menu.Calendar.debugTime);
        Assert.Equal(1, menu.Calendar.availableReward);
        Assert.True(menu.Object($"{Window}/Claim").ActiveSelf);
    }

    /// <summary>
    /// The values cover text that is no date, a time so near the end of the date range that adding
    /// a day overflows, day numbers outside the four-day calendar, and a debug shift in hours too
    /// large for a TimeSpan.
    /// </summary>
    [Theory]
    [InlineData("LastRewardTime", "last Tuesday")]
    [InlineData("LastRewardTime", "9999-12-31T23:59:59.0000000+00:00")]
    [InlineData("LastReward", "40")]
    [InlineData("LastReward", "-2")]
    [InlineData("DebugTime", "2000000000")]
    public void A_damaged_calendar_in_the_store_is_reported_and_starts_over_instead_of_failing(string key, string value)
    {
        using var menu = new DailyRewardsFixture((store, now) =>
        {
            // A valid claim is written first, so each row damages one value and leaves the others
            // sound.
            DailyRewardsFixture.Claimed(store, now, 2, 30);
            if (key == PrefKeys.LastRewardTime) store.SetString(key, value);
            else store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        });

        Assert.Contains(menu.Engine.Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains(key));
        // Which day is offered is left open, because it depends on which value was damaged; what
        // counts is that it is a real day and can be claimed.
        Assert.InRange(menu.Calendar.availableReward, 1, 4);
        menu.Click($"{Window}/Claim");
        Assert.True(menu.Shown($"{Window}/Reward"));
    }

    [Fact]
    public void The_calendar_lives_across_scene_loads_once_and_does_not_open_again_on_the_next_visit()
    {
        using var menu = new DailyRewardsFixture();
        var first = menu.Calendar;
        menu.Click($"{Window}/Claim");
        menu.Click($"{Window}/Reward/Close");

        menu.Engine.LoadScene(1);
        menu.Frames(2);
        Assert.Same(first, DailyRewards.Instance);
        menu.Engine.LoadScene(0);
        menu.Frames(3);

        Assert.Same(first, DailyRewards.Instance);
        // The menu scene declares its own calendar, so the second visit brings another one; the
        // one from the first visit must be the only survivor, and its window must stay shut.
        Assert.Single(menu.Engine.FindObjectsOfType<DailyRewards>());
        Assert.False(menu.Shown(Window));
        Assert.Equal(100, menu.Store.GetInt(PrefKeys.EarnedCoins));
    }
}
