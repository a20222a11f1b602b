/*
 * Runs a player controller in simulated frames and checks health, stamina, death, attacking,
 * movement and lock-on. Each test builds its own CharacterScene and adds the HUD, game manager,
 * melee system or animator when it needs them. Most then run a frame or two before they act,
 * through key presses, the controller's fields or a bot's intent, and run more frames before
 * reading the outcome. That order matters, because death and the dropping of a lost lock-on target
 * show up only once frames have run. Times and speeds are checked as ranges or to a few decimals,
 * since they build up frame by frame.
 */
using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Platform.Tests.Packages;

/// <summary>Health, the damage intake, death, stamina and the controller's own actions, on a player driven by its keys.</summary>
public sealed class ThirdPersonControllerTests
{
    /// <summary>
    /// The rows stand around the lethal edge: 50 - 49 leaves 1 and the player lives, 50 - 50 leaves
    /// exactly 0 and the player dies. 20 - 1000 must read -980, so health is not cut off at zero.
    /// </summary>
    [Theory]
    [InlineData(50, 0, false)]
    [InlineData(50, 49, false)]
    [InlineData(50, 50, true)]
    [InlineData(20, 30, true)]
    [InlineData(20, 1000, true)]
    public void Damage_lowers_health_without_a_floor_and_the_next_physics_step_finds_the_death(float health, int damage, bool dies)
    {
        using var scene = new CharacterScene();
        scene.Controller.currentHealth = health;
        scene.Run(1);

        scene.Controller.CustomDamage(damage);

        Assert.Equal(health - damage, scene.Controller.currentHealth);
        // The hit only changes the number. Code that calls CustomDamage cannot read the death from
        // isDead straight afterwards; it has to let the frames below pass.
        Assert.False(scene.Controller.isDead);
        scene.Run(2);
        Assert.Equal(dies, scene.Controller.isDead);
    }

    [Fact]
    public void A_hit_past_zero_empties_the_bar_flashes_and_plays_the_hit_reaction_then_death_fails_the_level_once()
    {
        using var scene = new CharacterScene();
        var hud = scene.Hud();
        var level = scene.GameManager();
        var melee = scene.Melee();
        var animator = scene.Animate();
        scene.Controller.currentHealth = 20f;
        scene.Run(1);

        scene.Controller.CustomDamage(30);

        Assert.Equal(-10f, scene.Controller.currentHealth);
        // With a maximum of 100, health of -10 gives a fill of -0.1. The raw value keeps the
        // overshoot, while the fill that is shown stops at 0.
        Assert.Equal(-0.1f, hud.Health_Filler!.FillAmount, 4);
        Assert.Equal(0f, hud.Health_Filler.ShownFill);
        Assert.True(hud.damageImage!.Enabled);
        Assert.True(hud.damaged);
        Assert.Equal(1, animator.GetInteger(ThirdPersonAnimation.RecoilId));
        Assert.True(animator.GetBool(ThirdPersonAnimation.HitReactionTrigger));
        // The hit itself does not fail the level. That belongs to the death, which is found in the
        // frames run next.
        Assert.Empty(level.Delays);

        scene.Run(3);

        Assert.True(scene.Controller.isDead);
        // One entry means the level was failed once, with the controller's own delay.
        Assert.Equal(new[] { ThirdPersonController.LevelFailedDelay }, level.Delays);
        Assert.Equal(1, melee.Drops);
        Assert.Equal(ThirdPersonController.DeadText, hud.FadingText!.Value);
        Assert.True(hud.FadingText.SceneObject.ActiveInHierarchy);
        Assert.True(animator.GetBool(ThirdPersonAnimation.DeadBool));

        // Hit again after death: health falls and the reaction plays, but nothing dies a second time.
        animator.ResetTrigger(ThirdPersonAnimation.HitReactionTrigger);
        scene.Controller.CustomDamage(15);
        // The trigger was reset just before this hit, so finding it set proves that the second hit
        // set it and not the first.
        Assert.True(animator.GetBool(ThirdPersonAnimation.HitReactionTrigger));
        scene.RunSeconds(1);

        Assert.Equal(-25f, scene.Controller.currentHealth);
        Assert.True(scene.Controller.isDead);
        // The literal 2 also pins the value of LevelFailedDelay, which the earlier check only
        // compared with itself. A single entry shows that the second hit did not fail the level
        // again.
        Assert.Equal(new[] { 2 }, level.Delays);
        Assert.Equal(1, melee.Drops);
    }

