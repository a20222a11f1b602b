/*
 * Stands in for an advert network with no timing or chance of its own. Most requests add a line of
 * text to a shared call log, banner requests also keep a list of what is on screen, and
 * availability questions answer from two flags without being logged. Tick does nothing, so events
 * fire only when a Raise method is called, before that call returns.
 */
namespace KageCity.Platform.Services;

/// <summary>An advert service for tests: availability is set by hand, every request is recorded, events are raised on demand.</summary>
public sealed class ScriptedAdvertService : IAdvertService
{
    public event Action? InterstitialFailedToLoad;
    public event Action? InterstitialClosed;
    public event Action? Initialised;
    public event Action? RewardedVideoCompleted;

    /// <summary>
    /// Showing an advert does not clear this, so it stays available until it is set to false by
    /// hand.
    /// </summary>
    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    public bool? UserConsent { get; private set; }

    /// <summary>Every request in order, e.g. "ShowBanner 42 OnPause", "LoadInterstitial".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The banners shown and not hidden, as the screen would have them.</summary>
    public List<(BannerView View, AdPlacement Placement)> BannersOnScreen { get; } = new();

    /// <summary>
    /// The added space keeps whole names apart: "ShowBanner" counts "ShowBanner OnPause", while
    /// "Show" counts neither that nor "ShowRewarded OnPause".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    /// <summary>
    /// An event without handlers is null, hence the fallback to 0; a handler added twice counts
    /// twice.
    /// </summary>
    public int SubscriberCountOfRewardedCompleted => RewardedVideoCompleted?.GetInvocationList().Length ?? 0;
    public int SubscriberCountOfInterstitialFailed => InterstitialFailedToLoad?.GetInvocationList().Length ?? 0;

    public void Initialise(bool userConsent)
    {
        UserConsent = userConsent;
        Calls.Add($"Initialise {userConsent}");
    }

    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void LoadRewarded() => Calls.Add("LoadRewarded");
    public bool IsInterstitialAvailable(AdPlacement placement) => InterstitialReady;
    public bool IsRewardedAvailable(AdPlacement placement) => RewardedReady;

    public void ShowInterstitial(AdPlacement placement) => Calls.Add($"ShowInterstitial {placement}");
    public void ShowRewarded(AdPlacement placement) => Calls.Add($"ShowRewarded {placement}");

    public void ShowBanner(BannerView banner, AdPlacement placement)
    {
        Calls.Add($"ShowBanner {placement}");
        BannersOnScreen.Add((banner, placement));
    }

    public void HideBanner(BannerView banner)
    {
        Calls.Add("HideBanner");
        // A view shown twice is listed twice, and one hide removes both entries. The call is
        // logged even when nothing matches.
        BannersOnScreen.RemoveAll(b => b.View == banner);
    }

    public void HideAll()
    {
        Calls.Add("HideAll");
        BannersOnScreen.Clear();
    }

    public void Tick(float realSeconds) { }

    public void RaiseInitialised() => Initialised?.Invoke();
    public void RaiseInterstitialFailedToLoad() => InterstitialFailedToLoad?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
    public void RaiseRewardedVideoCompleted() => RewardedVideoCompleted?.Invoke();
}
