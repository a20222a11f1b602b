/*
 * Drives the level select panel, the settings panel and the main panel's link and quit buttons on
 * a headless menu, by clicking, letting game time pass and reading the state left behind. Each
 * test builds its own MenuFixture, which has already loaded the menu and run one frame.
 * GoToLevelSelect then walks through Play and both selects, while a test that clicks on the main
 * panel first waits 1.1 s, by when the opening fade is gone. Timed waits add up from the press, so
 * changing one shifts the checks after it.
 */
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Services;
using KageCity.Platform.UI;

namespace KageCity.Game.Tests.Frontend;

public sealed class LevelSelectTests
{
    private static float[] StripX(MenuFixture menu) =>
        Enumerable.Range(1, 8).Select(k => menu.Object($"Menu/LS/L{k}").Transform.LocalPosition.X).ToArray();

    /// <summary>
    /// With nothing unlocked L1 still works, because the scene itself makes that button
    /// interactable, but it gets no marker. With 2 stored, L1 and L2 work and show M1 and M2, and
    /// the other six must be off.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 2)]
    [InlineData(8, 8, 8)]
    public void The_unlocked_levels_have_working_buttons_and_shown_markers(int unlocked, int working, int markers)
    {
        using var menu = new MenuFixture(store => store.SetInt(PrefKeys.LevelsUnlocked, unlocked));
        menu.GoToLevelSelect();

        Assert.Equal(unlocked, menu.Menu.LevelsUnlocked);
        Assert.Equal(Enumerable.Range(0, 8).Select(k => k < working), Enumerable.Range(1, 8).Select(k => menu.Interactable($"Menu/LS/L{k}")));
        Assert.Equal(Enumerable.Range(0, 8).Select(k => k < markers), Enumerable.Range(1, 8).Select(k => menu.Shown($"Menu/LS/Markers/M{k}")));
    }

    [Theory]
    [InlineData("Menu/LS/Right", 700f)]
    [InlineData("Menu/LS/Left", -700f)]
    public void A_page_arrow_moves_the_strip_700_a_second_after_the_press_and_again_on_the_next_press(string arrow, float step)
    {
        using var menu = new MenuFixture();
        menu.GoToLevelSelect();
        var start = StripX(menu);

        menu.Click(arrow);
        menu.Seconds(0.5);
        // This press lands 0.5 s into the first one's wait and must be dropped: at 0.9 s nothing
        // has moved, and at 1.6 s the strip has moved by one step, not two.
        menu.Click(arrow);
        menu.Seconds(0.4);
        Assert.Equal(start, StripX(menu));

        menu.Seconds(0.7);
        Assert.Equal(start.Select(x => x + step), StripX(menu));

        // The first move is over, so this press counts. The 1.6 s cover the 1 s wait and the 0.5 s
        // tween the fixture gives each level button.
        menu.Click(arrow);
        menu.Seconds(1.6);
        Assert.Equal(start.Select(x => x + 2 * step), StripX(menu));
    }

    [Fact]
    public void Choosing_a_level_fades_to_the_loading_overlay_asks_for_the_gameplay_advert_at_2_5_s_and_loads_at_4_5_s()
    {
        using var menu = new MenuFixture(store => store.SetInt(PrefKeys.LevelsUnlocked, 3), withAdverts: true);
        menu.GoToLevelSelect();
        var adverts = menu.Adverts!;
        // Walking here has already written the Play, CharacterSelect and WeaponSelect events, so
        // the level's own event is found by skipping this many.
        var startedBefore = menu.Events().Count;

        menu.Click("Menu/LS/L3");
        menu.Seconds(0.9);
        Assert.True(menu.Shown("Menu/LS"));
        menu.Seconds(0.2);
        Assert.False(menu.Shown("Menu/LS"));
        Assert.True(menu.Shown("Menu/Loading"));

        menu.Seconds(1.3);
        Assert.Equal(0, adverts.Count("ShowInterstitial Gameplay"));
        var hidesBefore = adverts.Count("HideBanner");
        menu.Seconds(0.2);
        Assert.Equal(1, adverts.Count("ShowInterstitial Gameplay"));
        Assert.Equal(hidesBefore + 1, adverts.Count("HideBanner"));
        // The counts alone would not fix the order: the hide has to be the second-last call, with
        // one call after it.
        Assert.Equal("HideBanner", adverts.Calls[^2]);

        // At 4.4 s after the press the menu, build index 0, is still active; at 4.6 s it is level
        // 3, since the build list puts level n at index n.
        menu.Seconds(1.8);
        Assert.Equal(0, menu.BuildIndex);
        Assert.Equal(startedBefore, menu.Events().Count);
        menu.Seconds(0.2);
        Assert.Equal(3, menu.BuildIndex);
        Assert.Equal(("LevelProgression", "Started", "Level3"), Assert.Single(menu.Events().Skip(startedBefore)));
        Assert.Contains("After Load Scene", menu.LogLines());
    }

