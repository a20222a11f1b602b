/*
 * Drives a whole level through its opening, pause, completion, failure and scene changes, and
 * checks what the UI shows, what the store holds and which progression events and advert calls
 * were recorded. Tests act by clicking buttons in the scene or by calling the level's Manager and
 * Ui directly, then let the fixture run for some frames or seconds before asserting. Timed steps
 * are pinned by a check shortly before and another shortly after the expected moment. Several
 * tests compare GameTime with the fixture's clock, since the fixture's seconds keep passing while
 * game time is frozen.
 */
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Services;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Tests.Level;

/// <summary>
/// Some of the state read here is static, namely GameTime, UIController.isSteering and
/// MainMenuController.jumpToCharacterSelection, so it is not tied to one level instance.
/// </summary>
public sealed class UIControllerTests
{
    /// <summary>
    /// Reads the tween's own open flag, which is a different question from whether the object is
    /// shown. The path must name an object that carries an OpenCloseTween, otherwise the lookup
    /// gives null and the test fails here.
    /// </summary>
    private static bool IsOpen(LevelFixture level, string path) => level.Object(path).GetComponent<OpenCloseTween>()!.IsOpen;

    [Fact]
    public void Without_cut_scenes_the_title_closes_at_2_5_s_and_play_opens_at_5_s()
    {
        using var level = new LevelFixture(hasCutscene: false);
        Assert.True(IsOpen(level, "UIController/Title"));
        Assert.Equal(("Started", "Level2"), Assert.Single(level.Progression()));

        // The waits add up to 2.4, 2.6, 4.9 and 5.1 s, so the title's closing is caught between
        // the first two and the start of play between the last two.
        level.Seconds(2.4);
        Assert.True(IsOpen(level, "UIController/Title"));
        level.Seconds(0.2);
        Assert.False(IsOpen(level, "UIController/Title"));

        level.Seconds(2.3);
        Assert.False(level.Shown("PlayerCamera"));
        Assert.False(IsOpen(level, "UIController/Tutorial"));
        Assert.True(IsOpen(level, "UIController/Fade"));

        level.Seconds(0.2);
        Assert.True(level.Shown("PlayerCamera"));
        Assert.True(IsOpen(level, "UIController/Tutorial"));
        Assert.False(IsOpen(level, "UIController/Fade"));
        Assert.False(level.Shown("CutScene"));
    }

    /// <summary>
    /// The checks fall at 2.6, 4.9 and 5.1 s as in the case without cut scenes. At 5 s the fade
    /// still opens up, but the cut scene takes the place of the player camera and the tutorial.
    /// </summary>
    [Fact]
    public void With_cut_scenes_the_first_one_starts_at_5_s_and_the_camera_waits_for_them()
    {
        using var level = new LevelFixture(hasCutscene: true);

        level.Seconds(2.6);
        Assert.False(IsOpen(level, "UIController/Title"));
        level.Seconds(2.3);
        Assert.False(level.Shown("CutScene"));

        level.Seconds(0.2);
        Assert.True(level.Shown("CutScene"));
        Assert.False(IsOpen(level, "UIController/Fade"));
        Assert.False(level.Shown("PlayerCamera"));
        Assert.False(IsOpen(level, "UIController/Tutorial"));
    }

    /// <summary>
    /// Without a player nothing lifts the freeze, so the time scale stays at 0. No frames are run
    /// here, which means the fixture has already played the first frame when its constructor
    /// returns.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_level_opens_frozen_until_the_player_controller_lifts_it_at_the_end_of_the_first_frame(bool withPlayer, float timeScale)
    {
        using var level = new LevelFixture(withPlayer: withPlayer);

        Assert.Equal(timeScale, GameTime.TimeScale);
    }

    [Fact]
    public void Pausing_by_the_button_stops_game_time_and_the_car_camera_ear_until_resume()
    {
        using var level = new LevelFixture();
        // Six seconds carry the level past its 5 s opening, so the pause interrupts ordinary play.
        level.Seconds(6);

        level.Click("UIController/HUD/PauseButton");
        // The time is taken after the click, so any game time that passes during the click itself
        // is not counted against the pause.
        var pausedAt = GameTime.Time;
        level.Seconds(2);

        Assert.Equal(pausedAt, GameTime.Time);
        Assert.Equal(0f, level.Controller!.TimeScale);
        Assert.True(level.Shown("UIController/Pause"));
        Assert.False(level.Shown("UIController/Controls"));
        Assert.False(level.Object("CarCamera").GetComponent<AudioListener>()!.Enabled);

        level.Click("UIController/Pause/Resume");
        level.Seconds(1);

        // One second has run since the click on resume; the 0.9 leaves room for the frames around
        // it.
        Assert.True(GameTime.Time > pausedAt + 0.9f);
        Assert.Equal(1f, level.Controller.TimeScale);
        Assert.False(level.Shown("UIController/Pause"));
        Assert.True(level.Shown("UIController/Controls"));
        Assert.True(level.Object("CarCamera").GetComponent<AudioListener>()!.Enabled);
        Assert.Equal(new[] { ("Started", "Level2"), ("Pause", "Level2"), ("Resume", "Level2") }, level.Progression());
    }

