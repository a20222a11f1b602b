/*
 * Runs a walker round three named waypoints on a headless yard and checks where it steers, when it
 * advances and how it halts. Circuit builds a scene from YAML with one walker and the waypoints
 * given to it, and Visits steps that scene a frame at a time, turning changes of the steering
 * target into a list of waypoint numbers. The other tests read the circuit's index, the steering
 * target and the agent's settings directly after a step or a call. The last one builds its own
 * scene, where an armed enemy's AI switches the circuit off and on.
 */
using KageCity.Game.Enemies;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Game.Tests.Enemies;

/// <summary>Waypoint circuits walked with the steering and the navigation agent.</summary>
public sealed class WaypointTests
{
    /// <summary>
    /// The points text lands at the left margin of the YAML, so it has to bring the two-space
    /// indent that lines its entries up with the walker's own.
    /// </summary>
    private static EnemyFixture Circuit(string points, bool repeat, string extra = "") => new($$"""
          - template: templates/enemies/civilian.yaml
            name: Walker
            transform: { position: [0, 0, 6] }
            components:
              - NPCScript: { gameManager: GameManager, safePoints: [W0] }
              - RunCirclesNavMesh: { speed: 1, repeatWaypoints: {{(repeat ? "true" : "false")}}, waypoint: [W0, W1, W2] {{extra}} }
        {{points}}
        """);

    /// <summary>
    /// The legs are long beside the stopping distance of 1: 2 units from the walker's start to W0,
    /// 6 to W1, 6 to W2 and about 8.5 back to W0.
    /// </summary>
    private const string Far = """
          - { name: W0, transform: { position: [0, 0, 8] } }
          - { name: W1, transform: { position: [6, 0, 8] } }
          - { name: W2, transform: { position: [6, 0, 14] } }
        """;

    /// <summary>The waypoints steered at, each time the walker turns to a new one.</summary>
    private static List<int> Visits(EnemyFixture yard, double seconds)
    {
        var walker = yard.Get<RunCirclesNavMesh>("Walker");
        var visits = new List<int> { walker.currentWaypoint };
        var target = yard.Get<SteeringComponent>("Walker").Target;
        // One frame per turn of the loop, so a target held for a single frame is still seen; 22
        // seconds make 1320 frames.
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            yard.Frames(1);
            var now = yard.Get<SteeringComponent>("Walker").Target;
            // The number comes from the object's name, W2 giving 2, so a target named otherwise
            // makes the parse throw. A cleared target adds no entry.
            if (now != target && now is not null) visits.Add(int.Parse(now.SceneObject.Name[1..]));
            target = now;
        }
        return visits;
    }

    [Fact]
    public void A_looping_circuit_of_three_waypoints_visits_them_in_order_again_and_again()
    {
        using var yard = Circuit(Far, repeat: true);

        var visits = Visits(yard, 22);

        // Six entries prove the wrap from 2 back to 0 and a full second lap; the message lists the
        // visits on failure.
        Assert.True(visits.Count >= 6, string.Join(",", visits));
        for (var i = 0; i < visits.Count; i++) Assert.Equal(i % 3, visits[i]);
    }

    [Fact]
    public void A_one_way_circuit_stops_at_its_last_waypoint_with_the_body_held()
    {
        using var yard = Circuit(Far, repeat: false);
        var walker = yard.Get<RunCirclesNavMesh>("Walker");

        Assert.Equal(new[] { 0, 1, 2 }, Visits(yard, 15));

        Assert.False(walker.Enabled);
        Assert.Null(yard.Get<SteeringComponent>("Walker").Target);
        Assert.True(yard.Get<Rigidbody>("Walker").IsKinematic);
        Assert.Equal(2, walker.currentWaypoint);
    }

    [Fact]
    public void A_one_way_circuit_told_to_stop_goes_to_its_stop_waypoint_at_the_next_arrival()
    {
        using var yard = Circuit(Far, repeat: false);
        var walker = yard.Get<RunCirclesNavMesh>("Walker");
        walker.isStop(true);
        walker.SetStopPoint(2);

        // The stop is asked for on the way to W0, so that leg is finished first and W1 is then
        // skipped. The index stays at 0 because the detour does not advance it.
        Assert.Equal(new[] { 0, 2 }, Visits(yard, 12));
        Assert.False(walker.Enabled);
        Assert.Equal(0, walker.currentWaypoint);
    }

    [Fact]
    public void Arrivals_within_two_seconds_advance_the_circuit_only_once()
    {
        // Waypoints inside the arrival distance of each other: every step is an arrival.
        using var yard = Circuit("""
              - { name: W0, transform: { position: [0, 0, 6] } }
              - { name: W1, transform: { position: [0.3, 0, 6] } }
              - { name: W2, transform: { position: [0, 0, 6.3] } }
            """, repeat: true);
        var walker = yard.Get<RunCirclesNavMesh>("Walker");

        yard.Seconds(0.2);
        Assert.Equal(1, walker.currentWaypoint);
        // This brings the total to 1.9 seconds, still inside the two-second hold; the next 0.3
        // passes it and lets the index move to 2.
        yard.Seconds(1.7);
        Assert.Equal(1, walker.currentWaypoint);
        yard.Seconds(0.3);
        Assert.Equal(2, walker.currentWaypoint);
    }

    [Fact]
    public void A_walker_switched_off_and_on_again_starts_the_circuit_at_waypoint_zero()
    {
        using var yard = Circuit(Far, repeat: true);
        var walker = yard.Get<RunCirclesNavMesh>("Walker");
        Assert.True(yard.RunUntil(() => walker.currentWaypoint == 2, 15));

        walker.Enabled = false;
        yard.Frames(2);
        walker.Enabled = true;

        // No frame runs after switching on, so the reset has to happen in the enabling itself.
        Assert.Equal(0, walker.currentWaypoint);
        Assert.Equal(0, walker.previousWaypoint);
        Assert.Same(yard.Object("W0").Transform, yard.Get<SteeringComponent>("Walker").Target);
        Assert.Equal(1f, yard.Get<NavigationAgent>("Walker").StoppingDistance);
    }

    [Fact]
    public void An_armed_enemy_leaves_its_circuit_to_fight_and_walks_it_again_when_it_goes_back_to_watching()
    {
        using var yard = new EnemyFixture($$"""
              - template: templates/enemies/hand_to_hand.yaml
                name: Patrol
                transform: { position: [0, 0, 6] }
                components:
                  - RunCirclesNavMesh: { speed: 0.4, waypoint: [W0, W1, W2] }
            {{Far}}
            """);
        var patrol = yard.Get<EnemyAI_Alternate>("Patrol");
        yard.Seconds(1);

        // Both calls take effect at once, without a frame between them and the checks.
        patrol.PlayerDetected();
        Assert.False(yard.Get<RunCirclesNavMesh>("Patrol").Enabled);
        Assert.Same(yard.Object("Player").Transform, yard.Get<SteeringComponent>("Patrol").Target);
        Assert.Equal(0.7f, yard.Get<NavigationAgent>("Patrol").StoppingDistance);

        patrol.IdleWatch();
        Assert.True(yard.Get<RunCirclesNavMesh>("Patrol").Enabled);
        Assert.Same(yard.Object("W0").Transform, yard.Get<SteeringComponent>("Patrol").Target);
        Assert.Equal(0.4f, yard.Get<NavigationAgent>("Patrol").SpeedShare, 3);
    }
}
