using System.Collections;
using System.Numerics;
using KageCity.Game.Level;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Frontend;

/// <summary>Level select and loading a level, the settings panel with graphics quality, quitting and the outbound links.</summary>
public sealed partial class MainMenuController
{
    public const float LevelPageDelaySeconds = 1f;
    public const float LevelPageStep = 700f;
    public const float LoadingFadeSeconds = 1f;
    public const float LoadingHintsSeconds = 1.5f;
    public const float LoadingAdvertSeconds = 2f;
    public const float SettingsMoveSeconds = 1f;

    private const float SamePlace = 0.01f;

    /// <summary>The buttons of the first levels, as many as are unlocked; the rest keep their authored state.</summary>
    private void EnableUnlockedLevels()
    {
        for (var k = 0; k < LevelsUnlocked && k < allLevels.Length; k++)
        {
            if (allLevels[k].GetComponent<Button>() is { } button) button.Interactable = true;
        }
    }

    // ---- the level strip's page arrows (they share the arrow guard with the carousels) ----

    public void LevelSelectRight()
    {
        if (arrowsPressedOnce) return;
        arrowsPressedOnce = true;
        StartSequence(nameof(LevelSelectRightAnim));
    }

    public void LevelSelectLeft()
    {
        if (arrowsPressedOnce) return;
        arrowsPressedOnce = true;
        StartSequence(nameof(LevelSelectLeftAnim));
    }

    public IEnumerator LevelSelectRightAnim()
    {
        yield return Wait.Seconds(LevelPageDelaySeconds);
        MoveLevelStrip(+LevelPageStep);
        arrowsPressedOnce = false;
    }

    public IEnumerator LevelSelectLeftAnim()
    {
        yield return Wait.Seconds(LevelPageDelaySeconds);
        MoveLevelStrip(-LevelPageStep);
        arrowsPressedOnce = false;
    }

    /// <summary>Every level button glides from where it stands to a place so far along x; there is no end stop.</summary>
    private void MoveLevelStrip(float dx)
    {
        foreach (var level in allLevels)
        {
            var start = level.Transform.LocalPosition;
            var end = start + new Vector3(dx, 0f, 0f);
            if (level.GetComponent<PositionTween>() is not { } tween)
            {
                level.Transform.LocalPosition = end;
                continue;
            }
            tween.From = start;
            tween.To = end;
            tween.ResetToBeginning();
            tween.Play();
        }
    }

    // ---- loading a level ----

    /// <summary>Not guarded: a second level button pressed meanwhile starts a second load.</summary>
    public void LoadLevel(int levelno) => StartSequence(nameof(LoadingLevel), levelno);

    /// <summary>Fade, the loading overlay with hints, the interstitial, then the level: 4.5 s of game time.</summary>
    public IEnumerator LoadingLevel(int levelno)
    {
        ShowFadeImageClear();
        FadeSec?.FadeInOut(true);
        yield return Wait.Seconds(LoadingFadeSeconds);

        LSPanel?.SetActive(false);
        MMPanel?.SetActive(false);
        loading?.SetActive(true);
        FadeSec?.FadeInOut(false);
        loading?.FindChild(LevelNames.Hints)?.GetComponent<hintLoading>()?.StartSequence(nameof(hintLoading.ShowHints));
        yield return Wait.Seconds(LoadingHintsSeconds);

        if (AdsManager.Instance is { } ads)
        {
            ads.HIDE_BANNER();
            ads.SHOW_INTERTITIAL(AdPlacement.Gameplay);
        }
        yield return Wait.Seconds(LoadingAdvertSeconds);

        Engine!.LoadScene(levelno);
        Analytics.LogEvent(AnalyticsEvents.Names.LevelProgression, AnalyticsEvents.Parameters.Started, AnalyticsEvents.Level(levelno));
        Log.Info("After Load Scene");
    }

    // ---- settings ----

    /// <summary>Slides the settings panel out to its shown place, or back to its resting place.</summary>
    public void Settings()
    {
        if (SettingsPanel is null || settingsTargetPos is null || currentPosition is null) return;
        var atRest = Vector3.Distance(SettingsPanel.Transform.Position, currentPosition.Position) < SamePlace;
        var destination = atRest ? settingsTargetPos.Position : currentPosition.Position;
        PathTween.MoveTo(SettingsPanel, destination, SettingsMoveSeconds);
    }

    /// <summary>High quality: the active setting's own button is the one that cannot be pressed.</summary>
    public void HighQ()
    {
        Prefs.SetInt(PrefKeys.Graphics, 1);
        if (lowQ is not null) lowQ.Interactable = true;
        if (highQ is not null) highQ.Interactable = false;
    }

    public void LowQ()
    {
        Prefs.SetInt(PrefKeys.Graphics, 0);
        if (lowQ is not null) lowQ.Interactable = false;
        if (highQ is not null) highQ.Interactable = true;
    }

    // ---- leaving and the links ----

    /// <summary>Opens the process-wide exit dialog, found by its component's name so that the menu runs without one.</summary>
    public void Quit() => exit.Instance?.Exit();

    public void More()
    {
        PlayButtonSound();
        Analytics.LogEvent(AnalyticsEvents.Names.MainMenuEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.MoreApps);
        Device.OpenAddress(MoreGamesAddress);
    }

    public void Rate()
    {
        PlayButtonSound();
        Analytics.LogEvent(AnalyticsEvents.Names.MainMenuEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.RateUs);
        Analytics.CustomEvent(AnalyticsEvents.Custom.MainmenuRateClicked);
        Device.OpenAddress(RateAddress);
    }

    public void PrivacyPolicy()
    {
        PlayButtonSound();
        Device.OpenAddress(PrivacyPolicyAddress);
    }
}
