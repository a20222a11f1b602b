using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Tests.Audio;

internal static class AudioContent
{
    /// <summary>The game's content/audio folder.</summary>
    public static string Folder { get; } = FindFolder();

    public static AudioClipLibrary Library { get; } = new(Folder);

    public static Engine HeadlessEngine() => new(new EngineOptions { Headless = true });

    private static string FindFolder()
    {
        try
        {
            return Path.Combine(SceneCatalog.FindContentRoot(), "audio");
        }
        catch (DirectoryNotFoundException)
        {
            // A checkout without the build list still has its sounds beside the tests.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "audio");
                if (Directory.Exists(candidate)) return candidate;
            }
            throw;
        }
    }
}
