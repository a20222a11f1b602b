/*
 * Gives the tests scenes built by delegates and a way to step the engine by a number of equal
 * frames, with no scene files or real waiting.
 */
using KageCity.Platform.Core;

namespace KageCity.Platform.Tests.Core;

/// <summary>Scenes built in code for tests: each build index names a builder.</summary>
internal sealed class CodeScenes : ISceneSource
{
    private readonly List<(string Name, Action<Scene> Build)> scenes = new();

    public CodeScenes Add(string name, Action<Scene> build)
    {
        scenes.Add((name, build));
        return this;
    }

    public int SceneCount => scenes.Count;
    public string ScenePath(int buildIndex) => scenes[buildIndex].Name;
    public int BuildIndexOf(string file) => scenes.FindIndex(s => s.Name == file);
    /// <summary>
    /// The first scene with a given name wins. An unknown name gives index -1, and the list then
    /// throws.
    /// </summary>
    public void Populate(Scene scene, string file) => scenes[BuildIndexOf(file)].Build(scene);
}

internal static class Frames
{
    public const double Sixtieth = 1.0 / 60.0;

    public static void Run(this Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Frame(Sixtieth);
    }
}
