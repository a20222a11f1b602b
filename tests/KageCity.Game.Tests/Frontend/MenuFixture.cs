using System.Numerics;
using System.Text;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Game.Services;
using KageCity.Platform.Core;
using KageCity.Platform.Hosting;
using KageCity.Platform.Input;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;
using KageCity.Tests;

namespace KageCity.Game.Tests.Frontend;

/// <summary>
/// A small menu on the headless host: the MainMenuController with its four panels and their buttons,
/// four character models on a ring, a weapon display of four guns, eight level buttons with their
/// markers, the settings buttons, the loading overlay and the fade. The build list has the menu at 0 and
/// eight empty levels. Preferences and analytics go to a folder of its own, which a second fixture can
/// share to see what a restart would read; the analytics service is up from the start.
/// </summary>
internal sealed class MenuFixture : HeadlessFixture
{
    public const int CharacterPrice1 = 500;
    public const int GunPrice1 = 300;

    /// <summary>A button of the fixture at a place on the canvas, calling the controller; its lines start at the given column.</summary>
    private static string Button(int column, string name, float x, float y, string method, string? arg = null, bool interactable = true, bool tween = false)
    {
        var pad = new string(' ', column);
        var call = $"{{ target: Menu, component: MainMenuController, method: {method}{(arg is null ? "" : ", arg: " + arg)} }}";
        var lines = new StringBuilder()
            .AppendLine($"{pad}- name: {name}")
            .AppendLine($"{pad}  transform: {{ position: [{x}, {y}, 0] }}")
            .AppendLine($"{pad}  components:")
            .AppendLine($"{pad}    - RectTransform: {{ SizeDelta: [60, 40] }}")
            .AppendLine($"{pad}    - Image")
            .AppendLine($"{pad}    - Button: {{ Interactable: {(interactable ? "true" : "false")}, onClick: [ {call} ] }}");
        if (tween) lines.AppendLine($"{pad}    - PositionTween: {{ Duration: 0.5 }}");
        lines.AppendLine($"{pad}  children: [ {{ name: Label, components: [ {{ Text: {{ Value: \"\" }} }} ] }} ]");
        return lines.ToString().TrimEnd('\n');
    }

    private static string MenuScene()
    {
        var levels = new StringBuilder();
        var markers = new StringBuilder();
        for (var k = 0; k < 8; k++)
        {
            levels.AppendLine(Button(10, $"L{k + 1}", -420 + k * 70, -200, "LoadLevel", (k + 1).ToString(), interactable: k == 0, tween: true));
            markers.AppendLine($"              - {{ name: M{k + 1}, active: false }}");
        }
        var mm = string.Join("\n", Button(10, "Play", 0, 0, "PlayButton"), Button(10, "SettingsButton", 0, -100, "Settings"),
            Button(10, "Quit", 0, -200, "Quit"), Button(10, "More", 100, -100, "More"), Button(10, "Rate", 100, -200, "Rate"),
            Button(10, "Privacy", 200, -200, "PrivacyPolicy"));
        var settings = string.Join("\n", Button(14, "High", 0, 0, "HighQ"), Button(14, "Low", 0, 50, "LowQ"));
        string Select(string back, string left, string right, string buy, string select) => string.Join("\n",
            Button(10, "Back", -400, 200, back), Button(10, "Left", -300, 0, left), Button(10, "Right", 300, 0, right),
            Button(10, "Buy", -100, -200, buy), Button(10, "Select", 100, -200, select));
        var cs = Select("BackToMM", "CharacterSelectLeft", "CharacterSelectRight", "BuyCharacter", "CharacterSelect");
        var ws = Select("BackToCS", "WeaponsSelectLeft", "WeaponsSelectRight", "BuyWeapon", "WeaponSelect");
        var ls = string.Join("\n", Button(10, "Back", -400, 200, "BackToWS"), Button(10, "Left", -300, 0, "LevelSelectLeft"),
            Button(10, "Right", 300, 0, "LevelSelectRight"));
        return Template
            .Replace("{{CHARACTER_PRICE}}", CharacterPrice1.ToString())
            .Replace("{{GUN_PRICE}}", GunPrice1.ToString())
            .Replace("{{MM}}", mm)
            .Replace("{{SETTINGS}}", settings)
            .Replace("{{CS}}", cs)
            .Replace("{{WS}}", ws)
            .Replace("{{LS}}", ls + "\n" + levels.ToString().TrimEnd('\n'))
            .Replace("{{MARKERS}}", markers.ToString().TrimEnd('\n'));
    }

