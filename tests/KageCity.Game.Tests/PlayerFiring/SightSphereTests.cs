/*
 * Moves enemies in and out of the sight sphere and checks what it does to them and to
 * PlayerScript. Coming in puts a living enemy on enemiesInSight and wakes it; leaving takes it off
 * the list, clears it as currentFireTarget and puts it back to sleep. Enemies that detected the
 * player or walk a circuit are exempt from that sleep, but not from the listing. Places are set
 * directly, and a few frames let the sphere respond.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Game.Tests.PlayerCombat;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Tests.PlayerFiring;

/// <summary>The sight sphere round the player: who is awake, and who the target passes choose from.</summary>
public sealed class SightSphereTests
{
    private static readonly Vector3 OutOfSight = new(0f, 0f, 40f);
    private static readonly Vector3 InSight = new(0f, 0f, 10f);

    /// <summary>
    /// Optimized_AI decides whether the enemy starts asleep. The circuit line brings its own four
    /// spaces, which line it up with the entry above it under components; without a circuit a blank
    /// line is left.
    /// </summary>
    private static string Enemy(bool startsAsleep, bool circuit) => $$"""
        - template: templates/dev/sparring_partner.yaml
          name: Crow
          transform: { position: [0, 0, 40], rotation: [0, 180, 0] }
          components:
            - EnemyAI_Alternate: { Optimized_AI: {{(startsAsleep ? "YES" : "NO")}} }
        {{(circuit ? "    - RunCirclesNavMesh: {}" : "")}}
        """;

    /// <summary>
    /// Awake needs both the animation and the AI enabled, so one of them switched off already
    /// counts as asleep.
    /// </summary>
    private static bool Awake(SceneObject enemy) =>
        enemy.GetComponent<AnimationController>()!.Enabled && enemy.GetComponent<EnemyAI_Alternate>()!.Enabled;

    [Theory]
    [InlineData(true, false, false, true, false)]   // woken by the sphere, asleep again when left behind
    [InlineData(true, true, false, true, true)]     // one that saw the player stays awake for good
    [InlineData(true, false, true, false, false)]   // the sphere never switches a circuit walker: asleep stays asleep
    [InlineData(false, false, true, true, true)]    // and awake stays awake
    public void The_sphere_wakes_an_enemy_inside_it_and_puts_it_back_to_sleep_unless_it_saw_the_player_or_walks_a_circuit(
        bool startsAsleep, bool detected, bool circuit, bool awakeInside, bool awakeAfter)
    {
        using var scene = new CombatFixture(Enemy(startsAsleep, circuit));
        var crow = scene.Object("Crow");
        Assert.Equal(!startsAsleep, Awake(crow));

        crow.Transform.Position = InSight;
        scene.Frames(3);
        Assert.Equal(awakeInside, Awake(crow));
        // Being listed does not depend on being awake: a sleeping circuit walker is on the list
        // too.
        Assert.Contains(crow, scene.Script.enemiesInSight);
        if (!circuit) Assert.False(crow.GetComponent<Rigidbody>()!.IsKinematic);

        // Set just before the enemy leaves, so that the leaving is what this flag changes.
        crow.GetComponent<EnemyAI_Alternate>()!.playerDetected = detected;
        // Set by hand, so that there is a target for the sphere to clear.
        scene.Script.currentFireTarget = crow;
        crow.Transform.Position = OutOfSight;
        scene.Frames(3);
        Assert.Equal(awakeAfter, Awake(crow));
        Assert.DoesNotContain(crow, scene.Script.enemiesInSight);
        Assert.Null(scene.Script.currentFireTarget);
        // Going back to sleep makes the body kinematic again; an enemy that stays awake keeps a
        // body moved by physics.
        if (!circuit) Assert.Equal(!awakeAfter, crow.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void An_enemy_that_comes_back_into_sight_is_listed_once_again_and_a_dead_one_is_not_listed()
    {
        using var scene = new CombatFixture(Enemy(startsAsleep: true, circuit: false) + CombatFixture.Partner("Dead", OutOfSight + Vector3.UnitX * 3f));
        var crow = scene.Object("Crow");
        var dead = scene.Object("Dead");
        // Marked dead while still outside, so that the sphere meets it dead on its first entry.
        dead.GetComponent<EnemyAI_Alternate>()!.isDead = true;

        crow.Transform.Position = InSight;
        dead.Transform.Position = InSight + Vector3.UnitX * 3f;
        scene.Frames(3);
        crow.Transform.Position = OutOfSight;
        scene.Frames(3);
        crow.Transform.Position = InSight;
        scene.Frames(3);

        // Comparing the whole list catches a second entry for Crow as well as any entry for Dead.
        Assert.Equal(new[] { crow }, scene.Script.enemiesInSight);
    }

    [Fact]
    public void An_enemy_taken_down_in_sight_plays_on_when_its_body_is_taken_away()
    {
        using var scene = new CombatFixture(Enemy(startsAsleep: true, circuit: false));
        var crow = scene.Object("Crow");
        crow.Transform.Position = InSight;
        scene.Frames(3);

        // Without its collider the body drops out of the sphere's contacts though it has not
        // moved. That must not be treated as walking out of sight, which would put the enemy to
        // sleep.
        SceneObject.Destroy(crow.GetComponent<CapsuleCollider>()!);
        scene.Frames(3);

        Assert.True(Awake(crow));
    }
}
