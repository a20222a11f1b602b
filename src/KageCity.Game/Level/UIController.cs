using System.Collections;
using KageCity.Game.Frontend;
using KageCity.Game.Services;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Level;

/// <summary>
/// The level's HUD and flow: it opens the level with its title and then the tutorial panel or the
/// cut-scenes, pauses and resumes, shows the complete and failed panels and records the completion, and
/// leaves the level by restarting it, loading the next one behind the loading panel, or going to the
/// menu. One per level, on the object named "UIController".
/// </summary>
public sealed class UIController : Behaviour
{
    public const float IntroStepSeconds = 2.5f;
    public const float BannerDelaySeconds = 0.2f;
    public const int EarlyLevelCoins = 100;
    public const int LaterLevelCoins = 500;

    public GameManager? gm;

    /// <summary>The on-foot controls; hidden while paused.</summary>
    public SceneObject? controls;

    /// <summary>The HUD root; hidden at the end of the level.</summary>
    public SceneObject? InGameUI;

    public SceneObject? vehicleControls;

    private static readonly SharedValue<bool> steering = new(true);

    /// <summary>Cars steer with the on-screen wheel when true, with the left and right buttons when false. Set true whenever a level starts.</summary>
    public static bool isSteering
    {
        get => steering.Value;
        set => steering.Value = value;
    }

    public SceneObject? steerUI_Car;
    public SceneObject? buttonUI_Car;
    public OpenCloseTween? LevelCompletePanel;
    public OpenCloseTween? LevelFailedPanel;
    public OpenCloseTween? PausePanel;

    /// <summary>The title card; its object's audio source is the title's sound.</summary>
    public OpenCloseTween? levelTitle;

    public OpenCloseTween? Tutorial_Intro_Panel;

    /// <summary>The blocked-area message; the player fills its child "Text".</summary>
    public SceneObject? blockedAreaText;

    public OpenCloseTween? FadePanel;
    public Text? cash_text_UI;
    public Text? people_text_UI;
    public Text? lockPick_Count_UI;
    public Button? EnterCarDoor_UI;
    public Button? ExitCarDoor_UI;
    public Button? LockPick_UI;

    /// <summary>The click of the HUD's buttons, played on this object's audio source.</summary>
    public AudioClip? buttonPress;

    /// <summary>The loading panel; its child "hints" cycles the hints.</summary>
    public SceneObject? loading;

    private int BuildIndex => SceneObject.Scene?.BuildIndex ?? -1;

    protected override void OnStart()
    {
        // The player's controller lifts this at the end of the first frame.
        GameTime.TimeScale = 0f;
        gm = SceneObject.Find(LevelNames.GameManager)?.GetComponent<GameManager>();
        isSteering = true;
        StartSequence(nameof(StartingShashka));
        StartSequence(nameof(HideBannner_delay));
        StartSequence(nameof(SmartBanner_Delay));
        SendProgression(AnalyticsEvents.Parameters.Started);
    }

    // ---- the intro ----

    /// <summary>The level's title, then the tutorial panel or the cut-scenes. Game time.</summary>
    public IEnumerator StartingShashka()
    {
        var cutScenes = gm?.GetComponent<CutSceneManager_New>();
        var hasCutscene = cutScenes is { hasCutscene: true };
        levelTitle?.Toggle();
        yield return Wait.Seconds(IntroStepSeconds);

        if (!hasCutscene)
        {
            levelTitle?.Toggle();
            PlayTitleSound();
            yield return Wait.Seconds(IntroStepSeconds);
            FadePanel?.Toggle();
            gm?.player_Cam?.SetActive(true);
            Tutorial_Intro_Panel?.Toggle();
            yield break;
        }

        PlayTitleSound();
        levelTitle?.Toggle();
        yield return Wait.Seconds(IntroStepSeconds);
        FadePanel?.Toggle();
        cutScenes!.StartCutScenes(0);
    }

