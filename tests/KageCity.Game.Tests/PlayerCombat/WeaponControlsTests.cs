/*
 * Presses the weapon keys in a CombatFixture and checks which controls and models show and which
 * animator state the attack, heavy blow and guard inputs reach. Digit1 switches between fists and
 * baton, Digit2 takes out or puts away the gun. The two are tracked apart, in weaponState and
 * isGunEquipped, so the gun can be in hand while weaponState still says Melee, and the order of
 * key presses matters.
 */
using System.Numerics;
using KageCity.Game.Player;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Tests.PlayerCombat;

public sealed class WeaponControlsTests
{
    private const string Controls = "UIController/Controls/CombatControls/";
    private const string Hand = "Player/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand/";

    // Shown, in this order: takedown, fist, crouch, melee 1-3, melee weapon, fire, gun, weapon switch.
    [Theory]
    [InlineData("", "TFC---.--S", PlayerScript.WeaponState.None, false)]
    [InlineData("1", "T-CMMMW--S", PlayerScript.WeaponState.Melee, false)]
    [InlineData("1 1", "TFC---.--S", PlayerScript.WeaponState.None, false)]
    [InlineData("2", "------.FG-", PlayerScript.WeaponState.None, true)]
    [InlineData("2 2", "TFC---.--S", PlayerScript.WeaponState.None, false)]
    [InlineData("1 2", "------.FG-", PlayerScript.WeaponState.Melee, true)]
    [InlineData("1 2 2", "TFC---.--S", PlayerScript.WeaponState.Melee, false)]  // the melee controls stay hidden after the gun
    [InlineData("1 2 2 1", "TFC---.--S", PlayerScript.WeaponState.None, false)] // and the next switch goes back to fists
    [InlineData("2 1", "------.FG-", PlayerScript.WeaponState.None, true)]      // the switch is not offered with the gun in hand
    public void The_weapon_keys_show_the_controls_and_models_of_the_weapon_in_hand(string keys, string shown, PlayerScript.WeaponState state, bool gun)
    {
        // A row such as "T-CMMMW--S" reads: takedown, crouch, three melee buttons, baton and
        // weapon switch shown; fist, fire and gun hidden. Going on with key 2 gives "------.FG-",
        // while the state stays Melee because the gun does not overwrite it.
        using var scene = new CombatFixture(withControls: true);

        // Dropping empty entries lets a row without keys press nothing; an empty entry would
        // otherwise be taken for Digit2.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            scene.PressKey(key == "1" ? Key.Digit1 : Key.Digit2);
        }

        // The order here must match the letters of the rows. A hidden baton gives '.', anything
        // else hidden '-'. The gun mesh is judged with its parents, since a parent switched off
        // hides it too, while the others are judged by their own switch.
        var seen = string.Concat(
            Mark(scene, Controls + "SpecialAttack_Button", 'T'),
            Mark(scene, Controls + "Attack_Button", 'F'),
            Mark(scene, Controls + "CrouchButton", 'C'),
            Mark(scene, Controls + "MeleeButton1", 'M'),
            Mark(scene, Controls + "MeleeButton2", 'M'),
            Mark(scene, Controls + "MeleeButton3", 'M'),
            scene.Object(Hand + "baton_weapon").ActiveSelf ? 'W' : '.',
            Mark(scene, Controls + "FireButton", 'F'),
            scene.Script.GunMesh!.ActiveInHierarchy ? 'G' : '-',
            Mark(scene, Controls + "switchMelee", 'S'));
        Assert.Equal(shown, seen);
        Assert.Equal(state, scene.Script.weaponState);
        Assert.Equal(gun, scene.Script.isGunEquipped);
    }

    private static char Mark(CombatFixture scene, string path, char shown) => scene.Object(path).ActiveSelf ? shown : '-';

    [Fact]
    public void Taking_the_gun_stands_a_crouched_player_up()
    {
        using var scene = new CombatFixture(withControls: true);
        scene.Controller.crouch = true;

        scene.PressKey(Key.Digit2);

        Assert.False(scene.Controller.crouch);
    }

    [Fact]
    public void The_attack_key_punches_with_bare_fists_and_swings_the_weapon_once_it_is_in_hand()
    {
        using var scene = new CombatFixture(withControls: true);

        scene.PressKey(InputBindings.KeyFor(InputName.RB));
        scene.UntilState(CombatNames.Jab, 0.2);
        // The jab has to be over before the weapon changes, so that the second attack starts from
        // free movement.
        scene.UntilState(CombatNames.FreeMovement, 1);

        scene.PressKey(Key.Digit1);
        scene.PressKey(InputBindings.KeyFor(InputName.RB));
        scene.Frames(10);
        Assert.Equal(CombatNames.SwordAttackA, scene.BaseState);
        // Ten frames into the swing the InAttack flag is false, so the swing shows in the base
        // state and not in that flag.
        Assert.False(scene.Animator.GetBool(CombatNames.InAttack));
    }

    [Theory]
    [InlineData("", nameof(InputName.RT), CombatNames.HeavyPunch)]
    [InlineData("1", nameof(InputName.RT), CombatNames.FreeMovement)]   // the heavy blow is the fists'
    [InlineData("", nameof(InputName.LB), CombatNames.Guard)]
    [InlineData("1", nameof(InputName.LB), CombatNames.Guard)]          // a guard with the baton in hand
    [InlineData("2", nameof(InputName.LB), CombatNames.FreeMovement)]   // none with the gun
    public void The_heavy_blow_goes_with_the_fists_and_the_guard_with_anything_but_the_gun(string keys, string button, string state)
    {
        using var scene = new CombatFixture();
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) scene.PressKey(key == "1" ? Key.Digit1 : Key.Digit2);
        // Leaves time for the weapon change before the button, so that a refusal comes from the
        // weapon in hand and not from a change still running.
        scene.Seconds(0.3);

        // The guard is checked with its button still down, while one press is enough for the heavy
        // blow. A row that expects FreeMovement means the button was ignored.
        if (button == nameof(InputName.LB)) scene.Input.HoldButton(button);
        else scene.Press(button);
        scene.Seconds(0.25);

        Assert.Equal(state, scene.BaseState);
    }

    [Fact]
    public void A_control_key_does_nothing_while_its_control_is_hidden()
    {
        // With a target 1.2 m ahead, a missing enemy cannot be the reason why neither move starts.
        using var scene = new CombatFixture(CombatFixture.Partner("Target", new Vector3(0f, 0f, 1.2f)), withControls: true);

        scene.Press(InputBindings.Throw);
        scene.Press(InputBindings.Counter);
        scene.Frames(5);

        Assert.False(scene.Script.isAttacking);
        Assert.False(scene.Animator.GetBool(CombatNames.CounterKnockOut));
        Assert.Equal(CombatNames.FreeMovement, scene.BaseState);
    }
}
