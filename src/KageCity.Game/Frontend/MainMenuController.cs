using System.Collections;
using System.Globalization;
using KageCity.Game.Level;
using KageCity.Game.Services;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;

namespace KageCity.Game.Frontend;

/// <summary>
/// The main menu: four panels shown one at a time, main (MM), character select (CS), weapon select (WS)
/// and level select (LS). Play and Select move forward, Back moves back one panel; every move hides the
/// switch behind the full-screen fade, and the forward moves also show the loading overlay and an
/// interstitial. One per menu scene, on the menu's root, which the boot switches on.
/// This file holds the start-up and the panel machine; the browsing and buying of characters and guns
/// and the level select, settings and links are in the partial files beside it.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    public const float BannerDelaySeconds = 0.2f;
    public const float DailyRewardsDelaySeconds = 1.5f;
    public const float StepSeconds = 1f;

    public int LevelsUnlocked;

    /// <summary>The click, played as a one-shot on this object's audio source.</summary>
    public AudioClip? Button_Sound;

    /// <summary>Set while a character, weapon or level browse animation runs.</summary>
    public bool arrowsPressedOnce;

    public SceneObject? MMPanel;
    public SceneObject? dailyRewards;
    public Text? coinsText;
    public SceneObject? notEnoughCoinsPanel;
    public SceneObject? CSPanel;
    public SceneObject[] characters = [];
    public SceneObject? charactersParent;
    public int selectedCharacter;
    public SceneObject? characterBuyBtn;
    public int[] characterPrices = [];
    public Button? characterSelectBtn;
    public SceneObject? WSPanel;

    /// <summary>The weapon display: its GunToggle, position tween and animation controller.</summary>
    public SceneObject? weaponsParent;

    public SceneObject? weaponBuyBtn;
    public Button? weaponLeftArrow;
    public Button? weaponRightArrow;
    public Button? weaponSelectBtn;
    public SceneObject? LSPanel;
    public Transform? settingsTargetPos;
    public Transform? currentPosition;

    /// <summary>The fade object: a FadeController and a FadeControllerSec on the same full-screen image.</summary>
    public SceneObject? fc;

    /// <summary>The eight level buttons; button k loads the level at build index k + 1.</summary>
    public SceneObject[] allLevels = [];

    /// <summary>The loading overlay; its child "hints" cycles the hints while a level loads.</summary>
    public SceneObject? loading;

    public SceneObject? SettingsPanel;
    public Button? lowQ;
    public Button? highQ;
    public int graphicsQuality;

    private bool buttonsPressedOnce;

    /// <summary>The maker's page of games, this game's page to rate it, and the privacy policy.</summary>
    public string MoreGamesAddress = "";
    public string RateAddress = "";
    public string PrivacyPolicyAddress = "";

    private static readonly SharedValue<bool> jumpToCharacterSelectionFlag = new(false);

    /// <summary>Set when the player moves on from a completed level; the menu then opens on character select, for the rest of the run.</summary>
    public static bool jumpToCharacterSelection
    {
        get => jumpToCharacterSelectionFlag.Value;
        set => jumpToCharacterSelectionFlag.Value = value;
    }

    private FadeControllerSec? FadeSec => fc?.GetComponent<FadeControllerSec>();

    protected override void OnStart()
    {
        // A level may hand over frozen (paused or ended); the menu always runs.
        GameTime.TimeScale = 1f;
        StartSequence(nameof(HideBannner_delay));
        StartSequence(nameof(SmartBanner_Delay));
        fc?.GetComponent<FadeController>()?.FadeInOut(false);

        LevelsUnlocked = Prefs.GetInt(PrefKeys.LevelsUnlocked, PrefKeys.LevelsUnlockedDefault);
        ShowCoins(Prefs.GetInt(PrefKeys.EarnedCoins, PrefKeys.EarnedCoinsDefault));

        graphicsQuality = Prefs.GetInt(PrefKeys.Graphics, PrefKeys.GraphicsDefault);
        if (graphicsQuality == 0) LowQ();
        else if (graphicsQuality == 1) HighQ();

        if (jumpToCharacterSelection)
        {
            MMPanel?.SetActive(false);
            CSPanel?.SetActive(true);
            charactersParent?.SetActive(true);
            SwipeControl.currentPanel = FrontendNames.CharacterPanel;
        }
        else
        {
            MMPanel?.SetActive(true);
        }

        StartSequence(nameof(ShowDailyRewards));
        EnableUnlockedLevels();
    }

    protected override void OnFrame()
    {
        if (WSPanel is { ActiveInHierarchy: true }) UpdateWeaponArrows();
    }

    public IEnumerator ShowDailyRewards()
    {
        yield return Wait.Seconds(DailyRewardsDelaySeconds);
        dailyRewards?.SetActive(true);
    }

    // ---- banners (game time) ----

    public IEnumerator HideBannner_delay()
    {
        yield return Wait.Seconds(BannerDelaySeconds);
        AdsManager.Instance?.HIDE_BANNER();
    }

    public IEnumerator SmartBanner_Delay()
    {
        yield return Wait.Seconds(BannerDelaySeconds);
        AdsManager.Instance?.SHOW_BANNER(AdPlacement.MainMenu);
    }

    // ---- the buttons that move between panels; one transition at a time ----

    public void PlayButton()
    {
        if (!TakeButtons()) return;
        Analytics.LogEvent(AnalyticsEvents.Names.MainMenuEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.Play);
        PlayButtonSound();
        StartSequence(nameof(MMToCS));
    }

    public void CharacterSelect()
    {
        if (!TakeButtons()) return;
        PlayButtonSound();
        Prefs.SetInt(PrefKeys.CharacterId, selectedCharacter);
        Log.Info("Selected Character is: " + selectedCharacter.ToString(CultureInfo.InvariantCulture));
        StartSequence(nameof(CSToWS));
        Analytics.LogEvent(AnalyticsEvents.Names.LevelDesignEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.CharacterSelect);
    }

    public void WeaponSelect()
    {
        if (!TakeButtons()) return;
        PlayButtonSound();
        var gun = Guns?.currentID ?? 0;
        Prefs.SetInt(PrefKeys.GunId, gun);
        Log.Info("Selected Weapon is: " + gun.ToString(CultureInfo.InvariantCulture));
        StartSequence(nameof(WSToLS));
        Analytics.LogEvent(AnalyticsEvents.Names.LevelDesignEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.WeaponSelect);
    }

    public void BackToMM() => Back(nameof(CSToMM));

    public void BackToCS() => Back(nameof(WSToCS));

    public void BackToWS() => Back(nameof(LSToWS));

    private void Back(string transition)
    {
        if (!TakeButtons()) return;
        PlayButtonSound();
        StartSequence(transition);
        Analytics.LogEvent(AnalyticsEvents.Names.LevelDesignEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.Back);
    }

    /// <summary>The button guard: false while a transition runs; otherwise it is taken until that transition ends.</summary>
    private bool TakeButtons()
    {
        if (buttonsPressedOnce) return false;
        buttonsPressedOnce = true;
        return true;
    }

    // ---- forward transitions: fade, loading overlay and an interstitial, the new panel and its banner ----

    public IEnumerator MMToCS()
    {
        StartSequence(nameof(HideBannner_delay));
        ShowFadeImageClear();
        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);

        FadeSec?.FadeInOut(false);
        loading?.SetActive(true);
        MMPanel?.SetActive(false);
        yield return Wait.Seconds(StepSeconds);

        AdsManager.Instance?.SHOW_INTERTITIAL(AdPlacement.MidScene1);
        yield return Wait.Seconds(StepSeconds);

        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);

        StartSequence(nameof(SmartBanner_Delay));
        SwipeControl.currentPanel = FrontendNames.CharacterPanel;
        charactersParent?.SetActive(true);
        CSPanel?.SetActive(true);
        loading?.SetActive(false);
        FadeSec?.FadeInOut(false);
        yield return Wait.Seconds(StepSeconds);

        EndTransition();
    }

    public IEnumerator CSToWS()
    {
        StartSequence(nameof(HideBannner_delay));
        ShowFadeImageClear();
        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);

        FadeSec?.FadeInOut(false);
        loading?.SetActive(true);
        CSPanel?.SetActive(false);
        yield return Wait.Seconds(StepSeconds);

        AdsManager.Instance?.SHOW_INTERTITIAL(AdPlacement.MidScene2);
        yield return Wait.Seconds(StepSeconds);

        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);

        SwipeControl.currentPanel = FrontendNames.WeaponPanel;
        charactersParent?.SetActive(false);
        // Switching the display on brings it back to the first gun.
        weaponsParent?.SetActive(true);
        WSPanel?.SetActive(true);
        StartSequence(nameof(SmartBanner_Delay));
        loading?.SetActive(false);
        FadeSec?.FadeInOut(false);
        yield return Wait.Seconds(StepSeconds);

        EndTransition();
    }

    /// <summary>One step shorter than the others: the advert and the fade to black share a step.</summary>
    public IEnumerator WSToLS()
    {
        StartSequence(nameof(HideBannner_delay));
        ShowFadeImageClear();
        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);

        FadeSec?.FadeInOut(false);
        loading?.SetActive(true);
        WSPanel?.SetActive(false);
        yield return Wait.Seconds(StepSeconds);

        AdsManager.Instance?.SHOW_INTERTITIAL(AdPlacement.SelectionScene);
        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);

        StartSequence(nameof(SmartBanner_Delay));
        SwipeControl.currentPanel = FrontendNames.LevelPanel;
        weaponsParent?.SetActive(false);
        LSPanel?.SetActive(true);
        loading?.SetActive(false);
        FadeSec?.FadeInOut(false);
        yield return Wait.Seconds(StepSeconds);

        EndTransition();
    }

    // ---- back transitions: a fade only, no overlay, advert or banner change ----

    public IEnumerator CSToMM()
    {
        yield return FadeToBlack();
        SwipeControl.currentPanel = FrontendNames.MainPanel;
        charactersParent?.SetActive(false);
        CSPanel?.SetActive(false);
        MMPanel?.SetActive(true);
        yield return FadeBack();
    }

    public IEnumerator WSToCS()
    {
        yield return FadeToBlack();
        SwipeControl.currentPanel = FrontendNames.CharacterPanel;
        weaponsParent?.SetActive(false);
        charactersParent?.SetActive(true);
        WSPanel?.SetActive(false);
        CSPanel?.SetActive(true);
        yield return FadeBack();
    }

    public IEnumerator LSToWS()
    {
        yield return FadeToBlack();
        SwipeControl.currentPanel = FrontendNames.WeaponPanel;
        weaponsParent?.SetActive(true);
        LSPanel?.SetActive(false);
        WSPanel?.SetActive(true);
        yield return FadeBack();
    }

    private IEnumerator FadeToBlack()
    {
        ShowFadeImageClear();
        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(StepSeconds);
    }

    private IEnumerator FadeBack()
    {
        FadeSec?.FadeInOut(false);
        yield return Wait.Seconds(StepSeconds);
        EndTransition();
    }

    private void EndTransition()
    {
        FadeSec?.m_Image?.SceneObject.SetActive(false);
        buttonsPressedOnce = false;
    }

    /// <summary>The fade image switched on at opacity 0, ready to fade to black.</summary>
    private void ShowFadeImageClear()
    {
        if (FadeSec?.m_Image is not { } image) return;
        image.SceneObject.SetActive(true);
        image.CrossFadeAlpha(0f, 0f);
    }

    // ---- shared ----

    private void PlayButtonSound()
    {
        if (Button_Sound is not null) GetComponent<AudioSource>()?.PlayOneShot(Button_Sound);
    }

    private void ShowCoins(int coins)
    {
        if (coinsText is not null) coinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}
