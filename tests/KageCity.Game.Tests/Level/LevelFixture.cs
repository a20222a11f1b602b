/*
 * Builds a playable level for tests out of text: the constructor fills in a scene template, writes
 * it out as a build list, starts the headless engine, seeds the preferences and opens the wanted
 * level. Tests then act through Manager, Ui and Controller, move things with Put, and read results
 * through TextOf, Shown, Store and the analytics lists. The order in the constructor matters,
 * because content has to be on disk before the engine starts and preferences have to be set before
 * the level loads.
 */
using KageCity.Game.Level;
using KageCity.Platform.Data;
using KageCity.Platform.Hosting;
using KageCity.Platform.Packages;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;
using KageCity.Tests;

namespace KageCity.Game.Tests.Level;

/// <summary>
/// A small level on the headless host: the GameManager, a player on foot, the UIController with its HUD
/// counters, panels and buttons, and a build list of a menu and eight copies of the level. Preferences and
/// analytics go to a folder of its own; the analytics service is up from the start so every event is seen.
/// </summary>
internal sealed class LevelFixture : HeadlessFixture
{
    /// <summary>
    /// The names in double braces are filled in by the constructor, while single braces belong to
    /// the scene data. Component references are paths from the scene's root, such as
    /// UIController/HUD/Cash, so renaming an object means changing every path that passes through
    /// it, here and in the tests. The Pause, Complete and Failed panels tween in real time because
    /// they open while game time is stopped; the other tweens follow game time.
    /// </summary>
    private const string Level = """
        objects:
          - name: Sun
            components: [ { Light: { Shadows: Hard } } ]
        {{PLAYER}}
          - name: PlayerCamera
            active: false
            components: [ Camera ]
          - name: CarCamera
            components: [ AudioListener ]
          - name: CutScene
            active: false
          - name: GameManager
            components:
              - GameManager: { {{PLAYER_REF}} player_Cam: PlayerCamera, uicontroller: UIController, directional_Light: Sun, levelEnemies: 3, allKilledComplete: {{ALL_KILLED}} }
              - CutSceneManager_New: { hasCutscene: {{CUTSCENES}}, Intro_CutScenes: [CutScene] }
          - name: UIController
            components:
              - Canvas
              - AudioSource
              - UIController:
                  controls: UIController/Controls
                  InGameUI: UIController/HUD
                  vehicleControls: UIController/VehicleControls
                  steerUI_Car: UIController/VehicleControls/Wheel
                  buttonUI_Car: UIController/VehicleControls/Buttons
                  LevelCompletePanel: UIController/Complete
                  LevelFailedPanel: UIController/Failed
                  PausePanel: UIController/Pause
                  levelTitle: UIController/Title
                  Tutorial_Intro_Panel: UIController/Tutorial
                  blockedAreaText: UIController/HUD/Blocked
                  FadePanel: UIController/Fade
                  cash_text_UI: UIController/HUD/Cash
                  people_text_UI: UIController/HUD/Enemies
                  lockPick_Count_UI: UIController/HUD/LockPicks
                  loading: UIController/Loading
            children:
              - name: HUD
                children:
                  - { name: Cash, components: [ { Text: { Value: "?" } } ] }
                  - { name: Enemies, components: [ { Text: { Value: "0 / 3" } } ] }
                  - { name: LockPicks, components: [ { Text: { Value: "0" } } ] }
                  - name: Blocked
                    active: false
                    children: [ { name: Text, components: [ Text ] } ]
                  - name: PauseButton
                    transform: { position: [450, 240, 0] }
                    components:
                      - RectTransform: { SizeDelta: [60, 60] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: PauseGame } ] }
              - name: Controls
              - name: VehicleControls
                children:
                  - name: Wheel
                  - { name: Buttons, active: false }
              - name: Tutorial
                active: false
                components: [ { OpenCloseTween: { Duration: 0.2 } } ]
              - name: Pause
                active: false
                components: [ { OpenCloseTween: { Duration: 0.2, RealTime: true } } ]
                children:
                  - name: Resume
                    transform: { position: [0, 100, 0] }
                    components:
                      - RectTransform: { SizeDelta: [200, 50] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: ResumeGame } ] }
                  - name: Menu
                    transform: { position: [0, -100, 0] }
                    components:
                      - RectTransform: { SizeDelta: [200, 50] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: GoToMainMenu } ] }
              - name: Complete
                active: false
                components: [ { OpenCloseTween: { Duration: 0.2, RealTime: true } } ]
                children:
                  - name: Next
                    transform: { position: [0, 100, 0] }
                    components:
                      - RectTransform: { SizeDelta: [200, 50] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: LoadNextLevel } ] }
                  - name: Restart
                    components:
                      - RectTransform: { SizeDelta: [200, 50] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: Restart } ] }
                  - name: Menu
                    active: false
                    transform: { position: [0, -100, 0] }
                    components:
                      - RectTransform: { SizeDelta: [200, 50] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: GoToMainMenu } ] }
              - name: Failed
                active: false
                components: [ { OpenCloseTween: { Duration: 0.2, RealTime: true } } ]
                children:
                  - name: Restart
                    components:
                      - RectTransform: { SizeDelta: [200, 50] }
                      - Image
                      - Button: { onClick: [ { target: UIController, component: UIController, method: Restart } ] }
              - name: Loading
                active: false
                children:
                  - name: hints
                    components:
                      - Text: { Value: "first" }
                      - hintLoading: { hints: [first, second], hint_text: UIController/Loading/hints, isLinear: true }
              - name: Fade
                components: [ { OpenCloseTween: { Duration: 0.2 } } ]
              - name: Title
                active: false
                components: [ { OpenCloseTween: { Duration: 0.2 } }, AudioSource ]
        """;

