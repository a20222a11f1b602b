/*
 * Turns build.yaml into two parallel lists, scene files as written and their full paths, and
 * registers the extra layer names. Problems are gathered with their line numbers instead of
 * stopping at the first, and Read throws them together at the end. The lists are filled along the
 * way, so after an exception they may hold part of the content and must not be used.
 */
using System.Globalization;
using KageCity.Platform.Core;

namespace KageCity.Platform.Data;

/// <summary>
/// Reads build.yaml: the scene files by build index, and the layer names content adds.
/// <code>
/// scenes:
///   0: scenes/menu.yaml
///   1: scenes/level1.yaml
/// layers: [Pickups]
/// </code>
/// </summary>
internal static class BuildList
{
    public static void Read(SceneCatalog catalog, string fullPath, List<string> scenes, List<string> fullPaths)
    {
        var display = catalog.Display(fullPath);
        var errors = new List<DataError>();
        void Error(DataNode at, string message) => errors.Add(new DataError(display, at.Line, "", message));

        var text = DataFile.ReadText(fullPath, display, errors);
        if (text is null) throw new SceneDataException(errors);
        // The callback words the message for a repeated key, so that a repeated number is reported
        // as a build index.
        var root = YamlTree.Parse(text, display, errors,
            (key, first) => IsIndex(key.Value, out _) ? $"duplicate build index {key.Value} (first on line {first.Line})" : $"'{key.Value}' is given twice (first on line {first.Line})");
        if (root is not MapNode map)
        {
            if (root is not null) Error(root, "build.yaml is a map with 'scenes:' (build index: file) and optional 'layers:'");
            throw new SceneDataException(errors);
        }

        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                case "scenes":
                    ReadScenes(catalog, value, Error, scenes, fullPaths);
                    break;
                case "layers":
                    ReadLayers(value, Error);
                    break;
                default:
                    Error(key, $"unknown key '{key.Value}'; build.yaml has scenes and layers");
                    break;
            }
        }
        // Past this point the indices have no gaps, so with lists that came in empty, a scene's
        // position equals its build index.
        if (errors.Count > 0) throw new SceneDataException(errors);
    }

    private static void ReadScenes(SceneCatalog catalog, DataNode value, Action<DataNode, string> error, List<string> scenes, List<string> fullPaths)
    {
        if (value is not MapNode map)
        {
            error(value, "'scenes' maps each build index to its scene file: '0: scenes/menu.yaml'");
            return;
        }
        // Sorted so that the entries may stand in any order in the file. The key node is kept for
        // the line numbers of later messages.
        var byIndex = new SortedDictionary<int, (ScalarNode Key, string File, string FullPath)>();
        // Keyed by resolved path, so two spellings that resolve to the same path count as one
        // scene.
        var byFile = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, fileNode) in map.Entries)
        {
            if (!IsIndex(key.Value, out var index))
            {
                error(key, $"'{key.Value}' is not a build index (0, 1, 2, ...)");
                continue;
            }
            // Keys can differ as text and still be the same number, such as 1 and 01.
            if (byIndex.TryGetValue(index, out var earlier))
            {
                error(key, $"duplicate build index {index} (first on line {earlier.Key.Line})");
                continue;
            }
            if (fileNode is not ScalarNode { IsNull: false } file)
            {
                error(fileNode, $"build index {index} needs a scene file");
                continue;
            }
            if (!catalog.TryResolveDataPath(file.Value, out var fullPath, out var why))
            {
                error(file, why);
                continue;
            }
            if (byFile.TryGetValue(fullPath, out var other))
            {
                error(file, $"duplicate scene {file.Value}: already build index {other}");
                continue;
            }
            // A missing file is still entered below, so its index is not reported as a gap as
            // well.
            if (!File.Exists(fullPath)) error(file, $"scene file '{file.Value}' does not exist");
            byFile[fullPath] = index;
            byIndex[index] = (key, file.Value, fullPath);
        }

        // Holds the next index due. With 0, 1 and 4, the entry 4 arrives when 2 is due, and the
        // message says that 2 to 3 are missing. Counting then goes on from 5, so each gap is
        // reported once.
        var expected = 0;
        foreach (var (index, entry) in byIndex)
        {
            if (index != expected) error(entry.Key, expected == index - 1 ? $"build index {expected} is missing" : $"build indices {expected} to {index - 1} are missing");
            expected = index + 1;
            scenes.Add(entry.File);
            fullPaths.Add(entry.FullPath);
        }
    }

    private static void ReadLayers(DataNode value, Action<DataNode, string> error)
    {
        if (value is not ListNode list)
        {
            error(value, "'layers' is a list of layer names");
            return;
        }
        foreach (var item in list.Items)
        {
            if (item is not ScalarNode { IsNull: false } name)
            {
                error(item, "a layer is a name");
                continue;
            }
            // A refused name becomes an error at its own line, and the remaining names are still
            // read.
            try
            {
                Layers.Register(name.Value);
            }
            catch (InvalidOperationException e)
            {
                error(item, $"layer '{name.Value}': {e.Message}");
            }
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+1" and " 1" fail, as does a number too
    /// large for an int.
    /// </summary>
    private static bool IsIndex(string text, out int index) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out index);
}
