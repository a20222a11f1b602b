/*
 * Checks how enemies decide: when they notice the player, whom they tell, when they sleep, and
 * which hits end the level. Most tests write a small scene in YAML, trigger one event by a method
 * call, a hit or a collision, step the simulated clock and read the components' fields, animator
 * flags and steering targets. The alert tests share the Crew scene, in which CrewYard fills in two
 * alert rules. Armed enemies (EnemyAI_Alternate) and brawlers (EnemyAI) keep different rules for
 * repeated alerts, so their tests are not interchangeable. Timed rules are checked just before and
 * just after the moment they should act.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Platform.Animation;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Game.Tests.Enemies;

/// <summary>Detection, partner alerts, the brawler's cycle, sleep and the level-fail flag.</summary>
public sealed class EnemyBrainTests
{
    /// <summary>
    /// A plain raw string, so the double braces stay in the text as markers for CrewYard to
    /// replace. Crow1 names Crow2 and the Shopkeeper, Crow2 names Crow1 back, and Brawler1 names
    /// Brawler2, who names nobody.
    /// </summary>
    private const string Crew = """
          - template: templates/enemies/hand_to_hand.yaml
            name: Crow1
            transform: { position: [-4, 0, 10] }
            components:
              - EnemyAI_Alternate: { partners: [Crow2, Shopkeeper], alertPartnersAfter: Both }
          - template: templates/enemies/hand_to_hand.yaml
            name: Crow2
            transform: { position: [-6, 0, 12] }
            components:
              - EnemyAI_Alternate: { partners: [Crow1], alertPartnersAfter: {{CROW2_ALERTS}} }
          - template: templates/enemies/brawler.yaml
            name: Brawler1
            transform: { position: [4, 0, 10] }
            components:
              - EnemyAI: { gameManager: GameManager, partners: [Brawler2], alertPartnersAfter: {{BRAWLER_ALERTS}} }
          - template: templates/enemies/brawler.yaml
            name: Brawler2
            transform: { position: [6, 0, 12] }
            components:
              - EnemyAI: { gameManager: GameManager }
          - template: templates/enemies/civilian.yaml
            name: Shopkeeper
            transform: { position: [0, 0, 12] }
            components:
              - NPCScript: { gameManager: GameManager, safePoints: [Shopkeeper], startAnim: Kneel }
        """;

    /// <summary>
    /// By default Crow2 passes nothing on, so an alert from Crow1 stops there, and Brawler1 alerts
    /// under the "Killed" rule. The values must be names the alertPartnersAfter field accepts, as
    /// they go into the YAML unchecked.
    /// </summary>
    private static EnemyFixture CrewYard(string crow2Alerts = "None", string brawlerAlerts = "Killed") =>
        new(Crew.Replace("{{CROW2_ALERTS}}", crow2Alerts).Replace("{{BRAWLER_ALERTS}}", brawlerAlerts));

    [Fact]
    public void A_hit_alerts_an_armed_enemys_partners_once_per_life()
    {
        using var yard = CrewYard();
        var crow1 = yard.Get<EnemyAI_Alternate>("Crow1");
        var crow2 = yard.Get<EnemyAI_Alternate>("Crow2");
        var shopkeeper = yard.Get<AnimationController>("Shopkeeper");

        // A hit of 0 damage is enough to raise the alert, and it leaves Crow1 alive for the second
        // hit.
        crow1.GetHit(0, false);
        Assert.Equal(EnemyAI_Alternate.NPC_STATE.Player_Detected, crow2.NPCState);
        Assert.Same(yard.Object("Player").Transform, yard.Get<SteeringComponent>("Crow2").Target);
        Assert.False(shopkeeper.GetBool("StartAnim"));

        // Both partners are put back to their calm state by hand. A second alert would change them
        // again, so finding them untouched after the next hit proves that it was not repeated.
        crow2.IdleWatch();
        shopkeeper.SetBool("StartAnim", true);
        crow1.GetHit(10, false);

        Assert.Equal(EnemyAI_Alternate.NPC_STATE.Idle_Watch, crow2.NPCState);
        Assert.True(shopkeeper.GetBool("StartAnim"));
    }

    [Fact]
    public void Enemies_that_name_each_other_are_alerted_once_each_and_the_alert_ends()
    {
        using var yard = CrewYard(crow2Alerts: "Both");

        // With "Both" on each side, Crow1 alerts Crow2, which alerts Crow1 in turn. The
        // partnersAlerted flag has to stop this circle; if it did not, the calls would go round
        // without end.
        yard.Get<EnemyAI_Alternate>("Crow1").PlayerDetected();
        yard.Frames(1);

        Assert.True(yard.Get<EnemyAI_Alternate>("Crow2").playerDetected);
        Assert.True(yard.Get<EnemyAI_Alternate>("Crow2").partnersAlerted);
        Assert.True(yard.Get<EnemyAI_Alternate>("Crow1").partnersAlerted);
    }

    [Fact]
    public void A_dead_partner_is_never_alerted()
    {
        using var yard = CrewYard();
        // Crow2 alerts nobody under the default rule, so its death does not use up Crow1's alert.
        // Crow1 still lists it as a partner when it is hit next.
        yard.Get<EnemyAI_Alternate>("Crow2").GetHit(1000, false);

        yard.Get<EnemyAI_Alternate>("Crow1").GetHit(0, false);

        Assert.Equal("Untagged", yard.Object("Crow2").Tag);
        // Death leaves NPCState at Idle_Watch, so a change to Player_Detected here would mean that
        // the dead partner had been alerted.
        Assert.Equal(EnemyAI_Alternate.NPC_STATE.Idle_Watch, yard.Get<EnemyAI_Alternate>("Crow2").NPCState);
    }

    [Theory]
    [InlineData("Killed", true)]
    [InlineData("Both", true)]
    [InlineData("PlayerDetected", false)]
    [InlineData("None", false)]
    public void A_brawlers_hit_alerts_its_partners_by_rule_A_once_per_life_when_it_alerts_on_being_killed(string alerts, bool alerted)
    {
        using var yard = CrewYard(brawlerAlerts: alerts);
        var partner = yard.Get<EnemyAI>("Brawler2");

        yard.Get<EnemyAI>("Brawler1").GetHit(1, false);
        Assert.Equal(alerted, partner.playerDetected);
        // The steering target has to follow the flag: the player when alerted, and still null when
        // the rule does not cover hits.
        Assert.Equal(alerted ? yard.Object("Player").Transform : null, yard.Get<SteeringComponent>("Brawler2").Target);

        // Clearing the flag by hand makes a second alert visible. One hit of 1 damage has already
        // spent the alert for this life, so the flag must stay false.
        partner.playerDetected = false;
        yard.Get<EnemyAI>("Brawler1").GetHit(1, false);
        Assert.False(partner.playerDetected);
    }

    [Theory]
    [InlineData("PlayerDetected", true)]
    [InlineData("Both", true)]
    [InlineData("Killed", false)]
    public void A_brawlers_AlertPartners_alerts_every_time_it_is_called_when_it_alerts_on_detection(string alerts, bool alerted)
    {
        using var yard = CrewYard(brawlerAlerts: alerts);
        var brawler = yard.Get<EnemyAI>("Brawler1");
        var partner = yard.Get<EnemyAI>("Brawler2");

        for (var i = 0; i < 3; i++)
        {
            // Reset before each call, so that each of the three rounds shows an alert of its own
            // rather than what the first one left behind.
            partner.playerDetected = false;
            brawler.AlertPartners();
            Assert.Equal(alerted, partner.playerDetected);
        }
        // Calling AlertPartners directly does not set the once-per-life flag, which is why it can
        // repeat where a hit cannot.
        Assert.False(brawler.partnersAlerted);
    }

    [Fact]
    public void A_brawler_out_of_reach_drops_its_stance_but_keeps_throwing_its_cycle()
    {
        // The brawler cannot walk (its speed is authored 0), so once the player steps away it stays out of reach.
        using var yard = new EnemyFixture("""
              - template: templates/enemies/brawler.yaml
                name: Brawler
                transform: { position: [0, 0, 0.8], rotation: [0, 180, 0] }
                components:
                  - NavigationAgent: { Speed: 0 }
                  - EnemyAI: { gameManager: GameManager, autoTargetPlayer: true, reHitTime: 1 }
            """);
        var animator = yard.Get<AnimationController>("Brawler");
        // The stance must first be seen to go up, or its absence later would prove nothing.
        Assert.True(yard.RunUntil(() => animator.GetBool("FightStance"), 1));

        // The player goes from 0.8 m to more than 6 m away. The three frames that follow give the
        // brawler time to notice before the stance is checked on each frame.
        yard.Object("Player").Transform.Position = new Vector3(0f, 1f, -6f);
        yard.Frames(3);
        var states = new HashSet<string>();
        // 300 frames are 5 seconds, long enough at a reHitTime of 1 for both attacks to come up. A
        // set is used because neither their order nor their number matters.
        for (var i = 0; i < 300; i++)
        {
            yard.Frames(1);
            states.Add(animator.GetCurrentState().Name);
            Assert.False(animator.GetBool("FightStance"));
        }

        Assert.Contains("Punch", states);
        Assert.Contains("HitStick", states);
        // The component's own inFightingStance stays true while the animator's FightStance is
        // false, so the two must not be treated as one flag.
        Assert.True(yard.Get<EnemyAI>("Brawler").inFightingStance);
    }

    [Fact]
    public void An_asleep_enemy_neither_moves_nor_animates_even_when_detected()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/hand_to_hand.yaml
                name: Sleeper
                transform: { position: [0, 0, 6] }
                components:
                  - EnemyAI_Alternate: { Optimized_AI: YES, NPCState: Player_Detected }
            """);

        yard.Seconds(2);

        // Exact equality is meant: with the agent disabled and the body kinematic, not even
        // settling on the ground may shift the sleeper.
        Assert.Equal(new Vector3(0f, 0f, 6f), yard.Object("Sleeper").Transform.Position);
        Assert.False(yard.Get<AnimationController>("Sleeper").Enabled);
        Assert.False(yard.Get<NavigationAgent>("Sleeper").Enabled);
        Assert.True(yard.Get<Rigidbody>("Sleeper").IsKinematic);
        Assert.Equal(100f, yard.Player.currentHealth);
    }

    /// <summary>
    /// Even 0 damage fails the level for the Thug, so the trigger is the hit and not the harm or
    /// the death. The Thug is marked in the scene text; the Civilian is not, and fails the level
    /// with what the captive template gives it.
    /// </summary>
    [Theory]
    [InlineData("Thug", 0)]
    [InlineData("Thug", 1000)]
    [InlineData("Civilian", 1)]
    [InlineData("Civilian", 1000)]
    public void A_hit_of_any_strength_on_a_character_marked_to_fail_the_level_fails_it_a_second_later(string who, int damage)
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/hand_to_hand.yaml
                name: Thug
                transform: { position: [-4, 0, 8] }
                components:
                  - EnemyAI_Alternate: { levelFailIfKilled: true }
              - template: templates/enemies/captive.yaml
                name: Civilian
                transform: { position: [4, 0, 8] }
                components:
                  - NPCScript: { gameManager: GameManager, safePoints: [Civilian] }
            """);

        yard.Hit(who, damage);
        yard.Seconds(0.9);
        // Time still runs at 0.9 s and has stopped at 1.1 s, which brackets the one-second delay.
        // A TimeScale of 0 is how the failed level shows here.
        Assert.Equal(1f, yard.Player.TimeScale);
        yard.Seconds(0.2);
        Assert.Equal(0f, yard.Player.TimeScale);
    }

    [Fact]
    public void A_captive_settled_by_a_volume_that_says_it_is_alone_no_longer_fails_the_level()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/captive.yaml
                name: Cousin
                transform: { position: [4, 0, 8] }
                components:
                  - NPCScript: { gameManager: GameManager, safePoints: [Cousin] }
              - name: Refuge
                transform: { position: [4, 0, 8] }
                components:
                  - BoxCollider: { IsTrigger: true, Size: [2, 2, 2], Center: [0, 1, 0] }
                  - Rotate_Axis: { y: 90, isNPCAlone: true, changeRotation: true }
            """);
        // The Refuge volume stands on the captive's own position, so they overlap from the start;
        // a few frames let the trigger fire and its settings take hold.
        yard.Frames(3);

        Assert.False(yard.Get<NPCScript>("Cousin").levelFailIfKilled);
        Assert.Equal(90f, yard.Object("Cousin").Transform.EulerAngles.Y, 1);
        Assert.True(yard.Get<Rigidbody>("Cousin").IsKinematic);

        yard.Get<NPCScript>("Cousin").GetHit(1000, false);
        // Longer than the one-second delay before a failed level stops time, so a TimeScale still
        // at 1 means that no failure was set off.
        yard.Seconds(1.5);
        Assert.Equal(1f, yard.Player.TimeScale);
    }

    [Fact]
    public void A_wound_that_keeps_hurting_takes_50_every_4_seconds_and_lays_the_enemy_down_without_killing_it()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/hand_to_hand.yaml
                name: Thug
                transform: { position: [-4, 0, 8] }
            """);
        var thug = yard.Get<EnemyAI_Alternate>("Thug");

        thug.StartGettingHit();
        // The first 50 comes off at 4 s and not at once: health is 100 at 3.9 s, 50 at 4.1 s and 0
        // at 8.1 s.
        yard.Seconds(3.9);
        Assert.Equal(100, yard.Health("Thug"));
        yard.Seconds(0.2);
        Assert.Equal(50, yard.Health("Thug"));
        yard.Seconds(4);

        Assert.Equal(0, yard.Health("Thug"));
        Assert.True(yard.Get<AnimationController>("Thug").GetBool("Dead"));
        // Health at 0 and the Dead animation do not make a death. This path leaves isDead, the tag
        // and the defeat count untouched, unlike a fatal hit, so code that asks whether an enemy
        // is dead must not go by its health.
        Assert.False(thug.isDead);
        Assert.Equal("Enemy", yard.Object("Thug").Tag);
        Assert.Equal(0, yard.Manager.enemiesDefeated);
    }

    [Fact]
    public void A_car_that_runs_into_an_enemy_kills_it()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/hand_to_hand.yaml
                name: Thug
                transform: { position: [0, 0, 8] }
              - name: Car
                tag: PlayerCar
                transform: { position: [0, 3, 8] }
                components:
                  - BoxCollider: { Size: [1.6, 1, 3] }
                  - Rigidbody: { Mass: 1200 }
            """);

        // The car starts 3 m above the enemy and falls on it, so contact needs no driving. No
        // damage is dealt by the test itself; the collision with an object tagged PlayerCar has to
        // do the killing, and it counts as a defeat.
        Assert.True(yard.RunUntil(() => yard.Get<EnemyAI_Alternate>("Thug").isDead, 2));
        Assert.Equal(1, yard.Manager.enemiesDefeated);
    }

    [Theory]
    [InlineData("Thug")]
    [InlineData("Brawler")]
    [InlineData("Civilian")]
    public void Re_hit_protection_holds_for_four_tenths_of_a_second(string who)
    {
        using var yard = new EnemyFixture(EnemyFixture.Family);
        // The characters carry different scripts, so the protection is started by message name,
        // which each of them answers. The checks at 0.38 s and 0.43 s then bracket the 0.4 s.
        yard.Object(who).SendMessage("SetCanBeHit");

        Assert.False(yard.CanBeHit(who));
        yard.Seconds(0.38);
        Assert.False(yard.CanBeHit(who));
        yard.Seconds(0.05);
        Assert.True(yard.CanBeHit(who));
    }

    [Fact]
    public void Tapping_an_enemy_turns_the_player_to_face_it()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/hand_to_hand.yaml
                name: Thug
                transform: { position: [4, 0, 6] }
              - name: Eye
                transform: { position: [0, 2, -6] }
                components: [ Camera ]
            """);
        var camera = yard.Get<KageCity.Platform.Rendering.Camera>("Eye");
        // The screen point is worked out from a spot 1 m up the enemy's body instead of being
        // written as pixels, so it holds for any screen size. The line from the camera passes
        // about 2 m to the side of the player at the origin, who therefore does not catch the tap.
        var point = camera.WorldToScreenPoint(new Vector3(4f, 1f, 6f));

        Assert.Equal("Thug", yard.Engine.GetSystem<KageCity.Platform.Input.InputSystem>().Tap(new Vector2(point.X, point.Y))?.Name);

        var facing = yard.Object("Player").Transform.Forward;
        // Above 0.999 means within about 2.6 degrees of the enemy, measured on the ground plane.
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(new Vector3(4f, 0f, 6f))) > 0.999f);
    }

    [Fact]
    public void A_melee_enemy_carrying_two_weapons_shows_both_and_fights_with_the_later_one()
    {
        using var yard = new EnemyFixture("""
              - template: templates/enemies/melee_weapon.yaml
                name: Enforcer
                transform: { position: [0, 0, 8] }
                overrides:
                  Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand:
                    children:
                      - name: Pipe
                        active: false
                        components:
                          - BoxCollider: { IsTrigger: true, Size: [0.1, 1, 0.1] }
                          - HitCheck: { Attack_Type: MeleeWeapon, hasWeapon: true, Weapon_Attack_Range: 1.8, MeleeWeapon_Animation: [SwingB, SwingA], eai: Enforcer, HitObjectTags: [Player], damage: 20 }
                      - name: Knife
                        active: false
                        components:
                          - HitCheck: { Attack_Type: MeleeWeapon, hasWeapon: false, Weapon_Attack_Range: 0.5, eai: Enforcer }
            """);
        const string hand = "Enforcer/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand";

        var weapons = yard.Get<MeleeWeapons>("Enforcer");
        // The Knife has a HitCheck too, but with hasWeapon: false it is not collected and stays
        // inactive. The Baton comes from the template and the Pipe from the override, in that
        // order.
        Assert.Equal(new[] { "Baton", "Pipe" }, weapons.AvailableMeleeWeapon.Select(w => w.Name));
        Assert.True(yard.Object(hand + "/Baton").ActiveSelf);
        // The Pipe was written as inactive, so it must have been switched on when the weapons were
        // collected.
        Assert.True(yard.Object(hand + "/Pipe").ActiveSelf);
        Assert.False(yard.Object(hand + "/Knife").ActiveSelf);
        Assert.Equal("Pipe", weapons.Current_Equipped_Weapon!.Name);
        // 1.8 is the Pipe's Weapon_Attack_Range. The later weapon sets how close the enemy comes
        // as well as what it strikes with.
        Assert.Equal(1.8f, yard.Get<NavigationAgent>("Enforcer").StoppingDistance);
    }
}
