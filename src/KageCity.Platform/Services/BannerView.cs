namespace KageCity.Platform.Services;

public enum BannerType { Standard }

public enum BannerPosition { Unset, Top, Bottom }

/// <summary>The advert service's record of one banner. The game fills only the id and the type.</summary>
public sealed class BannerView
{
    public int Id { get; set; }
    public BannerType Type { get; set; } = BannerType.Standard;
    public (int Width, int Height)? Size { get; set; }
    public BannerPosition Position { get; set; } = BannerPosition.Unset;
}
