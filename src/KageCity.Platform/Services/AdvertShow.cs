namespace KageCity.Platform.Services;

/// <summary>An interstitial or rewarded video on screen, counting down in real time.</summary>
public sealed class AdvertShow
{
    internal AdvertShow(AdvertKind kind, AdPlacement placement, HouseAdvert advert, float seconds)
    {
        Kind = kind;
        Placement = placement;
        Advert = advert;
        Remaining = seconds;
        Length = seconds;
    }

    public AdvertKind Kind { get; }
    public AdPlacement Placement { get; }
    public HouseAdvert Advert { get; }
    public float Length { get; }
    public float Remaining { get; internal set; }

    /// <summary>An interstitial can be closed once its countdown ends; a video can be closed at any time, forfeiting the reward.</summary>
    public bool CanClose => Kind == AdvertKind.Rewarded || Remaining <= 0f;
}
