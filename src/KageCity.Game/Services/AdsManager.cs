/*
 * Keeps one advert facade alive across scene loads and passes placement requests from game code to
 * the advert service. The first instance to wake claims the shared slot, and a later one destroys
 * its own object. Enabling subscribes to the service before OnStart initialises it, so the
 * Initialised event can trigger the first loads; closed or failed interstitials then request the
 * next one. Rewarded videos take a longer path: CallRewardedAd stores a listener, shows the video,
 * and the completion handler notifies that listener and loads another.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Services;

namespace KageCity.Game.Services;

/// <summary>
/// The one advert facade of the process. It starts the advert service, keeps an interstitial and a
/// rewarded video loaded, shows them at placements and owns the single banner on screen.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string LogPrefix = "[Ads] ";
    public const string NoVideoToast = "No Video is Availble, Please Try Later.";

    private static readonly SharedValue<AdsManager?> instance = new(null);
    private static readonly SharedValue<IRewardedVideoListener?> rewardedcallbackObj = new(null);

    /// <summary>The live facade, or null. A destroyed facade reads as absent.</summary>
    public static AdsManager? Instance
    {
        // Outside a running engine this reads as null without touching the shared value, so
        // callers can use Instance?. at any time.
        get => Platform.Core.Engine.HasCurrent && instance.Value is { IsDestroyed: false } live ? live : null;
        private set => instance.Value = value;
    }

    public static IRewardedVideoListener? RewardedcallbackObj
    {
        get => Platform.Core.Engine.HasCurrent ? rewardedcallbackObj.Value : null;
        set => rewardedcallbackObj.Value = value;
    }

    private BannerView? currentBannerView;
    /// <summary>
    /// True only while this instance holds its service subscriptions, so enabling twice does not
    /// attach the handlers twice and a duplicate detaches nothing.
    /// </summary>
    private bool subscribed;

    private IAdvertService Service => Engine!.GetSystem<AdvertSystem>().Service;

    public BannerView? CurrentBannerView => currentBannerView;

    protected override void OnWake()
    {
        // A duplicate leaves without claiming the slot; the Instance checks in OnEnabled and
        // OnStart then keep it from subscribing or initialising the service a second time.
        if (Instance is not null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnEnabled()
    {
        if (Instance != this || subscribed) return;
        Service.InterstitialFailedToLoad += LOAD_INTERSTITIAL;
        Service.InterstitialClosed += LOAD_INTERSTITIAL;
        Service.Initialised += InitialiseAds;
        subscribed = true;
    }

    protected override void OnDisabled()
    {
        if (!subscribed) return;
        Service.InterstitialFailedToLoad -= LOAD_INTERSTITIAL;
        Service.InterstitialClosed -= LOAD_INTERSTITIAL;
        Service.Initialised -= InitialiseAds;
        // This handler is attached by CallRewardedAd rather than OnEnabled; removing it when it
        // was never attached does nothing.
        Service.RewardedVideoCompleted -= internalRewardedComplete;
        subscribed = false;
    }

    protected override void OnDestroyed()
    {
        // Reads the slot directly because Instance hides a destroyed facade. The comparison stops
        // a dying duplicate from clearing the live facade's slot.
        if (Engine is { } engine && engine.Shared.Get(instance) == this) engine.Shared.Set(instance, null);
    }

    protected override void OnStart()
    {
        if (Instance != this) return;
        Service.Initialise(userConsent: true);
        StartAnalyticsCheck();
    }

    // The check's continuation may run on another thread: it touches only the service and the log.
    private void StartAnalyticsCheck()
    {
        // The service and the log are fetched here, before the continuation, so that it does not
        // have to go through the engine from another thread.
        var analytics = Engine!.GetSystem<AnalyticsSystem>().Service;
        var gameLog = Engine.Log;
        analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Reading Result of a failed or cancelled task would throw, so both count as
            // UnavailableOther and end in the error log.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) analytics.BringUp();
            else gameLog.Error($"Could not resolve all analytics dependencies: {status}");
        }, TaskScheduler.Default);
    }

    public void InitialiseAds()
    {
        LOAD_INTERSTITIAL();
        LOAD_REWARDED();
    }

    public void LOAD_INTERSTITIAL() => Service.LoadInterstitial();

    public void LOAD_REWARDED() => Service.LoadRewarded();

    public void SHOW_INTERTITIAL(AdPlacement placement)
    {
        if (Service.IsInterstitialAvailable(placement)) Service.ShowInterstitial(placement);
    }

    public void CallInterstitialAd(AdPlacement placement) => SHOW_INTERTITIAL(placement);

    public void SHOW_BANNER(AdPlacement placement)
    {
        // The old view is hidden before its reference is replaced; otherwise nothing here could
        // hide it later and two banners could show.
        if (currentBannerView is not null)
        {
            Service.HideBanner(currentBannerView);
            currentBannerView = null;
        }
        var view = new BannerView { Type = BannerType.Standard };
        view.Id = view.GetHashCode();
        currentBannerView = view;
        Service.ShowBanner(view, placement);
    }

    public void CallBannerAd(AdPlacement placement) => SHOW_BANNER(placement);

    public void HIDE_BANNER()
    {
        // The view stays in the field after hiding, so CurrentBannerView being non-null does not
        // mean a banner is visible.
        if (currentBannerView is not null) Service.HideBanner(currentBannerView);
    }

    public void HIDE_ALL_ADS() => Service.HideAll();

    public void SHOW_REWARDED(AdPlacement placement)
    {
        if (Service.IsRewardedAvailable(placement)) Service.ShowRewarded(placement);
    }

    public void CallRewardedAd(Component? component)
    {
        log("Rewarded Button Clicked... showRewardedVideo");
        if (Service.IsRewardedAvailable(AdPlacement.onReward))
        {
            // A null component keeps the listener set earlier, while a component that does not
            // implement the interface replaces it with null.
            if (component is not null) RewardedcallbackObj = component as IRewardedVideoListener;
            // Removing before adding leaves exactly one subscription however often the button is
            // pressed; without it, two presses would reward one video twice.
            Service.RewardedVideoCompleted -= internalRewardedComplete;
            Service.RewardedVideoCompleted += internalRewardedComplete;
            SHOW_REWARDED(AdPlacement.onReward);
            return;
        }
        LOAD_REWARDED();
        log("Rewarded Button Clicked... NotRewardedVideoAvailable 4");
        Engine!.GetSystem<DeviceSystem>().ShowToast(NoVideoToast);
    }

    public void internalRewardedComplete()
    {
        log("Rewarded Video Complete User Shall be rewarded");
        if (RewardedcallbackObj is null)
        {
            log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
            return;
        }
        // The listener is told first, and only then is the next video requested.
        RewardedcallbackObj.RewardedVideoComplete();
        LOAD_REWARDED();
    }

    /// <summary>The analytics test event; only a test control sends it.</summary>
    public void SendTestEvent() =>
        Engine!.GetSystem<AnalyticsSystem>().Service.LogEvent(AnalyticsEvents.Names.TestEvents, AnalyticsEvents.Parameters.Test, AnalyticsEvents.Values.T);

    public static void log(string msg) => Log.Info(LogPrefix + msg);
}
