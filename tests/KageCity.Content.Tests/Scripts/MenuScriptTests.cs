/*
 * Runs front-end scripts in the real executable and judges the result from outside, by the exit
 * code, the analytics file and the preferences store left in the data folder. Run starts the game
 * with a fixed seed and points it at the workspace's data folder; AnalyticsCount and
 * ReadPreferences then look in that same folder, so they only make sense once Run has returned.
 * xunit builds a new instance for each test and disposes it afterwards, so no test sees another's
 * store or analytics.
 */
using System.Text.Json;
using KageCity.Content.Tests.Executable;
using KageCity.Game.Level;
using KageCity.Platform.Services;

namespace KageCity.Content.Tests.Scripts;

/// <summary>The shipped front-end scripts, run by the executable headless from a fresh data directory.</summary>
public sealed class MenuScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    private GameExit Run(string name) =>
        GameProcess.Run(work.Path, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", Path.Combine(GameContent.Root, "scripts", name));

    /// <summary>
    /// Each line is parsed as a JSON document of its own and must match on all three fields. A
    /// missing file or a malformed line throws, so neither can pass for a count of zero.
    /// </summary>
    private int AnalyticsCount(string name, string parameter, string value)
    {
        var file = Path.Combine(work.Data, AnalyticsService.FileName);
        return File.ReadAllLines(file)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Count(e => e.GetProperty("name").GetString() == name && e.GetProperty("parameter").GetString() == parameter && e.GetProperty("value").GetString() == value);
    }

    [Fact]
    public void Buying_a_character_and_a_gun_and_playing_the_first_district_reports_it_started_twice_and_keeps_the_purchases()
    {
        // The coins a player would have earned, in the store before the game starts.
        var seed = work.ReadPreferences();
        seed.SetInt(PrefKeys.EarnedCoins, 1000);
        // The game is a separate process and sees only what is on disk, so the coins must be
        // flushed before it starts.
        seed.Flush();

        var exit = Run("menu_buy_and_play.yaml");

        Assert.True(exit.Code == 0, exit.ToString());
        Assert.Equal(2, AnalyticsCount("LevelProgression", "Started", "Level1"));
        var store = work.ReadPreferences();
        // 1000 coins went in and 200 are left, a net cost of 800 for the character and the gun.
        Assert.Equal(200, store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(1, store.GetInt(PrefKeys.CharacterId));
        Assert.Equal(1, store.GetInt(PrefKeys.GunId));
        Assert.Equal(1, store.GetInt(PrefKeys.CharacterUnlock(1)));
        Assert.Equal(1, store.GetInt(PrefKeys.WeaponUnlocked(1)));
    }

    [Fact]
    public void A_gamepad_player_gets_from_the_consent_dialog_through_the_menu_to_the_first_districts_briefing_and_back_from_pause()
    {
        var exit = Run("pad_menu.yaml");

        Assert.True(exit.Code == 0, exit.ToString());
        Assert.Equal(1, AnalyticsCount("LevelProgression", "Resume", "Level1"));
        Assert.Equal(1, work.ReadPreferences().GetInt(PrefKeys.SetConsent));
    }

    [Fact]
    public void Back_from_weapon_select_takes_2_s_and_shows_no_advert()
    {
        var exit = Run("menu_back.yaml");

        Assert.True(exit.Code == 0, exit.ToString());
        // Timing and adverts leave no trace that is read here, so those two claims rest on the
        // script and its exit code.
        Assert.Equal(1, AnalyticsCount("LevelDesignEvents", "ButtonClick", "Back"));
    }
}
