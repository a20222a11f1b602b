/*
 * Runs a front-end script for each test in a new Workspace and then checks the preferences it left
 * behind, so the stored result is verified as well as the run.
 */
using KageCity.Content.Tests.Executable;
using KageCity.Game.Level;

namespace KageCity.Content.Tests.Scripts;

/// <summary>The front end's shipped scripts, each from a fresh data folder as a first start.</summary>
public sealed class FrontendScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    [Fact]
    public void The_first_start_shows_the_consent_dialog_and_reaches_the_menu_and_the_first_daily_reward_after_an_answer()
    {
        var store = ShippedScript.Run(work, "boot_consent.yaml");
        Assert.Equal(1, store.GetInt(PrefKeys.ShowConsent));
        Assert.Equal(1, store.GetInt(PrefKeys.SetConsent));
        Assert.Equal(100, store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(1, store.GetInt(PrefKeys.LastReward));
    }

    [Fact]
    public void Escape_opens_the_exit_dialog_once_and_No_closes_it()
    {
        var store = ShippedScript.Run(work, "exit_dialog.yaml");
        // With -1 as the fallback, a missing key fails: the script must leave an actual 0 in the
        // store. A fallback of 0 would hide the difference.
        Assert.Equal(0, store.GetInt(PrefKeys.SetConsent, -1));
    }

    [Fact]
    public void Offline_the_popup_comes_up_after_4_5_s_and_going_on_offline_reaches_the_menu()
    {
        var store = ShippedScript.Run(work, "boot_offline.yaml", "--offline");
        Assert.Equal(1, store.GetInt(PrefKeys.ShowConsent));
    }
}
