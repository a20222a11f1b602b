/*
 * Holds the fixed texts for analytics calls, grouped by the argument they fill: Names, Parameters
 * and Values go together in one LogEvent call, as AdsManager.SendTestEvent does with TestEvents,
 * Test and T. Custom instead holds complete event texts, some built from a level's build index.
 * The constants are the very strings sent, so editing one changes the reported event and not just
 * a label in code.
 */
namespace KageCity.Game.Services;

/// <summary>Every analytics event text the game sends, in one place.</summary>
public static class AnalyticsEvents
{
    public static class Names
    {
        public const string MainMenuEvents = "MainMenuEvents";
        public const string LevelDesignEvents = "LevelDesignEvents";
        public const string LevelProgression = "LevelProgression";
        public const string TestEvents = "TestEvents";
    }

    public static class Parameters
    {
        public const string ButtonClick = "ButtonClick";
        public const string Started = "Started";
        public const string Pause = "Pause";
        public const string Resume = "Resume";
        public const string Complete = "Complete";
        public const string Failed = "Failed";
        public const string Restart = "Restart";
        public const string BackToMainMenu = "BackToMainMenu";
        public const string NextLevel = "NextLevel";
        public const string Test = "Test";
    }

    public static class Values
    {
        public const string Play = "Play";
        public const string MoreApps = "MoreApps";
        public const string RateUs = "RateUs";
        public const string Quit = "Quit";
        public const string CharacterSelect = "CharacterSelect";
        public const string WeaponSelect = "WeaponSelect";
        public const string Back = "Back";
        public const string T = "T";
    }

    /// <summary>Engine custom events.</summary>
    public static class Custom
    {
        public const string MainmenuRateClicked = "MainmenuRateClicked";
        /// <summary>
        /// Colons separate the parts, and the last comes from Level: build index 3 gives
        /// "GamePlay:RestartClicked:Level3". Invariant formatting there keeps the text the same
        /// whatever the device's culture.
        /// </summary>
        public static string RestartClicked(int buildIndex) => "GamePlay:RestartClicked:" + Level(buildIndex);
    }

    /// <summary>"Level" followed by the build index in decimal: Level3.</summary>
    public static string Level(int buildIndex) => "Level" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