    private void PlayTitleSound() => levelTitle?.GetComponent<AudioSource>()?.Play();

    // ---- pause ----

    public void PauseGame()
    {
        StartSequence(nameof(HideBannner_delay));
        controls?.SetActive(false);
        SetTimeScales(0f);
        SetCarCameraListening(false);
        PlayButtonPress();
        PausePanel?.Toggle();
        SendProgression(AnalyticsEvents.Parameters.Pause);
        if (AdsManager.Instance is { } ads)
        {
            ads.SHOW_INTERTITIAL(AdPlacement.OnPause);
            ads.SHOW_BANNER(AdPlacement.OnPause);
        }
    }

    public void ResumeGame()
    {
        controls?.SetActive(true);
        SetTimeScales(1f);
        SetCarCameraListening(true);
        PlayButtonPress();
        PausePanel?.Toggle();
        SendProgression(AnalyticsEvents.Parameters.Resume);
        StartSequence(nameof(HideBannner_delay));
        StartSequence(nameof(SmartBanner_Delay));
    }

    private void SetTimeScales(float scale)
    {
        GameTime.TimeScale = scale;
        if (gm?.PlayerController is { } controller) controller.TimeScale = scale;
    }

    private static void SetCarCameraListening(bool on)
    {
        if (SceneObject.Find(LevelNames.CarCamera)?.GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
    }

    // ---- the end of the level (the GameManager has frozen the game) ----

    public void LevelComplete()
    {
        StartSequence(nameof(HideBannner_delay));
        InGameUI?.SetActive(false);
        vehicleControls?.SetActive(false);
        OfferMenuInsteadOfNextOnLastLevel();
        // Opened rather than toggled: a second completion request must not close the panel on a frozen game.
        LevelCompletePanel?.Open();
        SendProgression(AnalyticsEvents.Parameters.Complete);
        PayAndUnlock(BuildIndex);
        if (AdsManager.Instance is { } ads)
        {
            ads.SHOW_INTERTITIAL(AdPlacement.OnSuccess);
            ads.SHOW_BANNER(AdPlacement.OnSuccess);
        }
    }

    /// <summary>Coins for completing the level at a build index (replays pay again), and the next level opened.</summary>
    public static void PayAndUnlock(int buildIndex)
    {
        var coins = Prefs.GetInt(PrefKeys.EarnedCoins, PrefKeys.EarnedCoinsDefault);
        var levelNumber = buildIndex - 1;
        Prefs.SetInt(PrefKeys.EarnedCoins, coins + (levelNumber is >= 0 and <= 2 ? EarlyLevelCoins : LaterLevelCoins));

        var stored = Prefs.GetInt(PrefKeys.LevelsUnlocked, PrefKeys.LevelsUnlockedDefault);
        if (stored <= buildIndex && buildIndex < LevelNames.LastLevelBuildIndex) Prefs.SetInt(PrefKeys.LevelsUnlocked, buildIndex + 1);
    }

    // There is no level after the last one: its complete panel leads to the menu.
    private void OfferMenuInsteadOfNextOnLastLevel()
    {
        if (BuildIndex != LevelNames.LastLevelBuildIndex || LevelCompletePanel is null) return;
        LevelCompletePanel.SceneObject.FindChild(LevelNames.NextButton)?.SetActive(false);
        LevelCompletePanel.SceneObject.FindChild(LevelNames.MenuButton)?.SetActive(true);
    }

    public void LevelFailed()
    {
        StartSequence(nameof(HideBannner_delay));
        InGameUI?.SetActive(false);
        vehicleControls?.SetActive(false);
        StartSequence(nameof(HideBannner_delay));
        // Opened rather than toggled: two failures (two watchers, a death after a spotting) must not close the panel on a frozen game.
        LevelFailedPanel?.Open();
        SendProgression(AnalyticsEvents.Parameters.Failed);
        if (AdsManager.Instance is { } ads)
        {
            ads.SHOW_INTERTITIAL(AdPlacement.OnFailure);
            ads.SHOW_BANNER(AdPlacement.OnFailure);
        }
    }

    // ---- leaving the level ----

    public void LoadNextLevel()
    {
        StartSequence(nameof(HideBannner_delay));
        PlayButtonPress();
        StartSequence(nameof(GameFinishLoading));
    }

    /// <summary>Fade, the loading panel with hints, then the next level. Real time: the game is frozen.</summary>
    public IEnumerator GameFinishLoading()
    {
        FadePanel?.Toggle(1f, realTime: true);
        yield return Wait.RealSeconds(1f);

        FadePanel?.Toggle();
        loading?.SetActive(true);
        StartHints();
        MainMenuController.jumpToCharacterSelection = true;
        yield return Wait.RealSeconds(8f);

        LoadLevelAfter(BuildIndex);
    }

    /// <summary>The same as GameFinishLoading with other waits, for scene wiring. Real time.</summary>
    public IEnumerator Loading()
    {
        FadePanel?.Toggle(1f, realTime: true);
        yield return Wait.RealSeconds(1f);

        FadePanel?.Toggle();
        loading?.SetActive(true);
        yield return Wait.RealSeconds(1f);

        StartHints();
        SendProgression(AnalyticsEvents.Parameters.NextLevel);
        yield return Wait.RealSeconds(10f);

        LoadLevelAfter(BuildIndex);
    }

    private void StartHints() =>
        loading?.FindChild(LevelNames.Hints)?.GetComponent<hintLoading>()?.StartSequence(nameof(hintLoading.ShowHints));

    // A level with nothing after it in the build list goes to the menu rather than to a load that cannot happen.
    private void LoadLevelAfter(int buildIndex)
    {
        var engine = Engine!;
        var next = buildIndex + 1;
        engine.LoadScene(engine.Scenes is { } scenes && next < scenes.SceneCount ? next : LevelNames.MenuBuildIndex);
    }

    public void Restart()
    {
        PlayButtonPress();
        var index = BuildIndex;
        SendProgression(AnalyticsEvents.Parameters.Restart);
        Analytics.CustomEvent(AnalyticsEvents.Custom.RestartClicked(index));
        Engine!.LoadScene(index);
    }

    public void GoToMainMenu()
    {
        PlayButtonPress();
        SendProgression(AnalyticsEvents.Parameters.BackToMainMenu);
        StartSequence(nameof(HideBannner_delay));
        Engine!.LoadScene(LevelNames.MenuBuildIndex);
    }

    // ---- driving ----

    /// <summary>Switches cars between the steering wheel and the left and right buttons.</summary>
    public void ChangeDriveInput()
    {
        if (isSteering)
        {
            isSteering = false;
            steerUI_Car?.SetActive(false);
            buttonUI_Car?.SetActive(true);
        }
        else
        {
            isSteering = true;
            steerUI_Car?.SetActive(true);
            buttonUI_Car?.SetActive(false);
        }
    }

    // ---- banners (game time, so they wait while the game is frozen) ----

    public IEnumerator HideBannner_delay()
    {
        yield return Wait.Seconds(BannerDelaySeconds);
        AdsManager.Instance?.HIDE_BANNER();
    }

    public IEnumerator SmartBanner_Delay()
    {
        yield return Wait.Seconds(BannerDelaySeconds);
        AdsManager.Instance?.SHOW_BANNER(AdPlacement.FinalScene);
    }

    // ---- helpers ----

    /// <summary>Plays the button click once (zones and panels use it too).</summary>
    public void PlayButtonPress()
    {
        if (buttonPress is not null) GetComponent<AudioSource>()?.PlayOneShot(buttonPress);
    }

    private void SendProgression(string step) =>
        Analytics.LogEvent(AnalyticsEvents.Names.LevelProgression, step, AnalyticsEvents.Level(BuildIndex));
}
