/*
 * Checks the takedowns: which one a press chooses, how it places the two fighters, what it strips
 * from the target and how it ends. A target entering the zone becomes saz.currentTarget, and the
 * special attack acts on that object alone, raising animator parameters and cutting the left
 * stick. A timer later lowers the parameters, returns the stick and clears the target, while an
 * event in the takedown clip finishes the victim. Most tests therefore place the target within the
 * zone before they press.
 */
using System.Numerics;
using KageCity.Game.Enemies;
using KageCity.Game.Player;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Navigation;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class TakedownTests
{
    /// <summary>
    /// Turns a yaw into a ground position as seen from the origin: yaw 0 points along positive Z
    /// and 90 along positive X, so yaw 180 at 1 metre gives about (0, 0, -1).
    /// </summary>
    private static Vector3 Ahead(float yaw, float metres) =>
        new(MathF.Sin(yaw * Maths.Deg2Rad) * metres, 0f, MathF.Cos(yaw * Maths.Deg2Rad) * metres);

    /// <summary>
    /// A target with nearly the player's own yaw has its back turned, hence the knock-out. The
    /// plain difference of the two values decides: 180 - 90 = 90 still passes, 180 - 89 = 91 does
    /// not, and 350 - 10 = 340 does not either.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f, true)]    // straight from behind
    [InlineData(180f, 90f, true)]     // exactly 90 degrees, lower bound
    [InlineData(180f, 270f, true)]    // exactly 90 degrees, upper bound
    [InlineData(180f, 89f, false)]
    [InlineData(180f, 271f, false)]
    [InlineData(180f, 0f, false)]     // face to face
    [InlineData(350f, 10f, false)]    // 20 degrees apart, but the stored values are compared without wrapping
    [InlineData(10f, 350f, false)]
    [InlineData(0f, 0f, true)]
    public void The_special_attack_knocks_out_a_target_facing_within_90_degrees_of_the_player_and_counters_any_other(
        float playerYaw, float targetYaw, bool knockOut)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", Ahead(playerYaw, 1f), targetYaw), playerYaw);
        // Guards the setup: with no target in the zone the press would do nothing.
        Assert.Equal(scene.Object("Target"), scene.Script.saz!.currentTarget);

        scene.Press(InputBindings.SpecialAttack);

        Assert.Equal(knockOut, scene.Animator.GetBool(CombatNames.KnockOut));
        Assert.Equal(!knockOut, scene.Animator.GetBool(CombatNames.CounterKnockOut));
        Assert.True(scene.Animator.GetBool(CombatNames.IsJumping));
        var victim = scene.Object("Target").GetComponent<AnimationController>()!;
        // The knocked-out victim is in its state at once, while the countered one is still
        // blending into it, so there the name is found on the next state.
        var victimState = knockOut ? victim.GetCurrentState(0).Name : victim.GetNextState(0).Name;
        Assert.Equal(knockOut ? PlayerNames.GetKnockOutAnim1 : PlayerNames.GetCounterKnockOutAnim1, victimState);
    }

    [Fact]
    public void A_knock_out_turns_the_target_away_steps_the_player_in_to_0_6_and_takes_the_target_out_of_the_fight()
    {
        // These components are added so that the test can see them stopped or removed. The raw
        // string cuts only the indent of its closing quotes, so each line keeps four spaces, and
        // YAML nests by indent.
        var extra = """
                - NavigationAgent: { Speed: 2 }
                - SteeringComponent: {}
                - LocomotionComponent: {}
            """;
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0.3f, 0f, 1.2f), 20f, extra: extra));

        scene.Press(InputBindings.SpecialAttack);
        scene.Frames(1);

        var target = scene.Object("Target");
        var gap = Maths.Flat(target.Transform.Position - scene.Player.Transform.Position);
        Assert.Equal(0.6f, gap.Length(), 3);
        // Equal forward directions mean that the target's back is to the player; the next check
        // makes sure that the player in turn looks at the target.
        Assert.True(Vector3.Dot(target.Transform.Forward, scene.Player.Transform.Forward) > 0.999f, "the target faces away from the player");
        Assert.True(Vector3.Dot(Vector3.Normalize(gap), scene.Player.Transform.Forward) > 0.999f, "the player faces the target");
        // The agent stays on the object with its speed at zero, whereas the steering, locomotion,
        // collider and rigid body are gone altogether.
        Assert.Equal(0f, target.GetComponent<NavigationAgent>()!.Speed);
        Assert.Null(target.GetComponent<SteeringComponent>());
        Assert.Null(target.GetComponent<LocomotionComponent>());
        Assert.Null(target.GetComponent<CapsuleCollider>());
        Assert.Null(target.GetComponent<Rigidbody>());
        // A knock-out switches off EnemyVision and leaves EnemyVisionFront on; the counter does
        // the reverse.
        Assert.False(target.FindChild(PlayerNames.EnemyVision)!.ActiveSelf);
        Assert.True(target.FindChild(PlayerNames.EnemyVisionFront)!.ActiveSelf);
        Assert.False(scene.Controller.receiveLeftStickInput);
    }

    [Fact]
    public void A_knock_out_pressed_while_walking_up_behind_the_target_steps_in_to_0_6_and_holds_there_until_the_target_is_down()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 4f), 0f));
        scene.Input.SetAxis(InputBindings.Vertical, 1f);
        // Walks up to 120 frames and stops as soon as the zone picks the target, so the press
        // comes while the player is still moving.
        for (var i = 0; i < 120 && scene.Script.saz!.currentTarget is null; i++) scene.Frames(1);
        Assert.True(scene.Controller.Velocity.Z > 1f, "the player walks up");

        scene.Press(InputBindings.SpecialAttack);
        scene.UntilState(CombatNames.KnockOutAnim1, 0.5);
        scene.Seconds(1);

        var target = scene.Object("Target").Transform.Position;
        // The stick is still held forward, so a gap of 0.6 a second later shows that the held
        // input no longer moves the player.
        Assert.Equal(0.6f, Maths.Flat(target - scene.Player.Transform.Position).Length(), 2);
        // Brings the time since the knock-out began past its 5 second timer.
        scene.Seconds(4.5);
        Assert.Equal(0, scene.Health("Target"));
        Assert.True(scene.Controller.receiveLeftStickInput);
    }

    [Theory]
    [InlineData(1, 0.5932034f, -30f)]
    [InlineData(2, 1f, 0f)]
    public void A_counter_knock_out_steps_in_to_its_own_reach_and_turns_the_target_its_own_way(int counter, float reach, float turn)
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.5f), 180f));

        // Called directly, so each counter is tested whatever a button press would have chosen.
        scene.Call(counter == 1 ? nameof(PlayerScript.CounterKnockOutAttack) : nameof(PlayerScript.CounterKnockOutAttack2Start));

        var target = scene.Object("Target");
        Assert.Equal(reach, Vector3.Distance(target.Transform.Position, scene.Player.Transform.Position), 3);
        // The turn is added to the starting yaw of 180: the first counter leaves the target at
        // 150, the second at 180.
        Assert.Equal(Maths.Wrap360(180f + turn), target.Transform.EulerAngles.Y, 2);
        Assert.True(scene.Animator.GetBool(counter == 1 ? CombatNames.CounterKnockOut : CombatNames.CounterKnockOut2));
        Assert.False(target.FindChild(PlayerNames.EnemyVisionFront)!.ActiveSelf);
        Assert.True(target.FindChild(PlayerNames.EnemyVision)!.ActiveSelf);
    }

    [Theory]
    [InlineData(InputBindings.SpecialAttack, 5.0, CombatNames.KnockOut)]
    [InlineData(InputBindings.Counter, 3.0, CombatNames.CounterKnockOut)]
    public void A_takedown_ends_on_its_timer_with_the_player_back_in_locomotion_and_the_target_down(string button, double seconds, string parameter)
    {
        var counter = button == InputBindings.Counter;
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.2f), counter ? 180f : 0f), withControls: true);
        // The counter case presses the weapon key first and has a target that faces the player;
        // the knock-out needs neither.
        if (counter) scene.PressKey(Key.Digit1);

        scene.Press(button);
        // Looks 0.1 seconds before the timer and again 0.1 after it: 4.9 and 5.1 for the
        // knock-out, 2.9 and 3.1 for the counter.
        scene.Seconds(seconds - 0.1);
        Assert.True(scene.Animator.GetBool(parameter));
        Assert.False(scene.Controller.receiveLeftStickInput);

        scene.Seconds(0.2);
        Assert.False(scene.Animator.GetBool(parameter));
        Assert.False(scene.Animator.GetBool(CombatNames.IsJumping));
        Assert.True(scene.Controller.receiveLeftStickInput);
        Assert.Null(scene.Script.saz!.currentTarget);
        scene.UntilState(CombatNames.FreeMovement);

        var brain = scene.Object("Target").GetComponent<EnemyAI_Alternate>()!;
        Assert.True(brain.isDead, "the takedown clip's own event finishes the target");
        Assert.Equal(0, scene.Health("Target"));
    }

    [Fact]
    public void A_knock_out_ended_early_gives_the_stick_back_but_leaves_its_parameters_raised()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.2f), 0f));
        scene.Press(InputBindings.SpecialAttack);
        scene.Seconds(1);

        // Called one second in, long before the timer. This method only gives back the stick;
        // lowering the two parameters is not part of it.
        scene.Call(nameof(PlayerScript.KnockOutAttackEnd));

        Assert.True(scene.Animator.GetBool(CombatNames.KnockOut));
        Assert.True(scene.Animator.GetBool(CombatNames.IsJumping));
        Assert.True(scene.Controller.receiveLeftStickInput);
    }

    [Fact]
    public void Without_a_target_in_the_zone_the_special_attack_does_nothing()
    {
        // A distance of 3 lies outside the zone, while the other tests find their target at 1.5 or
        // less.
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 3f), 0f));
        Assert.Null(scene.Script.saz!.currentTarget);

        scene.Press(InputBindings.SpecialAttack);

        Assert.False(scene.Animator.GetBool(CombatNames.KnockOut));
        Assert.False(scene.Animator.GetBool(CombatNames.CounterKnockOut));
        Assert.True(scene.Controller.receiveLeftStickInput);
    }

    [Fact]
    public void A_target_already_at_no_health_is_not_taken_down_but_the_player_still_turns_to_it()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0.5f, 0f, 1f), 0f, health: 0));

        scene.Press(InputBindings.SpecialAttack);

        Assert.False(scene.Animator.GetBool(CombatNames.KnockOut));
        Assert.True(scene.Controller.receiveLeftStickInput);
        // The bearing is the arctangent of X over Z: 0.5 over 1 gives about 26.57 degrees. Turning
        // comes before the health check has any say.
        Assert.Equal(Maths.Rad2Deg * MathF.Atan2(0.5f, 1f), scene.Player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_zone_lights_the_takedown_control_while_a_target_stands_in_it_and_the_last_to_enter_wins()
    {
        // Both start outside the zone, so the test controls the order in which they enter.
        using var scene = new CombatFixture(
            CombatFixture.Partner("First", new Vector3(-0.3f, 0f, 4f), 0f) + CombatFixture.Partner("Second", new Vector3(0.3f, 0f, 5f), 0f),
            withControls: true);
        var button = scene.Object("UIController/Controls/CombatControls/SpecialAttack_Button").GetComponent<KageCity.Platform.UI.Button>()!;
        Assert.False(button.Interactable);

        scene.Object("First").Transform.Position = new Vector3(-0.3f, 0f, 1f);
        scene.Frames(2);
        scene.Object("Second").Transform.Position = new Vector3(0.3f, 0f, 1.2f);
        scene.Frames(2);
        Assert.Equal(scene.Object("Second"), scene.Script.saz!.currentTarget);
        Assert.True(button.Interactable);

        scene.Object("Second").Transform.Position = new Vector3(0.3f, 0f, 5f);
        scene.Frames(2);
        // When the current target leaves, the zone holds none, even though First still stands 1
        // ahead; it does not fall back to the earlier one.
        Assert.Null(scene.Script.saz.currentTarget);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_dead_player_leaves_the_target_in_the_zone_alert_on_every_step_while_it_lives()
    {
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.2f), 0f));
        var victim = scene.Object("Target").GetComponent<AnimationController>()!;

        scene.Controller.currentHealth = 0f;
        scene.Frames(1);
        Assert.Equal(PlayerNames.Alert, victim.GetNextState(0).Name);

        // Forces the victim out of its alert, so seeing the alert again a frame later proves that
        // it is set on each step and not just once at the player's death.
        victim.Play("Idle");
        scene.Frames(1);
        Assert.Equal(PlayerNames.Alert, victim.GetNextState(0).Name);

        scene.Object("Target").GetComponent<HealthManager>()!.health = 0;
        victim.Play("Idle");
        scene.Frames(1);
        // With its health at 0 the victim stays in Idle and no blend begins, so the repeated alert
        // has stopped.
        Assert.Equal("Idle", victim.GetCurrentState(0).Name);
        Assert.False(victim.IsInTransition(0));
    }
}
