using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Audio;
using KageCity.Platform.Navigation;

namespace KageCity.Game.Tests.Enemies;

/// <summary>The hit intake shared by the brawler, the armed enemy and the civilian.</summary>
public sealed class HitIntakeTests
{
    private const string Family = EnemyFixture.Family;

    [Theory]
    // member, damage, health after, dead, kills counted
    [InlineData("Thug", 0, 100, false, 0)]
    [InlineData("Thug", 99, 1, false, 0)]
    [InlineData("Thug", 100, 0, true, 1)]
    [InlineData("Thug", 250, 0, true, 1)]
    [InlineData("Brawler", 0, 150, false, 0)]
    [InlineData("Brawler", 150, 0, true, 1)]
    [InlineData("Brawler", 1000, 0, true, 1)]
    [InlineData("Civilian", 0, 50, false, 0)]
    [InlineData("Civilian", 50, 0, true, 0)]
    [InlineData("Civilian", 80, -30, true, 0)]
    public void A_hit_takes_its_damage_and_kills_at_zero_an_enemy_clamped_and_counted_a_civilian_not(string member, int damage, int health, bool dead, int kills)
    {
        using var yard = new EnemyFixture(Family);

        yard.Hit(member, damage);
        yard.Frames(15);

        Assert.Equal(health, yard.Health(member));
        Assert.Equal(dead, yard.IsDead(member));
        Assert.Equal(dead ? "Untagged" : member == "Civilian" ? "NPC" : "Enemy", yard.Object(member).Tag);
        Assert.Equal(kills, yard.Manager.enemiesDefeated);
        Assert.Equal(dead ? "Dead" : "GetHit", yard.State(member));
        // A bloody hit bleeds once, because the target still had health; its hit sound plays.
        Assert.Equal(1, yard.BloodCount);
        Assert.True(yard.Get<AudioSource>(member).IsPlaying);
        if (dead)
        {
            Assert.False(yard.Get<NavigationAgent>(member).Enabled);
            Assert.False(yard.Get<SteeringComponent>(member).Enabled);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(60, true)]
    [InlineData(100, false)]
    public void A_hit_an_undetected_armed_enemy_survives_turns_it_hostile_and_one_that_kills_it_does_not(int damage, bool hostile)
    {
        using var yard = new EnemyFixture(Family);
        var thug = yard.Get<EnemyAI_Alternate>("Thug");
        Assert.Equal(EnemyAI_Alternate.NPC_STATE.Idle_Watch, thug.NPCState);

        thug.GetHit(damage, false);
        yard.Seconds(1);

        Assert.Equal(hostile, thug.playerDetected);
        Assert.Equal(hostile ? EnemyAI_Alternate.NPC_STATE.Player_Detected : EnemyAI_Alternate.NPC_STATE.Idle_Watch, thug.NPCState);
        // A hostile enemy comes for the player.
        Assert.Equal(hostile, Vector3.Distance(yard.Object("Thug").Transform.Position, new Vector3(-4f, 0f, 8f)) > 1f);
    }

    [Theory]
    [InlineData("Thug")]
    [InlineData("Brawler")]
    public void Hits_after_death_draw_no_blood_and_count_no_kill_and_the_enemy_goes_five_seconds_after_it_died(string member)
    {
        using var yard = new EnemyFixture(Family);

        yard.Hit(member, 1000);
        yard.Seconds(2);
        var blood = yard.BloodCount;
        yard.Hit(member, 500);
        yard.Hit(member, 0);
        yard.Frames(1);

        Assert.Equal(0, yard.Health(member));
        Assert.Equal(1, yard.Manager.enemiesDefeated);
        Assert.Equal(blood, yard.BloodCount);
        Assert.Equal("Dead", yard.State(member));

        yard.Seconds(2.8);
        Assert.True(yard.Object(member).ActiveSelf);
        yard.Seconds(0.3);
        Assert.False(yard.Object(member).ActiveSelf);
    }

    [Fact]
    public void A_dead_civilian_stays_in_the_scene()
    {
        using var yard = new EnemyFixture(Family);

        yard.Hit("Civilian", 1000);
        yard.Seconds(7);

        Assert.True(yard.Object("Civilian").ActiveInHierarchy);
        Assert.Equal("Dead", yard.State("Civilian"));
    }

    [Fact]
    public void The_brawlers_disable_list_runs_again_on_every_lethal_hit_but_its_enable_list_only_at_the_first_death()
    {
        using var yard = new EnemyFixture(Family.Replace(
            "- EnemyAI: { gameManager: GameManager }",
            "- EnemyAI: { gameManager: GameManager, enableObject: [Shown], enableAfter: [ThisEnemyKilled], disableobject: [Hidden], disableAfter: [ThisEnemyKilledDisableAfter] }")
            + """

              - { name: Shown, active: false }
              - { name: Hidden }
            """);

        yard.Hit("Brawler", 1000);
        Assert.True(yard.Object("Shown").ActiveSelf);
        Assert.False(yard.Object("Hidden").ActiveSelf);

        yard.Object("Shown").SetActive(false);
        yard.Object("Hidden").SetActive(true);
        yard.Hit("Brawler", 1);

        Assert.False(yard.Object("Shown").ActiveSelf);
        Assert.False(yard.Object("Hidden").ActiveSelf);
    }

    [Theory]
    // kills before this death, whether it counts, then which of A (count 1), B (count 3) and C (all 3 enemies) is enabled
    [InlineData(0, true, true, false, false)]
    [InlineData(2, true, false, true, true)]
    [InlineData(3, true, false, false, false)]
    [InlineData(3, false, false, true, true)]
    [InlineData(0, false, false, false, false)]
    public void Follow_on_entries_compare_the_kill_count_for_equality_after_this_death_was_counted(int before, bool counts, bool a, bool b, bool c)
    {
        using var yard = new EnemyFixture(Family.Replace(
            "- EnemyAI: { gameManager: GameManager }",
            $"- EnemyAI: {{ gameManager: GameManager, incrementEnemiesKilled: {(counts ? "true" : "false")}, enableObject: [A, B, C], enableAfter: [NumberOfEnemies, NumberOfEnemies, AllEnemiesKilled], numberOfEnemies2: [1, 3, 0] }}")
            + """

              - { name: A, active: false }
              - { name: B, active: false }
              - { name: C, active: false }
            """, levelEnemies: 3);
        yard.Manager.enemiesDefeated = before;

        yard.Hit("Brawler", 1000);

        Assert.Equal(before + (counts ? 1 : 0), yard.Manager.enemiesDefeated);
        Assert.Equal(new[] { a, b, c }, new[] { "A", "B", "C" }.Select(n => yard.Object(n).ActiveSelf));
    }

    [Theory]
    // kills before, NoKilled, then lock picks (AllKilled adds 1, NoOfKilled 10, refused from 100 on) and a copy of the prefab
    [InlineData(2, 3, 100)]
    [InlineData(1, 2, 109)]
    [InlineData(1, 3, 99)]
    public void An_armed_enemys_first_death_copies_its_prefab_then_fires_AllKilled_NoOfKilled_and_ThisKilled_in_that_order(int before, int noKilled, int lockPicks)
    {
        using var yard = new EnemyFixture(Family.Replace(
            "name: Thug\n    transform: { position: [-4, 0, 8] }",
            $$"""
            name: Thug
                transform: { position: [-4, 0, 8] }
                components:
                  - EnemyAI_Alternate:
                      instantiateObject: [Prefab]
                      instantiateAfter: [ThisEnemyKilled]
                      NoKilled: {{noKilled}}
                      AllKilled: [ { target: GameManager, component: GameManager, method: AddLockPick, arg: 1 } ]
                      NoOfKilled: [ { target: GameManager, component: GameManager, method: AddLockPick, arg: 10 } ]
                      ThisKilled: [ { target: GameManager, component: GameManager, method: AddCash, arg: 5 } ]
            """) + """

              - { name: Prefab, active: false, transform: { rotation: [0, 90, 0] } }
            """, levelEnemies: 3);
        yard.Manager.enemiesDefeated = before;
        yard.Manager.lockpickCount = 99;
        var body = yard.Object("Thug").Transform.Position;

        yard.Hit("Thug", 1000);
        yard.Hit("Thug", 1000);

        Assert.Equal(lockPicks, yard.Manager.lockpickCount);
        Assert.Equal(105f, yard.Manager.cashEarned);
        var copies = yard.Engine.AllObjects().Where(o => o.Name.StartsWith("Prefab") && o.ActiveSelf).ToList();
        var copy = Assert.Single(copies);
        Assert.True(Vector3.Distance(body + new Vector3(0f, 0.1f, 0f), copy.Transform.Position) < 1e-3f);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_blow_that_lands_freezes_the_body_for_a_moment_and_flashes_it_then_gives_it_back_its_colours()
    {
        using var yard = new EnemyFixture(Family);
        var chest = yard.Get<KageCity.Platform.Rendering.MeshRenderer>("Thug/Hips/Spine/Chest/Mesh");
        var colour = chest.Colour;
        var animator = yard.Get<KageCity.Platform.Animation.AnimationController>("Thug");

        yard.Hit("Thug", 10, showBlood: false);

        Assert.NotEqual(colour, chest.Colour);
        Assert.Equal(0f, animator.Speed);
        yard.Seconds(0.2);
        Assert.Equal(colour, chest.Colour);
        Assert.Equal(1f, animator.Speed);
    }
}
