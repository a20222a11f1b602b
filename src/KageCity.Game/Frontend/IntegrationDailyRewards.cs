/*
 * Subscribes to the daily rewards calendar while enabled and adds each claimed day's amount to a
 * total kept in the preferences.
 */
using System.Globalization;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;

namespace KageCity.Game.Frontend;

/// <summary>Keeps a running total of every daily reward claimed, written to storage at once.</summary>
public sealed class IntegrationDailyRewards : Behaviour
{
    /// <summary>
    /// Holds the very instance subscribed to, so that OnDisabled detaches from that one even if
    /// DailyRewards.Instance has changed since; null while disabled or when no calendar existed on
    /// enabling.
    /// </summary>
    private DailyRewards? calendar;

    protected override void OnEnabled()
    {
        calendar = DailyRewards.Instance;
        if (calendar is not null) calendar.onClaimPrize += OnClaimPrizeDailyRewards;
    }

    protected override void OnDisabled()
    {
        if (calendar is not null) calendar.onClaimPrize -= OnClaimPrizeDailyRewards;
        calendar = null;
    }

    public void OnClaimPrizeDailyRewards(int day)
    {
        // A direct call without a subscribed calendar leaves the total untouched.
        if (calendar is null) return;
        var reward = calendar.GetReward(day);
        // A stored 100 and a reward of 50 make 150; the unit plays no part in the sum.
        Prefs.SetInt(PrefKeys.MyRewardKey, Prefs.GetInt(PrefKeys.MyRewardKey, PrefKeys.MyRewardKeyDefault) + reward.reward);
        Prefs.Save();
        Log.Info("Daily reward claimed: " + reward.unit + " " + reward.reward.ToString(CultureInfo.InvariantCulture));
    }
}
