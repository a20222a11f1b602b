/*
 * Builds the daily-rewards menu as YAML content, starts it on a headless engine and gives tests
 * short ways to read it. The constructor fills four day cells into the menu text, writes the two
 * scenes, starts the host, swaps in the test's clock, lets the test seed the preferences, and only
 * then loads the menu and runs one frame. That order matters because the calendar decides what to
 * offer from the clock and the stored claim as it opens. After that, tests act through clicks and
 * frames and read results through the store, the calendar and object paths.
 */
using System.Globalization;
using KageCity.Game.Frontend;
using KageCity.Game.Level;
using KageCity.Platform.Hosting;
using KageCity.Platform.Preferences;
using KageCity.Platform.Services;
using KageCity.Platform.UI;
using KageCity.Tests;

namespace KageCity.Game.Tests.Frontend;

/// <summary>
/// A menu with the daily-rewards window and a four-day calendar (100 Coins, 50 Coins, 200 Coins, then a
/// Key of no amount), its debug panel shown, on the headless host; the device clock is the test's, and a
/// second, empty scene stands for a level.
/// </summary>
internal sealed class DailyRewardsFixture : HeadlessFixture
{
    /// <summary>
    /// This is not an interpolated string, so the braces of the YAML maps are literal and {{CELLS}}
    /// is an ordinary token replaced in the constructor. Components refer to objects by full path,
    /// so renaming an object means changing the paths here, in the cell template and in the tests.
    /// Claim and Close sit at the same position, which works because the interface shows one or the
    /// other. The content is 440 wide in a row of 300, so the later days lie beyond the visible
    /// part.
    /// </summary>
    private const string Menu = """
        objects:
          - name: DailyRewards
            components:
              - Canvas
              - DailyRewards:
                  rewards:
                    - { unit: Coins, reward: 100, sprite: { Colour: "#f2c230" } }
                    - { unit: Coins, reward: 50, sprite: { Colour: "#f2c230" } }
                    - { unit: Coins, reward: 200, sprite: { Colour: "#f2c230" } }
                    - { unit: Key, reward: 0, sprite: { Shape: RoundedRectangle, Colour: "#8fb3d9" } }
              - DailyRewardsInterface:
                  canvas: DailyRewards/Window
                  Coinstext: DailyRewards/Window/Coins
                  isDebug: true
                  panelDebug: DailyRewards/Window/Debug
                  buttonAdvanceDay: DailyRewards/Window/Debug/Day
                  buttonAdvanceHour: DailyRewards/Window/Debug/Hour
                  buttonReset: DailyRewards/Window/Debug/Reset
                  buttonReloadScene: DailyRewards/Window/Debug/Reload
                  panelReward: DailyRewards/Window/Reward
                  textReward: DailyRewards/Window/Reward/Text
                  imageReward: DailyRewards/Window/Reward/Picture
                  buttonCloseReward: DailyRewards/Window/Reward/Close
                  buttonClaim: DailyRewards/Window/Claim
                  buttonClose: DailyRewards/Window/Close
                  buttonCloseWindow: DailyRewards/Window/X
                  textTimeDue: DailyRewards/Window/Status
                  dailyRewardsGroup: DailyRewards/Window/Row/Content
                  scrollRect: DailyRewards/Window/Row
                  dailyRewardGo: DailyRewards/Window/Row/Content/Day4
                  dailyRewardsUI: [DailyRewards/Window/Row/Content/Day1, DailyRewards/Window/Row/Content/Day2, DailyRewards/Window/Row/Content/Day3, DailyRewards/Window/Row/Content/Day4]
              - IntegrationDailyRewards
            children:
              - name: Window
                children:
                  - { name: Coins, components: [ Text ] }
                  - { name: Status, components: [ Text ] }
                  - { name: Claim, transform: { position: [0, -150, 0] }, components: [ { RectTransform: { SizeDelta: [200, 50] } }, Image, Button ] }
                  - { name: Close, transform: { position: [0, -150, 0] }, components: [ { RectTransform: { SizeDelta: [200, 50] } }, Image, Button ] }
                  - { name: X, transform: { position: [300, 200, 0] }, components: [ { RectTransform: { SizeDelta: [40, 40] } }, Image, Button ] }
                  - name: Row
                    components:
                      - RectTransform: { SizeDelta: [300, 120] }
                      - Image
                      - ScrollRect: { Content: DailyRewards/Window/Row/Content, Horizontal: true, Vertical: false }
                    children:
                      - name: Content
                        components: [ { RectTransform: { AnchorMin: [0, 0.5], AnchorMax: [0, 0.5], Pivot: [0, 0.5], SizeDelta: [440, 120] } } ]
                        children:
        {{CELLS}}
                  - name: Debug
                    transform: { position: [0, -230, 0] }
                    children:
                      - { name: Day, transform: { position: [-300, 0, 0] }, components: [ { RectTransform: { SizeDelta: [150, 40] } }, Image, Button ] }
                      - { name: Hour, transform: { position: [-100, 0, 0] }, components: [ { RectTransform: { SizeDelta: [150, 40] } }, Image, Button ] }
                      - { name: Reset, transform: { position: [100, 0, 0] }, components: [ { RectTransform: { SizeDelta: [150, 40] } }, Image, Button ] }
                      - { name: Reload, transform: { position: [300, 0, 0] }, components: [ { RectTransform: { SizeDelta: [150, 40] } }, Image, Button ] }
                  - name: Reward
                    active: false
                    children:
                      - { name: Text, components: [ Text ] }
                      - { name: Picture, components: [ Image ] }
                      - { name: Close, transform: { position: [0, -100, 0] }, components: [ { RectTransform: { SizeDelta: [200, 50] } }, Image, Button ] }
        """;