    /// <summary>
    /// The two-space indent makes this an entry of the template's objects list and must match it,
    /// as must that of the player with a body. Both are named Player, which the manager's reference
    /// and the Controller property rely on.
    /// </summary>
    private const string PlayerObject = """
          - name: Player
            tag: Player
            components: [ ThirdPersonController ]
        """;

    // A player that zones notice: a body that goes where the test puts it (with no gravity, as this level has no ground).
    private const string PlayerWithBody = """
          - name: Player
            tag: Player
            transform: { position: [0, 1, -40] }
            components:
              - ThirdPersonController: { GravityScale: 0 }
              - CapsuleCollider: { Radius: 0.45, Height: 2 }
              - Rigidbody: { IsKinematic: true, UseGravity: false }
        """;

    /// <summary>
    /// Length of one host frame in seconds, for tests that turn a duration into a number of frames.
    /// </summary>
    public const double Frame = HeadlessHost.FrameSeconds;

    /// <summary>
    /// Builds the content, lets the test fill the store, then opens the level at a build index and runs its
    /// first frame. Extra objects (scene data, placed after the level's own) make it a level with zones: the
    /// game's templates and sounds come along, and the player gets a body, standing 40 m south of the origin.
    /// </summary>
    public LevelFixture(int buildIndex = 2, bool withPlayer = true, bool hasCutscene = false, bool allKilledComplete = true,
        Action<PreferencesStore>? store = null, bool withAdverts = false, string? extraObjects = null) : base("level")
    {
        // Extra objects may refer to the game's own templates, as a delivery zone does, so those
        // folders have to be in the content folder before the engine starts on it.
        if (extraObjects is not null)
        {
            var gameContent = SceneCatalog.FindContentRoot();
            foreach (var part in new[] { "templates", "audio" }) CopyFolder(Path.Combine(gameContent, part), Path.Combine(ContentFolder, part));
        }
        // Only a level with extra objects gets the player with a body, since only there is
        // something present to notice it.
        var player = extraObjects is null ? PlayerObject : PlayerWithBody;
        // The player's line is replaced together with its line feed, so that leaving the player
        // out leaves no gap; the pattern expects this source to have plain LF line endings. The
        // player reference carries its own comma, so the entry after it stays valid when it is
        // dropped. The flags are written out in lower case because a bool's own text would be True
        // or False.
        var level = Level
            .Replace("{{PLAYER}}\n", withPlayer ? player + "\n" : "")
            .Replace("{{PLAYER_REF}}", withPlayer ? "player: Player," : "")
            .Replace("{{ALL_KILLED}}", allKilledComplete ? "true" : "false")
            .Replace("{{CUTSCENES}}", hasCutscene ? "true" : "false");
        // The extra text continues the objects list, so its entries need the same two-space
        // indent. Trimming its end and adding one line feed gives the file a single clean ending
        // whatever the caller passed.
        if (extraObjects is not null) level += "\n" + extraObjects.TrimEnd() + "\n";
        // The menu is put in front and takes position 0, so each level's number equals its build
        // index: index 2 opens level2. Since the levels are copies, only behaviour that depends on
        // the index differs between them.
        WriteContent(Enumerable.Range(1, LevelNames.LastLevelBuildIndex).Select(i => ($"level{i}", level))
            .Prepend(("menu", "objects:\n  - name: Menu\n")));

        Start(ContentFolder);
        // The engine has to be started first, as its systems are fetched from it here and below.
        Engine.GetSystem<AnalyticsSystem>().Service.BringUp();
        // The scripted service is put in place before the AdsManager is created, so the manager
        // finds it from its first moment.
        if (withAdverts)
        {
            Adverts = new ScriptedAdvertService();
            Engine.GetSystem<AdvertSystem>().Service = Adverts;
            Engine.ActiveScene.CreateObject("Ads").AddComponent<KageCity.Game.Services.AdsManager>();
        }
        // The test's values go in before the load, because the level reads things such as the
        // wallet and the graphics setting as it starts.
        store?.Invoke(Store);
        Engine.LoadImmediately(buildIndex);
        // After this frame the level's start-up has run, so a test can read HUD texts straight
        // after construction.
        Frames(1);
    }

