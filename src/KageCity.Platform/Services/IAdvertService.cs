namespace KageCity.Platform.Services;

/// <summary>What the game asks of an advert mediation service.</summary>
public interface IAdvertService
{
    event Action? InterstitialFailedToLoad;
    event Action? InterstitialClosed;
    event Action? Initialised;
    event Action? RewardedVideoCompleted;

    void Initialise(bool userConsent);
    void LoadInterstitial();
    void LoadRewarded();
    bool IsInterstitialAvailable(AdPlacement placement);
    bool IsRewardedAvailable(AdPlacement placement);
    void ShowInterstitial(AdPlacement placement);
    void ShowRewarded(AdPlacement placement);
    void ShowBanner(BannerView banner, AdPlacement placement);
    void HideBanner(BannerView banner);
    void HideAll();

    /// <summary>Advances the service's own clock (loads in flight, countdowns) by real seconds.</summary>
    void Tick(float realSeconds);
}
