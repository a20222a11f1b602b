using System.Collections.Concurrent;
using KageCity.Platform.Core;
using KageCity.Platform.Data;

namespace KageCity.Platform.Animation;

/// <summary>
/// Reads animation controllers and clips from content/animation once per process and shares them:
/// a level with forty pedestrians parses humanoid.yaml a single time. Broken files are remembered
/// with their problems, so they are reported rather than re-read.
/// </summary>
public static class AnimationAssets
{
    private sealed record Loaded<T>(T? Asset, DataError[] Errors) where T : class
    {
        public string[] Messages { get; } = Errors.Select(e => e.ToString()).ToArray();
    }

    private static readonly ConcurrentDictionary<string, Lazy<Loaded<AnimationControllerAsset>>> Controllers = new();
    private static readonly ConcurrentDictionary<string, Lazy<Loaded<AnimationClip>>> Clips = new();

    /// <summary>A controller file by full path, or null with the problems that stop it loading.</summary>
    public static AnimationControllerAsset? LoadController(string fullPath, out IReadOnlyList<string> errors)
    {
        var loaded = Controllers.GetOrAdd(Path.GetFullPath(fullPath), path => new Lazy<Loaded<AnimationControllerAsset>>(() =>
            Load(path, "controller", AnimationControllerReader.Read))).Value;
        errors = loaded.Messages;
        return loaded.Asset;
    }

    /// <summary>A clip file by full path, or null with the problems that stop it loading.</summary>
    public static AnimationClip? LoadClip(string fullPath, out IReadOnlyList<string> errors)
    {
        var loaded = LoadedClip(fullPath);
        errors = loaded.Messages;
        return loaded.Asset;
    }

    internal static AnimationClip? LoadClip(string fullPath, out IReadOnlyList<DataError> errors)
    {
        var loaded = LoadedClip(fullPath);
        errors = loaded.Errors;
        return loaded.Asset;
    }

    private static Loaded<AnimationClip> LoadedClip(string fullPath) =>
        Clips.GetOrAdd(Path.GetFullPath(fullPath), path => new Lazy<Loaded<AnimationClip>>(() => Load(path, "clip", AnimationClipReader.Read))).Value;

    private static Loaded<T> Load<T>(string path, string what, Func<string, List<DataError>, T?> read) where T : class
    {
        var errors = new List<DataError>();
        var asset = File.Exists(path) ? read(path, errors) : null;
        if (!File.Exists(path)) errors.Add(new DataError(path, 1, "", $"the animation {what} file does not exist"));
        return new Loaded<T>(errors.Count > 0 ? null : asset, errors.ToArray());
    }

    /// <summary>
    /// The problems of one animation file, a controller (it has layers) or a clip, for the test that
    /// checks every content file. Empty when the file is sound.
    /// </summary>
    public static IReadOnlyList<string> Check(string file)
    {
        var full = Path.GetFullPath(file);
        var isController = DataFile.WhyUnreadable(full) is null && File.ReadLines(full).Any(line => line.StartsWith("layers:", StringComparison.Ordinal));
        IReadOnlyList<string> errors;
        if (isController) LoadController(full, out errors);
        else LoadClip(full, out errors);
        return errors;
    }

    /// <summary>Forgets every file read so far, so that edited files are read again.</summary>
    public static void Forget()
    {
        Controllers.Clear();
        Clips.Clear();
    }

    /// <summary>
    /// A content path ("animation/humanoid.yaml") as a full path: against the running game's content
    /// folder, or as given when it is already absolute. Null with a reason when there is no content folder.
    /// </summary>
    public static string? ResolveContentPath(string path, Engine? engine, out string? problem)
    {
        problem = null;
        if (Path.IsPathRooted(path)) return path;
        string root;
        if (engine?.Scenes is SceneCatalog catalog)
        {
            root = catalog.ContentRoot;
        }
        else
        {
            try
            {
                root = SceneCatalog.FindContentRoot();
            }
            catch (DirectoryNotFoundException e)
            {
                problem = e.Message;
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!IsInside(full, root))
        {
            problem = $"{path} leads outside the content folder";
            return null;
        }
        return full;
    }

    /// <summary>
    /// The folder a controller's clips must stay in: the content folder it lies in (the one holding
    /// build.yaml), or its own folder when it lies outside any.
    /// </summary>
    internal static string ClipRoot(string controllerFile)
    {
        var own = Path.GetDirectoryName(Path.GetFullPath(controllerFile)) ?? ".";
        for (var dir = new DirectoryInfo(own); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SceneCatalog.BuildFile))) return dir.FullName;
        }
        return own;
    }

    internal static bool IsInside(string fullPath, string folder)
    {
        var relative = Path.GetRelativePath(folder, fullPath);
        return relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(relative);
    }
}
