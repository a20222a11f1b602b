/*
 * Drives civilians through small YAML streets and watches how they panic, flee and pass the player
 * on to a guard. Street builds the scene, with the civilian at (3, 0, 3) and West and East as
 * possible refuges, and FleesTo reads the steering target that shows where it is heading. Tests
 * either hit the civilian and let the simulated clock run, or call RunToSafePoint directly to skip
 * the wait. A hit and a scare by a gun end differently at a guarded safe point, and a pair of
 * tests holds that difference.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;

namespace KageCity.Game.Tests.Enemies;

/// <summary>Civilians: panic, the flight five seconds after the last hit, safe points and the guard who takes over.</summary>
public sealed class CivilianTests
{
    /// <summary>
    /// safePoints is pasted in as YAML list text, such as "[West, East]", and its order gives the
    /// indices that currentSafePoint reports. extra has to bring its own two-space indent, as Guard
    /// does, to line up with the other scene entries.
    /// </summary>
    private static EnemyFixture Street(string safePoints, string extra = "") => new($$"""
          - template: templates/enemies/civilian.yaml
            name: Civilian
            transform: { position: [3, 0, 3] }
            components:
              - NPCScript: { gameManager: GameManager, safePoints: {{safePoints}} }
          - { name: West, transform: { position: [-10, 0, 10] } }
          - { name: East, transform: { position: [10, 0, 10] } }
        {{extra}}
        """);

    /// <summary>
    /// Null means the civilian has nowhere to go yet, which is how the tests tell waiting from
    /// fleeing.
    /// </summary>
    private static Transform? FleesTo(EnemyFixture yard) => yard.Get<SteeringComponent>("Civilian").Target;

    [Fact]
    public void A_civilian_hit_again_keeps_waiting_and_flees_five_seconds_after_the_last_hit()
    {
        using var yard = Street("[West]");
        var civilian = yard.Get<NPCScript>("Civilian");

        civilian.GetHit(5, false);
        yard.Seconds(0.8);
        Assert.Equal("PanicStand", yard.State("Civilian"));
        yard.Seconds(3);
        civilian.GetHit(5, false);
        // The second hit came at 3.8 s, so this reaches 8.7 s. A wait counted from the first hit
        // would have ended at 5 s; the null target shows that the second hit restarted it. The
        // next 0.2 s takes it to 5.1 s after the last hit.
        yard.Seconds(4.9);
        Assert.Null(FleesTo(yard));
        Assert.False(civilian.isRunToSafe);

        yard.Seconds(0.2);
        Assert.Same(yard.Object("West").Transform, FleesTo(yard));
        Assert.True(civilian.isRunToSafe);
        Assert.Equal(NPCScript.FleeSpeed * yard.Get<NavigationAgent>("Civilian").RunSpeed, yard.Get<NavigationAgent>("Civilian").Speed);
        yard.Seconds(1);
        Assert.Equal("Run", yard.State("Civilian"));
    }

    [Fact]
    public void With_one_safe_point_every_flight_goes_there()
    {
        using var yard = Street("[West]");
        var civilian = yard.Get<NPCScript>("Civilian");

        for (var i = 0; i < 4; i++)
        {
            civilian.RunToSafePoint();
            Assert.Same(yard.Object("West").Transform, FleesTo(yard));
        }
        // With a single safe point no index is ever picked, so the field still holds -1 after four
        // flights.
        Assert.Equal(-1, civilian.currentSafePoint);
        Assert.False(civilian.canBeTargeted);
    }

    [Fact]
    public void With_two_safe_points_flights_alternate_between_them()
    {
        using var yard = Street("[West, East]");
        var civilian = yard.Get<NPCScript>("Civilian");

        var targets = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            civilian.RunToSafePoint();
            targets.Add(FleesTo(yard)!.SceneObject.Name);
        }

        // Which point comes first is left open; only a repeat of the previous one fails.
        for (var i = 1; i < targets.Count; i++) Assert.NotEqual(targets[i - 1], targets[i]);
        Assert.Equal(targets[^1] == "West" ? 0 : 1, civilian.currentSafePoint);
    }

    private const string Guard = """
          - template: templates/enemies/brawler.yaml
            name: Guard
            transform: { position: [-8, 0, 8] }
            components:
              - EnemyAI: { gameManager: GameManager }
        """;

    [Fact]
    public void A_civilian_who_flees_after_a_hit_hands_the_player_to_the_guard_at_its_safe_point()
    {
        using var yard = Street("[Guard]", Guard);
        var civilian = yard.Get<NPCScript>("Civilian");

        civilian.GetHit(1, false);
        // The 12 seconds must cover the five-second wait after the hit and then a run of about 12
        // m from (3, 0, 3) to the guard at (-8, 0, 8).
        Assert.True(yard.RunUntil(() => yard.Get<EnemyAI>("Guard").playerDetected, 12));

        Assert.False(civilian.isRunToSafe);
        // Handing over ends the flight: the steering target is cleared as well as the flag.
        Assert.Null(FleesTo(yard));
        Assert.True(Vector3.Distance(yard.Object("Civilian").Transform.Position, yard.Object("Guard").Transform.Position) < 1.5f);
        Assert.True(yard.Get<EnemyAI>("Guard").playerDetected);
        Assert.Same(yard.Object("Player").Transform, yard.Get<SteeringComponent>("Guard").Target);
    }

    [Fact]
    public void A_civilian_chased_off_by_a_gun_stands_at_its_safe_point_and_hands_nobody_over()
    {
        using var yard = Street("[Guard]", Guard);
        var civilian = yard.Get<NPCScript>("Civilian");
        civilian.StartPanicAfraid();
        yard.Frames(10);
        Assert.Equal("PanicAfraid", yard.State("Civilian"));

        civilian.RunToSafePoint();
        // No hit has been dealt here, so the flight starts at once and 8 seconds are enough to
        // arrive. Unlike after a hit, the guard stays the steering target and learns nothing of
        // the player.
        yard.Seconds(8);

        Assert.False(civilian.isTargeted);
        Assert.True(Vector3.Distance(yard.Object("Civilian").Transform.Position, yard.Object("Guard").Transform.Position) < 1.5f);
        Assert.Same(yard.Object("Guard").Transform, FleesTo(yard));
        Assert.False(yard.Get<EnemyAI>("Guard").playerDetected);
    }

    [Fact]
    public void A_hit_civilian_sets_its_partners_panicking_and_turns_an_enemy_partner_on_the_player()
    {
        using var yard = Street("[West]", Guard + "\n" + """
              - template: templates/enemies/captive.yaml
                name: Friend
                transform: { position: [5, 0, 3] }
                components:
                  - NPCScript: { gameManager: GameManager, safePoints: [East] }
            """);
        var civilian = yard.Get<NPCScript>("Civilian");
        // The partners are of different kinds on purpose: the captive answers by dropping its
        // start animation and panicking, the guard by detecting the player and steering at it.
        civilian.partners = new[] { yard.Object("Friend"), yard.Object("Guard") };

        civilian.GetHit(1, false);
        yard.Seconds(1);

        var friend = yard.Get<AnimationController>("Friend");
        Assert.False(friend.GetBool("StartAnim"));
        Assert.True(friend.GetBool("PanicStand"));
        Assert.Equal("PanicStand", yard.State("Friend"));
        Assert.True(yard.Get<EnemyAI>("Guard").playerDetected);
        Assert.Same(yard.Object("Player").Transform, yard.Get<SteeringComponent>("Guard").Target);
    }
}
