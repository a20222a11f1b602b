/*
 * Plays the menu scene from its first frame to the main menu and checks when each panel comes and
 * goes: with the consent question answered or open, with the network up or down, and on a return
 * from a level. UntilGameSeconds waits on the game clock, which stands still at time scale 0,
 * while Seconds runs the host on, so a frozen stretch needs Seconds. Disposing a MenuScene also
 * fails the test if the run logged an exception.
 */
using KageCity.Tests;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Services;

namespace KageCity.Content.Tests.Frontend;

public sealed class BootTests
{
    /// <summary>
    /// MenuScene calls this before it loads the scene, so the boot already finds the flag in its
    /// first frame.
    /// </summary>
    private static void Answered(KageCity.Platform.Preferences.PreferencesStore store) => store.SetInt(PrefKeys.ShowConsent, 1);

    [Fact]
    public void With_a_connection_and_an_answered_consent_the_boot_fades_in_shows_the_splash_and_opens_the_menu_at_7_s()
    {
        using var menu = new MenuScene(Answered);
        Assert.True(menu.Shown("Boot/Loader/ConnectionPanel"));
        Assert.False(menu.Active("MainMenu"));

        menu.UntilGameSeconds(4.2);
        Assert.True(menu.Shown("Boot/Loader/SplashScreen"));
        Assert.False(menu.Active("Boot/Loader/ConnectionPanel"));
        // The consent object is active but its dialog stays hidden and time runs on: the stored
        // answer was accepted without asking.
        Assert.True(menu.Active("Consent"));
        Assert.False(menu.Shown("Consent/Dialog"));
        Assert.Equal(1f, GameTime.TimeScale);

        // The two checks stand 0.05 s either side of 7 s, so a menu that opens early fails as well
        // as one that opens late.
        menu.UntilGameSeconds(6.95);
        Assert.False(menu.Active("MainMenu"));
        menu.UntilGameSeconds(7.05);
        Assert.True(menu.Active("MainMenu"));
        Assert.False(menu.Active("Boot/Loader"));
        Assert.False(menu.Active("Boot/Loader/SplashScreen"));
        Assert.True(menu.ExitDialog.connectedPanelshowedOnce);
    }

    [Fact]
    public void An_unanswered_consent_holds_the_boot_over_a_still_fade_until_the_player_answers_then_the_menu_opens_3_s_later()
    {
        using var menu = new MenuScene();

        // Host seconds, because the dialog stops the game clock, which might then never reach 4.2.
        menu.Seconds(4.2);
        Assert.True(menu.Shown("Consent/Dialog"));
        Assert.Equal(0f, GameTime.TimeScale);

        // Far longer than the 7 s of a whole boot, so a step that ignored the frozen clock would
        // have opened the menu by now.
        menu.Seconds(30);
        Assert.False(menu.Active("MainMenu"));
        Assert.True(menu.Shown("Consent/Dialog"));
        // The fade stands still too: the consent canvas is drawn above it.
        Assert.True(menu.Object("Boot").GetComponent<KageCity.Platform.UI.Canvas>()!.SortOrder < menu.Object("Consent").GetComponent<KageCity.Platform.UI.Canvas>()!.SortOrder);

        menu.Click("Consent/Dialog/Yes");
        // The game clock stood still during the 30 s, so the remaining 3 s are counted from its
        // reading here and not from the time the host has run.
        var answeredAt = menu.GameSeconds;
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(menu.Active("Consent/Dialog"));
        menu.UntilGameSeconds(answeredAt + 2.9);
        Assert.False(menu.Active("MainMenu"));
        menu.UntilGameSeconds(answeredAt + 3.1);
        Assert.True(menu.Active("MainMenu"));
    }

