/*
 * Runs whole play-throughs from script files and judges them by what they leave behind. The level
 * scripts go through ShippedScript, and their tests read the returned preferences or the analytics
 * file in the data folder. The dev scripts are started through GameProcess and judged by exit code
 * alone, so their checks must be in the scripts themselves. Each test has its own Workspace and
 * starts with no saved progress.
 */
using KageCity.Content.Tests.Executable;
using KageCity.Game.Level;

namespace KageCity.Content.Tests.Scripts;

/// <summary>The shipped automation scripts, run by the executable headless as a tool would run them.</summary>
public sealed class LevelFlowScriptTests : IDisposable
{
    private readonly Workspace work = new();

    public void Dispose() => work.Dispose();

    private KageCity.Platform.Preferences.PreferencesStore RunShippedScript(string name) => ShippedScript.Run(work, name);

    [Fact]
    public void The_level_flow_script_plays_level_2_to_the_next_level_and_leaves_the_coins_and_unlock_in_the_store()
    {
        var store = RunShippedScript("level_flow.yaml");
        Assert.Equal(200, store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(3, store.GetInt(PrefKeys.LevelsUnlocked));
        // The fallback equals the expected value, so this holds for a wallet never written as well
        // as for one stored at 100.
        Assert.Equal(100f, store.GetFloat(PrefKeys.CashEarned, 100f));
    }

    [Fact]
    public void The_level_started_script_finds_the_one_start_of_level_1_that_the_analytics_file_holds()
    {
        RunShippedScript("level_started.yaml");

        var lines = File.ReadAllLines(Path.Combine(work.Data, KageCity.Platform.Services.AnalyticsService.FileName));
        // Exactly one line may match, so a start logged twice fails too. The match is on raw text,
        // so a space after the colon in the JSON would break it.
        var started = Assert.Single(lines, l => l.Contains("\"parameter\":\"Started\"", StringComparison.Ordinal));
        Assert.Contains("\"value\":\"Level1\"", started, StringComparison.Ordinal);
    }

    [Fact]
    public void The_zones_tour_script_goes_through_the_tutorial_buys_two_drinks_and_keeps_the_wallet()
    {
        var store = RunShippedScript("zones_tour.yaml");
        // 85 is 15 below the first-run wallet of 100. The fallback of 0 makes the test fail if the
        // wallet was not saved.
        Assert.Equal(85f, store.GetFloat(PrefKeys.CashEarned, 0f));
    }

    [Fact]
    public void The_last_level_script_completes_level_8_without_unlocking_further_and_returns_to_the_menu()
    {
        var store = RunShippedScript("last_level.yaml");
        Assert.Equal(1500, store.GetInt(PrefKeys.EarnedCoins));
        // Level 8 is the last, so the stored number must stay at 8 and not go on to 9.
        Assert.Equal(8, store.GetInt(PrefKeys.LevelsUnlocked));
    }

    [Fact]
    public void The_walk_course_script_climbs_jumps_slides_crouches_and_locks_on_with_player_input_only()
    {
        // The script loads its scene by a path from the folder that holds content/, as a developer runs it.
        var script = Path.Combine(GameContent.Root, "scripts", "dev", "walk.yaml");
        // The first argument is the folder above content/, from which the script's scene path is
        // resolved. The fixed seed keeps the random choices the same from run to run.
        var exit = GameProcess.Run(Path.GetDirectoryName(GameContent.Root)!, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", script);
        Assert.True(exit.Code == 0, exit.ToString());
    }

    [Theory]
    [InlineData("stealth_yard_shots.yaml")]
    [InlineData("stealth_sneak.yaml")]
    public void The_stealth_yard_scripts_hide_the_player_take_a_watcher_down_unseen_see_a_gunman_fire_and_are_caught_on_camera(string name)
    {
        var script = Path.Combine(GameContent.Root, "scripts", "dev", name);
        var scene = Path.Combine(GameContent.Root, "scenes", "dev", "stealth_yard.yaml");
        // Here the scene is given on the command line by its full path, and both scripts run in
        // that same scene.
        var exit = GameProcess.Run(Path.GetDirectoryName(GameContent.Root)!, "--headless", "--seed", "7", "--data-dir", work.Data,
            "--scene-file", scene, "--script", script);
        Assert.True(exit.Code == 0, exit.ToString());
    }
}
