using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;
using KageCity.Platform.Services;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Frontend;

/// <summary>
/// The exit dialog of the whole run: the back key opens it in every scene and freezes the game, No closes
/// it and lets the game go on, Yes ends the application. The first one lives across scene loads; a later
/// copy removes itself. It also remembers that the boot sequence has finished once in this run.
/// </summary>
// The scene data and the buttons name this component in lower case.
#pragma warning disable CS8981
public sealed class exit : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The dialog; its Yes control calls <see cref="Quit"/>, its No control <see cref="exitclose"/>.</summary>
    public OpenCloseTween? ExitPanel;

    /// <summary>The dialog is open.</summary>
    public bool exitcall;

    /// <summary>The player object, whose controller is frozen with the game.</summary>
    public SceneObject? Player;

    /// <summary>The dialog was closed last.</summary>
    public bool closepanel;

    /// <summary>The boot sequence has finished once in this run, so the menu skips it.</summary>
    public bool connectedPanelshowedOnce;

    private static readonly SharedValue<SceneObject?> instance = new(null);

    /// <summary>The object of the live exit dialog, or null.</summary>
    public static SceneObject? instanc
    {
        get => Platform.Core.Engine.HasCurrent && instance.Value is { IsDestroyed: false } live ? live : null;
        private set => instance.Value = value;
    }

    /// <summary>The live exit dialog, or null.</summary>
    public static exit? Instance => instanc?.GetComponent<exit>();

    protected override void OnStart()
    {
        if (instanc is not null && instanc != SceneObject)
        {
            // Switched off first so that nothing else on the copy runs in the frame before it goes.
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossLoads(SceneObject);
        instanc = SceneObject;
        Player = SceneObject.FindWithTag(FrontendNames.PlayerTag);
    }

    protected override void OnFrame()
    {
        if (Input.BackKeyDown && !exitcall) Exit();
    }

    public void Exit()
    {
        if (exitcall) return;
        ExitPanel?.Toggle();
        exitcall = true;
        GameTime.TimeScale = 0f;
        closepanel = false;
        SetPlayerTimeScale(0f);
        Analytics.LogEvent(AnalyticsEvents.Names.MainMenuEvents, AnalyticsEvents.Parameters.ButtonClick, AnalyticsEvents.Values.Quit);
        AdsManager.Instance?.SHOW_INTERTITIAL(AdPlacement.AppExit);
    }

    public void exitclose()
    {
        if (closepanel) return;
        exitcall = false;
        closepanel = true;
        ExitPanel?.Toggle();
        // Whatever froze the game before (a level's own pause) is not remembered: closing always lets it go on.
        GameTime.TimeScale = 1f;
        SetPlayerTimeScale(1f);
    }

    public void Quit() => Device.Quit();

    private void SetPlayerTimeScale(float scale)
    {
        // The player remembered from an earlier scene is gone with it; look again in this one.
        if (Player is null || Player.IsDestroyed) Player = SceneObject.FindWithTag(FrontendNames.PlayerTag);
        if (Player?.GetComponent<ThirdPersonController>() is { } controller) controller.TimeScale = scale;
    }
}