    /// <summary>
    /// Null unless the fixture was built with adverts.
    /// </summary>
    public ScriptedAdvertService? Adverts { get; }
    public PreferencesStore Store => Engine.GetSystem<PreferencesStore>();

    /// <summary>
    /// This and the next two look their object up on each access and keep no reference, so a test
    /// that restarts or changes level does not go on using a component of the old one.
    /// </summary>
    public GameManager Manager => Object("GameManager").GetComponent<GameManager>()!;
    public UIController Ui => Object("UIController").GetComponent<UIController>()!;
    /// <summary>
    /// Null when the level was built without a player, or when the open scene has none, as in the
    /// menu.
    /// </summary>
    public ThirdPersonController? Controller => Engine.FindPath("Player")?.GetComponent<ThirdPersonController>();
    public int BuildIndex => Engine.ActiveScene.BuildIndex;

    /// <summary>
    /// The path has to lead to an object with a Text component; without one this throws and the
    /// test fails there.
    /// </summary>
    public string TextOf(string path) => Object(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// This asks about the whole chain of parents: an active button on a hidden panel counts as not
    /// shown.
    /// </summary>
    public bool Shown(string path) => Object(path).ActiveInHierarchy;

    /// <summary>Puts an object (the player, a crate) somewhere and runs a few frames, so that zones have a physics step to notice.</summary>
    public void Put(string path, float x, float y, float z)
    {
        // The position is in world space, and the object jumps there without passing through what
        // lies between.
        Object(path).Transform.Position = new System.Numerics.Vector3(x, y, z);
        Frames(3);
    }

    /// <summary>The "LevelProgression" steps sent so far, with their values.</summary>
    public List<(string Step, string Value)> Progression() =>
        AnalyticsLines()
            .Where(l => l.GetProperty("name").GetString() == "LevelProgression")
            .Select(l => (l.GetProperty("parameter").GetString()!, l.GetProperty("value").GetString()!))
            .ToList();

    /// <summary>
    /// Names of the events sent on the engine's channel, in the order of the analytics lines and
    /// with repeats kept. Progression selects by event name instead, whatever the channel.
    /// </summary>
    public List<string> CustomEvents() =>
        AnalyticsLines()
            .Where(l => l.GetProperty("channel").GetString() == AnalyticsService.EngineChannel)
            .Select(l => l.GetProperty("name").GetString()!)
            .ToList();

    /// <summary>
    /// Copies a folder with everything below it. Folders are created only as files need them, so
    /// empty ones are left out.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the same subfolders under the target, so
            // template paths in scene data still resolve.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The copy does not overwrite and throws if the file is already there, so the target
            // folder has to be new for each fixture.
            File.Copy(file, target);
        }
    }
}
