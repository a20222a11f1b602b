/*
 * Tests two generations of trigger zone, TriggerActionScript and TriggerActionScript_Old, in small
 * scenes written as YAML. Most tests put the player's body inside a zone and then check which
 * objects were shown or hidden, whether the game is frozen and which page of text is on the panel;
 * the last one calls the older zone's paging method without any entry. The action lists pair up by
 * position, so the first object gets the first action and so on. Waits after an entry or a click
 * give the panel's tween time to run, even when game time is stopped.
 */
using KageCity.Game.Level;
using KageCity.Game.Navigation;
using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Tests.Level;

/// <summary>Information zones and the older waypoint zones, entered by a player's body.</summary>
public sealed class ZoneTests
{
    // An information point at the origin whose entry opens its panel of three pages, shows the lamp and
    // hides the bench; its close button lifts the freeze as the levels wire it.
    private const string InfoPoint = """
          - name: Lamp
            active: false
          - name: Bench
          - template: templates/zones/information_zone.yaml
            name: Info
            overrides:
              Volume:
                components:
                  - TriggerActionScript:
                      gameManager: GameManager
                      PointText: ["Walk with the stick.", "Drag to look around.", "Follow the arrow."]
                      triggerEnterActionObjects: [Info/Panel, Lamp, Bench]
                      trtriggerEnterActionList: [Enable, Enable, Disable]
              Panel/Close:
                components:
                  - Button:
                      onClick:
                        - { target: Info/Panel, component: OpenCloseTween, method: Toggle }
                        - { target: Player, component: ThirdPersonController, method: PauseGame, arg: 1 }
        """;

    /// <summary>
    /// Both rows move the same body and differ just in its tag, so the NPC row shows that the tag
    /// decides the reaction. With that tag the lamp stays off, the bench stays on, the volume stays
    /// active and time runs at 1.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("NPC", false)]
    public void Walking_in_opens_the_panel_on_its_first_page_freezes_the_game_and_switches_the_plain_objects(string tag, bool reacts)
    {
        using var level = new LevelFixture(extraObjects: InfoPoint);
        level.Object("Player").Tag = tag;

        level.Put("Player", 0f, 1f, 0f);
        level.Seconds(0.4);

        Assert.Equal(reacts, level.Shown("Info/Panel"));
        Assert.Equal(reacts, level.Shown("Lamp"));
        Assert.Equal(!reacts, level.Shown("Bench"));
        // A zone that has reacted switches its own volume off, which is why a point teaches once.
        Assert.Equal(!reacts, level.Shown("Info/Volume"));
        Assert.Equal(reacts ? 0f : 1f, level.Controller!.TimeScale);
        Assert.Equal(reacts ? 0f : 1f, GameTime.TimeScale);
        if (reacts)
        {
            Assert.Equal("Walk with the stick.", level.TextOf("Info/Panel/PointText"));
            Assert.Contains(level.Engine.Log.Snapshot(), line => line.Text == "Player");
        }
    }

    [Fact]
    public void Next_pages_through_three_pages_and_goes_on_the_last_one_after_which_it_only_clicks()
    {
        using var level = new LevelFixture(extraObjects: InfoPoint);
        level.Put("Player", 0f, 1f, 0f);
        level.Seconds(0.4);
        // The volume is already switched off at this point, yet the component is still needed: the
        // next button and the direct call below page through it.
        var zone = level.Object("Info/Volume").GetComponent<TriggerActionScript>()!;

        level.Click("Info/Panel/Next");
        Assert.Equal("Drag to look around.", level.TextOf("Info/Panel/PointText"));
        Assert.True(level.Shown("Info/Panel/Next"));

        level.Click("Info/Panel/Next");
        Assert.Equal("Follow the arrow.", level.TextOf("Info/Panel/PointText"));
        Assert.False(level.Shown("Info/Panel/Next"));

        // The next button is now hidden, so the method is called directly. The index counts from
        // zero and must stay at 2, the last of three pages, instead of running past the end of the
        // array.
        zone.UpdatePointText();
        Assert.Equal(2, zone.text_Index);
        Assert.Equal("Follow the arrow.", level.TextOf("Info/Panel/PointText"));
    }

