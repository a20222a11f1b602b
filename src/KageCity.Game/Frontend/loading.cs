using System.Collections;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;
using KageCity.Platform.Services;

namespace KageCity.Game.Frontend;

/// <summary>
/// The boot sequence of the menu scene, once per run: fade in, wait for the internet (with a Retry popup
/// while there is none), the consent dialog and the splash, then the main menu. Later visits to the menu
/// skip straight to it. Nothing in the game needs the network, so the popup also lets the player go on
/// offline instead of being held at the boot.
/// </summary>
// The scene data and the buttons name this component in lower case.
#pragma warning disable CS8981
public sealed class loading : Behaviour
#pragma warning restore CS8981
{
    public const float FadeInWaitSeconds = 3f;
    public const float PopupDelaySeconds = 1.5f;
    public const float FadeOutWaitSeconds = 1f;
    public const float SplashSeconds = 2f;

    /// <summary>The main-menu root with its <see cref="MainMenuController"/>; off when the scene starts.</summary>
    public SceneObject? Mainmenu;

    /// <summary>The fade object with its <see cref="FadeControllerSec"/>.</summary>
    public SceneObject? fc;

    /// <summary>The screen shown while the boot runs.</summary>
    public SceneObject? connectionPanel;

    /// <summary>The no-connection popup; its Retry button calls <see cref="RetryBtn"/>.</summary>
    public SceneObject? InternetConnectionPopup;

    /// <summary>The consent object with its <see cref="ConsentScript"/>.</summary>
    public SceneObject? ConsentDialog;

    public SceneObject? SplashScreen;

    private bool goingOnOffline;

    protected override void OnStart()
    {
        GameTime.TimeScale = 1f;
        Screen.SetResolution(FrontendNames.BootScreenWidth, FrontendNames.BootScreenHeight, fullScreen: true);
        if (exit.Instance is { connectedPanelshowedOnce: true })
        {
            connectionPanel?.SetActive(false);
            Mainmenu?.GetComponent<MainMenuController>()?.MMPanel?.SetActive(true);
            Mainmenu?.SetActive(true);
            SceneObject.SetActive(false);
            return;
        }
        StartSequence(nameof(st_tovel));
    }

    /// <summary>The boot sequence, in game time: it stands still while the consent dialog holds the game.</summary>
    public IEnumerator st_tovel()
    {
        Fade(false);
        yield return Wait.Seconds(FadeInWaitSeconds);

        if (!Device.IsInternetReachable)
        {
            yield return Wait.Seconds(PopupDelaySeconds);
            InternetConnectionPopup?.SetActive(true);
        }
        yield return Wait.Until(() => goingOnOffline || Device.IsInternetReachable);

        InternetConnectionPopup?.SetActive(false);
        Fade(true);
        yield return Wait.Seconds(FadeOutWaitSeconds);

        ConsentDialog?.SetActive(true);
        connectionPanel?.SetActive(false);
        SplashScreen?.SetActive(true);
        Fade(false);
        yield return Wait.Seconds(SplashSeconds);

        Fade(true);
        yield return Wait.Seconds(FadeOutWaitSeconds);

        SplashScreen?.SetActive(false);
        Mainmenu?.SetActive(true);
        if (exit.Instance is { } exitDialog) exitDialog.connectedPanelshowedOnce = true;
        SceneObject.SetActive(false);
    }

    public void RetryBtn()
    {
        StopSequence(nameof(st_tovel));
        InternetConnectionPopup?.SetActive(false);
        StartSequence(nameof(st_tovel));
    }

    /// <summary>The popup's other choice: go on without a connection, as the game needs none.</summary>
    public void PlayOffline() => goingOnOffline = true;

    private void Fade(bool toOpaque) => fc?.GetComponent<FadeControllerSec>()?.FadeInOut(toOpaque);
}
