/*
 * Checks when the sight volumes of enemies, cameras and lookouts notice the player, and what the
 * player is shown about it. VisionTests builds watchers in YAML and covers detection: the volume
 * must hold the player's body, a front cone also needs a clear line, and the reaction depends on
 * the VisionType. VisionCueTests uses the game's templates and covers the colour of the cone or
 * beam and the mark over the watcher. Tests put the player in place after the scene has started,
 * run some time, and then read flags, so positions and waits belong together.
 */
using KageCity.Game.Enemies;
using KageCity.Platform.Navigation;
using static KageCity.Game.Enemies.PlayerDetected;

namespace KageCity.Game.Tests.Enemies;

/// <summary>
/// The player starts at (-30, -30) because the fixture runs its first frame while it is being
/// built. At the origin the player would stand 8 m down the axis of a 9 m cone and could be noticed
/// before the test had set anything up.
/// </summary>
public sealed class VisionTests
{
    // A watcher 8 m up the yard looking down it at the player, its cone 9 m long and 3 m across at the far end,
    // from eye height. A camera or lookout uses the same cone.
    private static string Watcher(VisionType type, string name = "Watcher", float x = 0f, string partners = "[]", string alertAfter = "None") => $$"""
          - name: {{name}}
            transform: { position: [{{x}}, 0, 8], rotation: [0, 180, 0] }
            components:
              - EnemyAI_Alternate: { partners: {{partners}}, alertPartnersAfter: {{alertAfter}} }
              - SteeringComponent
              - CapsuleCollider: { Radius: 0.35, Height: 1.8, Center: [0, 0.9, 0] }
            children:
              - name: EnemyVisionFront
                transform: { position: [0, 1.5, 0] }
                components:
                  - ConeCollider: { IsTrigger: true, Radius: 3, Length: 9 }
                  - PlayerDetected: { parentEnemyObject: {{name}}, visionType: {{type}}, caughtText: Caught, runOnSightTarget: RunPoint }
          - name: Caught
            active: false

        """;

    // A rear volume: a standing cylinder of 2 m radius behind a watcher who looks away down the yard, off to
    // the side of where the player starts; the player steps in behind him at (20, 0).
    private const string RearWatcher = """
          - name: Watcher
            transform: { position: [20, 0, 2.5] }
            components:
              - EnemyAI_Alternate
              - CapsuleCollider: { Radius: 0.35, Height: 1.8, Center: [0, 0.9, 0] }
            children:
              - name: EnemyVision
                transform: { position: [0, 1, -2.2] }
                components:
                  - CapsuleCollider: { IsTrigger: true, Radius: 2, Height: 4 }
                  - PlayerDetected: { parentEnemyObject: Watcher, visionType: RearVision }

        """;

    /// <summary>
    /// Spans x -2.5 to 2.5 and reaches from the floor to 3 m, so it cuts the line from a watcher's
    /// eye at 1.5 m to a player straight down the yard, but not to one well off to the side.
    /// </summary>
    private const string Wall = """
          - name: Wall
            transform: { position: [0, 1.5, 5] }
            components: [ { BoxCollider: { Size: [5, 3, 0.3] } } ]

        """;

    /// <summary>What each kind of watcher does once it has seen the player, waited out.</summary>
    private static bool Noticed(StealthFixture yard, VisionType type, string name = "Watcher")
    {
        // A front watcher shows its result in a flag at once, while a camera or lookout shows it
        // by failing the level after a delay. Those cases therefore run the scene on by the delay
        // plus 0.2 s, and callers must make their checks on the moment of sighting before they
        // call this. The default branch stands for RunOnSight.
        switch (type)
        {
            case VisionType.FrontVision:
                return yard.Get<EnemyAI_Alternate>(name).playerDetected;
            case VisionType.Camera:
                yard.Seconds(CameraFailDelay + 0.2);
                return yard.LevelFailedShown;
            default:
                yard.Seconds(RunOnSightFailDelay + 0.2);
                return yard.LevelFailedShown;
        }
    }

