using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Game.Level;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.Enemies;

/// <summary>
/// A yard on the headless host with the game's own content: flat ground, the player (character controller,
/// combat controller, a capsule on a kinematic body, origin at the feet, standing at the origin), the
/// GameManager, a UIController with its failed panel, and whatever the test places. The player starts at the
/// origin unless told to start elsewhere (out of every watcher's sight, say); watchers look along -z at the
/// player from +z.
/// </summary>
internal sealed class StealthFixture : IDisposable
{
    private const string Yard = """
        objects:
          - name: Ground
            layer: Ground
            transform: { position: [0, -0.1, 0], scale: [80, 0.2, 80] }
            components: [ { BoxCollider: { Size: [1, 1, 1] } } ]
          - name: {{PLAYER}}
            tag: Player
            layer: Player
            transform: { position: [{{START}}] }
            components:
              - ThirdPersonController
              - PlayerScript
              - CapsuleCollider: { Radius: 0.32, Height: 1.8, Center: [0, 0.9, 0] }
              - Rigidbody: { IsKinematic: true, UseGravity: false }
            children:
              # A fist's hit volume: a trigger the player carries, which vision must not take for the player.
              - name: Fist
                tag: Player
                transform: { position: [0, 1.2, 0.5] }
                components: [ { SphereCollider: { IsTrigger: true, Radius: 0.15 } } ]
          - name: GameManager
            components:
              - GameManager: { player: {{PLAYER}}, uicontroller: UIController, levelEnemies: 5 }
          - name: UIController
            components:
              - Canvas
              - UIController: { LevelFailedPanel: UIController/Failed }
            children:
              - name: Failed
                active: false
                components: [ { OpenCloseTween: { Duration: 0.1, RealTime: true } } ]
          - name: RunPoint
            transform: { position: [12, 0, 12] }

        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kagecity-stealth-" + Guid.NewGuid().ToString("N"));

    static StealthFixture() => ComponentTypes.Register(typeof(PlayerDetected).Assembly);

    /// <summary>Places the objects (scene YAML, root objects indented by two spaces) and runs the first frame.</summary>
    public StealthFixture(string objects, string playerName = "Player", float startX = 0f, float startZ = 0f)
    {
        PlayerName = playerName;
        Directory.CreateDirectory(folder);
        var scene = Path.Combine(folder, "yard.yaml");
        var start = FormattableString.Invariant($"{startX}, 0, {startZ}");
        File.WriteAllText(scene, Yard.Replace("{{PLAYER}}", playerName).Replace("{{START}}", start) + objects);
        Engine = new Engine(new EngineOptions
        {
            Scenes = new SceneCatalog(SceneCatalog.FindContentRoot()),
            DataDirectory = Path.Combine(folder, "data"),
            Headless = true,
            Seed = 11,
        });
        Host = new HeadlessHost(Engine);
        Engine.LoadFileImmediately(scene);
        Frames(1);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public string PlayerName { get; }

    public SceneObject Player => Object(PlayerName);
    public ThirdPersonController Controller => Get<ThirdPersonController>(PlayerName);
    public bool LevelFailedShown => Object("UIController/Failed").ActiveInHierarchy;

    public SceneObject Object(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    /// <summary>Stands an object (by default the player) at a point of the yard floor.</summary>
    public void Place(float x, float z, string? path = null) => Object(path ?? PlayerName).Transform.Position = new Vector3(x, 0f, z);

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Presses the crouch control once, as the player does to crouch or to stand up again.</summary>
    public void PressCrouch()
    {
        Engine.GetSystem<InputSystem>().Scripted.PressButton(nameof(InputName.Y));
        Frames(1);
    }

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        var exceptions = Engine.Log.Snapshot().Where(l => l.Level == LogLevel.Exception).Select(l => l.Text).ToList();
        Engine.Shutdown();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        Assert.Empty(exceptions);
    }
}
