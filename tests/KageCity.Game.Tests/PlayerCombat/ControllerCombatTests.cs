/*
 * Checks the player's controller in combat: which animation states let each operation change its
 * parameter, when an attack press is taken, refused or kept for later, and how presses chain into
 * blows. The tests drive a CombatFixture scene through virtual buttons, an on-screen control or
 * entry points called by name, then read animator states, flags, stamina and the log. Frames must
 * run between an input and its check, since input and animation move on only with the frame loop.
 * The last test covers a separate, simpler mover.
 */
using KageCity.Platform.UI;
using System.Numerics;
using KageCity.Game.Player;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class ControllerCombatTests
{
    /// <summary>
    /// Each row gives the operation, the state it is called from, its parameter, the value before
    /// and the value expected after. Where the last two are equal, the state must refuse the
    /// operation: SetMelee2Start raises Melee2 from SwordAttackA but leaves it false from
    /// FreeMovement, and SetKnockoutEnd clears KnockOut from KnockOutAnim3 but leaves it true from
    /// FreeMovement.
    /// </summary>
    [Theory]
    [InlineData(nameof(ThirdPersonController.SetKnockoutStart), CombatNames.FreeMovement, CombatNames.KnockOut, false, true)]
    [InlineData(nameof(ThirdPersonController.SetKnockoutStart), CombatNames.FreeCrouch, CombatNames.KnockOut, false, true)]
    [InlineData(nameof(ThirdPersonController.SetKnockoutStart), CombatNames.SwordAttackA, CombatNames.KnockOut, false, false)]
    [InlineData(nameof(ThirdPersonController.SetKnockoutEnd), CombatNames.KnockOutAnim3, CombatNames.KnockOut, true, false)]
    [InlineData(nameof(ThirdPersonController.SetKnockoutEnd), CombatNames.FreeMovement, CombatNames.KnockOut, true, true)]
    [InlineData(nameof(ThirdPersonController.SetCounterKnockoutStart), CombatNames.FreeCrouch, CombatNames.CounterKnockOut, false, true)]
    [InlineData(nameof(ThirdPersonController.SetCounterKnockoutEnd), CombatNames.CounterKnockOutAnim1, CombatNames.CounterKnockOut, true, false)]
    [InlineData(nameof(ThirdPersonController.SetCounterKnockoutEnd), CombatNames.KnockOutAnim3, CombatNames.CounterKnockOut, true, true)]
    [InlineData(nameof(ThirdPersonController.SetCounterKnockout2Start), CombatNames.ThrowBlades, CombatNames.CounterKnockOut2, false, false)]
    [InlineData(nameof(ThirdPersonController.SetCounterKnockout2End), CombatNames.CounterKnockOut2Anim1, CombatNames.CounterKnockOut2, true, false)]
    [InlineData(nameof(ThirdPersonController.SetMelee1Start), CombatNames.FreeMovement, CombatNames.Melee1, false, true)]
    [InlineData(nameof(ThirdPersonController.SetMelee1End), CombatNames.SwordAttackC, CombatNames.Melee1, true, false)]
    [InlineData(nameof(ThirdPersonController.SetMelee2Start), CombatNames.SwordAttackA, CombatNames.Melee2, false, true)]
    [InlineData(nameof(ThirdPersonController.SetMelee2Start), CombatNames.FreeMovement, CombatNames.Melee2, false, false)]
    [InlineData(nameof(ThirdPersonController.SetMelee2End), CombatNames.FreeMovement, CombatNames.Melee2, true, false)]
    [InlineData(nameof(ThirdPersonController.SetMelee3Start), CombatNames.SwordAttackB, CombatNames.Melee3, false, true)]
    [InlineData(nameof(ThirdPersonController.SetMelee3Start), CombatNames.SwordAttackA, CombatNames.Melee3, false, false)]
    [InlineData(nameof(ThirdPersonController.SetMelee3End), CombatNames.SwordAttackB, CombatNames.Melee3, true, false)]
    [InlineData(nameof(ThirdPersonController.ThrowBladesAnimationStart), CombatNames.FreeCrouch, CombatNames.ThrowBladesParameter, false, true)]
    [InlineData(nameof(ThirdPersonController.ThrowBladesAnimationEnd), CombatNames.Jab, CombatNames.ThrowBladesParameter, true, false)]
    [InlineData(nameof(ThirdPersonController.SetFiringStart), CombatNames.FreeMovement, CombatNames.Firing, false, true)]
    [InlineData(nameof(ThirdPersonController.SetFiringStart), CombatNames.FreeCrouch, CombatNames.Firing, false, false)]
    [InlineData(nameof(ThirdPersonController.SetFiringStop), CombatNames.FreeCrouch, CombatNames.Firing, true, true)]
    public void Each_operation_moves_its_parameter_and_IsJumping_only_from_its_own_states(string operation, string state, string parameter, bool before, bool after)
    {
        using var scene = new CombatFixture();
        // The parameter, the IsJumping parameter and the controller's own field start out equal,
        // so a refusal shows as no change in all three and an accepted call as a change in all
        // three.
        scene.Animator.SetBool(parameter, before);
        scene.Animator.SetBool(CombatNames.IsJumping, before);
        scene.Controller.isJumping = before;
        scene.Animator.Play(state);
        scene.Frames(1);
        // The operations decide by the controller's view of the base layer, so this makes sure the
        // frame above has brought it to the wanted state; otherwise a refusal could pass for the
        // wrong reason.
        Assert.Equal(state, scene.Controller.BaseLayerState.Name);

        scene.Call(operation);

        Assert.Equal(after, scene.Animator.GetBool(parameter));
        Assert.Equal(after, scene.Animator.GetBool(CombatNames.IsJumping));
        Assert.Equal(after, scene.Controller.isJumping);
    }

    [Fact]
    public void The_attack_press_writes_check2_raises_punch_and_starts_the_jab_for_its_stamina()
    {
        using var scene = new CombatFixture();
        // Cleared first, so that a true value below can only come from the press.
        scene.Script.punch = false;

        scene.Input.PressButton(nameof(InputName.RB));
        // One frame at a time, unlike Press, because the flags are checked in the frame of the
        // press itself, before the log and the stamina are.
        scene.Frames(1);
        Assert.True(scene.Script.punch);
        Assert.True(scene.Animator.GetBool(CombatNames.InAttack));
        scene.Frames(1);

        Assert.Contains("check2", scene.Engine.Log.Texts);
        // The search compares whole log entries, so "check2" does not count as "check".
        Assert.DoesNotContain("check", scene.Engine.Log.Texts);
        // Exactly one attack's cost is gone two frames after the press, with no recovery added
        // yet.
        Assert.Equal(scene.Controller.MaxStamina - scene.Controller.GetComponent<MeleeManager>()!.AttackStaminaCost, scene.Controller.Stamina, 3);
        scene.UntilState(CombatNames.Jab, 0.1);
        Assert.True(scene.Script.punch);
    }

    [Fact]
    public void An_attack_from_the_on_screen_control_writes_check()
    {
        // The on-screen buttons exist only when the fixture is asked for its controls.
        using var scene = new CombatFixture(withControls: true);
        var control = scene.Engine.FindObjectsOfType<OnScreenButton>().First(b => b.Button == nameof(InputName.RB));

        // Down and up fall in separate frames, so the button is held for a full frame as a real
        // tap would be.
        control.OnPointerDown(new PointerEventData());
        scene.Frames(1);
        control.OnPointerUp(new PointerEventData());
        scene.Frames(1);

        // The log entry tells the two ways in apart: the control writes "check" and the direct
        // button press "check2".
        Assert.Contains("check", scene.Engine.Log.Texts);
        Assert.DoesNotContain("check2", scene.Engine.Log.Texts);
    }

    [Theory]
    [InlineData("jumping")]
    [InlineData("tired")]
    [InlineData("airborne")]
    [InlineData("unbound")]
    [InlineData("dead")]
    public void The_attack_press_is_refused_when_the_controller_cannot_attack(string why)
    {
        using var scene = new CombatFixture();
        var controller = scene.Controller;
        // Each case spoils one condition and leaves the others good, so a refusal can be put down
        // to that condition alone.
        switch (why)
        {
            case "jumping": controller.isJumping = true; break;
            case "tired":
                controller.Stamina = 10f;
                // Without this the stamina could climb back during the wait and let the attack
                // through.
                controller.StaminaRecovery = 0f;
                break;
            case "airborne":
                // Lifted into the air; the controller finds no ground under it on its next move.
                controller.Transform.Position += new System.Numerics.Vector3(0f, 3f, 0f);
                // The controller learns that it has left the ground only when it next moves, so a
                // frame has to pass before the press.
                scene.Frames(1);
                break;
            case "unbound": controller.Bindings.Attack.Use = false; break;
            default: controller.currentHealth = 0f; break;
        }

        scene.Press(nameof(InputName.RB));
        // The wait is long enough for a wrongly accepted attack to show in the base state.
        scene.Seconds(0.3);

        // Nothing of the attack: the player stands, falls or lies dead as before.
        Assert.Equal(why switch { "dead" => ThirdPersonAnimation.Dead, "airborne" => ThirdPersonAnimation.Falling, _ => CombatNames.FreeMovement }, scene.BaseState);
        Assert.DoesNotContain("check2", scene.Engine.Log.Texts);
        Assert.False(scene.Script.punch);
    }

    /// <summary>
    /// The press is made while isJumping blocks it, and the block is lifted after the given wait. A
    /// press 0.1 s old, plus the two frames Press runs, still starts a jab; one 0.25 s old has
    /// lapsed. The time a press is kept must lie between the two.
    /// </summary>
    [Theory]
    [InlineData(0.1, true)]
    [InlineData(0.25, false)]
    public void An_attack_pressed_just_before_the_controller_can_attack_is_kept_for_a_moment(double freeAfter, bool jabs)
    {
        using var scene = new CombatFixture();
        scene.Controller.isJumping = true;

        scene.Press(nameof(InputName.RB));
        scene.Seconds(freeAfter);
        scene.Controller.isJumping = false;
        // Gives a kept press time to become a jab, while checking soon enough to find that jab
        // still playing.
        scene.Seconds(0.2);

        Assert.Equal(jabs ? CombatNames.Jab : CombatNames.FreeMovement, scene.BaseState);
    }

    /// <summary>
    /// The value is how far into the kick, as a fraction of its length, the extra press comes: at
    /// 0.1 it is dropped, at 0.75 it is kept and starts a new jab.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.75f, true)]
    public void A_press_during_the_last_blow_starts_a_fresh_jab_after_it_only_when_it_came_late(float intoKick, bool jabsAgain)
    {
        using var scene = new CombatFixture();
        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.Jab, 0.2);
        // Each further press comes during the blow before it, which is what carries the chain from
        // Jab to Cross to FrontKick.
        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.Cross, 0.6);
        scene.Press(nameof(InputName.RB));
        scene.UntilState(CombatNames.FrontKick, 0.8);
        while (scene.Animator.GetCurrentState(0).NormalisedTime < intoKick) scene.Frames(1);

        scene.Press(nameof(InputName.RB));
        // Read after the first extra press, so whatever that press cost is already taken off.
        var stamina = scene.Controller.Stamina;
        scene.Press(nameof(InputName.RB));   // a second press while the first waits is not paid again
        // At least as much, not exactly as much, because stamina may recover during the two frames
        // of the second press.
        Assert.True(scene.Controller.Stamina >= stamina);
        // Both cases must pass through FreeMovement first, so the new jab starts after the kick
        // and not straight out of it. UntilState looks at every frame and so catches even a short
        // stay there.
        scene.UntilState(CombatNames.FreeMovement, 1.5);
        scene.Seconds(0.1);

        Assert.Equal(jabsAgain ? CombatNames.Jab : CombatNames.FreeMovement, scene.BaseState);
        Assert.Equal(jabsAgain, scene.Animator.GetBool(CombatNames.InAttack));
        Assert.False(scene.Animator.GetBool(CombatNames.MeleeAttack));
    }

    [Fact]
    public void The_test_scene_mover_turns_by_the_horizontal_axis_and_walks_by_the_vertical_one()
    {
        using var scene = new CombatFixture("""
            - name: Walker
              components: [ { Player: {} } ]
            """);
        var walker = scene.Object("Walker").Transform;

        scene.Input.SetAxis(InputBindings.Horizontal, 1f);
        // A full axis for one second turns the walker 60 degrees. The axis is then set back to 0
        // so that the heading holds during the walk.
        scene.Seconds(1);
        scene.Input.SetAxis(InputBindings.Horizontal, 0f);
        Assert.Equal(60f, walker.EulerAngles.Y, 0);

        scene.Input.SetAxis(InputBindings.Vertical, 0.5f);
        scene.Seconds(1);
        // Half the axis for one second covers 5 units, so the speed follows the axis, with 10
        // units per second at full.
        Assert.Equal(5f, walker.Position.Length(), 1);
        // Atan2 with X first gives the bearing from +Z, the same sense as yaw. A walk of 5 units
        // at 60 degrees ends near (4.33, 2.5) in X and Z, which gives 60 back.
        Assert.Equal(60f, MathF.Atan2(walker.Position.X, walker.Position.Z) * KageCity.Platform.Core.Maths.Rad2Deg, 0);
    }
}
