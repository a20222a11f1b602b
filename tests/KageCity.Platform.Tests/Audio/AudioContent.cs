/*
 * Gives the audio tests one way to reach the game's own clip library and to build headless
 * engines, with or without scenes.
 */
using KageCity.Platform.Audio;
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Audio;

internal static class AudioContent
{
    /// <summary>The game's recipes in content/audio.</summary>
    public static AudioClipLibrary Library => AudioClipLibrary.Content;

    public static string Folder => Library.Folder;

    public static Engine HeadlessEngine(ISceneSource? scenes = null) => new(new EngineOptions { Headless = true, Scenes = scenes });
}