    /// <summary>
    /// One day's cell, with {{D}} for the day number and {{X}} for its position. The lines carry
    /// their full indentation, two spaces deeper than the children key of Content, because the
    /// token they replace stands at the left margin.
    /// </summary>
    private const string CellObject = """
                          - name: Day{{D}}
                            transform: { position: [{{X}}, 0, 0] }
                            components:
                              - RectTransform: { AnchorMin: [0, 0.5], AnchorMax: [0, 0.5], SizeDelta: [100, 110] }
                              - Image: { Colour: "#909090" }
                              - DailyRewardUI: { day: {{D}}, showRewardName: true, textDay: DailyRewards/Window/Row/Content/Day{{D}}/Day, textReward: DailyRewards/Window/Row/Content/Day{{D}}/Amount, imageRewardBackground: DailyRewards/Window/Row/Content/Day{{D}}, imageReward: DailyRewards/Window/Row/Content/Day{{D}}/Picture }
                            children:
                              - { name: Day, components: [ Text ] }
                              - { name: Amount, components: [ Text ] }
                              - { name: Picture, components: [ Image ] }
        """;

    public const double Frame = HeadlessHost.FrameSeconds;
    /// <summary>
    /// Path prefix shared by the lookups here and in the tests; it has to match the object names in
    /// the menu text.
    /// </summary>
    public const string Window = "DailyRewards/Window";

    /// <summary>Builds the content, lets the test fill the store, then opens the menu and runs its first frame.</summary>
    public DailyRewardsFixture(Action<PreferencesStore, DateTimeOffset>? store = null) : base("daily")
    {
        // Positions run 50, 160, 270, 380: a step of 110 for cells 100 wide leaves 10 between
        // neighbours, and four steps fill the 440 of the content. The invariant culture keeps the
        // numbers in the form YAML expects.
        var cells = string.Join("\n", Enumerable.Range(1, 4).Select(d => CellObject.Replace("{{D}}", d.ToString(CultureInfo.InvariantCulture)).Replace("{{X}}", (50 + (d - 1) * 110).ToString(CultureInfo.InvariantCulture))));
        // The order fixes the scene indexes: the menu is scene 0, loaded below, and the level is
        // scene 1.
        WriteContent(new[] { ("menu", Menu.Replace("{{CELLS}}", cells)), ("level", "objects:\n  - name: Street\n") });

        Start(ContentFolder);
        // The clock is replaced before the seeding and the load, so that the claim times written
        // by the test and the time the calendar reads share one source.
        Engine.GetSystem<DeviceSystem>().Time = Clock;
        store?.Invoke(Store, Clock.Now);
        Engine.LoadImmediately(0);
        Frames(1);
    }

    public TestClock Clock { get; } = new();
    public PreferencesStore Store => Engine.GetSystem<PreferencesStore>();
    /// <summary>
    /// Reads the static instance afresh each time, so a test that needs to know whether the
    /// calendar was replaced must keep its own reference from before the scene change.
    /// </summary>
    public DailyRewards Calendar => DailyRewards.Instance ?? throw new InvalidOperationException("no calendar");
    public DailyRewardsInterface Ui => Calendar.GetComponent<DailyRewardsInterface>()!;

    /// <summary>Writes a claim of a day some hours before the device's clock, as an earlier run would have.</summary>
    public static void Claimed(PreferencesStore store, DateTimeOffset now, int day, double hoursAgo)
    {
        store.SetInt(PrefKeys.LastReward, day);
        // The round-trip format keeps the offset and the full fraction of a second, so no
        // precision is lost near the 24-hour limit. A negative value writes a time ahead of the
        // clock: -30 gives 30 hours from now.
        store.SetString(PrefKeys.LastRewardTime, now.AddHours(-hoursAgo).ToString("O", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// True only when the object and its parents are active; a path that finds nothing gives false
    /// as well. To read a button's own flag inside a hidden window, use ActiveSelf instead.
    /// </summary>
    public bool Shown(string path) => Engine.FindPath(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// The object must carry a Text component; without one the read fails with a null reference
    /// rather than giving an empty string.
    /// </summary>
    public string TextOf(string path) => Object(path).GetComponent<Text>()!.Value;

    public DailyRewardUI Cell(int day) => Object($"{Window}/Row/Content/Day{day}").GetComponent<DailyRewardUI>()!;
}
