/*
 * Checks how the menu opens and moves between its panels: what is shown, which adverts are asked
 * for, what is stored and reported, and when. Each test builds a MenuFixture, whose constructor
 * loads the menu and runs its first frame, then clicks and advances game time in steps that
 * bracket the expected moments. A test that goes through several panels has to wait out each move
 * before the next click, because presses made during a move are ignored. The current panel, the
 * jump flag and the time scale are static, so they outlive a scene load.
 */
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Services;

namespace KageCity.Game.Tests.Frontend;

public sealed class MainMenuPanelTests
{
    [Fact]
    public void The_menu_opens_on_the_main_panel_with_the_balance_then_its_banner_and_the_daily_rewards()
    {
        using var menu = new MenuFixture(store => store.SetInt(PrefKeys.EarnedCoins, 250), withAdverts: true);

        Assert.True(menu.Shown("Menu/MM"));
        Assert.False(menu.Shown("Menu/CS"));
        Assert.Equal("250", menu.TextOf("Menu/Coins"));
        Assert.Empty(menu.Adverts!.BannersOnScreen);

        // Counted from the menu's first frame, the banner is up by 0.25 s, and the daily rewards
        // are still hidden at 1.35 s and shown by 1.55 s.
        menu.Seconds(0.25);
        Assert.Equal(AdPlacement.MainMenu, Assert.Single(menu.Adverts.BannersOnScreen).Placement);

        menu.Seconds(1.1);
        Assert.False(menu.Shown("Menu/Daily"));
        menu.Seconds(0.2);
        Assert.True(menu.Shown("Menu/Daily"));
    }

    [Fact]
    public void A_level_that_hands_over_frozen_with_its_banner_up_leaves_a_running_menu_with_the_menu_banner()
    {
        // The beforeMenu callback runs after the AdsManager has been added and before the menu
        // scene loads, so it can set up what a level leaves behind. It needs withAdverts, as the
        // fixture adds the AdsManager only then.
        using var menu = new MenuFixture(withAdverts: true, beforeMenu: engine =>
        {
            AdsManager.Instance!.SHOW_BANNER(AdPlacement.FinalScene);
            GameTime.TimeScale = 0f;
        });

        Assert.Equal(1f, GameTime.TimeScale);
        menu.Seconds(0.3);
        // Single also proves that the FinalScene banner is gone, not merely joined by the menu's
        // own.
        Assert.Equal(AdPlacement.MainMenu, Assert.Single(menu.Adverts!.BannersOnScreen).Placement);
        menu.Seconds(0.8);
        Assert.False(menu.Shown("Fade/Image"));
    }

    [Theory]
    [InlineData(nameof(MainMenuController.PlayButton))]
    [InlineData(nameof(MainMenuController.CharacterSelect))]
    [InlineData(nameof(MainMenuController.WeaponSelect))]
    [InlineData(nameof(MainMenuController.BackToMM))]
    [InlineData(nameof(MainMenuController.BackToCS))]
    [InlineData(nameof(MainMenuController.BackToWS))]
    public void While_Play_moves_to_character_select_every_panel_button_is_ignored_until_it_ends_5_s_later(string pressed)
    {
        using var menu = new MenuFixture();
        menu.Seconds(1.1);
        menu.Click("Menu/MM/Play");

        menu.Seconds(0.5);
        // SendMessage calls the controller method by name, so a press can be tried even when its
        // button sits on a hidden panel, as BackToWS does on level select.
        menu.Object("Menu").SendMessage(pressed);
        menu.Seconds(3.4);
        Assert.False(menu.Shown("Menu/CS"));

        // Character select is switched on behind the fade at 4 s and shown in full at 5 s.
        menu.Seconds(0.2);
        Assert.True(menu.Shown("Menu/CS"));
        Assert.True(menu.Shown("Characters"));
        Assert.True(menu.Shown("Fade/Image"));
        // This second press comes at 4.1 s, when the new panel is already on but the move has not
        // ended, so the guard must still hold.
        menu.Object("Menu").SendMessage(pressed);
        menu.Seconds(0.9);
        Assert.False(menu.Shown("Fade/Image"));
        Assert.Equal(FrontendNames.CharacterPanel, SwipeControl.currentPanel);
        // The one event is Play's and no character id is stored, so neither ignored press left a
        // trace, not even CharacterSelect, which would do both.
        Assert.Single(menu.Events());
        Assert.False(menu.Store.HasKey(PrefKeys.CharacterId));

        // The guard is free again: Back is taken.
        menu.Click("Menu/CS/Back");
        menu.Seconds(2.1);
        Assert.True(menu.Shown("Menu/MM"));
    }

