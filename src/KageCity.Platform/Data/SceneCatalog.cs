using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>The build list of content/build.yaml and the scene files it names.</summary>
public sealed class SceneCatalog : ISceneSource
{
    private readonly List<string> scenes = new();

    public SceneCatalog(string contentRoot)
    {
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    public int SceneCount => scenes.Count;

    public string ScenePath(int buildIndex) => scenes[buildIndex];

    public int BuildIndexOf(string file) => scenes.IndexOf(file);

    public void Populate(Scene scene, string file) => throw new NotImplementedException();

    /// <summary>The content folder: beside the executable, or found walking up from the working directory.</summary>
    public static string FindContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.yaml"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("The game's content folder (content/build.yaml) was not found.");
    }
}
