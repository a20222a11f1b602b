namespace KageCity.Game.Level;

/// <summary>The tags level code recognises objects by.</summary>
public static class LevelTags
{
    public const string Player = "Player";
}