    [Fact]
    public void The_hints_turn_while_a_level_loads()
    {
        using var menu = new MenuFixture();
        menu.GoToLevelSelect();

        menu.Click("Menu/LS/L1");
        // The overlay appears about 1 s after the press, and one hint period later the linear list
        // has gone from "first" to "second". The whole wait must stay under the 4.5 s at which the
        // level replaces the menu.
        menu.Seconds(1.1 + hintLoading.HintSeconds + 0.1);

        Assert.Equal("second", menu.TextOf("Menu/Loading/hints"));
    }

    /// <summary>
    /// A stored 5 matches neither button, so both stay pressable and the value is kept. With 1 or 0
    /// the matching button, High or Low, is switched off.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, 1)]
    [InlineData(0, false, true, 0)]
    [InlineData(5, true, true, 5)]
    public void The_quality_buttons_follow_the_stored_setting_and_the_active_one_cannot_be_pressed(int stored, bool lowWorks, bool highWorks, int after)
    {
        using var menu = new MenuFixture(store => store.SetInt(PrefKeys.Graphics, stored));

        Assert.Equal(stored, menu.Menu.graphicsQuality);
        Assert.Equal(lowWorks, menu.Interactable("Menu/MM/Settings/Low"));
        Assert.Equal(highWorks, menu.Interactable("Menu/MM/Settings/High"));
        Assert.Equal(after, menu.Store.GetInt(PrefKeys.Graphics, -1));
    }

    [Fact]
    public void Low_then_high_from_the_settings_panel_store_the_quality_a_new_menu_reads()
    {
        using var menu = new MenuFixture();
        menu.Seconds(1.1);
        menu.Click("Menu/MM/SettingsButton");
        menu.Seconds(1.05);

        menu.Click("Menu/MM/Settings/Low");
        Assert.Equal(0, menu.Store.GetInt(PrefKeys.Graphics, -1));
        Assert.False(menu.Interactable("Menu/MM/Settings/Low"));
        Assert.True(menu.Interactable("Menu/MM/Settings/High"));

        // The store outlives the scene, and menu.Menu looks the object up again on each read, so
        // the checks below see the new controller.
        menu.Engine.LoadScene(LevelNames.MenuBuildIndex);
        menu.Frames(2);
        Assert.Equal(0, menu.Menu.graphicsQuality);
        Assert.False(menu.Interactable("Menu/MM/Settings/Low"));
    }

    [Fact]
    public void Settings_slides_the_panel_out_in_1_s_and_back_on_the_next_press()
    {
        using var menu = new MenuFixture();
        menu.Seconds(1.1);
        var panel = menu.Object("Menu/MM/Settings").Transform;

        menu.Click("Menu/MM/SettingsButton");
        menu.Seconds(0.5);
        // Halfway through, the panel must lie between its hidden place at 700 and its shown place
        // at 300, which rules out a jump.
        Assert.InRange(panel.Position.X, 301f, 699f);
        menu.Seconds(0.55);
        Assert.Equal(300f, panel.Position.X, 0.01f);

        menu.Click("Menu/MM/SettingsButton");
        menu.Seconds(1.05);
        Assert.Equal(700f, panel.Position.X, 0.01f);
    }

    /// <summary>
    /// Privacy reports no event, hence the null, and Rate also writes a custom event on the
    /// engine's analytics channel. The fixture's opener does nothing, so the address is only
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData("Menu/MM/More", "https://games.test/more", "MoreApps")]
    [InlineData("Menu/MM/Rate", "https://games.test/rate", "RateUs")]
    [InlineData("Menu/MM/Privacy", "https://games.test/privacy", null)]
    public void The_links_report_the_press_and_open_their_address(string button, string address, string? reported)
    {
        using var menu = new MenuFixture();
        menu.Seconds(1.1);

        menu.Click(button);

        Assert.Equal(address, Assert.Single(menu.Engine.GetSystem<DeviceSystem>().OpenedAddresses));
        Assert.Equal(reported is null ? [] : new[] { ("MainMenuEvents", "ButtonClick", reported) }, menu.Events());
        Assert.Equal(reported == "RateUs" ? ["MainmenuRateClicked"] : Array.Empty<string>(), menu.CustomEvents());
    }

    [Fact]
    public void Quit_opens_the_process_wide_exit_dialog_and_does_nothing_without_one()
    {
        using var menu = new MenuFixture();
        menu.Seconds(1.1);
        // No dialog exists yet, so this press only has to pass without throwing and leave the
        // button usable for the second one.
        menu.Click("Menu/MM/Quit");

        var dialog = menu.Engine.PersistentScene.CreateObject("ExitDialog").AddComponent<exit>();
        menu.Frames(1);
        menu.Click("Menu/MM/Quit");

        Assert.True(dialog.exitcall);
    }
}
