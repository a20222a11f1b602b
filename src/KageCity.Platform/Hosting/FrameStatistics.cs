using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using KageCity.Platform.Core;
using KageCity.Platform.Rendering;

namespace KageCity.Platform.Hosting;

/// <summary>
/// Frame figures of each scene a run plays, for `--stats`: how long the engine's frame took without drawing
/// and waiting (the simulation), how long drawing took, the bytes the frame allocated on the main thread, the
/// scene's load time and the process's peak working set. The host calls <see cref="FrameStarted"/> and
/// <see cref="FrameEnded"/> around each frame, so that nothing the host or a script does between frames counts.
/// The frame that loads a scene belongs to neither scene: its time is the load's.
/// </summary>
public sealed class FrameStatistics : EngineSystem
{
    /// <summary>The first frames of a scene warm caches and start sequences; the times leave them out.</summary>
    public const int WarmupFrames = 60;

    private readonly List<SceneFrames> scenes = new();
    private readonly string hostName;
    private SceneFrames? current;
    private long frameStart;
    private long allocatedAtStart;
    private long loadStart;
    private double? pendingLoad;

    public FrameStatistics(string hostName) => this.hostName = hostName;

    public FrameStatistics() : this("headless") { }

    public override int Order => int.MinValue;

    public IReadOnlyList<SceneFrames> Scenes => scenes;

    public void FrameStarted()
    {
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    public void FrameEnded()
    {
        var elapsed = Stopwatch.GetElapsedTime(frameStart);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var scene = Engine.ActiveScene;
        if (current is null || current.Scene != scene || pendingLoad is not null)
        {
            Begin(scene);
            return;
        }
        var drawing = Engine.FindSystem<RenderSystem>()?.LastDrawTime ?? TimeSpan.Zero;
        current.Add((elapsed - drawing).TotalMilliseconds, drawing.TotalMilliseconds, allocated);
    }

    protected internal override void OnSceneEnding(Scene scene) => loadStart = Stopwatch.GetTimestamp();

    protected internal override void OnSceneLoaded(Scene scene)
    {
        if (loadStart != 0) pendingLoad = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
    }

    private void Begin(Scene scene)
    {
        Close();
        current = new SceneFrames(scene, pendingLoad ?? 0);
        pendingLoad = null;
        scenes.Add(current);
    }

    private void Close()
    {
        if (current is not null) current.PeakWorkingSetBytes = Process.GetCurrentProcess().PeakWorkingSet64;
    }

    /// <summary>Writes the figures as plain text to the file and as JSON beside it (the same name, ".json"); a ".json" file gets the text as ".txt".</summary>
    public void Write(string file)
    {
        Close();
        var json = Path.GetExtension(file).Equals(".json", StringComparison.OrdinalIgnoreCase);
        var textFile = json ? Path.ChangeExtension(file, ".txt") : file;
        var jsonFile = json ? file : Path.ChangeExtension(file, ".json");
        if (jsonFile == textFile) jsonFile = file + ".json";
        var reports = scenes.Select(s => s.Report()).ToList();
        File.WriteAllText(textFile, Text(reports));
        File.WriteAllText(jsonFile, JsonSerializer.Serialize(new StatisticsFile(hostName, Environment.ProcessorCount, reports), JsonOptions));
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private string Text(List<SceneReport> reports)
    {
        var text = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        text.AppendLine(culture, $"KageCity frame statistics: {hostName} host, {Environment.ProcessorCount} cores; times in ms per frame, after the first {WarmupFrames} frames of each scene");
        text.AppendLine("scene                      frames  load ms |  simulation mean  median     p99     max |  drawing mean  median     p99     max | bytes/frame mean median  allocating | peak MB");
        foreach (var r in reports)
        {
            text.AppendLine(culture,
                $"{r.BuildIndex,2} {Trim(r.Scene, 23),-23} {r.Frames,6} {r.LoadMilliseconds,8:F1} | {r.Simulation.Mean,16:F3} {r.Simulation.Median,7:F3} {r.Simulation.P99,7:F3} {r.Simulation.Max,7:F3} | {r.Drawing.Mean,13:F3} {r.Drawing.Median,7:F3} {r.Drawing.P99,7:F3} {r.Drawing.Max,7:F3} | {r.BytesPerFrameMean,16:F1} {r.BytesPerFrameMedian,6:F0} {r.FramesAllocating,11} | {r.PeakWorkingSetBytes / (1024.0 * 1024.0),7:F0}");
        }
        return text.ToString();
    }

    private static string Trim(string value, int length) => value.Length <= length ? value : value[..length];
}

/// <summary>The frames of one scene as they were measured.</summary>
public sealed class SceneFrames
{
    private readonly List<double> simulation = new(4096);
    private readonly List<double> drawing = new(4096);
    private readonly List<long> allocated = new(4096);

    internal SceneFrames(Scene scene, double loadMilliseconds)
    {
        Scene = scene;
        LoadMilliseconds = loadMilliseconds;
    }

    public Scene Scene { get; }
    public double LoadMilliseconds { get; }
    public long PeakWorkingSetBytes { get; internal set; }
    public int Frames => allocated.Count;

    /// <summary>Bytes each frame allocated, in order.</summary>
    public IReadOnlyList<long> AllocatedBytes => allocated;

    internal void Add(double simulationMilliseconds, double drawingMilliseconds, long bytes)
    {
        simulation.Add(simulationMilliseconds);
        drawing.Add(drawingMilliseconds);
        allocated.Add(bytes);
    }

    public SceneReport Report()
    {
        var steady = Math.Min(FrameStatistics.WarmupFrames, Math.Max(0, Frames - 1));
        var bytes = allocated.Skip(steady).Select(b => (double)b).ToList();
        return new SceneReport(
            Scene.Name,
            Scene.BuildIndex,
            Frames,
            LoadMilliseconds,
            Summary.Of(simulation.Skip(steady)),
            Summary.Of(drawing.Skip(steady)),
            bytes.Count == 0 ? 0 : bytes.Average(),
            Summary.MedianOf(bytes),
            bytes.Count(b => b > 0),
            PeakWorkingSetBytes);
    }
}

public sealed record StatisticsFile(string Host, int Cores, IReadOnlyList<SceneReport> Scenes);

public sealed record SceneReport(string Scene, int BuildIndex, int Frames, double LoadMilliseconds, Summary Simulation, Summary Drawing,
    double BytesPerFrameMean, double BytesPerFrameMedian, int FramesAllocating, long PeakWorkingSetBytes);

/// <summary>Mean, median, 99th percentile and largest of a set of frame times.</summary>
public sealed record Summary(double Mean, double Median, double P99, double Max)
{
    public static Summary Of(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        if (sorted.Count == 0) return new Summary(0, 0, 0, 0);
        return new Summary(sorted.Average(), MedianOf(sorted), sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)], sorted[^1]);
    }

    public static double MedianOf(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        var half = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[half] : (sorted[half - 1] + sorted[half]) / 2;
    }
}