    [Fact]
    public void With_jump_to_character_selection_set_the_menu_opens_on_character_select_at_every_visit()
    {
        using var menu = new MenuFixture(jumpToCharacterSelection: true);

        // The first pass checks the menu the constructor opened, the second the one loaded at the
        // end of the first pass. The flag must stay set after it is read, or the second visit
        // would not open on character select.
        for (var visit = 0; visit < 2; visit++)
        {
            Assert.False(menu.Shown("Menu/MM"));
            Assert.True(menu.Shown("Menu/CS"));
            Assert.True(menu.Shown("Characters"));
            Assert.Equal(FrontendNames.CharacterPanel, SwipeControl.currentPanel);
            Assert.True(MainMenuController.jumpToCharacterSelection);
            menu.Engine.LoadScene(LevelNames.MenuBuildIndex);
            menu.Frames(2);
        }
    }

    [Fact]
    public void Back_from_weapon_select_takes_2_s_and_asks_for_no_advert_while_forward_asks_at_2_s()
    {
        using var menu = new MenuFixture(withAdverts: true);
        menu.Seconds(1.1);
        menu.Click("Menu/MM/Play");
        menu.Seconds(5.1);

        menu.Click("Menu/CS/Select");
        menu.Seconds(1.9);
        Assert.Equal(0, menu.Adverts!.Count("ShowInterstitial MidScene2"));
        menu.Seconds(0.2);
        Assert.Equal(1, menu.Adverts.Count("ShowInterstitial MidScene2"));
        menu.Seconds(3);
        Assert.True(menu.Shown("Menu/WS"));

        // Going forward has already asked for an advert, so the way back is judged by counts that
        // must not grow, not by zero.
        var interstitials = menu.Adverts.Count("ShowInterstitial");
        var banners = menu.Adverts.Count("ShowBanner");
        menu.Click("Menu/WS/Back");
        menu.Seconds(0.9);
        Assert.True(menu.Shown("Menu/WS"));
        // By 1.1 s character select is on behind the fade, which is still up at 1.9 s and gone by
        // 2.1 s.
        menu.Seconds(0.2);
        Assert.True(menu.Shown("Menu/CS"));
        Assert.True(menu.Shown("Fade/Image"));
        menu.Seconds(0.8);
        Assert.True(menu.Shown("Fade/Image"));
        menu.Seconds(0.2);
        Assert.False(menu.Shown("Fade/Image"));
        Assert.True(menu.Shown("Menu/CS"));
        Assert.False(menu.Shown("Menu/WS"));
        Assert.False(menu.Shown("Weapons"));
        Assert.False(menu.Shown("Menu/Loading"));
        Assert.Equal(interstitials, menu.Adverts.Count("ShowInterstitial"));
        Assert.Equal(banners, menu.Adverts.Count("ShowBanner"));
        Assert.Equal(("LevelDesignEvents", "ButtonClick", "Back"), menu.Events()[^1]);
    }

    [Fact]
    public void The_selects_store_the_choices_and_report_them_after_the_move_has_started()
    {
        // Gun 1 has a price, so it is stored as unlocked up front; the test can then select it
        // without buying it.
        using var menu = new MenuFixture(store => store.SetInt(PrefKeys.WeaponUnlocked(1), 1));
        menu.GoToWeaponSelect();
        menu.Click("Menu/WS/Right");
        menu.Seconds(1.6);
        menu.Click("Menu/WS/Select");

        // No character arrow was pressed, so the first character, id 0, is stored. The default of
        // -1 tells that 0 from a missing key.
        Assert.Equal(0, menu.Store.GetInt(PrefKeys.CharacterId, -1));
        Assert.Equal(1, menu.Store.GetInt(PrefKeys.GunId, -1));
        // This compares the whole list since the menu opened, so it also shows that the weapon
        // arrow reports nothing.
        Assert.Equal(
            new[] { ("MainMenuEvents", "ButtonClick", "Play"), ("LevelDesignEvents", "ButtonClick", "CharacterSelect"), ("LevelDesignEvents", "ButtonClick", "WeaponSelect") },
            menu.Events());
        Assert.Contains("Selected Weapon is: 1", menu.LogLines());
        menu.Seconds(4.1);
        Assert.True(menu.Shown("Menu/LS"));
        Assert.Equal(FrontendNames.LevelPanel, SwipeControl.currentPanel);
    }
}
