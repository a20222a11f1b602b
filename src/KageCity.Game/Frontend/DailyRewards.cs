using System.Globalization;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;

namespace KageCity.Game.Frontend;

/// <summary>
/// The calendar of daily rewards: day d's reward can be claimed once 24 hours have passed since day d-1
/// was claimed, and a streak broken by 48 hours, or completed, starts again at day 1. Its clock is the
/// device's local time, shifted by the debug panel's hours. The first calendar lives for the whole run;
/// a later copy removes itself.
/// </summary>
public sealed class DailyRewards : Behaviour
{
    public const string ClaimTwiceError = "Error! The player is trying to claim the same reward twice.";
    public const int HoursPerDay = 24;

    // About a century each way: far beyond any test, and well inside what a date can hold.
    private const int MaxDebugHours = 1_000_000;

    /// <summary>Entry d - 1 is the reward of day d; their number is the length of the streak.</summary>
    public List<Reward> rewards = new();

    public DateTimeOffset lastRewardTime;

    /// <summary>The day last claimed, 0 for none.</summary>
    public int lastReward;

    /// <summary>The day that can be claimed now, 0 for none.</summary>
    public int availableReward;

    /// <summary>Whole days since the last claim.</summary>
    public int days;

    public bool keepOpen = true;

    /// <summary>Raised with the day when a reward is claimed.</summary>
    public event Action<int>? onClaimPrize;

    /// <summary>Added to the clock, for trying the calendar out.</summary>
    public TimeSpan debugTime;

    /// <summary>The calendar's clock: the device's local time when it starts, moved on by the window every frame.</summary>
    public DateTimeOffset now;

    public bool isInitialized;

    /// <summary>Raised when the clock is set, with whether that failed and why.</summary>
    public event Action<bool, string>? onInitialize;

    private static readonly SharedValue<DailyRewards?> instance = new(null);

    /// <summary>The live calendar, or null.</summary>
    public static DailyRewards? Instance
    {
        get => Platform.Core.Engine.HasCurrent && instance.Value is { IsDestroyed: false } live ? live : null;
        private set => instance.Value = value;
    }

    /// <summary>The clock with the debug shift; every comparison uses it.</summary>
    private DateTimeOffset ShiftedNow => now + debugTime;

    protected override void OnWake()
    {
        if (Instance is not null && Instance != this)
        {
            // Switched off first, so that the window beside it never shows in the frame before it goes.
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (Engine is { } engine && engine.Shared.Get(instance) == this) engine.Shared.Set(instance, null);
    }

    protected override void OnStart()
    {
        if (Instance == this) InitializeTimer();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) now = Device.LocalNow;
        CheckRewards();
    }

    public void InitializeTimer()
    {
        now = Device.LocalNow;
        isInitialized = true;
        LoadDebugTime();
        CheckRewards();
        onInitialize?.Invoke(false, "");
    }

    public void LoadDebugTime()
    {
        var hours = Prefs.GetInt(PrefKeys.DebugTime, PrefKeys.DebugTimeDefault);
        if (Math.Abs((long)hours) > MaxDebugHours)
        {
            Log.Warning($"Preference {PrefKeys.DebugTime}: {hours} hours is beyond any calendar; the clock is not shifted.");
            hours = 0;
        }
        debugTime = TimeSpan.FromHours(hours);
    }

    public void CheckRewards()
    {
        var stored = Prefs.GetString(PrefKeys.LastRewardTime, PrefKeys.LastRewardTimeDefault);
        lastReward = StoredLastReward();
        if (string.IsNullOrEmpty(stored))
        {
            availableReward = 1;
            return;
        }
        if (!TryParseClaimTime(stored, out lastRewardTime))
        {
            Log.Warning($"Preference {PrefKeys.LastRewardTime}: '{stored}' is not a date and time; the daily rewards start again at day 1.");
            availableReward = 1;
            lastReward = 0;
            return;
        }

        var hours = (ShiftedNow - lastRewardTime).TotalHours;
        Log.Info(" Last claim was " + ((long)hours).ToString(CultureInfo.InvariantCulture) + " hours ago.");
        days = (int)Math.Min(int.MaxValue, Math.Abs(hours) / HoursPerDay);

        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward >= rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Log.Info(" Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Log.Info(" Prize reset ");
        }
    }

    /// <summary>The time left until the next claim; zero or less when it is due.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime + TimeSpan.FromHours(HoursPerDay) - ShiftedNow;

    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            onClaimPrize?.Invoke(availableReward);
            Log.Info(" Reward [" + GetReward(availableReward) + "] Claimed!");
            Prefs.SetInt(PrefKeys.LastReward, availableReward);
            Prefs.SetString(PrefKeys.LastRewardTime, ShiftedNow.ToString("O", CultureInfo.InvariantCulture));
            Prefs.SetInt(PrefKeys.DebugTime, (int)debugTime.TotalHours);
        }
        else if (availableReward == 0)
        {
            Log.Error(ClaimTwiceError);
        }
        CheckRewards();
    }

    /// <summary>The reward of a day counted from 1; a day outside the list has nothing in it.</summary>
    public Reward GetReward(int day)
    {
        if (day >= 1 && day <= rewards.Count) return rewards[day - 1];
        Log.Warning($"{this}: there is no daily reward for day {day}; the list has {rewards.Count}.");
        return new Reward();
    }

    /// <summary>Forgets every claim and the debug shift.</summary>
    public void Reset()
    {
        Prefs.DeleteKey(PrefKeys.LastReward);
        Prefs.DeleteKey(PrefKeys.LastRewardTime);
        Prefs.DeleteKey(PrefKeys.DebugTime);
    }

    // A stored day outside the list (edited by hand, or a list made shorter) counts as a finished streak
    // rather than offering a day that has no reward.
    private int StoredLastReward()
    {
        var stored = Prefs.GetInt(PrefKeys.LastReward, PrefKeys.LastRewardDefault);
        if (stored >= 0 && stored <= rewards.Count) return stored;
        Log.Warning($"Preference {PrefKeys.LastReward}: day {stored} is not in the list of {rewards.Count} daily rewards; the streak starts again.");
        return stored < 0 ? 0 : rewards.Count;
    }

    // A time at the very ends of the calendar would overflow when a day is added to it: it is no claim time.
    private static bool TryParseClaimTime(string text, out DateTimeOffset time) =>
        (DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out time)
         || DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time))
        && time.UtcDateTime.Year is > 1 and < 9999;
}
