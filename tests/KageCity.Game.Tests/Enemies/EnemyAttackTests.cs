/*
 * Stages fights between one enemy and a player standing at the origin, and checks how often and
 * how hard the player is hurt. Fighter writes the scene for an enemy already within reach, and
 * Fight steps it frame by frame, counting swings from the animator and hits from falls in the
 * player's health. Comparing the two counts shows whether a swing landed once, twice or not at
 * all. The gunman test stands apart: it checks only where he stops, where he faces and that no
 * health is lost.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Animation;

namespace KageCity.Game.Tests.Enemies;

/// <summary>Armed enemies fighting the player: their hit volumes hurt the player through the character controller's damage intake.</summary>
public sealed class EnemyAttackTests
{
    /// <summary>
    /// Animator state names that count as an attack. A swing played in a state missing from this
    /// list would go uncounted and upset the comparison with the drops.
    /// </summary>
    private static readonly string[] Swings = { "PunchA", "PunchB", "SwingA", "SwingB" };

    /// <summary>A fighter that has seen the player, facing it 1.2 m away, with its template's health unless given another.</summary>
    private static string Fighter(string template, int? health = null)
    {
        // The text starts with a line break and six spaces so that it becomes the first item under
        // components:. Without a health value it is empty and the template's own health stands.
        var toughness = health is { } h ? $"\n      - HealthManager: {{ health: {h} }}" : "";
        return $$"""
              - template: templates/enemies/{{template}}
                name: Fighter
                transform: { position: [0, 0, 1.2], rotation: [0, 180, 0] }
                components:{{toughness}}
                  - HandToHandCombat: { Hand2Hand_Attack_Speed: 1 }
                  - EnemyAI_Alternate: { NPCState: Player_Detected }
            """;
    }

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
            // During a transition the state being entered is taken, so a swing counts from the
            // start of its blend. The name of the next state is empty when no transition runs, and
            // then the current state is used.
            var now = animator.GetNextState().Name is { Length: > 0 } next ? next : animator.GetCurrentState().Name;
            // Only a change of state counts, so a punch that lasts many frames is one swing, while
            // PunchA followed by PunchB is two.
            if (now != state && Swings.Contains(now)) swings++;
            state = now;
            // Blows landing in the same frame show up as one larger drop. A fist that hurt through
            // two colliders at once would give 16 instead of 8, which the check on each drop's
            // size catches.
            if (yard.Player.currentHealth < health) drops.Add(health - yard.Player.currentHealth);
            health = yard.Player.currentHealth;
        }
        return (swings, drops);
    }

    [Theory]
    // whether the player carries a second collider a punch can touch, seconds of fighting, punches at the least
    [InlineData(false, 7, 4)]
    [InlineData(true, 5, 2)]
    public void Every_punch_of_a_fist_fighter_lands_once_on_the_player_through_the_damage_intake_however_many_of_its_colliders_it_touches(
        bool secondCollider, double seconds, int leastSwings)
    {
        using var yard = new EnemyFixture(Fighter("hand_to_hand.yaml"));
        if (secondCollider) yard.Object("Player").AddComponent<KageCity.Platform.Physics.SphereCollider>().Radius = 0.45f;

        var (swings, drops) = Fight(yard, seconds);

        Assert.True(swings >= leastSwings, $"{swings} punches");
        Assert.Equal(swings, drops.Count);
        Assert.All(drops, d => Assert.Equal(8f, d));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(24)]
    public void A_fist_fighter_under_a_hail_of_blows_still_throws_punches_that_land(int blowEveryFrames)
    {
        // Tough enough to outlast the blows: the punches are what is counted.
        using var yard = new EnemyFixture(Fighter("hand_to_hand.yaml", health: 100000));

        // Over 420 frames, a blow every 15 frames makes 28 blows and 280 damage, and one every 24
        // makes 18 and 180. Both exceed the 100 health this template starts with, hence the raised
        // health.
        var (swings, drops) = Fight(yard, 7, blowEveryFrames);

        Assert.False(yard.Get<EnemyAI_Alternate>("Fighter").isDead);
        Assert.True(swings >= 4, $"{swings} punches");
        // Integer division rounds down, so 5 swings need only 2 hits.
        Assert.True(drops.Count >= swings / 2, $"{drops.Count} of {swings} punches landed");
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
        // The baton deals 15 and a fist 8, so the size of the drop tells which of them struck.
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
        // A dot product above 0.99 allows about 8 degrees off the line to the player, with height
        // ignored.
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
        // 5 less one punch of 8 is -3: health is not clamped at zero. With at least two swings and
        // a single drop, a later swing took nothing.
        Assert.Equal(-3f, yard.Player.currentHealth);
    }
}
