/*
 * Checks the armed player's three-swing combo, its hit window, the blade throw and the cases where
 * a swing is refused. Each test starts from Armed, then presses a button or calls a PlayerScript
 * method and watches the animator's state and Melee parameters. An attack sets isAttacking, and a
 * swing also cuts the left stick; both have to be restored at the end, whether a clip or a delayed
 * call ends the swing.
 */
using System.Numerics;
using KageCity.Game.Player;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class MeleeComboTests
{
    /// <summary>A player with the melee weapon in hand (the weapon key pressed once).</summary>
    private static CombatFixture Armed(string objects = "")
    {
        var scene = new CombatFixture(objects);
        scene.PressKey(Key.Digit1);
        // Stops a test at once if the key did not bring out the weapon, so that a later failure
        // points to the attack itself. The caller disposes the returned scene.
        Assert.Equal(PlayerScript.WeaponState.Melee, scene.Script.weaponState);
        return scene;
    }

    [Fact]
    public void Each_swing_press_during_a_swing_queues_the_next_and_the_combo_runs_three_swings()
    {
        using var scene = Armed();

        scene.Press(InputBindings.Swing);
        // The attack flag and the stick lock are in place as soon as the press returns, before the
        // animator has been seen to reach the first swing.
        Assert.True(scene.Script.isAttacking);
        Assert.False(scene.Controller.receiveLeftStickInput);
        scene.UntilState(CombatNames.SwordAttackA, 0.3);

        scene.Press(InputBindings.Swing);
        Assert.True(scene.Animator.GetBool(CombatNames.Melee2));
        Assert.Equal(CombatNames.SwordAttackA, scene.BaseState);   // queued: it starts once the first swing's hit window is past
        scene.UntilState(CombatNames.SwordAttackB, 0.6);

        scene.Press(InputBindings.Swing);
        scene.UntilState(CombatNames.SwordAttackC, 0.6);

        // No further press follows, so the third swing runs out into free movement. Everything the
        // combo raised must be down again by then, including IsJumping.
        scene.UntilState(CombatNames.FreeMovement, 1.5);
        Assert.False(scene.Script.isAttacking);
        Assert.True(scene.Controller.receiveLeftStickInput);
        Assert.False(scene.Animator.GetBool(CombatNames.Melee1));
        Assert.False(scene.Animator.GetBool(CombatNames.Melee2));
        Assert.False(scene.Animator.GetBool(CombatNames.Melee3));
        Assert.False(scene.Animator.GetBool(CombatNames.IsJumping));
    }

    [Fact]
    public void A_single_swing_ends_with_its_clip_and_the_player_can_swing_again()
    {
        using var scene = Armed();

        scene.Press(InputBindings.Swing);
        scene.UntilState(CombatNames.SwordAttackA, 0.3);
        scene.UntilState(CombatNames.FreeMovement, 1.2);
        Assert.False(scene.Script.isAttacking);

        // Pressed after the return to free movement, the button starts the combo over at the first
        // swing instead of going on to the second.
        scene.Press(InputBindings.Swing);
        scene.UntilState(CombatNames.SwordAttackA, 0.3);
    }

    /// <summary>
    /// Both halves begin the first swing the same way and differ only in the follow-up call. Each
    /// has its own scene, so no parameter carries over from one to the other.
    /// </summary>
    [Fact]
    public void During_the_first_swing_Melee1Start_starts_the_second_but_SpecialMeleeAttack_does_not()
    {
        using (var scene = Armed())
        {
            scene.Call(nameof(PlayerScript.SpecialMeleeAttack));
            scene.UntilState(CombatNames.SwordAttackA, 0.3);
            scene.Call(nameof(PlayerScript.SpecialMeleeAttack));
            Assert.False(scene.Animator.GetBool(CombatNames.Melee2));
        }
        using (var scene = Armed())
        {
            scene.Call(nameof(PlayerScript.SpecialMeleeAttack));
            scene.UntilState(CombatNames.SwordAttackA, 0.3);
            scene.Call(nameof(PlayerScript.Melee1Start));
            Assert.True(scene.Animator.GetBool(CombatNames.Melee2));
        }
    }

    [Theory]
    [InlineData("swimming")]
    [InlineData("carrying")]
    [InlineData("dead")]
    public void A_swing_is_refused_while_swimming_carrying_or_dead(string why)
    {
        using var scene = Armed();
        switch (why)
        {
            // Each case sets only the one value that marks its condition: a swim value above zero,
            // the dynamic action flag, or no health left.
            case "swimming": scene.Script.swimAnimatorValue = 0.3f; break;
            case "carrying": scene.Script.inDynamicAction = true; break;
            default: scene.Controller.currentHealth = 0f; break;
        }

        scene.Press(InputBindings.Swing);
        // An accepted swing reaches its state within 0.3 seconds in the other tests, so the same
        // wait rules out a merely late start.
        scene.Seconds(0.3);

        Assert.False(scene.Script.isAttacking);
        Assert.False(scene.Animator.GetBool(CombatNames.Melee1));
        // A dead player also leaves free movement, so the expected state depends on the case.
        Assert.Equal(why == "dead" ? ThirdPersonAnimation.Dead : CombatNames.FreeMovement, scene.BaseState);
    }

    [Fact]
    public void A_swing_that_no_clip_ends_is_ended_by_its_delayed_call_after_2_seconds()
    {
        using var scene = Armed();
        scene.Animator.Enabled = false;   // no clip events: only the timers end the swing

        scene.Call(nameof(PlayerScript.SpecialMeleeAttack));
        Assert.True(scene.Script.isAttacking);
        // The two waits bracket the limit: still attacking at 1.9 seconds, finished at 2.1.
        scene.Seconds(1.9);
        Assert.True(scene.Script.isAttacking);
        scene.Seconds(0.2);
        Assert.False(scene.Script.isAttacking);
        Assert.True(scene.Controller.receiveLeftStickInput);
    }

    [Fact]
    public void The_hit_window_is_open_only_while_the_weapon_cuts()
    {
        using var scene = Armed();
        var open = new List<bool>();

        scene.Press(InputBindings.Swing);
        for (var i = 0; i < 50; i++)
        {
            // Sampled before stepping, so an index in the list is the number of frames run since
            // the press returned.
            open.Add(scene.Script.meleeHitting);
            scene.Frames(1);
        }

        // Both searches give -1 if the window never opens, and the range check on first then
        // fails.
        var first = open.IndexOf(true);
        var last = open.LastIndexOf(true);
        Assert.InRange(first, 8, 20);                // after a wind-up of at least 0.13 s
        Assert.InRange(last - first, 6, 14);         // about a tenth to a fifth of a second
        // No closed frame may lie between the first and last open ones: a swing has one unbroken
        // window.
        Assert.DoesNotContain(false, open.GetRange(first, last - first + 1));
        Assert.False(open[^1]);
    }

    [Fact]
    public void A_blade_throw_lets_a_blade_fly_straight_ahead_and_refuses_a_second_throw_meanwhile()
    {
        using var scene = Armed();

        scene.Press(InputBindings.Throw);
        Assert.True(scene.Script.isAttacking);
        scene.Press(InputBindings.Throw);
        scene.Seconds(0.45);

        var blades = scene.Engine.AllObjects().Where(o => o.GetComponent<NinjaBlades>() is not null && o.ActiveInHierarchy).ToList();
        // Exactly one blade in flight also proves that the second press threw nothing.
        var blade = Assert.Single(blades);
        Assert.True(blade.Transform.Position.Z > 2f, $"the blade flew ahead, it is at {blade.Transform.Position}");
        // The last argument is a tolerance: the blade may drift up to 0.2 sideways.
        Assert.Equal(0f, blade.Transform.Position.X, 0.2f);
        scene.Seconds(0.5);
        Assert.False(scene.Script.isAttacking);
        Assert.False(scene.Animator.GetBool(CombatNames.ThrowBladesParameter));
    }

    [Fact]
    public void A_swing_turns_the_player_to_the_nearest_enemy_in_sight()
    {
        using var scene = Armed(CombatFixture.Partner("Near", new Vector3(3f, 0f, 0f)) + CombatFixture.Partner("Far", new Vector3(-6f, 0f, 0f)));
        // The far enemy is listed first, so picking the near one shows that distance decides and
        // not the order in the list.
        scene.Script.enemiesInSight.Add(scene.Object("Far"));
        scene.Script.enemiesInSight.Add(scene.Object("Near"));

        scene.Press(InputBindings.Swing);

        Assert.Equal(scene.Object("Near"), scene.Script.currentFireTarget);
        // Yaw counts from positive Z toward positive X, so the near enemy at X = 3 lies at 90
        // degrees; the far one would give 270.
        Assert.Equal(90f, scene.Player.Transform.EulerAngles.Y, 2);
    }
}
