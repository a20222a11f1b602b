using KageCity.Platform.Core;

namespace KageCity.Platform.Services;

/// <summary>
/// The desktop's advert service: it shows adverts for the game itself. Loads take a moment and fail
/// at a fill rate, so the game's failure and reload paths run as they would against a real network.
/// Events are raised from Tick, on the main thread.
/// </summary>
public sealed class HouseAdvertService : IAdvertService
{
    public const float InitialiseSeconds = 0.5f;
    public const float LoadSeconds = 1.0f;
    public const float InterstitialSeconds = 5f;
    public const float RewardedSeconds = 5f;

    private static readonly HouseAdvert[] Adverts =
    {
        new("KAGECITY: NEW FIGHTERS", "Unlock new characters with the coins you win.", new Colour(0.85f, 0.2f, 0.25f)),
        new("GEAR UP", "Better guns wait in the armoury. Finish levels, earn coins.", new Colour(0.2f, 0.45f, 0.85f)),
        new("EIGHT LEVELS OF CITY", "Sneak, fight and drive your way through the night.", new Colour(0.15f, 0.6f, 0.35f)),
        new("DAILY REWARDS", "Come back every day for free coins.", new Colour(0.85f, 0.6f, 0.1f)),
    };

    private readonly Random random;
    private float initialiseTimer = -1f;
    private float interstitialLoad = -1f;
    private float rewardedLoad = -1f;
    private int advertIndex;

    public HouseAdvertService(int seed, float fillRate = 0.85f)
    {
        random = new Random(seed ^ 0x5eed);
        FillRate = fillRate;
    }

    public event Action? InterstitialFailedToLoad;
    public event Action? InterstitialClosed;
    public event Action? Initialised;
    public event Action? RewardedVideoCompleted;

    /// <summary>The share of loads that bring an advert.</summary>
    public float FillRate { get; set; }

    public bool IsInitialised { get; private set; }
    public bool? UserConsent { get; private set; }
    public bool InterstitialLoaded { get; private set; }
    public bool RewardedLoaded { get; private set; }

    /// <summary>The interstitial or video on screen, if any.</summary>
    public AdvertShow? Showing { get; private set; }

    /// <summary>The banner on screen, if any, with the placement it was shown at.</summary>
    public (BannerView View, AdPlacement Placement, HouseAdvert Advert)? Banner { get; private set; }

    public void Initialise(bool userConsent)
    {
        UserConsent = userConsent;
        if (!IsInitialised && initialiseTimer < 0f) initialiseTimer = InitialiseSeconds;
    }

    public void LoadInterstitial()
    {
        if (!IsInitialised || InterstitialLoaded || interstitialLoad >= 0f) return;
        interstitialLoad = LoadSeconds;
    }

    public void LoadRewarded()
    {
        if (!IsInitialised || RewardedLoaded || rewardedLoad >= 0f) return;
        rewardedLoad = LoadSeconds;
    }

    public bool IsInterstitialAvailable(AdPlacement placement) => InterstitialLoaded && Showing is null;
    public bool IsRewardedAvailable(AdPlacement placement) => RewardedLoaded && Showing is null;

    public void ShowInterstitial(AdPlacement placement)
    {
        if (!IsInterstitialAvailable(placement)) return;
        InterstitialLoaded = false;
        Showing = new AdvertShow(AdvertKind.Interstitial, placement, NextAdvert(), InterstitialSeconds);
    }

    public void ShowRewarded(AdPlacement placement)
    {
        if (!IsRewardedAvailable(placement)) return;
        RewardedLoaded = false;
        Showing = new AdvertShow(AdvertKind.Rewarded, placement, NextAdvert(), RewardedSeconds);
    }

    public void ShowBanner(BannerView banner, AdPlacement placement)
    {
        banner.Position = BannerEdge(placement);
        Banner = (banner, placement, NextAdvert());
    }

    public void HideBanner(BannerView banner)
    {
        if (Banner is { } shown && shown.View == banner) Banner = null;
    }

    /// <summary>Takes everything down, an interstitial still counting down included.</summary>
    public void HideAll()
    {
        Banner = null;
        TakeDown();
    }

    /// <summary>The player's close control. A video closed before its end gives nothing.</summary>
    public void Close()
    {
        if (Showing is { CanClose: true }) TakeDown();
    }

    // A closed interstitial is reported so that the next one is asked for; a video taken down early gives nothing.
    private void TakeDown()
    {
        var show = Showing;
        if (show is null) return;
        Showing = null;
        if (show.Kind == AdvertKind.Interstitial) InterstitialClosed?.Invoke();
    }

    /// <summary>Menus keep the banner at the bottom, levels at the top, clear of the controls.</summary>
    public static BannerPosition BannerEdge(AdPlacement placement) =>
        placement is AdPlacement.MainMenu or AdPlacement.SelectionScene or AdPlacement.StoreScene ? BannerPosition.Bottom : BannerPosition.Top;

    public void Tick(float realSeconds)
    {
        if (initialiseTimer >= 0f && (initialiseTimer -= realSeconds) <= 0f)
        {
            initialiseTimer = -1f;
            IsInitialised = true;
            Initialised?.Invoke();
        }
        if (interstitialLoad >= 0f && (interstitialLoad -= realSeconds) <= 0f)
        {
            interstitialLoad = -1f;
            if (Fills()) InterstitialLoaded = true;
            else InterstitialFailedToLoad?.Invoke();
        }
        if (rewardedLoad >= 0f && (rewardedLoad -= realSeconds) <= 0f)
        {
            rewardedLoad = -1f;
            RewardedLoaded = Fills();
        }
        if (Showing is { } show && show.Remaining > 0f)
        {
            show.Remaining = MathF.Max(0f, show.Remaining - realSeconds);
            if (show.Remaining <= 0f && show.Kind == AdvertKind.Rewarded)
            {
                Showing = null;
                RewardedVideoCompleted?.Invoke();
            }
        }
    }

    private bool Fills() => random.NextDouble() < FillRate;

    private HouseAdvert NextAdvert() => Adverts[advertIndex++ % Adverts.Length];
}
