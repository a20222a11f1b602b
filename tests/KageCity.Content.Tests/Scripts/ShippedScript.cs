using KageCity.Content.Tests.Executable;
using KageCity.Platform.Preferences;

namespace KageCity.Content.Tests.Scripts;

/// <summary>Runs a script of content/scripts with the executable, headless, as a tool would run it.</summary>
internal static class ShippedScript
{
    /// <summary>The script must end with exit 0; returns the store it left in the workspace's data folder.</summary>
    public static PreferencesStore Run(Workspace work, string name, params string[] options)
    {
        var script = Path.Combine(GameContent.Root, "scripts", name);
        var exit = GameProcess.Run(work.Path, [.. options, "--headless", "--seed", "7", "--data-dir", work.Data, "--script", script]);
        Assert.True(exit.Code == 0, exit.ToString());
        return work.ReadPreferences();
    }
}
