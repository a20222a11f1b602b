using System.Globalization;

namespace KageCity.Game.Level;

/// <summary>How the HUD counters and prices are written.</summary>
public static class HudFormats
{
    /// <summary>The wallet in the general form of a 32-bit float (seven significant digits, no trailing zeros), then "$": 100$, 2.5$, -20$.</summary>
    public static string Cash(float amount) => amount.ToString("G7", CultureInfo.InvariantCulture) + "$";

    /// <summary>Defeated over the level's count: "3 / 10".</summary>
    public static string Enemies(int defeated, int levelEnemies) =>
        defeated.ToString(CultureInfo.InvariantCulture) + " / " + levelEnemies.ToString(CultureInfo.InvariantCulture);

    public static string LockPicks(int count) => count.ToString(CultureInfo.InvariantCulture);
}