    private const string Template = """
        objects:
          - name: Characters
            active: false
            children:
              - { name: C0, transform: { position: [0, 0, -1] }, components: [ { CharacterAttributes: { characterID: 0, characterPrice: 0 } }, { PositionTween: { Duration: 0.8 } } ] }
              - { name: C1, transform: { position: [2, 0, 0] }, components: [ { CharacterAttributes: { characterID: 1, characterPrice: {{CHARACTER_PRICE}} } }, { PositionTween: { Duration: 0.8 } } ] }
              - { name: C2, transform: { position: [0, 0, 1] }, components: [ { CharacterAttributes: { characterID: 2, characterPrice: 1000 } }, { PositionTween: { Duration: 0.8 } } ] }
              - { name: C3, transform: { position: [-2, 0, 0] }, components: [ { CharacterAttributes: { characterID: 3, characterPrice: 2000 } }, { PositionTween: { Duration: 0.8 } } ] }
          - name: Weapons
            active: false
            transform: { position: [0.0002142452, 0.015, 0.33] }
            components:
              - GunToggle: { Guns: [Weapons/G0, Weapons/G1, Weapons/G2, Weapons/G3] }
              - PositionTween: { Duration: 0.45 }
              - AnimationController: { Controller: display.yaml }
            children:
              - { name: G0, active: false, components: [ { GunAttributes: { weaponID: 0, weaponPrice: 0 } } ] }
              - { name: G1, active: false, components: [ { GunAttributes: { weaponID: 1, weaponPrice: {{GUN_PRICE}} } } ] }
              - { name: G2, active: false, components: [ { GunAttributes: { weaponID: 2, weaponPrice: 800 } } ] }
              - { name: G3, active: false, components: [ { GunAttributes: { weaponID: 3, weaponPrice: 1500 } } ] }
          - name: Fade
            components:
              - Canvas: { SortOrder: 20 }
              - FadeController: { fadePanel: Fade/Image }
              - FadeControllerSec: { m_Image: Fade/Image }
            children:
              - name: Image
                components:
                  - RectTransform: { AnchorMin: [0, 0], AnchorMax: [1, 1], SizeDelta: [0, 0] }
                  - Image: { Colour: "#000000" }
          - name: Menu
            components:
              - Canvas
              - AudioSource
              - MainMenuController:
                  MMPanel: Menu/MM
                  dailyRewards: Menu/Daily
                  coinsText: Menu/Coins
                  notEnoughCoinsPanel: Menu/NotEnough
                  CSPanel: Menu/CS
                  characters: [Characters/C0, Characters/C1, Characters/C2, Characters/C3]
                  charactersParent: Characters
                  characterBuyBtn: Menu/CS/Buy
                  characterPrices: [0, {{CHARACTER_PRICE}}, 1000, 2000]
                  characterSelectBtn: Menu/CS/Select
                  WSPanel: Menu/WS
                  weaponsParent: Weapons
                  weaponBuyBtn: Menu/WS/Buy
                  weaponLeftArrow: Menu/WS/Left
                  weaponRightArrow: Menu/WS/Right
                  weaponSelectBtn: Menu/WS/Select
                  LSPanel: Menu/LS
                  settingsTargetPos: Menu/MM/Shown
                  currentPosition: Menu/MM/Hidden
                  fc: Fade
                  allLevels: [Menu/LS/L1, Menu/LS/L2, Menu/LS/L3, Menu/LS/L4, Menu/LS/L5, Menu/LS/L6, Menu/LS/L7, Menu/LS/L8]
                  loading: Menu/Loading
                  SettingsPanel: Menu/MM/Settings
                  lowQ: Menu/MM/Settings/Low
                  highQ: Menu/MM/Settings/High
                  MoreGamesAddress: "https://games.test/more"
                  RateAddress: "https://games.test/rate"
                  PrivacyPolicyAddress: "https://games.test/privacy"
              - SwipeControl: { mainMenuController: Menu }
            children:
              - { name: Coins, components: [ { Text: { Value: "?" } } ] }
              - { name: Daily, active: false }
              - name: MM
                active: false
                children:
        {{MM}}
                  - { name: Hidden, transform: { position: [700, 0, 0] } }
                  - { name: Shown, transform: { position: [300, 0, 0] } }
                  - name: Settings
                    transform: { position: [700, 0, 0] }
                    components: [ { RectTransform: { SizeDelta: [10, 10] } } ]
                    children:
        {{SETTINGS}}
              - name: CS
                active: false
                children:
        {{CS}}
              - name: WS
                active: false
                children:
        {{WS}}
              - name: LS
                active: false
                components:
                  - LevelsSelectionIndicators: { doneIndicator: [Menu/LS/Markers/M1, Menu/LS/Markers/M2, Menu/LS/Markers/M3, Menu/LS/Markers/M4, Menu/LS/Markers/M5, Menu/LS/Markers/M6, Menu/LS/Markers/M7, Menu/LS/Markers/M8] }
                children:
        {{LS}}
                  - name: Markers
                    children:
        {{MARKERS}}
              - name: NotEnough
                active: false
              - name: Loading
                active: false
                children:
                  - name: hints
                    components:
                      - Text: { Value: "first" }
                      - hintLoading: { hints: [first, second], hint_text: Menu/Loading/hints, isLinear: true }
        """;