    [Fact]
    public void The_dead_message_stays_two_seconds_and_fades_out_over_half_a_second_even_with_the_game_frozen()
    {
        using var scene = new CharacterScene();
        var hud = scene.Hud();
        scene.Run(1);
        // Takes a fresh player from 100 to exactly 0, which is enough to die.
        scene.Controller.CustomDamage(100);
        scene.Run(2);
        var text = hud.FadingText!;
        // The level's end freezes the game 2 s after death; the message runs on real time.
        scene.Controller.TimeScale = 0f;

        // The three runs add up to 1.9, 2.25 and 2.6 s. The first is inside the two-second hold,
        // the second is halfway through the half-second fade with alpha near 0.5, and the third is
        // past the end at 2.5 s, when the text object is switched off.
        scene.RunSeconds(1.9);
        Assert.Equal(1f, text.Alpha);
        scene.RunSeconds(0.35);
        Assert.InRange(text.Alpha, 0.2f, 0.8f);
        scene.RunSeconds(0.35);
        Assert.False(text.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Health_comes_back_after_the_delay_up_to_the_maximum_and_the_bar_stays_where_the_hit_left_it()
    {
        using var scene = new CharacterScene();
        var hud = scene.Hud();
        var controller = scene.Controller;
        controller.healthRecoveryDelay = 3f;
        controller.HealthRecovery = 10f;
        scene.Run(1);
        controller.CustomDamage(40);

        // 2.9 s is just short of the 3 s delay, so health must still be the 60 left by the hit.
        scene.RunSeconds(2.9);
        Assert.Equal(60f, controller.currentHealth);
        // Now 4 s after the hit: one second of recovery at 10 per second brings 60 to about 70.
        scene.RunSeconds(1.1);
        Assert.InRange(controller.currentHealth, 68f, 72f);
        // The bar still shows 60 / 100, although health is near 70. Taking damage moves the bar;
        // recovery does not.
        Assert.Equal(0.6f, hud.Health_Filler!.FillAmount, 4);

        // Another hit starts the wait again.
        controller.CustomDamage(10);
        var hit = controller.currentHealth;
        // 2.5 s is less than the delay, so any gain here would mean that the second hit had not
        // restarted the wait.
        scene.RunSeconds(2.5);
        Assert.Equal(hit, controller.currentHealth);

        // 12.5 s after the second hit leaves 9.5 s of recovery, worth 95 points against about 40
        // missing. Health must therefore stop at 100 instead of running past it.
        scene.RunSeconds(10);
        Assert.Equal(100f, controller.currentHealth);
        Assert.Equal(hit / 100f, hud.Health_Filler.FillAmount, 4);
    }

    [Fact]
    public void Regeneration_leaves_health_a_drink_raised_above_the_maximum_alone()
    {
        using var scene = new CharacterScene();
        scene.Run(1);
        scene.Controller.CustomDamage(10);
        // Set after the hit, so recovery is already pending when health stands above the maximum.
        // It must neither add to the 130 nor pull it down to 100.
        scene.Controller.currentHealth = 130f;

        scene.RunSeconds(10);

        Assert.Equal(130f, scene.Controller.currentHealth);
    }

    /// <summary>
    /// Each row gives the button, its stamina cost and the seconds before recovery begins: the jump
    /// on X costs 30 and waits 1 s, the roll on B costs 25 and waits 2 s.
    /// </summary>
    [Theory]
    [InlineData(InputName.X, 30f, 1f)]
    [InlineData(InputName.B, 25f, 2f)]
    public void Jump_and_roll_spend_their_stamina_and_recovery_waits_their_delay(InputName button, float cost, float delay)
    {
        using var scene = new CharacterScene();
        var hud = scene.Hud();
        scene.Run(2);

        scene.Press(button);

        Assert.Equal(100f - cost, scene.Controller.Stamina, 3);
        // Stamina has already dropped when the press returns; the bar is read one frame later.
        scene.Run(1);
        Assert.Equal((100f - cost) / 100f, hud.StaminaFiller!.FillAmount, 3);
        // This stops just short of the delay, with stamina unchanged. The 0.3 s that follow end
        // about 0.2 s beyond it, when some must have come back.
        scene.RunSeconds(delay - 0.1);
        Assert.Equal(100f - cost, scene.Controller.Stamina, 3);
        scene.RunSeconds(0.3);
        Assert.True(scene.Controller.Stamina > 100f - cost);
    }

    [Fact]
    public void Sprinting_drains_stamina_by_the_second_stops_when_it_runs_out_and_recovers_a_quarter_second_after()
    {
        using var scene = new CharacterScene();
        var controller = scene.Controller;
        scene.Run(2);
        scene.Keys.HoldButton(nameof(InputName.LeftStickClick));
        scene.Keys.SetAxis(InputBindings.Vertical, 1f);

        scene.RunSeconds(1);
        Assert.True(controller.IsSprinting);
        // The drain is 30 per second, so one second leaves about 70.
        Assert.InRange(controller.Stamina, 68f, 72f);
        Assert.InRange(controller.Velocity.Z, 7.4f, 7.6f);

        // The second already run is added to the rest: 100 / 30 gives about 3.33 s of sprinting
        // from a full bar.
        var lasted = 1 + scene.RunUntil(() => !controller.IsSprinting);
        Assert.InRange(lasted, 3.2, 3.5);
        Assert.Equal(0f, controller.Stamina);
        // One frame after stamina runs out, the speed is back from 7.5 to the running speed of 5,
        // with button and stick still held.
        scene.Run(1);
        Assert.InRange(controller.Velocity.Z, 4.9f, 5.1f);

        // About 0.2 s after the sprint ended, the quarter-second wait is not over; another 0.2 s
        // passes it.
        scene.RunSeconds(0.2);
        Assert.Equal(0f, controller.Stamina);
        scene.RunSeconds(0.2);
        Assert.True(controller.Stamina > 0f);

        // Still held, the sprint comes back once there is stamina for a second of it.
        Assert.False(controller.IsSprinting);
        scene.RunUntil(() => controller.IsSprinting, limit: 3);
        Assert.InRange(controller.Stamina, 29f, 31f);
    }

    [Fact]
    public void A_jump_with_no_more_stamina_than_it_costs_is_refused()
    {
        using var scene = new CharacterScene();
        scene.Run(2);
        // Exactly the cost of a jump. Stamina must be greater than the cost, not equal to it, and
        // recovery is switched off so that it cannot creep above 30 during the frames below.
        scene.Controller.Stamina = 30f;
        scene.Controller.StaminaRecovery = 0f;

        scene.Press(InputName.X);
        scene.Run(5);

        Assert.True(scene.Controller.IsGrounded);
        Assert.Equal(30f, scene.Controller.Stamina);
    }

    [Fact]
    public void A_binding_that_is_not_used_is_ignored()
    {
        using var scene = new CharacterScene();
        scene.Controller.Bindings.Jump.Use = false;
        scene.Run(2);

        scene.Press(InputName.X);
        scene.Run(5);

        Assert.True(scene.Controller.IsGrounded);
        // Full stamina shows that the press was not charged either, which the grounded check alone
        // would miss.
        Assert.Equal(100f, scene.Controller.Stamina);
    }

    [Fact]
    public void The_attack_input_needs_a_melee_system_stamina_and_the_ground_then_starts_the_attack()
    {
        using var scene = new CharacterScene();
        var animator = scene.Animate();
        scene.Run(2);

        // Without a melee system the same button, with full stamina and on the ground, starts
        // nothing.
        scene.Press(InputName.RB);
        Assert.False(scene.Controller.IsInAttack);

        var melee = scene.Melee(cost: 20f);
        var started = 0;
        // The count runs on to the end of the test, where it must still be 1 after the two refused
        // presses.
        scene.Controller.MeleeAttackStarted += () => started++;
        // Empties the log, so that the line looked for below can only come from this attack.
        scene.Engine.Log.TakeNew();
        scene.Press(InputName.RB);

        Assert.Equal(1, started);
        Assert.True(scene.Controller.IsInAttack);
        // The player's state machine takes the trigger up at once: the first blow of the fist combo starts.
        Assert.Equal(CombatNames.Jab, animator.GetNextState(ThirdPersonAnimation.BaseLayer).Name);
        Assert.Equal(80f, scene.Controller.Stamina);
        Assert.Contains(scene.Engine.Log.TakeNew(), l => l.Text == "check2");

        // Held back by the game's own attack operations, or with too little stamina: nothing starts.
        scene.RunSeconds(1);
        // Raised for this one press only, so that the next refusal is down to stamina alone.
        scene.Controller.isJumping = true;
        scene.Press(InputName.RB);
        scene.Controller.isJumping = false;
        // As with the jump, stamina equal to the cost of 20 is not enough, and recovery is off to
        // keep it there.
        scene.Controller.Stamina = melee.Cost;
        scene.Controller.StaminaRecovery = 0f;
        scene.Press(InputName.RB);
        scene.Run(10);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Held_back_by_isJumping_the_controller_does_not_jump()
    {
        using var scene = new CharacterScene();
        scene.Run(2);
        // This flag holds the controller back from outside and does not report a jump in progress;
        // IsJumpUnderway does that.
        scene.Controller.isJumping = true;

        scene.Press(InputName.X);
        scene.Run(10);

        Assert.True(scene.Controller.IsGrounded);
        Assert.False(scene.Controller.IsJumpUnderway);
    }

    /// <summary>
    /// Running gives 5, walking only gives 5 / 2.2, about 2.27, and a stick that is switched off
    /// gives no movement.
    /// </summary>
    [Theory]
    [InlineData(false, true, 5f)]
    [InlineData(true, true, 5f / 2.2f)]
    [InlineData(false, false, 0f)]
    public void The_stick_runs_walks_only_when_walk_only_and_is_ignored_when_switched_off(bool walkOnly, bool stick, float speed)
    {
        using var scene = new CharacterScene();
        scene.Controller.isWalkOnly = walkOnly;
        scene.Controller.receiveLeftStickInput = stick;
        scene.Run(2);

        scene.Keys.SetAxis(InputBindings.Vertical, 1f);
        scene.RunSeconds(0.5);

        Assert.Equal(speed, scene.Controller.Velocity.Length(), 2);
    }

    [Fact]
    public void WalkRun_switches_walking_only_on_and_off()
    {
        using var scene = new CharacterScene();

        scene.Controller.WalkRun();
        Assert.True(scene.Controller.isWalkOnly);
        scene.Controller.WalkRun();
        Assert.False(scene.Controller.isWalkOnly);
    }

    [Fact]
    public void A_bot_drives_the_same_controller_through_its_own_intent_and_each_press_counts_once()
    {
        using var scene = new CharacterScene();
        var controller = scene.Controller;
        controller.PlayerControlled = false;
        controller.TimeScale = 0.5f;
        scene.Run(2);

        // The player's keys do not reach a bot's body, and a bot does not set the game's time scale.
        scene.Keys.SetAxis(InputBindings.Vertical, 1f);
        // The axis is held all this time, so the zero velocity below shows that the keys are
        // ignored, not that they had no time to act.
        scene.RunSeconds(0.3);
        Assert.Equal(Vector3.Zero, controller.Velocity);
        Assert.Equal(1f, scene.Engine.Clock.TimeScale);
        scene.Keys.SetAxis(InputBindings.Vertical, 0f);

        // A strength of 0.8 scales the running speed of 5 down to 4.
        controller.Intent.MoveToward(new Vector3(1f, 0f, 0f), 0.8f);
        scene.RunSeconds(0.5);
        Assert.Equal(4f, controller.Velocity.X, 2);

        controller.Intent.Jump.Set(true);
        scene.Run(1);
        Assert.True(controller.IsJumpUnderway);
        scene.RunUntil(() => controller.IsGrounded);
        // The jump intent was set and never cleared, so a controller that read it as held would
        // leave the ground again on landing. Staying down for 60 frames shows that one press gives
        // one jump.
        for (var i = 0; i < 60; i++)
        {
            scene.Run(1);
            Assert.True(controller.IsGrounded);
        }
    }

    [Fact]
    public void Lock_on_picks_the_enemy_in_view_faces_it_and_lets_go_when_it_stops_being_an_enemy()
    {
        using var scene = new CharacterScene();
        var enemy = scene.Engine.ActiveScene.CreateObject("Thug");
        enemy.Tag = "Enemy";
        enemy.Transform.Position = new Vector3(3f, 0f, 5f);
        // At 3 m this one is nearer than the Thug, which is about 5.8 m away, so choosing by
        // distance alone would pick the wrong enemy.
        var behind = scene.Engine.ActiveScene.CreateObject("Behind");
        behind.Tag = "Enemy";
        behind.Transform.Position = new Vector3(0f, 0f, -3f);
        scene.Run(2);

        scene.Press(InputName.RightStickClick);
        scene.RunSeconds(0.3);

        Assert.Equal(enemy.Transform, scene.Controller.LockOnTarget);
        Assert.True(scene.Controller.IsStrafing);
        Assert.True(Maths.Angle(scene.Player.Transform.Forward, new Vector3(3f, 0f, 5f)) < 2f);

        // The object stays where it is and only loses its tag. One frame later both the target and
        // the strafing must be gone.
        enemy.Tag = SceneObject.Untagged;
        scene.Run(1);
        Assert.Null(scene.Controller.LockOnTarget);
        Assert.False(scene.Controller.IsStrafing);
    }

    [Fact]
    public void With_nothing_in_view_the_same_button_strafes_facing_the_way_the_camera_looks()
    {
        using var scene = new CharacterScene();
        scene.Run(2);

        scene.Press(InputName.RightStickClick);
        scene.Push(1f, 0f, 0.5);

        Assert.True(scene.Controller.IsStrafing);
        Assert.Null(scene.Controller.LockOnTarget);
        // The body still faces +Z while it is carried along +X, so strafing does not turn it
        // towards its movement.
        Assert.True(Maths.Angle(scene.Player.Transform.Forward, Vector3.UnitZ) < 1f);
        Assert.True(scene.Position.X > 1.5f);
    }

    [Fact]
    public void Death_clears_lock_on()
    {
        using var scene = new CharacterScene();
        var enemy = scene.Engine.ActiveScene.CreateObject("Thug");
        enemy.Tag = "Enemy";
        enemy.Transform.Position = new Vector3(0f, 0f, 4f);
        scene.Run(2);
        scene.Press(InputName.RightStickClick);
        // Makes sure there is a lock to lose; otherwise the null check at the end would pass
        // without death doing anything. The enemy keeps its tag, so only the death can clear it.
        Assert.NotNull(scene.Controller.LockOnTarget);

        scene.Controller.CustomDamage(200);
        scene.Run(2);

        Assert.Null(scene.Controller.LockOnTarget);
    }
}
