namespace KageCity.Platform.Services;

public enum AdvertKind { Interstitial, Rewarded }

/// <summary>One advert for the game itself: what a house interstitial, video or banner shows.</summary>
public sealed record HouseAdvert(string Headline, string Line, Core.Colour Colour);
