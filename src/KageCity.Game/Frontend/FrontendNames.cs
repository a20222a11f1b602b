namespace KageCity.Game.Frontend;

/// <summary>Tags and texts the front end looks for or shows.</summary>
public static class FrontendNames
{
    /// <summary>The tag of the player object whose controller the exit dialog pauses.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The boot's size of the game's screen.</summary>
    public const int BootScreenWidth = 1024;
    public const int BootScreenHeight = 576;
}
