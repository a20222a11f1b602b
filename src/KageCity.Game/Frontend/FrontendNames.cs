namespace KageCity.Game.Frontend;

/// <summary>Panel ids, animation parameters and names the front end finds things by.</summary>
public static class FrontendNames
{
    /// <summary>The ids of the four menu panels, as the swipe input reads them.</summary>
    public const string MainPanel = "MM";
    public const string CharacterPanel = "CS";
    public const string WeaponPanel = "WS";
    public const string LevelPanel = "LS";

    /// <summary>The weapon display's integer parameter: the gun on show.</summary>
    public const string GunParameter = "gun";

    /// <summary>The process-wide exit dialog's component and the routine that opens it.</summary>
    public const string ExitComponent = "exit";
    public const string ExitMethod = "Exit";
}
