namespace KageCity.Game.Frontend;

/// <summary>Panel ids, tags, animation parameters and sizes the front end finds things by or shows.</summary>
public static class FrontendNames
{
    /// <summary>The tag of the player object whose controller the exit dialog pauses.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The boot's size of the game's screen.</summary>
    public const int BootScreenWidth = 1024;
    public const int BootScreenHeight = 576;

    /// <summary>The ids of the four menu panels, as the swipe input reads them.</summary>
    public const string MainPanel = "MM";
    public const string CharacterPanel = "CS";
    public const string WeaponPanel = "WS";
    public const string LevelPanel = "LS";

    /// <summary>The weapon display's integer parameter: the gun on show.</summary>
    public const string GunParameter = "gun";
}
