/*
 * Checks the daily rewards window that opens over the menu after a normal boot: its delay, what
 * claiming day 1 pays, and whether the day cells match the calendar's rewards. Both tests begin
 * with a new data folder in which only the consent flag is set.
 */
using KageCity.Game.Frontend;
using KageCity.Game.Level;

namespace KageCity.Content.Tests.Frontend;

public sealed class DailyRewardsWindowTests
{
    [Fact]
    public void On_a_first_start_the_window_opens_1_5_s_after_the_menu_and_claiming_day_1_pays_its_coins()
    {
        using var menu = new MenuScene(store => store.SetInt(PrefKeys.ShowConsent, 1));
        menu.BootToMenu();
        // BootToMenu has already run to about 7.2 s, but the delay counts from the menu's opening
        // at 7 s: closed at 8.45, open at 8.6.
        var menuOpenedAt = 7.0;

        menu.UntilGameSeconds(menuOpenedAt + 1.45);
        Assert.False(menu.Active("DailyRewards/Window"));
        menu.UntilGameSeconds(menuOpenedAt + 1.6);
        Assert.True(menu.Shown("DailyRewards/Window/Claim"));

        menu.Click("DailyRewards/Window/Claim");

        Assert.Equal("You got 100 Coins!", menu.Object("DailyRewards/Window/RewardPanel/Message").GetComponent<KageCity.Platform.UI.Text>()!.Value);
        Assert.Equal(100, menu.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal("100", menu.Object("DailyRewards/Window/Coins/Value").GetComponent<KageCity.Platform.UI.Text>()!.Value);
    }

    [Fact]
    public void Every_day_cell_shows_its_day_and_the_reward_the_calendar_gives_that_day()
    {
        using var menu = new MenuScene(store => store.SetInt(PrefKeys.ShowConsent, 1));
        menu.BootToMenu();
        menu.Seconds(1.6);
        var window = menu.Object("DailyRewards").GetComponent<DailyRewardsInterface>()!;
        var calendar = window.GetComponent<DailyRewards>()!;

        Assert.Equal(calendar.rewards.Count, window.dailyRewardsUI.Count);
        // The cell held in its own field must also be the last one in the list.
        Assert.Same(window.dailyRewardGo, window.dailyRewardsUI[^1]);
        for (var i = 0; i < window.dailyRewardsUI.Count; i++)
        {
            var cell = window.dailyRewardsUI[i];
            Assert.Equal(i + 1, cell.day);
            Assert.Equal($"Day {i + 1}", cell.textDay!.Value);
            // The expected text comes from the window's own formatter, so this checks which reward
            // a cell holds, not how it is worded.
            Assert.Equal(DailyRewardUI.RewardText(calendar.rewards[i], cell.showRewardName), cell.textReward!.Value);
        }
    }
}
