using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>
/// The build list of content/build.yaml and the scene and template files under the content folder.
/// Paths in data are relative to the content folder. Templates are read once and kept.
/// </summary>
public sealed class SceneCatalog : ISceneSource
{
    public const string BuildFile = "build.yaml";

    private readonly List<string> scenes = new();
    private readonly List<string> sceneFullPaths = new();
    private readonly object gate = new();

    /// <summary>Reads the build list; throws <see cref="SceneDataException"/> when it is broken. A folder without one has no scenes.</summary>
    public SceneCatalog(string contentRoot)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        var buildFile = Path.Combine(ContentRoot, BuildFile);
        if (File.Exists(buildFile)) BuildList.Read(this, buildFile, scenes, sceneFullPaths);
    }

    public string ContentRoot { get; }

    public int SceneCount => scenes.Count;

    internal Dictionary<string, TemplateEntry> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>The scene file of a build index, as build.yaml writes it (relative to the content folder).</summary>
    public string ScenePath(int buildIndex) => scenes[buildIndex];

    public int BuildIndexOf(string file) => sceneFullPaths.IndexOf(ResolveFile(file));

    public void Populate(Scene scene, string file)
    {
        var loaded = ReadScene(file);
        foreach (var root in loaded.Roots) scene.Add(root);
        scene.ContentKey = loaded.ContentKey;
    }

    /// <summary>Reads a scene file (of the build list or not) into detached objects; throws <see cref="SceneDataException"/> with every problem.</summary>
    public LoadedScene ReadScene(string file)
    {
        lock (gate)
        {
            var loader = new DataLoader(this);
            var loaded = loader.ReadScene(ResolveFile(file));
            loader.ThrowIfFailed();
            return loaded;
        }
    }

    /// <summary>
    /// The detached template object of a file under the content folder ("templates/thug.yaml"), for
    /// code to instantiate. Read once and shared: copy it, do not change it.
    /// </summary>
    public SceneObject LoadTemplate(string path)
    {
        lock (gate)
        {
            var loader = new DataLoader(this);
            var scope = new FileScope(path);
            var entry = loader.Template(path, scope, new ScalarNode(path, plain: false, line: 0), "", placing: true);
            loader.ThrowIfFailed();
            return entry!.Root;
        }
    }

    /// <summary>
    /// Reads one value written as YAML ("[1, 2, 3]", "#ff8000", "Chase", "{ template: templates/thug.yaml }")
    /// as the given field type, by the rules scene files follow; object paths go to findObject
    /// (a live engine's FindPath, say). Throws <see cref="SceneDataException"/> when it does not fit.
    /// </summary>
    public object? ReadValue(string yaml, Type type, Func<string, SceneObject?>? findObject = null)
    {
        lock (gate)
        {
            var loader = new DataLoader(this);
            var value = loader.ReadValue(yaml, type, findObject);
            loader.ThrowIfFailed();
            return value;
        }
    }

    /// <summary>
    /// Where a scene file named by a host or test is: an absolute path, a path in the content folder,
    /// a path from the working directory, or one written from the repository ("content/scenes/dev/x.yaml").
    /// </summary>
    public string ResolveFile(string file)
    {
        if (Path.IsPathRooted(file)) return Path.GetFullPath(file);
        var inContent = Path.GetFullPath(Path.Combine(ContentRoot, file));
        if (File.Exists(inContent)) return inContent;
        var fromWorkingDirectory = Path.GetFullPath(file);
        if (File.Exists(fromWorkingDirectory)) return fromWorkingDirectory;
        var prefix = Path.GetFileName(ContentRoot) + "/";
        var normalised = file.Replace('\\', '/');
        if (normalised.StartsWith(prefix, StringComparison.Ordinal)) return Path.GetFullPath(Path.Combine(ContentRoot, normalised[prefix.Length..]));
        return inContent;
    }

    /// <summary>A path written in data; it must stay inside the content folder.</summary>
    internal bool TryResolveDataPath(string path, out string fullPath, out string why)
    {
        fullPath = "";
        why = "";
        if (path.Length == 0 || Path.IsPathRooted(path))
        {
            why = $"'{path}' must be a path inside the content folder, e.g. templates/thug.yaml";
            return false;
        }
        fullPath = Path.GetFullPath(Path.Combine(ContentRoot, path));
        if (!fullPath.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            why = $"'{path}' leads outside the content folder";
            return false;
        }
        return true;
    }

    /// <summary>How messages name a file: from the content folder's own name when it is inside it.</summary>
    internal string Display(string fullPath)
    {
        var relative = Path.GetRelativePath(ContentRoot, fullPath);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return fullPath;
        return (Path.GetFileName(ContentRoot) + "/" + relative).Replace('\\', '/');
    }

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
