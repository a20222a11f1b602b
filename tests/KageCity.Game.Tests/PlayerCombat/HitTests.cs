/*
 * Plays out the player's punches, baton swings and thrown blades in a simulated scene and checks
 * the health, stamina, positions and animator states that result. Each test builds its own
 * CombatFixture, feeds it input, steps simulated time with Frames or Seconds, and only then reads
 * the outcome. Digit1 is pressed before a swing or a throw, because those need the weapon in hand.
 * Where the exact moment of contact matters, the animator is switched off and the target or crate
 * is carried to the motionless baton instead.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Game.Player;
using KageCity.Platform.Animation;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Data;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class HitTests
{
    /// <summary>
    /// Path from the player's root down the right arm to the baton's tip. Tests that freeze the
    /// animator read its position to find where to put a target, so it has to follow the skeleton's
    /// object names exactly.
    /// </summary>
    private const string Tip = "Player/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand/baton_weapon/Body/Tip";
    /// <summary>
    /// Parking place 40 units ahead, out of the baton's reach, so that moving an object from here
    /// to the weapon makes a new touch.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, 40f);

    /// <summary>
    /// The health argument counts only for an enemy; a civilian is built without it.
    /// </summary>
    private static string Target(string kind, Vector3 at, int health = 100) =>
        kind == "enemy" ? CombatFixture.Partner("Target", at, health: health) : CombatFixture.Civilian("Target", at);

    [Theory]
    [InlineData("enemy", 90)]
    [InlineData("civilian", 100)]
    public void A_punch_deals_10_to_an_enemy_and_nothing_to_a_civilian(string kind, int health)
    {
        // Both kinds stand at the same distance, so a difference in health comes from the kind of
        // target and not from reach: 100 - 10 = 90 for the enemy, 100 untouched for the civilian.
        using var scene = new CombatFixture(Target(kind, new Vector3(0f, 0f, 1.15f)));

        scene.Press(nameof(InputName.RB));
        scene.Seconds(0.6);

        Assert.Equal(health, scene.Health("Target"));
    }

    [Theory]
    [InlineData(nameof(InputName.RB), 90, 10f, true, 0.15f)]
    [InlineData(nameof(InputName.RT), 75, 30f, false, 0.45f)]
    public void The_heavy_blow_winds_up_longer_and_hits_harder_pushes_further_and_costs_more_than_the_light_one(
        string button, int health, float stamina, bool landedEarly, float pushedAtLeast)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));
        // With recovery off, the stamina missing at the end is exactly the price of the one blow,
        // 10 or 30.
        scene.Controller.StaminaRecovery = 0f;

        scene.Press(button);
        scene.Seconds(0.2);
        // At 0.2 seconds the light blow has already landed while the heavy one is still winding
        // up, which is what landedEarly tells apart.
        Assert.Equal(landedEarly, scene.Health("Target") < 100);
        scene.Seconds(1);

        Assert.Equal(health, scene.Health("Target"));
        Assert.Equal(scene.Controller.MaxStamina - stamina, scene.Controller.Stamina, 3);
        // pushedAtLeast is the middle of a band 0.08 wide on either side: 0.07 to 0.23 for the
        // light blow, 0.37 to 0.53 for the heavy one. The bands do not overlap, so the heavy blow
        // must push further.
        Assert.InRange(scene.Object("Target").Transform.Position.Z - 1.15f, pushedAtLeast - 0.08f, pushedAtLeast + 0.08f);
        Assert.Equal(CombatNames.FreeMovement, scene.BaseState);
    }

    [Theory]
    [InlineData(1.15f, 90, 0.4f)]    // within reach: a short step to striking distance
    [InlineData(1.6f, 90, 0.7f)]     // a step away: the jab steps in as far as a step goes
    [InlineData(2.6f, 100, 0f)]      // too far for a step: the jab swings at the air
    public void A_blow_thrown_from_a_step_away_steps_in_and_lands(float distance, int health, float stepped)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, distance)));

        scene.Press(nameof(InputName.RB));
        scene.Seconds(0.6);

        Assert.Equal(health, scene.Health("Target"));
        // The player starts at about Z = 0, so its Z is the length of the step. From 1.15 a step
        // of 0.4 ends 0.75 short of where the target stood; from 1.6 a step of 0.7 ends 0.9 short.
        Assert.InRange(scene.Player.Transform.Position.Z, stepped - 0.1f, stepped + 0.1f);
    }

    [Fact]
    public void Every_fresh_attack_steps_in_again_toward_an_enemy_that_backed_off()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.6f)));
        var target = scene.Object("Target").Transform;

        for (var attack = 1; attack <= 2; attack++)
        {
            scene.Press(nameof(InputName.RB));
            scene.Seconds(0.6);
            // Waiting for free movement makes the next press a fresh attack instead of a queued
            // combo blow, which is the case under test.
            scene.UntilState(CombatNames.FreeMovement, 1);
            Assert.Equal(100 - 10 * attack, scene.Health("Target"));
            // Both fighters have moved by now, so the new place is measured from the player. 1.6
            // is again a distance that the jab covers only by stepping in.
            target.Position = scene.Player.Transform.Position + new Vector3(0f, 0f, 1.6f);
            scene.Frames(2);
        }
    }

    [Fact]
    public void A_blow_pressed_while_the_player_flinches_from_a_hit_comes_out_halfway_through_the_flinch()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));
        scene.Controller.StaminaRecovery = 0f;
        scene.Controller.CustomDamage(8);
        scene.Frames(5);
        // Confirms that the flinch is playing before the press; otherwise the jab would simply
        // start from free movement and prove nothing.
        Assert.Equal(ThirdPersonAnimation.HitReaction, scene.BaseState);

        scene.Press(nameof(InputName.RB));
        // The press is made once and not repeated, so it has to be remembered through the rest of
        // the flinch for the jab to appear within 0.4 seconds.
        scene.UntilState(CombatNames.Jab, 0.4);
        scene.Seconds(0.4);

        Assert.Equal(90, scene.Health("Target"));
        // Only the jab's 10 is missing: neither the hit taken nor the wait in the flinch costs
        // stamina.
        Assert.Equal(scene.Controller.MaxStamina - 10f, scene.Controller.Stamina, 3);
    }

    [Fact]
    public void A_heavy_blow_pressed_during_the_jab_follows_it_as_the_combo_s_end()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));

        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.Jab, 0.2);
        // The heavy button goes down 0.1 seconds into the jab, so the blow is chained and not
        // started afresh.
        scene.Seconds(0.1);
        scene.Press(nameof(InputName.RT));
        scene.UntilState(CombatNames.HeavyPunch, 0.6);
        scene.UntilState(CombatNames.FreeMovement, 1.5);

        // Both blows land in full: 100 - 10 for the jab - 25 for the heavy blow = 65.
        Assert.Equal(100 - 10 - 25, scene.Health("Target"));
    }

    [Fact]
    public void One_hit_window_strikes_once_however_long_the_fist_stays_in_and_each_blow_of_the_combo_strikes_again()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));

        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.Jab, 0.2);
        scene.Seconds(0.12);
        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.Cross, 0.6);
        // Health is read as the next blow begins, before that one can land, so 90 means that the
        // jab struck exactly once. The same reading at the front kick gives 80.
        Assert.Equal(90, scene.Health("Target"));
        scene.Seconds(0.12);
        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.FrontKick, 0.8);
        Assert.Equal(80, scene.Health("Target"));
        scene.UntilState(CombatNames.FreeMovement, 1.5);

        Assert.Equal(70, scene.Health("Target"));
    }

    [Fact]
    public void A_landed_punch_holds_both_fighters_still_for_a_moment_and_pushes_the_struck_one_back()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));
        var struck = scene.Object("Target").GetComponent<AnimationController>()!;

        scene.Press(nameof(InputName.RB));
        // Steps a single frame at a time to stop right where the blow lands, since the hold is
        // over within 0.15 seconds and a longer step could pass it. If nothing lands in 40 frames,
        // the health check below fails.
        for (var i = 0; i < 40 && scene.Health("Target") == 100; i++) scene.Frames(1);

        Assert.Equal(90, scene.Health("Target"));
        Assert.Equal(0f, scene.Animator.Speed);
        Assert.Equal(0f, struck.Speed);
        scene.Seconds(0.15);
        Assert.Equal(1f, scene.Animator.Speed);
        Assert.Equal(1f, struck.Speed);
        Assert.InRange(scene.Object("Target").Transform.Position.Z - 1.15f, 0.06f, 0.15f);
    }

    [Fact]
    public void A_weapon_swing_hurts_the_enemy_in_front_once()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.1f)));
        scene.PressKey(Key.Digit1);

        scene.Press(InputBindings.Swing);
        scene.Seconds(0.8);

        // One hit takes 50, so a second one from the same swing would leave 0.
        Assert.Equal(50, scene.Health("Target"));
    }

    [Theory]
    [InlineData(nameof(InputName.RB), 80)]
    [InlineData(InputBindings.Swing, 0)]
    public void Two_blows_land_at_ten_frames_a_second_too(string button, int health)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));
        if (button == InputBindings.Swing) scene.PressKey(Key.Digit1);

        // Input and engine are driven directly so that each frame can last 0.1 seconds. The second
        // press comes at 0.5 seconds and the run ends at 1.4; two punches leave 100 - 20 = 80, two
        // swings 100 - 100 = 0.
        scene.Input.PressButton(button);
        for (var frame = 0; frame < 14; frame++)
        {
            if (frame == 5) scene.Input.PressButton(button);
            scene.Engine.Frame(0.1);
        }

        Assert.Equal(health, scene.Health("Target"));
    }

    /// <summary>
    /// After the first hit leaves 50, a new touch 0.2 seconds later falls inside the 0.4 second
    /// pause and changes nothing, while one after 0.5 seconds takes the other 50. Unlike a punch,
    /// the baton hurts civilians just the same.
    /// </summary>
    [Theory]
    [InlineData("enemy", 0.2, 50)]
    [InlineData("enemy", 0.5, 0)]
    [InlineData("civilian", 0.2, 50)]
    [InlineData("civilian", 0.5, 0)]
    public void The_weapon_hurts_only_in_its_hit_window_and_once_per_0_4_seconds_whichever_of_its_volumes_touch(string kind, double wait, int health)
    {
        using var scene = new CombatFixture(Target(kind, Away));
        scene.PressKey(Key.Digit1);
        scene.Animator.Enabled = false;   // the arm holds still, so the target can be brought to the baton
        var tip = scene.Object(Tip).Transform.Position;
        // Only X and Z come from the tip; the target's root stays at ground level.
        var onTheBaton = new Vector3(tip.X, 0f, tip.Z);
        var target = scene.Object("Target").Transform;

        target.Position = onTheBaton;
        scene.Frames(3);
        Assert.Equal(100, scene.Health("Target"));   // no window, no harm

        scene.Call(nameof(PlayerScript.SetMeleeHittingTrue));
        // The target already stood on the baton when the window opened, so it is taken away and
        // brought back to make a fresh contact inside the window.
        target.Position = Away;
        scene.Frames(2);
        target.Position = onTheBaton;
        scene.Frames(2);
        Assert.Equal(50, scene.Health("Target"));    // both the tip and the shaft touch it: one hit

        target.Position = Away;
        scene.Seconds(wait);
        target.Position = onTheBaton;
        scene.Frames(2);
        Assert.Equal(health, scene.Health("Target"));
    }

    [Fact]
    public void A_punch_lands_even_within_the_pause_a_weapon_hit_left_on_the_enemy()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.15f)));
        var brain = scene.Object("Target").GetComponent<EnemyAI_Alternate>()!;
        // Despite its name, this call leaves canBeHit false: it begins the pause that follows a
        // weapon hit.
        brain.SetCanBeHit();
        Assert.False(brain.canBeHit);

        scene.Press(nameof(InputName.RB));
        scene.Seconds(0.25);

        // The pause must still be running once the punch has landed, or the test would only show
        // an ordinary punch. Hence the short wait of 0.25 seconds.
        Assert.False(brain.canBeHit);
        Assert.Equal(90, scene.Health("Target"));
    }

    [Theory]
    // whether the enemy has noticed the player, whether it is dead already, its health after the blade
    [InlineData(false, false, 300)]
    [InlineData(true, false, 440)]
    [InlineData(false, true, 500)]
    public void A_blade_strikes_down_an_enemy_that_has_not_noticed_the_player_deals_its_own_damage_to_one_that_has_and_is_gone_from_a_dead_one(
        bool detected, bool dead, int health)
    {
        // Starting from 500 keeps the result above zero in each case, so the exact loss can be
        // read: 200 for an unaware enemy, 60 for one that has noticed the player, none for a dead
        // one.
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0.15f, 0f, 4f), health: 500));
        var target = scene.Object("Target").GetComponent<EnemyAI_Alternate>()!;
        target.playerDetected = detected;
        target.isDead = dead;
        scene.PressKey(Key.Digit1);

        scene.Press(InputBindings.Throw);
        scene.Seconds(0.8);

        Assert.Equal(health, scene.Health("Target"));
        Assert.Empty(Blades(scene));
    }

    [Fact]
    public void A_blade_thrown_at_the_player_hurts_the_player_by_20()
    {
        using var scene = new CombatFixture();
        var catalog = (SceneCatalog)scene.Engine.Scenes!;
        var blade = SceneObject.Instantiate(catalog.LoadTemplate("templates/player/blade.yaml"), new Vector3(0f, 1.2f, 4f), Maths.Euler(0f, 180f, 0f));
        blade.SetActive(true);
        // The blade starts 4 ahead at height 1.2 and is sent along negative Z, back toward the
        // player at the origin. No throw takes place, so the test sets the speed itself.
        blade.GetComponent<KageCity.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(0f, 0f, -PlayerWeaponScript.BladeSpeed);

        scene.Seconds(0.5);

        Assert.Equal(80f, scene.Controller.currentHealth);
        Assert.Empty(Blades(scene));
    }

    /// <summary>
    /// Inactive blades and those already marked for destruction are left out, so a blade that has
    /// hit something counts as gone.
    /// </summary>
    private static List<SceneObject> Blades(CombatFixture scene) =>
        scene.Engine.AllObjects().Where(o => o.GetComponent<NinjaBlades>() is not null && o.ActiveInHierarchy && !o.IsDestroying).ToList();

    /// <summary>A breakable crate that gives way once its strength is down to 1 or less.</summary>
    private static string Crate(Vector3 at, float strength) => FormattableString.Invariant($$"""
        - template: templates/props/breakable_prop.yaml
          name: Crate
          transform: { position: [{{at.X}}, {{at.Y}}, {{at.Z}}] }
          components:
            - PropHealth: { propHealth: {{strength}} }
        """);

    /// <summary>
    /// The cases fit a loss of half a point per touch. Strength 3 is found at 3, 2.5, 2, 1.5 and
    /// then 1, so the fifth touch breaks it; 1.5 is found at 1 on the second touch, and 1 breaks at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(3f, 5)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 2)]
    public void A_prop_gives_way_to_the_baton_on_the_touch_that_finds_it_at_1_or_less(float strength, int breakingTouch)
    {
        using var scene = new CombatFixture(Crate(Away, strength));
        scene.PressKey(Key.Digit1);
        scene.Animator.Enabled = false;
        var tip = scene.Object(Tip).Transform.Position;
        var crate = scene.Object("Crate");
        var prop = crate.GetComponent<PropHealth>()!;

        for (var touch = 1; touch <= breakingTouch; touch++)
        {
            Assert.False(prop.isDestroyed, $"broke before touch {touch}");
            // No hit window is opened here: for a prop, contact with the baton is enough.
            crate.Transform.Position = new Vector3(tip.X, tip.Y - 0.5f, tip.Z);
            scene.Frames(2);
            var heard = crate.GetComponent<AudioSource>()!.IsPlaying;
            // Each touch that the crate survives plays its knock; the breaking touch leaves this
            // source silent.
            Assert.Equal(touch < breakingTouch, heard);
            crate.Transform.Position = Away;
            scene.Seconds(0.35);   // the knock has died away
        }

        Assert.True(prop.isDestroyed);
        Assert.True(crate.FindChild("Broken")!.ActiveSelf);
        Assert.False(crate.FindChild("Whole")!.ActiveSelf);
        Assert.False(crate.FindChild("radarSprite")!.ActiveSelf);
        Assert.Contains(prop.s, sprite => sprite.SceneObject.Name == "radarSprite");
    }

    [Fact]
    public void A_prop_is_not_broken_by_anything_but_the_baton()
    {
        // Strength 1 would give way to the baton's first touch, so a crate still whole after the
        // jab shows that the fist does not count.
        using var scene = new CombatFixture(Crate(new Vector3(0f, 0f, 0.9f), 1f));

        scene.Press(nameof(InputName.RB));
        scene.Seconds(0.6);

        Assert.False(scene.Object("Crate").GetComponent<PropHealth>()!.isDestroyed);
    }
}