    [Fact]
    public void Got_it_closes_the_panel_and_the_wiring_lifts_the_freeze_and_the_point_teaches_once()
    {
        using var level = new LevelFixture(extraObjects: InfoPoint);
        level.Put("Player", 0f, 1f, 0f);
        level.Seconds(0.4);

        // One click runs two wired handlers in the scene: Toggle closes the open panel, and
        // PauseGame with 1 on the player's controller sets the time scale back to 1. The zone's
        // own code is not what lifts the freeze.
        level.Click("Info/Panel/Close");
        level.Seconds(0.4);

        Assert.False(level.Shown("Info/Panel"));
        Assert.Equal(1f, GameTime.TimeScale);
        // Walking out and in again must not reopen the panel, because the first entry switched the
        // volume off.
        level.Put("Player", 0f, 1f, -10f);
        level.Put("Player", 0f, 1f, 0f);
        Assert.False(level.Shown("Info/Panel"));
    }

    [Fact]
    public void Leaving_applies_the_exit_list_and_can_switch_the_zone_off()
    {
        using var level = new LevelFixture(extraObjects: """
              - name: Gate
              - name: Zone
                transform: { position: [0, 1, 0] }
                components:
                  - BoxCollider: { IsTrigger: true, Size: [3, 3, 3] }
                  - TriggerActionScript:
                      activatorTags: [Player]
                      triggerExitActionObjects: [Gate]
                      trtriggerExitActionList: [Disable]
                      disableOnTriggerExit: true
            """);

        // The 3-unit box around (0, 1, 0) contains the first position and not the later one at z =
        // -10. The gate is checked in between to show that entering leaves the exit list
        // untouched.
        level.Put("Player", 0f, 1f, 0f);
        Assert.True(level.Shown("Gate"));
        level.Put("Player", 0f, 1f, -10f);

        Assert.False(level.Shown("Gate"));
        Assert.False(level.Shown("Zone"));
    }

    [Fact]
    public void A_waypoint_fires_its_events_hides_the_current_leg_and_chimes()
    {
        using var level = new LevelFixture(extraObjects: """
              - name: Route
                components: [ { ArrowPath: { Path: [LegA, LegB] } } ]
              - { name: LegA, active: false }
              - { name: LegB, active: false }
              - name: Reached
                active: false
              - template: templates/zones/waypoint_zone.yaml
                name: Waypoint
                components:
                  - TriggerActionScript_Old:
                      TriggerEnter_Events:
                        - { target: Reached, component: SceneObject, method: SetActive, arg: true }
            """);
        // Both legs are written as inactive, so LegA being visible shows that the route has
        // already turned on its first leg.
        Assert.True(level.Shown("LegA"));

        level.Put("Player", 0f, 1f, 0f);

        Assert.True(level.Shown("Reached"));
        Assert.False(level.Shown("LegA"));
        // The waypoint hides the current leg without moving on to the next, so LegB must stay
        // hidden too.
        Assert.False(level.Shown("LegB"));
        Assert.True(level.Object("Waypoint").GetComponent<KageCity.Platform.Audio.AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_older_zone_types_each_next_page_out_and_hides_next_on_the_last()
    {
        using var level = new LevelFixture(extraObjects: """
              - name: Panel
                components: [ Canvas, { OpenCloseTween: { RealTime: true } } ]
                children:
                  - name: PointText
                    components: [ Text, { AutoType: { story: "One." } } ]
                  - name: Next
                    components: [ RectTransform, Image, Button ]
              - name: Zone
                components:
                  - TriggerActionScript_Old: { PointUI: Panel, PointText: ["One.", "Two, typed.", "Three."], activatorTags: [Player] }
            """);
        var zone = level.Object("Zone").GetComponent<TriggerActionScript_Old>()!;
        level.Seconds(0.5);

        zone.UpdatePointText();
        // After three frames the typing should be caught part-way: the text starts with "Tw" but
        // is not yet the whole page. The half second that follows lets it finish.
        level.Frames(3);
        Assert.StartsWith("Tw", level.TextOf("Panel/PointText"));
        Assert.NotEqual("Two, typed.", level.TextOf("Panel/PointText"));
        level.Seconds(0.5);
        Assert.Equal("Two, typed.", level.TextOf("Panel/PointText"));
        Assert.True(level.Shown("Panel/Next"));

        zone.UpdatePointText();
        level.Seconds(0.5);
        Assert.Equal("Three.", level.TextOf("Panel/PointText"));
        Assert.False(level.Shown("Panel/Next"));

        // A call past the third page must keep the last text, not clear it, wrap round to the
        // first page or fail on the index.
        zone.UpdatePointText();
        level.Seconds(0.5);
        Assert.Equal("Three.", level.TextOf("Panel/PointText"));
    }
}
