/*
 * Checks the exit dialog in the menu and in a level: Escape opens it and stops the game's time, No
 * closes it and lets time run, Yes asks the device to quit. The dialog made by the first menu
 * lives on through scene loads, so a test in a level works with that same object.
 */
using KageCity.Game.Level;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Platform.Services;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Content.Tests.Frontend;

public sealed class ExitDialogTests
{
    /// <summary>
    /// The scene is returned running; the caller must dispose it, which also checks the log for
    /// exceptions.
    /// </summary>
    private static MenuScene BootedMenu()
    {
        var menu = new MenuScene(store => store.SetInt(PrefKeys.ShowConsent, 1));
        menu.BootToMenu();
        return menu;
    }

    private static bool IsOpen(MenuScene menu) => menu.Object("Exit/ExitPanel").GetComponent<OpenCloseTween>()!.IsOpen;

    /// <summary>
    /// Counts lines in the analytics file of the scene's own new data folder, so events of other
    /// tests do not add to it.
    /// </summary>
    private static int QuitEvents(MenuScene menu) =>
        menu.Events(AnalyticsEvents.Names.MainMenuEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.Quit);

    [Fact]
    public void The_back_key_opens_the_dialog_once_freezing_the_game_and_No_closes_it_so_the_key_opens_it_again()
    {
        using var menu = BootedMenu();

        menu.Key(Key.Escape);
        // The second press finds the dialog open and must do nothing: one quit event and one
        // advert request are expected below, not two.
        menu.Key(Key.Escape);
        menu.Seconds(0.5);
        Assert.True(IsOpen(menu));
        Assert.True(menu.Shown("Exit/ExitPanel/No"));
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(1, QuitEvents(menu));
        Assert.Equal(1, menu.Adverts.Count("ShowInterstitial AppExit"));

        menu.Click("Exit/ExitPanel/No");
        menu.Seconds(0.5);
        Assert.False(IsOpen(menu));
        Assert.False(menu.Active("Exit/ExitPanel"));
        Assert.Equal(1f, GameTime.TimeScale);

        menu.Key(Key.Escape);
        Assert.True(IsOpen(menu));
        Assert.Equal(2, QuitEvents(menu));
    }

    [Fact]
    public void Yes_ends_the_game()
    {
        using var menu = BootedMenu();
        menu.Key(Key.Escape);
        menu.Seconds(0.5);

        menu.Click("Exit/ExitPanel/Yes");

        // Only the request is recorded; the headless engine stays up, so it can still be read
        // here.
        Assert.True(menu.Engine.GetSystem<DeviceSystem>().QuitRequested);
    }

    [Fact]
    public void In_a_level_the_dialog_of_the_menu_freezes_the_player_and_closing_it_lets_the_player_go_on()
    {
        using var menu = BootedMenu();
        menu.Engine.LoadScene(1);
        menu.Frames(2);
        var controller = menu.Engine.FindWithTag("Player")!.GetComponent<ThirdPersonController>()!;
        menu.Seconds(6);

        menu.Key(Key.Escape);
        menu.Frames(1);
        // The player controller keeps a time scale of its own beside the global one, so both must
        // stop, and both must return to 1 after No.
        Assert.Equal(0f, controller.TimeScale);
        Assert.Equal(0f, GameTime.TimeScale);
        var frozenAt = GameTime.Time;
        // A full host second passes, yet the game time must be exactly the same afterwards.
        menu.Seconds(1);
        Assert.Equal(frozenAt, GameTime.Time);

        menu.Click("Exit/ExitPanel/No");
        Assert.Equal(1f, controller.TimeScale);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void The_first_dialog_of_the_run_survives_scene_loads_and_the_copy_in_the_next_menu_removes_itself()
    {
        using var menu = BootedMenu();
        var first = menu.ExitDialog;

        menu.Engine.LoadScene(1);
        menu.Frames(2);
        menu.Engine.LoadScene(0);
        menu.Frames(3);

        // The second menu brings its own copy; the earlier dialog must remain the instance, and
        // the copy must be gone within these frames.
        Assert.Same(first, menu.ExitDialog);
        Assert.Single(menu.Engine.AllObjects(), o => o.Name == "Exit" && !o.IsDestroyed);
        menu.Key(Key.Escape);
        Assert.True(IsOpen(menu));
        // A leftover copy would answer the key too and send a second event.
        Assert.Equal(1, QuitEvents(menu));
    }
}