    [Theory]
    [InlineData(VisionType.FrontVision, false, true)]
    [InlineData(VisionType.FrontVision, true, false)]
    [InlineData(VisionType.Camera, false, true)]
    [InlineData(VisionType.Camera, true, false)]
    [InlineData(VisionType.RunOnSight, false, true)]
    [InlineData(VisionType.RunOnSight, true, false)]
    public void A_wall_between_the_watcher_and_a_player_in_its_cone_hides_the_player(VisionType type, bool wall, bool noticed)
    {
        using var yard = new StealthFixture(Watcher(type) + (wall ? Wall : ""), "Player", startX: -30, startZ: -30);
        // At z 2 the player is 6 m from the watcher, where the cone reaches 2 m to each side (3 x
        // 6 / 9), so a player on the axis is well inside.
        yard.Place(0, 2);
        yard.Seconds(0.3);

        // Behind the wall the player is in the cone all the same: the line is tested, and meets the wall.
        if (wall) Assert.True(yard.Get<PlayerDetected>("Watcher/EnemyVisionFront").castLine);
        // Comes after the castLine check because it may run the scene on by a second or more.
        Assert.Equal(noticed, Noticed(yard, type));
    }

    [Fact]
    public void A_player_beside_the_cone_in_plain_sight_is_not_seen()
    {
        using var yard = new StealthFixture(Watcher(VisionType.FrontVision), "Player", startX: -30, startZ: -30);
        // Here the cone is 2 m wide to each side and the player stands 6 m off its axis. Nothing
        // blocks the view, so it is the shape of the volume alone that keeps the player unseen,
        // and no line is even tested.
        yard.Place(6, 2);
        yard.Seconds(1);

        Assert.False(yard.Get<PlayerDetected>("Watcher/EnemyVisionFront").castLine);
        Assert.False(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
    }

    [Fact]
    public void Entering_and_leaving_the_cone_behind_a_wall_leaves_the_watcher_unalerted_in_plain_sight_afterwards()
    {
        using var yard = new StealthFixture(Watcher(VisionType.FrontVision) + Wall, "Player", startX: -30, startZ: -30);
        yard.Place(0, 2);
        yard.Seconds(0.5);
        // Out of the cone, sideways, past the end of the wall: the line would reach the player now.
        yard.Place(6, 2);
        // From (0, 8) to (6, 2) the line crosses z 5 at x 3, past the wall's end at 2.5. If
        // leaving the cone did not stop the line test, the watcher would see the player during
        // this second.
        yard.Seconds(1);

        var volume = yard.Get<PlayerDetected>("Watcher/EnemyVisionFront");
        Assert.False(volume.castLine);
        Assert.Equal(0, volume.Sightings);
        Assert.False(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
        // The volume switches itself off after a front sighting, so its being active shows that it
        // is still on watch.
        Assert.True(yard.Object("Watcher/EnemyVisionFront").ActiveSelf);
    }

    [Fact]
    public void A_front_watcher_that_sees_the_player_turns_hostile_and_stops_watching()
    {
        using var yard = new StealthFixture(Watcher(VisionType.FrontVision), "Player", startX: -30, startZ: -30);
        yard.Place(0, 2);
        yard.Seconds(0.3);

        Assert.True(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
        // A front sighting turns the volume off and leaves the Caught text hidden; that text
        // belongs to the camera and lookout reactions tested below.
        Assert.False(yard.Object("Watcher/EnemyVisionFront").ActiveSelf);
        Assert.False(yard.Object("Caught").ActiveSelf);
    }

    /// <summary>
    /// The disguise is carried by the player object's name, which is why the cases pass a name. A
    /// standing player is noticed from behind, a crouching one is not, and neither is one who
    /// stands but bears the police name.
    /// </summary>
    [Theory]
    [InlineData(false, "Player", true)]
    [InlineData(true, "Player", false)]
    [InlineData(false, EnemyNames.PoliceDisguise, false)]
    public void Rear_vision_notices_a_standing_player_unless_disguised_as_police(bool crouching, string playerName, bool noticed)
    {
        // The player starts standing well clear and crouches (or not) before stepping in behind the watcher.
        using var yard = new StealthFixture(RearWatcher, playerName, startX: -30, startZ: -30);
        // The volume's rear edge is at about z -1.7 (2.5 - 2.2 - 2), so at z -10 the player can
        // crouch without being noticed on the way down.
        yard.Place(20, -10);
        if (crouching) yard.PressCrouch();
        yard.Frames(2);
        Assert.Equal(crouching, yard.Controller.crouch);
        yard.Place(20, 0);
        yard.Seconds(0.5);

        Assert.Equal(noticed, yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
        // Noticing the player also switches the rear volume off, so its state must be the opposite
        // of the expected result.
        Assert.Equal(!noticed, yard.Object("Watcher/EnemyVision").ActiveSelf);
    }

    [Fact]
    public void Only_the_players_body_counts_not_a_fist_reaching_into_the_rear_volume()
    {
        using var yard = new StealthFixture(RearWatcher, "Player", startX: -30, startZ: -30);
        // The body's capsule ends at z -1.88, short of the volume's edge at about -1.7, while the
        // fist, centred at -1.7 with a radius of 0.15, reaches inside. Both carry the tag Player,
        // so the tag alone cannot tell them apart.
        yard.Place(20, -2.2f);
        yard.Seconds(0.5);
        Assert.False(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);

        // Now the body itself reaches to z -1.28, inside the volume, and is noticed.
        yard.Place(20, -1.6f);
        yard.Seconds(0.2);
        Assert.True(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
    }

    [Fact]
    public void A_crouching_player_who_stands_up_inside_the_rear_volume_is_noticed_at_the_next_step()
    {
        using var yard = new StealthFixture(RearWatcher, "Player", startX: -30, startZ: -30);
        yard.Place(20, -10);
        yard.PressCrouch();
        // The crouch was pressed outside the volume, so the player enters it already crouching and
        // can stay for a second unnoticed.
        yard.Place(20, 0);
        yard.Seconds(1);
        Assert.False(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);

        // Crouch is a toggle, so the second press stands the player up. The player does not leave
        // and enter again, so the volume has to judge the posture while someone is inside and not
        // just on entry.
        yard.PressCrouch();
        Assert.False(yard.Controller.crouch);
        yard.Frames(3);

        Assert.True(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
    }

    [Fact]
    public void Front_vision_sees_a_player_disguised_as_police()
    {
        // The same name hides a player from rear vision, but the front cone does not heed it.
        using var yard = new StealthFixture(Watcher(VisionType.FrontVision), EnemyNames.PoliceDisguise, startX: -30, startZ: -30);
        yard.Place(0, 2);
        yard.Seconds(0.3);

        Assert.True(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
    }

    [Fact]
    public void A_camera_fails_the_level_a_second_after_the_sighting_even_if_the_player_leaves_at_once()
    {
        using var yard = new StealthFixture(Watcher(VisionType.Camera), "Player", startX: -30, startZ: -30);
        yard.Place(0, 2);
        // A few frames are enough for the sighting, which shows the text and turns the volume off,
        // and still leave most of the one-second delay to run.
        yard.Frames(6);
        Assert.True(yard.Object("Caught").ActiveSelf);
        Assert.False(yard.Object("Watcher/EnemyVisionFront").ActiveSelf);
        // Far outside the cone, so the failure checked below cannot come from a second sighting:
        // once started, the countdown does not need the player to stay.
        yard.Place(20, -10);

        // The two waits enclose the delay: 0.7 s after these frames the level still runs, and at
        // 1.2 s it has failed.
        yard.Seconds(0.7);
        Assert.False(yard.LevelFailedShown);
        yard.Seconds(0.5);
        Assert.True(yard.LevelFailedShown);
        // The watcher carries a steering component, so it turns hostile too.
        Assert.True(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
    }

    [Fact]
    public void A_run_on_sight_lookout_runs_to_its_point_keeps_watching_and_fails_the_level_two_seconds_after_the_first_sighting()
    {
        using var yard = new StealthFixture(Watcher(VisionType.RunOnSight), "Player", startX: -30, startZ: -30);
        yard.Place(0, 2);
        yard.Frames(6);
        var volume = yard.Get<PlayerDetected>("Watcher/EnemyVisionFront");
        // Kept to show later that the count goes on rising, since a lookout, unlike a camera,
        // leaves its volume on after the first sighting.
        var first = volume.Sightings;
        Assert.True(first > 0);
        Assert.Same(yard.Object("RunPoint").Transform, yard.Get<SteeringComponent>("Watcher").Target);
        Assert.True(yard.Object("Caught").ActiveSelf);
        // The lookout reacts by running to its point and not by turning hostile.
        Assert.False(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);

        yard.Seconds(1.6);
        Assert.False(yard.LevelFailedShown);
        Assert.True(volume.Sightings > first);
        Assert.True(yard.Object("Watcher/EnemyVisionFront").ActiveSelf);
        // Takes the time to 2.1 s after the first frames. Further sightings have been counted in
        // between, yet the failure is still timed from the first and is not put off by them.
        yard.Seconds(0.5);
        Assert.True(yard.LevelFailedShown);
    }

    [Theory]
    [InlineData("PlayerDetected")]
    [InlineData("Both")]
    public void Partners_who_name_each_other_both_turn_hostile_when_one_sees_the_player(string alertAfter)
    {
        // The right-hand watcher stands at x 30, some 31 m from the player's place, so its own
        // cone cannot reach the player and it can only learn of the player from its partner.
        using var yard = new StealthFixture(
            Watcher(VisionType.FrontVision, "Left", -1f, "[Right]", alertAfter) +
            Watcher(VisionType.FrontVision, "Right", 30f, "[Left]", alertAfter), "Player", startX: -30, startZ: -30);
        yard.Place(-1, 2);
        yard.Seconds(0.3);

        Assert.True(yard.Get<EnemyAI_Alternate>("Left").playerDetected);
        Assert.True(yard.Get<EnemyAI_Alternate>("Right").playerDetected);
        // Since each lists the other, both must end up having passed the alert on, without the two
        // calling each other for ever.
        Assert.True(yard.Get<EnemyAI_Alternate>("Left").partnersAlerted);
        Assert.True(yard.Get<EnemyAI_Alternate>("Right").partnersAlerted);
        // The partner's own cone still watches: it was alerted, not shown the player.
        Assert.True(yard.Object("Right/EnemyVisionFront").ActiveSelf);
    }
}

/// <summary>
/// The crate covers x -1 to 1 at z 4. A player at (0, 2.5) is in the cone but hidden behind it,
/// while one at (1.8, 2.5) is seen past its side, since the line from the watcher crosses z 4 at x
/// 1.31.
/// </summary>
public sealed class VisionCueTests
{
    // A watcher from the game's templates, its cone and mark, looking down the yard; a crate can hide the player.
    private const string Watcher = """
          - name: Watcher
            transform: { position: [0, 0, 8], rotation: [0, 180, 0] }
            components:
              - EnemyAI_Alternate
              - CapsuleCollider: { Radius: 0.35, Height: 1.8, Center: [0, 0.9, 0] }
            children:
              - template: templates/enemies/vision_cone.yaml
              - template: templates/enemies/alert_mark.yaml
          - name: Crate
            transform: { position: [0, 1, 4] }
            components: [ { BoxCollider: { Size: [2, 2, 0.5] } } ]

        """;

    /// <summary>
    /// The sweep angle of 0 holds the head still, so the beam points at the player's place from the
    /// start and the sighting does not depend on where a sweep happens to be.
    /// </summary>
    private const string Camera = """
          - template: templates/enemies/security_camera.yaml
            name: Camera
            transform: { position: [0, 0, 9], rotation: [0, 180, 0] }
            components:
              - CameraSweep: { Angle: 0 }

        """;

    private static Platform.Rendering.MeshRenderer Cone(StealthFixture yard) => yard.Get<Platform.Rendering.MeshRenderer>("Watcher/EnemyVisionFront");

    /// <summary>
    /// The path defaults to the watcher's mark; the camera keeps its own under its head and is
    /// asked for by path.
    /// </summary>
    private static Platform.Rendering.TextLabel Mark(StealthFixture yard, string path = "Watcher/AlertMark") => yard.Get<Platform.Rendering.TextLabel>(path);

    [Fact]
    public void Out_of_the_cone_it_is_drawn_faintly_and_no_mark_shows()
    {
        using var yard = new StealthFixture(Watcher, "Player", startX: -30, startZ: -30);
        yard.Place(10, 0);
        yard.Seconds(0.5);

        // The expected colours are read from the cue itself, so a change to the template's colours
        // does not break the test.
        var cue = yard.Get<VisionCue>("Watcher/EnemyVisionFront");
        Assert.True(Cone(yard).Enabled);
        Assert.Equal(cue.IdleColour, Cone(yard).Colour);
        Assert.False(Mark(yard).Enabled);
    }

    [Fact]
    public void A_player_hidden_inside_the_cone_warms_it_and_puts_a_question_mark_over_the_watcher()
    {
        using var yard = new StealthFixture(Watcher, "Player", startX: -30, startZ: -30);
        yard.Place(0, 2.5f);
        // Long enough for the cone to warm to its wary look. The alpha is compared within 0.02
        // rather than exactly.
        yard.Seconds(0.8);

        var cue = yard.Get<VisionCue>("Watcher/EnemyVisionFront");
        Assert.False(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
        Assert.Equal(cue.WaryColour.A, Cone(yard).Colour.A, 0.02f);
        Assert.True(Mark(yard).Enabled);
        Assert.Equal("?", Mark(yard).Text);
    }

    [Fact]
    public void Once_seen_the_cone_goes_and_an_exclamation_mark_shows_for_a_moment()
    {
        using var yard = new StealthFixture(Watcher, "Player", startX: -30, startZ: -30);
        yard.Place(1.8f, 2.5f);
        yard.Seconds(0.3);

        Assert.True(yard.Get<EnemyAI_Alternate>("Watcher").playerDetected);
        // The drawn cone and the sight volume share one object here, so the cone disappears when
        // the volume is switched off; the mark hangs beside it under the watcher and can outlive
        // it.
        Assert.False(yard.Object("Watcher/EnemyVisionFront").ActiveInHierarchy);
        Assert.True(Mark(yard).Enabled);
        Assert.Equal("!", Mark(yard).Text);

        // The mark is only a brief signal: it is gone by now, although nothing has calmed the
        // watcher.
        yard.Seconds(3);
        Assert.False(Mark(yard).Enabled);
    }

    [Fact]
    public void A_camera_that_sees_the_player_turns_its_beam_red_before_the_level_fails_and_keeps_it_red()
    {
        using var yard = new StealthFixture(Camera, "Player", startX: -30, startZ: -30);
        yard.Place(0, 3.5f);
        // Half a second is enough for the beam to turn red and still lies before the camera's
        // one-second delay, so the warning is seen while the level is running.
        yard.Seconds(0.5);

        var beam = yard.Get<Platform.Rendering.MeshRenderer>("Camera/Head/Beam");
        var cue = yard.Get<VisionCue>("Camera/Head/Beam");
        Assert.False(yard.LevelFailedShown);
        Assert.True(beam.Enabled);
        Assert.Equal(cue.SeenColour.R, beam.Colour.R, 0.02f);
        Assert.Equal(cue.SeenColour.G, beam.Colour.G, 0.02f);
        Assert.Equal("!", Mark(yard, "Camera/Head/AlertMark").Text);

        yard.Seconds(1);
        Assert.True(yard.LevelFailedShown);
        // The camera's sight volume is a child of the beam, so switching the volume off leaves the
        // beam itself drawn, even after the level has failed.
        Assert.True(beam.Enabled);
    }

    [Fact]
    public void A_watcher_alerted_by_other_means_stops_drawing_its_cone()
    {
        using var yard = new StealthFixture(Watcher, "Player", startX: -30, startZ: -30);
        yard.Place(10, 0);
        yard.Frames(2);
        // Alerts the watcher directly while the player stands outside the cone, so no sighting
        // switches the volume off. The cue has to notice the hostile state and hide the cone's
        // renderer by itself.
        yard.Get<EnemyAI_Alternate>("Watcher").PlayerDetected();
        yard.Frames(2);

        Assert.False(Cone(yard).Enabled);
        Assert.Equal("!", Mark(yard).Text);
    }

    [Fact]
    public void A_security_camera_sweeps_its_beam_and_holds_still_once_it_has_caught_the_player()
    {
        using var yard = new StealthFixture("""
              - template: templates/enemies/security_camera.yaml
                name: Camera
                transform: { position: [0, 0, 9], rotation: [0, 180, 0] }

            """, "Player", startX: -30, startZ: -30);
        var head = yard.Object("Camera/Head").Transform;
        // A copied value, not a live view of the head, so it still holds the first direction after
        // the sweep has moved on.
        var start = head.Forward;
        yard.Seconds(1);
        // The angle between two unit vectors is the arc cosine of their dot product. The clamp is
        // needed because rounding can push the product just past 1, where Acos returns NaN.
        var turned = MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(start, head.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 15f, 30f);

        // The player waits where the beam will pass; from the sighting on the head stays where it is.
        yard.Place(0, 3.5f);
        // Stops in the frame of the first sighting, so that the direction read next is the one at
        // which the head was caught. The limit of 600 frames ends the wait if the beam never finds
        // the player, and the check after it then fails.
        for (var i = 0; i < 600 && yard.Get<PlayerDetected>("Camera/Head/Beam/EnemyVision").Sightings == 0; i++) yard.Frames(1);
        Assert.True(yard.Get<PlayerDetected>("Camera/Head/Beam/EnemyVision").Sightings > 0);
        var caught = head.Forward;
        yard.Seconds(0.5);
        // For unit vectors a distance of 1e-4 is about 0.006 degrees, whereas the sweep turned the
        // head at least 15 degrees in its first second, so a head that went on turning would be
        // told apart clearly.
        Assert.True(System.Numerics.Vector3.Distance(caught, head.Forward) < 1e-4f);
    }
}