    /// <summary>
    /// Levels 1 to 3 pay 100 and levels 4 and up pay 500, added to the coins already held: 40
    /// becomes 140 and 1000 becomes 1500. The unlock rises to the build index plus one but never
    /// drops, so level 2 with 5 unlocked stays at 5. Level 8 is the last and leaves the stored
    /// value alone, even when that is 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 40, 140, 2)]
    [InlineData(2, 0, 0, 100, 3)]
    [InlineData(2, 5, 0, 100, 5)]
    [InlineData(3, 3, 0, 100, 4)]
    [InlineData(4, 0, 0, 500, 5)]
    [InlineData(6, 6, 1000, 1500, 7)]
    [InlineData(7, 7, 0, 500, 8)]
    [InlineData(8, 8, 0, 500, 8)]
    [InlineData(8, 2, 0, 500, 2)]
    public void Completing_a_level_pays_its_coins_and_opens_the_next_level(int buildIndex, int unlocked, int coins, int coinsAfter, int unlockedAfter)
    {
        using var level = new LevelFixture(buildIndex, store: s =>
        {
            s.SetInt(PrefKeys.LevelsUnlocked, unlocked);
            s.SetInt(PrefKeys.EarnedCoins, coins);
        });

        // Three kills are enough to complete the fixture's level, so this goes through the enemy
        // count instead of asking the manager for completion directly.
        for (var i = 0; i < 3; i++) level.Manager.EnemyKilled();
        level.Seconds(1.5);

        Assert.Equal(coinsAfter, level.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(unlockedAfter, level.Store.GetInt(PrefKeys.LevelsUnlocked));
        Assert.True(level.Shown("UIController/Complete"));
        Assert.False(level.Shown("UIController/HUD"));
        Assert.False(level.Shown("UIController/VehicleControls"));
        Assert.Equal(("Complete", "Level" + buildIndex), level.Progression()[^1]);
    }

    [Fact]
    public void Completing_the_last_level_on_a_fresh_store_writes_no_unlock_and_offers_the_menu_instead_of_a_next_level()
    {
        using var level = new LevelFixture(buildIndex: 8);

        level.Manager.LevelComplete_Direct(0);
        level.Frames(2);

        // Checks that the key is absent, which a read with GetInt could not tell apart from a
        // stored 0.
        Assert.False(level.Store.HasKey(PrefKeys.LevelsUnlocked));
        Assert.Equal(500, level.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.False(level.Shown("UIController/Complete/Next"));
        Assert.True(level.Shown("UIController/Complete/Menu"));

        // The next button is hidden on the last level, so the method is called directly. After the
        // same wait of about 9 s it loads build index 0, the menu, instead of an index 9.
        level.Ui.LoadNextLevel();
        level.Seconds(9.2);
        Assert.Equal(0, level.BuildIndex);
    }

    [Fact]
    public void Replaying_a_level_pays_again()
    {
        // All eight levels are unlocked beforehand, so level 3 counts as already beaten. Two
        // completions with a restart between them pay 100 twice, and the unlock is not lowered to
        // 4.
        using var level = new LevelFixture(buildIndex: 3, store: s => s.SetInt(PrefKeys.LevelsUnlocked, 8));

        level.Manager.LevelComplete_Direct(0);
        level.Frames(2);
        level.Click("UIController/Complete/Restart");
        level.Manager.LevelComplete_Direct(0);
        level.Frames(2);

        Assert.Equal(200, level.Store.GetInt(PrefKeys.EarnedCoins));
        Assert.Equal(8, level.Store.GetInt(PrefKeys.LevelsUnlocked));
    }

    [Theory]
    [InlineData(true, "UIController/Complete", "Next")]
    [InlineData(false, "UIController/Failed", "Restart")]
    public void A_second_end_of_level_request_leaves_its_panel_open(bool completed, string panel, string button)
    {
        using var level = new LevelFixture();

        // If a request toggled its panel, the second one would close it again; the pair of calls
        // guards against that.
        for (var request = 0; request < 2; request++)
        {
            if (completed) level.Manager.LevelComplete_Direct(0);
            else level.Manager.LevelFailed_Direct(0);
        }
        level.Seconds(0.5);

        Assert.True(IsOpen(level, panel));
        Assert.True(level.Shown(panel + "/" + button));
    }

    [Fact]
    public void The_next_level_button_loads_the_next_build_index_9_s_of_real_time_later_while_the_game_is_frozen()
    {
        using var level = new LevelFixture(buildIndex: 4);
        level.Manager.LevelComplete_Direct(0);
        level.Frames(2);
        var frozenAt = GameTime.Time;

        level.Click("UIController/Complete/Next");
        // Counted from the click, the checks fall at 0.9, 1.1, 4.2, 8.8 and 9.2 s. The loading
        // panel appears between the first two, the second hint is up by the third, and the scene
        // changes between the last two.
        level.Seconds(0.9);
        Assert.False(level.Shown("UIController/Loading"));
        level.Seconds(0.2);
        Assert.True(level.Shown("UIController/Loading"));
        Assert.True(MainMenuController.jumpToCharacterSelection);

        level.Seconds(3.1);
        Assert.Equal("second", level.TextOf("UIController/Loading/hints"));

        level.Seconds(4.6);
        Assert.Equal(4, level.BuildIndex);
        // Game time has not moved since the level ended, so the loading sequence must count real
        // time; waits in game time would never finish here.
        Assert.Equal(frozenAt, GameTime.Time);

        level.Seconds(0.4);
        Assert.Equal(5, level.BuildIndex);
    }

    [Theory]
    [InlineData(5, "UIController/Failed/Restart", 5, "Restart")]
    [InlineData(3, "UIController/Complete/Restart", 3, "Restart")]
    [InlineData(6, "UIController/Pause/Menu", 0, "BackToMainMenu")]
    public void The_panel_buttons_restart_the_level_or_go_to_the_menu(int buildIndex, string button, int loaded, string step)
    {
        using var level = new LevelFixture(buildIndex);
        level.Seconds(6);
        // The button's path decides how its panel is brought up: by failing, by completing or by
        // pausing.
        if (button.Contains("Failed")) level.Manager.LevelFailed_Direct(0);
        else if (button.Contains("Complete")) level.Manager.LevelComplete_Direct(0);
        else level.Ui.PauseGame();
        level.Frames(2);

        level.Click(button);

        Assert.Equal(loaded, level.BuildIndex);
        // The event names the level being left, not the one loaded: going to the menu from level 6
        // records Level6 while the build index is already 0.
        Assert.Equal((step, "Level" + buildIndex), level.Progression()[^1]);
        if (step == "Restart") Assert.Equal(new[] { "GamePlay:RestartClicked:Level" + buildIndex }, level.CustomEvents());
    }

    [Fact]
    public void Changing_the_drive_input_twice_returns_to_the_wheel_and_a_new_level_starts_on_it()
    {
        using var level = new LevelFixture();

        level.Ui.ChangeDriveInput();
        Assert.False(UIController.isSteering);
        Assert.False(level.Shown("UIController/VehicleControls/Wheel"));
        Assert.True(level.Shown("UIController/VehicleControls/Buttons"));

        level.Ui.ChangeDriveInput();
        Assert.True(UIController.isSteering);
        Assert.True(level.Shown("UIController/VehicleControls/Wheel"));
        Assert.False(level.Shown("UIController/VehicleControls/Buttons"));

        // This third change leaves the static flag on buttons, so the final assertion holds only
        // if the restarted level sets it back to the wheel.
        level.Ui.ChangeDriveInput();
        level.Ui.Restart();
        level.Frames(2);
        Assert.True(UIController.isSteering);
    }

    [Fact]
    public void With_the_advert_facade_the_level_swaps_the_banner_at_start_and_asks_for_adverts_when_paused()
    {
        using var level = new LevelFixture(withAdverts: true);
        level.Adverts!.InterstitialReady = true;
        level.Seconds(0.3);
        // Single also proves that no earlier banner is left on screen beside the new one.
        Assert.Equal(AdPlacement.FinalScene, Assert.Single(level.Adverts.BannersOnScreen).Placement);

        level.Ui.PauseGame();
        level.Frames(2);

        Assert.Contains("ShowInterstitial OnPause", level.Adverts.Calls);
        Assert.Equal(AdPlacement.OnPause, Assert.Single(level.Adverts.BannersOnScreen).Placement);
    }

    /// <summary>
    /// The placement name serves twice: as the ending of the recorded interstitial call and,
    /// through ToString, as the name of the banner's enum value.
    /// </summary>
    [Theory]
    [InlineData(false, "OnFailure")]
    [InlineData(true, "OnSuccess")]
    public void The_end_of_the_level_asks_for_an_interstitial_and_a_banner_at_its_placement(bool completed, string placement)
    {
        using var level = new LevelFixture(withAdverts: true);
        level.Adverts!.InterstitialReady = true;

        if (completed) level.Manager.LevelComplete_Direct(0);
        else level.Manager.LevelFailed_Direct(0);
        level.Frames(2);

        Assert.Contains("ShowInterstitial " + placement, level.Adverts.Calls);
        Assert.Equal(placement, Assert.Single(level.Adverts.BannersOnScreen).Placement.ToString());
    }
}
