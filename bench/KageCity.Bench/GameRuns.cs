using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using KageCity.Platform.Hosting;

namespace KageCity.Bench;

/// <summary>
/// Runs the built game (src/KageCity, Release) as a player would start it, with a generated script and
/// <c>--stats</c>, and reads the figures it writes. Levels are played headless for their simulation; drawing is
/// timed in a window, each scene right after an empty window opened with the same settings in the same run.
/// </summary>
public static class GameRuns
{
    public const int Levels = 8;
    private const string EmptyScene = "content/scenes/dev/empty.yaml";

    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "KageCity.slnx"))) return folder.FullName;
        }
        throw new InvalidOperationException("the repository (KageCity.slnx) was not found above the benchmark");
    }

    private static string GameDll(string root)
    {
        var dll = Path.Combine(root, "src", "KageCity", "bin", "Release", "net10.0", "KageCity.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"build the game first: dotnet build -c Release src/KageCity ({dll} is missing)");
        return dll;
    }

    /// <summary>
    /// Each level from its load, one after another in one process: the title card, the cut-scene or briefing, as
    /// far as 20 s take it. Its loads are the ones to compare, each made with the game already warm, as a level
    /// chosen from the menu is.
    /// </summary>
    public static IReadOnlyList<SceneReport> Simulation(string work)
    {
        var script = new List<string>();
        for (var level = 1; level <= Levels; level++)
        {
            script.Add($"- load: {level}");
            script.Add("- frames: 1200");
        }
        return Play(work, "simulation", script, headless: true).Scenes;
    }

    /// <summary>The levels that have a playthrough (content/scripts/play/levelN.yaml), by build index.</summary>
    public static IReadOnlyDictionary<int, string> PlaythroughScripts()
    {
        var scripts = new SortedDictionary<int, string>();
        for (var level = 1; level <= Levels; level++)
        {
            var file = Path.Combine(RepositoryRoot(), "content", "scripts", "play", $"level{level}.yaml");
            if (File.Exists(file)) scripts[level] = file;
        }
        return scripts;
    }

    /// <summary>
    /// A level played to its end by its playthrough, headless from a fresh data directory as the content tests
    /// play it: the figures of the level's own scene (the longest stay in it, should the script load it again).
    /// </summary>
    public static SceneReport Playthrough(string work, int level, string script, int run)
    {
        var name = $"play{level}-{run}";
        var data = Path.Combine(work, name + "-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var stats = Play(work, name, script, headless: true, data: data);
        return stats.Scenes.Where(s => s.BuildIndex == level).MaxBy(s => s.Frames)
            ?? throw new InvalidOperationException($"the playthrough {script} never played level {level}");
    }

    /// <summary>
    /// The menu and each level drawn for 1200 frames (20 s), each after 300 frames of the empty window. A level opens
    /// behind a fade, under which no 3D picture is drawn at all; 20 s put the median in what the player then sees.
    /// </summary>
    public static IReadOnlyList<(SceneReport Scene, SceneReport Empty)> Drawing(string work)
    {
        var script = new List<string>();
        for (var index = 0; index <= Levels; index++)
        {
            script.Add($"- load: {EmptyScene}");
            script.Add("- frames: 300");
            script.Add($"- load: {index}");
            script.Add("- frames: 1200");
        }
        var scenes = Play(work, "drawing", script, headless: false).Scenes;
        var pairs = new List<(SceneReport, SceneReport)>();
        for (var i = 1; i < scenes.Count; i++)
        {
            if (scenes[i].BuildIndex >= 0 && scenes[i - 1].BuildIndex < 0) pairs.Add((scenes[i], scenes[i - 1]));
        }
        return pairs;
    }

    /// <summary>Wall time from starting the process to the end of the menu's first frame, and the menu's load.</summary>
    public static (double StartupMilliseconds, SceneReport Menu) StartUp(string work)
    {
        var clock = Stopwatch.StartNew();
        var run = Play(work, "startup", new List<string>(), headless: true, frames: 1);
        return (clock.Elapsed.TotalMilliseconds, run.Scenes[0]);
    }

    private static StatisticsFile Play(string work, string name, List<string> script, bool headless, int? frames = null)
    {
        Directory.CreateDirectory(work);
        var scriptFile = Path.Combine(work, name + ".yaml");
        File.WriteAllLines(scriptFile, script);
        return Play(work, name, scriptFile, headless, frames);
    }

    private static StatisticsFile Play(string work, string name, string scriptFile, bool headless, int? frames = null, string? data = null)
    {
        var root = RepositoryRoot();
        Directory.CreateDirectory(work);
        var stats = Path.Combine(work, name + ".json");
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(GameDll(root));
        if (headless) start.ArgumentList.Add("--headless");
        foreach (var arg in new[] { "--seed", "7", "--data-dir", data ?? Path.Combine(work, "data"), "--stats", stats }) start.ArgumentList.Add(arg);
        if (frames is { } count)
        {
            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            start.ArgumentList.Add("--script");
            start.ArgumentList.Add(scriptFile);
        }
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game's {name} run ended with {process.ExitCode}: {errors.Result}");
        return JsonSerializer.Deserialize<StatisticsFile>(File.ReadAllText(stats), new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase })!;
    }
}