    private const string Display = """
        parameters:
          gun: int
        layers:
          - name: Base
            states: [ { name: Show } ]
        """;

    public const double Frame = HeadlessHost.FrameSeconds;

    /// <summary>Builds the content, lets the test fill the store and the run's shared values, then opens the menu and runs its first frame.</summary>
    public MenuFixture(Action<PreferencesStore>? store = null, bool withAdverts = false, bool jumpToCharacterSelection = false,
        MenuFixture? sameDataAs = null, Action<Engine>? beforeMenu = null) : base("menu", sameDataAs?.Folder)
    {
        Write(Path.Combine("content", "display.yaml"), Display);
        WriteContent(Enumerable.Range(1, LevelNames.LastLevelBuildIndex).Select(i => ($"level{i}", $"objects:\n  - name: Level{i}\n"))
            .Prepend(("menu", MenuScene())));

        Start(ContentFolder);
        Engine.GetSystem<AnalyticsSystem>().Service.BringUp();
        Engine.GetSystem<DeviceSystem>().Opener = _ => { };
        if (withAdverts)
        {
            Adverts = new ScriptedAdvertService { InterstitialReady = true };
            Engine.GetSystem<AdvertSystem>().Service = Adverts;
            Engine.ActiveScene.CreateObject("Ads").AddComponent<AdsManager>();
        }
        MainMenuController.jumpToCharacterSelection = jumpToCharacterSelection;
        store?.Invoke(Store);
        beforeMenu?.Invoke(Engine);
        Engine.LoadImmediately(LevelNames.MenuBuildIndex);
        Frames(1);
    }

    public ScriptedAdvertService? Adverts { get; }
    public PreferencesStore Store => Engine.GetSystem<PreferencesStore>();
    public MainMenuController Menu => Object("Menu").GetComponent<MainMenuController>()!;
    public GunToggle Guns => Object("Weapons").GetComponent<GunToggle>()!;
    public int BuildIndex => Engine.ActiveScene.BuildIndex;

    public bool Shown(string path) => Object(path).ActiveInHierarchy;

    public string TextOf(string path) => Object(path).GetComponent<Text>()!.Value;

    public bool Interactable(string path) => Object(path).GetComponent<Button>()!.Interactable;

    /// <summary>Holds the pointer down at one point, moves it to another over some seconds, keeps it there, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds, double holdAfter = 0)
    {
        var input = Engine.GetSystem<InputSystem>().Scripted;
        input.PressPointer(from);
        Frames(1);
        var frames = Math.Max(1, (int)Math.Round(seconds / Frame));
        for (var i = 1; i <= frames; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, (float)i / frames));
            Frames(1);
        }
        Seconds(holdAfter);
        input.ReleasePointer();
        Frames(1);
    }

    /// <summary>Play, then character select's Select: the menu stands on weapon select, the banners settled.</summary>
    public void GoToWeaponSelect()
    {
        Seconds(1.1);
        Click("Menu/MM/Play");
        Seconds(5.1);
        Click("Menu/CS/Select");
        Seconds(5.1);
    }

    public void GoToLevelSelect()
    {
        GoToWeaponSelect();
        Click("Menu/WS/Select");
        Seconds(4.1);
    }

    /// <summary>The analytics lines written so far, as (name, parameter, value).</summary>
    public List<(string Name, string Parameter, string Value)> Events() =>
        AnalyticsLines()
            .Where(e => e.GetProperty("channel").GetString() == AnalyticsService.ServiceChannel)
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("parameter").GetString()!, e.GetProperty("value").GetString()!))
            .ToList();

    public List<string> CustomEvents() =>
        AnalyticsLines()
            .Where(e => e.GetProperty("channel").GetString() == AnalyticsService.EngineChannel)
            .Select(e => e.GetProperty("name").GetString()!)
            .ToList();

    public List<string> LogLines() => Engine.Log.Snapshot().Select(l => l.Text).ToList();
}