    [Theory]
    [InlineData("Yes", 1, false)]
    [InlineData("No", 0, false)]
    [InlineData("Decline", 0, true)]
    public void Yes_and_No_answer_the_consent_for_good_and_Decline_only_until_the_next_start(string answer, int consent, bool askedAgain)
    {
        // Both starts share this folder. MenuScene deletes only a folder it made itself, so the
        // test removes this one, after the second scene has been disposed.
        var folder = TestEnvironment.Scratch("consent");
        try
        {
            using (var first = new MenuScene(dataDirectory: folder))
            {
                first.Seconds(4.2);
                first.Click("Consent/Dialog/" + answer);
                first.Seconds(3.2);
                Assert.True(first.Active("MainMenu"));
                // The default of -1 tells a stored 0, as No and Decline leave, from no stored
                // answer at all.
                Assert.Equal(consent, first.Store.GetInt(PrefKeys.SetConsent, -1));
                Assert.Contains(first.Engine.Log.Snapshot(), l => l.Text == $"Consent: {answer} pressed Consent Given {consent}");
            }

            using var second = new MenuScene(dataDirectory: folder);
            second.Seconds(4.2);
            // No and Decline both store 0, so only this second start tells them apart: after
            // Decline the dialog is back and time is frozen again, after No the boot runs on.
            Assert.Equal(askedAgain, second.Shown("Consent/Dialog"));
            Assert.Equal(askedAgain ? 0f : 1f, GameTime.TimeScale);
            if (!askedAgain) Assert.Contains(second.Engine.Log.Snapshot(), l => l.Text == (consent == 1 ? "Consent Given as True" : "Consent Given as False"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_privacy_link_opens_the_policy_page_and_leaves_the_dialog_up_to_be_answered()
    {
        using var menu = new MenuScene();
        menu.Seconds(4.2);

        menu.Click("Consent/Dialog/PrivacyPolicy");

        Assert.Equal("https://www.example.com/kagecity/privacy", Assert.Single(menu.Engine.GetSystem<DeviceSystem>().OpenedAddresses));
        // The data folder was new, so this 1 was written during the run, even though the question
        // is still open on screen.
        Assert.Equal(1, menu.Store.GetInt(PrefKeys.ShowConsent, 0));
        Assert.True(menu.Shown("Consent/Dialog"));
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void Without_a_connection_the_popup_comes_up_at_4_5_s_and_goes_when_the_connection_returns()
    {
        using var menu = new MenuScene(Answered, online: false);

        menu.UntilGameSeconds(4.45);
        Assert.False(menu.Active("Boot/Loader/InternetConnectionPopup"));
        menu.UntilGameSeconds(4.55);
        Assert.True(menu.Shown("Boot/Loader/InternetConnectionPopup"));

        // Waiting alone neither closes the popup nor opens the menu.
        menu.Seconds(20);
        Assert.True(menu.Shown("Boot/Loader/InternetConnectionPopup"));
        Assert.False(menu.Active("MainMenu"));

        menu.Online = true;
        // No button is clicked: the popup goes by itself once the device reports a network, and
        // the boot then carries on to the menu.
        menu.Frames(2);
        Assert.False(menu.Active("Boot/Loader/InternetConnectionPopup"));
        menu.Seconds(4.2);
        Assert.True(menu.Active("MainMenu"));
    }

    [Fact]
    public void Retry_starts_the_boot_again_so_the_popup_comes_back_4_5_s_later_while_there_is_still_no_connection()
    {
        using var menu = new MenuScene(Answered, online: false);
        menu.Seconds(5);

        menu.Click("Boot/Loader/InternetConnectionPopup/Retry");
        // The wait starts over at the click: after a retry at about 5 s the popup is due at about
        // 9.5 s on the game clock.
        var retriedAt = menu.GameSeconds;
        Assert.False(menu.Active("Boot/Loader/InternetConnectionPopup"));

        menu.UntilGameSeconds(retriedAt + 4.4);
        Assert.False(menu.Active("Boot/Loader/InternetConnectionPopup"));
        menu.UntilGameSeconds(retriedAt + 4.6);
        Assert.True(menu.Shown("Boot/Loader/InternetConnectionPopup"));
    }

    [Fact]
    public void Play_offline_goes_on_without_a_connection_to_the_consent_splash_and_menu()
    {
        // No consent is stored here, so going on offline must still stop at the question before
        // the menu.
        using var menu = new MenuScene(online: false);
        menu.Seconds(5);

        menu.Click("Boot/Loader/InternetConnectionPopup/PlayOffline");
        Assert.False(menu.Active("Boot/Loader/InternetConnectionPopup"));
        menu.Seconds(1.2);
        Assert.True(menu.Shown("Consent/Dialog"));
        menu.Click("Consent/Dialog/No");
        menu.Seconds(3.2);

        Assert.True(menu.Active("MainMenu"));
    }

    [Fact]
    public void Coming_back_to_the_menu_from_a_level_skips_the_boot_and_shows_the_menu_at_once()
    {
        using var menu = new MenuScene(Answered);
        // The finished boot is remembered by the exit dialog, which outlives the scene; that is
        // why the second visit can skip it.
        menu.BootToMenu();

        menu.Engine.LoadScene(1);
        menu.Frames(2);
        // The scene loads at the end of the frame that asked; the next frame is its first.
        menu.Engine.LoadScene(0);
        menu.Frames(2);

        Assert.True(menu.Active("MainMenu"));
        Assert.True(menu.Active("MainMenu/MMPanel"));
        Assert.False(menu.Active("Boot/Loader"));
        Assert.False(menu.Active("Boot/Loader/ConnectionPanel"));
        Assert.False(menu.Active("Consent"));
    }

    [Fact]
    public void When_the_exit_dialog_of_the_run_is_gone_the_next_visit_runs_the_whole_boot()
    {
        using var menu = new MenuScene(Answered);
        menu.BootToMenu();
        // Taking the dialog away takes the record of the finished boot with it, so the next load
        // of the menu counts as a first visit.
        SceneObject.Destroy(menu.ExitDialog.SceneObject);
        menu.Frames(1);

        menu.Engine.LoadScene(0);
        menu.Frames(2);
        // The new scene's own exit dialog takes over, but it has seen no boot finish yet.
        Assert.False(menu.Active("MainMenu"));
        Assert.True(menu.Active("Boot/Loader/ConnectionPanel"));
    }
}
