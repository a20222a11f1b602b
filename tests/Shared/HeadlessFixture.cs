using System.Text.Json;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;
using KageCity.Platform.Services;
using Xunit;

namespace KageCity.Tests;

/// <summary>
/// A scene of a test's own on the headless host: a scratch folder for the scene files, the content and the
/// player's data, the engine and host over it, and the look-ups and frame stepping every fixture uses.
/// Disposing shuts the engine down, removes the folder and fails the test if any callback threw.
/// </summary>
internal abstract class HeadlessFixture : IDisposable
{
    private readonly bool ownsFolder;
    private Engine? engine;
    private HeadlessHost? host;

    /// <param name="name">Goes into the folder's name, so a folder left behind tells whose it was.</param>
    /// <param name="folder">Another fixture's folder, to read what it wrote; its owner removes it.</param>
    protected HeadlessFixture(string name, string? folder = null)
    {
        ownsFolder = folder is null;
        Folder = folder ?? TestEnvironment.Scratch(name);
        Directory.CreateDirectory(Folder);
    }

    protected string Folder { get; }

    /// <summary>The content folder that <see cref="WriteContent"/> fills.</summary>
    protected string ContentFolder => Path.Combine(Folder, "content");

    public Engine Engine => engine ?? throw new InvalidOperationException("the engine is not started yet");
    public HeadlessHost Host => host ?? throw new InvalidOperationException("the engine is not started yet");

    /// <summary>Writes a file below the folder, making its folders, and returns its full path.</summary>
    protected string Write(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes the scenes into the content folder and a build list that numbers them in the order given.</summary>
    protected void WriteContent(IEnumerable<(string Name, string Yaml)> scenes)
    {
        var build = new System.Text.StringBuilder("scenes:\n");
        var index = 0;
        foreach (var (name, yaml) in scenes)
        {
            Write(Path.Combine("content", "scenes", name + ".yaml"), yaml);
            build.Append($"  {index++}: scenes/{name}.yaml\n");
        }
        Write(Path.Combine("content", SceneCatalog.BuildFile), build.ToString());
    }

    /// <summary>Starts the headless engine over a content folder, the player's data kept in the fixture's folder.</summary>
    protected void Start(string contentRoot, int seed = 0)
    {
        engine = new Engine(new EngineOptions
        {
            Scenes = new SceneCatalog(contentRoot),
            DataDirectory = Path.Combine(Folder, "data"),
            Headless = true,
            Seed = seed,
        });
        host = new HeadlessHost(engine);
    }

    /// <summary>
    /// Writes a scene file and opens it on an engine over the game's own content, so that its templates,
    /// animations and sounds are the shipped ones.
    /// </summary>
    protected void OpenWithGameContent(string fileName, string scene, int seed)
    {
        var file = Write(fileName, scene);
        Start(SceneCatalog.FindContentRoot(), seed);
        Engine.LoadFileImmediately(file);
    }

    public SceneObject Object(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Presses and releases the pointer on a shown element, as a player's click.</summary>
    public void Click(string path) => PointerClicks.Click(Host, Object(path), path);

    /// <summary>Runs frames for so many seconds of real time (game time too, unless the game is frozen).</summary>
    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>The lines the analytics service has written so far.</summary>
    protected List<JsonElement> AnalyticsLines()
    {
        var file = Engine.GetSystem<AnalyticsSystem>().Service.FilePath;
        return File.Exists(file) ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToList() : new List<JsonElement>();
    }

    public void Dispose()
    {
        var exceptions = engine?.Log.Snapshot().Where(l => l.Level == LogLevel.Exception).Select(l => l.Text).ToList() ?? new List<string>();
        engine?.Shutdown();
        if (ownsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
        Assert.Empty(exceptions);
    }
}
