using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Animation;

namespace KageCity.Game.Tests.Enemies;

/// <summary>Armed enemies fighting the player: their hit volumes hurt the player through the character controller's damage intake.</summary>
public sealed class EnemyAttackTests
{
    private static readonly string[] Swings = { "PunchA", "PunchB", "SwingA", "SwingB" };

    private static string Fighter(string template, string extra = "") => $$"""
          - template: templates/enemies/{{template}}
            name: Fighter
            transform: { position: [0, 0, 1.2], rotation: [0, 180, 0] }
            components:
              - HandToHandCombat: { Hand2Hand_Attack_Speed: 1 }
              - EnemyAI_Alternate: { NPCState: Player_Detected }
        {{extra}}
        """;

    /// <summary>Runs the fight, and returns the swings thrown and every fall of the player's health.</summary>
    private static (int Swings, List<float> Drops) Fight(EnemyFixture yard, double seconds, int blowEveryFrames = 0)
    {
        var animator = yard.Get<AnimationController>("Fighter");
        var swings = 0;
        var drops = new List<float>();
        var state = animator.GetCurrentState().Name;
        var health = yard.Player.currentHealth;
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            // The player's fists, as the melee manager delivers them: 10, no blood, no re-hit pause.
            if (blowEveryFrames > 0 && i % blowEveryFrames == 0) yard.Get<EnemyAI_Alternate>("Fighter").GetHit(10, false);
            yard.Frames(1);
            var now = animator.GetNextState().Name is { Length: > 0 } next ? next : animator.GetCurrentState().Name;
            if (now != state && Swings.Contains(now)) swings++;
            state = now;
            if (yard.Player.currentHealth < health) drops.Add(health - yard.Player.currentHealth);
            health = yard.Player.currentHealth;
        }
        return (swings, drops);
    }

    [Fact]
    public void Every_punch_of_a_fist_fighter_lands_once_on_the_player_through_the_damage_intake()
    {
        using var yard = new EnemyFixture(Fighter("hand_to_hand.yaml"));

        var (swings, drops) = Fight(yard, 7);

        Assert.True(swings >= 4, $"{swings} punches");
        Assert.Equal(swings, drops.Count);
        Assert.All(drops, d => Assert.Equal(8f, d));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(24)]
    public void A_fist_fighter_under_a_hail_of_blows_still_throws_punches_that_land(int blowEveryFrames)
    {
        // Tough enough to outlast the blows: the punches are what is counted.
        using var yard = new EnemyFixture("""
              - template: templates/enemies/hand_to_hand.yaml
                name: Fighter
                transform: { position: [0, 0, 1.2], rotation: [0, 180, 0] }
                components:
                  - HealthManager: { health: 100000 }
                  - HandToHandCombat: { Hand2Hand_Attack_Speed: 1 }
                  - EnemyAI_Alternate: { NPCState: Player_Detected }
            """);

        var (swings, drops) = Fight(yard, 7, blowEveryFrames);

        Assert.True(swings >= 4, $"{swings} punches");
        Assert.True(drops.Count >= swings / 2, $"{drops.Count} of {swings} punches landed");
    }

    [Fact]
    public void A_punch_that_touches_two_of_the_players_colliders_still_lands_once()
    {
        using var yard = new EnemyFixture(Fighter("hand_to_hand.yaml"));
        yard.Object("Player").AddComponent<KageCity.Platform.Physics.SphereCollider>().Radius = 0.45f;

        var (swings, drops) = Fight(yard, 5);

        Assert.True(swings >= 2);
        Assert.Equal(swings, drops.Count);
        Assert.All(drops, d => Assert.Equal(8f, d));
    }

    [Fact]
    public void A_baton_enemy_hurts_with_its_baton_and_never_with_its_fist()
    {
        using var yard = new EnemyFixture(Fighter("melee_weapon.yaml"));

        var (swings, drops) = Fight(yard, 8);

        Assert.True(yard.Object("Fighter/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand/Baton").ActiveSelf);
        Assert.Equal(1.5f, yard.Get<KageCity.Platform.Navigation.NavigationAgent>("Fighter").StoppingDistance);
        Assert.True(swings >= 3, $"{swings} swings");
        Assert.Equal(swings, drops.Count);
        Assert.All(drops, d => Assert.Equal(15f, d));
    }

    [Fact]
    public void A_gunman_stops_at_range_and_aims_at_the_player_but_deals_no_damage()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/ranged.yaml
                name: Gunman
                transform: { position: [3, 0, 14] }
                components:
                  - EnemyAI_Alternate: { NPCState: Player_Detected }
            """);

        yard.Seconds(6);

        var gunman = yard.Object("Gunman").Transform;
        var distance = Vector3.Distance(gunman.Position with { Y = 0f }, Vector3.Zero);
        Assert.InRange(distance, 6f, 7.5f);
        Assert.True(yard.Get<AnimationController>("Gunman").GetBool("Aim"));
        Assert.True(Vector3.Dot(gunman.Forward, Vector3.Normalize(-gunman.Position with { Y = 0f })) > 0.99f);
        Assert.Equal(100f, yard.Player.currentHealth);
    }

    [Fact]
    public void A_dead_player_takes_no_more_blows()
    {
        using var yard = new EnemyFixture(Fighter("hand_to_hand.yaml"));
        yard.Player.currentHealth = 5f;

        var (swings, drops) = Fight(yard, 5);

        Assert.True(swings >= 2);
        Assert.Single(drops);
        Assert.True(yard.Player.isDead);
        Assert.Equal(-3f, yard.Player.currentHealth);
    }
}
