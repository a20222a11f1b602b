using KageCity.Game.Enemies;
using KageCity.Game.Level;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.Enemies;

/// <summary>
/// A yard on the headless host with the game's own content: flat ground, the player (its character
/// controller and capsule, standing at the origin facing +z), the GameManager and whatever objects the test
/// places, usually from the enemy templates. The scene file is written for the test; its template paths are
/// the game's.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    private const string Yard = """
        objects:
          - name: Ground
            layer: Ground
            transform: { position: [0, -0.1, 0], scale: [60, 0.2, 60] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - name: Player
            tag: Player
            transform: { position: [0, 1, 0] }
            components:
              - ThirdPersonController
              - CapsuleCollider: { Radius: 0.45, Height: 2 }
              - Rigidbody: { IsKinematic: true }
          - name: GameManager
            components:
              - GameManager: { player: Player, levelEnemies: {{LEVEL_ENEMIES}}, allKilledComplete: false }

        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kagecity-enemies-" + Guid.NewGuid().ToString("N"));

    static EnemyFixture() => ComponentTypes.Register(typeof(EnemyAI).Assembly);

    /// <summary>Places the objects (scene YAML, a list of root objects indented by two spaces) and runs the first frame.</summary>
    public EnemyFixture(string objects, int levelEnemies = 3)
    {
        Directory.CreateDirectory(folder);
        var scene = Path.Combine(folder, "yard.yaml");
        File.WriteAllText(scene, Yard.Replace("{{LEVEL_ENEMIES}}", levelEnemies.ToString()) + objects);
        Engine = new Engine(new EngineOptions
        {
            Scenes = new SceneCatalog(SceneCatalog.FindContentRoot()),
            DataDirectory = Path.Combine(folder, "data"),
            Headless = true,
            Seed = 7,
        });
        Host = new HeadlessHost(Engine);
        Engine.LoadFileImmediately(scene);
        Assert.Equal("yard", Engine.ActiveScene.Name);
        Frames(1);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public GameManager Manager => Object("GameManager").GetComponent<GameManager>()!;
    public ThirdPersonController Player => Object("Player").GetComponent<ThirdPersonController>()!;

    public SceneObject Object(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public int Health(string path) => Get<HealthManager>(path).health;

    public string State(string path) => Get<AnimationController>(path).GetCurrentState().Name;

    /// <summary>Blood copies in the scene now.</summary>
    public int BloodCount => Engine.FindObjectsOfType<BloodSpray>().Count;

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Runs frames for so many seconds of game time.</summary>
    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds or the seconds run out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / HeadlessHost.FrameSeconds); i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    public void Dispose()
    {
        var exceptions = Engine.Log.Snapshot().Where(l => l.Level == LogLevel.Exception).Select(l => l.Text).ToList();
        Engine.Shutdown();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        Assert.Empty(exceptions);
    }
}
