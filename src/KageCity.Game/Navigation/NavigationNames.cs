namespace KageCity.Game.Navigation;

/// <summary>The layers and child names the navigation aids work with.</summary>
public static class NavigationNames
{
    /// <summary>Seen by the minimap camera only.</summary>
    public const string RadarLayer = "Radar";

    /// <summary>Seen by no camera: where a marker goes while its edge marker stands in for it, and back.</summary>
    public const string InvisibleLayer = "Invisible";

    /// <summary>The visible sprite of a radar marker, a child of the marker.</summary>
    public const string RadarSprite = "radarSprite";
}
