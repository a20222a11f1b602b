using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Packages;

namespace KageCity.Game.Player;

/// <summary>
/// The player's fighting controls. Every one is a virtual button (InputBindings), held by its on-screen
/// control in the HUD, its key, its pad button or a script; a control's button counts only while the
/// control is shown, so the keyboard and the pad offer what the screen offers. The controls are found
/// by name under the level's "UIController" when not authored.
/// </summary>
public sealed partial class PlayerScript
{
    /// <summary>A swing pressed while the one before cannot be followed yet is kept this long.</summary>
    private const float SwingBufferSeconds = 0.15f;

    private float swingBuffered;

    private void FindControls()
    {
        var root = SceneObject.Find(PlayerNames.UIController);
        if (root is null) return;
        Attack_Button ??= FindDeep(root, PlayerNames.AttackButton);
        SpecialAttack_Button ??= FindDeep(root, PlayerNames.SpecialAttackButton);
        CrouchButton ??= FindDeep(root, PlayerNames.CrouchButton);
        FireButton ??= FindDeep(root, PlayerNames.FireButton);
        MeleeButton1 ??= FindDeep(root, PlayerNames.MeleeButton1);
        MeleeButton2 ??= FindDeep(root, PlayerNames.MeleeButton2);
        MeleeButton3 ??= FindDeep(root, PlayerNames.MeleeButton3);
        switchMelee ??= FindDeep(root, PlayerNames.SwitchMelee);
        gunButton ??= FindDeep(root, PlayerNames.GunButton);
        actionButton ??= FindDeep(root, PlayerNames.ActionButton);
        heavyButton ??= FindDeep(root, PlayerNames.HeavyButton);
        blockButton ??= FindDeep(root, PlayerNames.BlockButton);
    }

    private static SceneObject? FindDeep(SceneObject parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    private void ReadControls()
    {
        if (Pressed(InputBindings.SwitchWeapon, switchMelee, switchControlShown)) SelectNextWeapon();
        if (Pressed(InputBindings.Gun, gunButton, true)) GunControl();
        if (Pressed(InputBindings.SpecialAttack, SpecialAttack_Button, specialControlShown)) SpecialAttack();
        if (Pressed(InputBindings.Counter, MeleeButton3, meleeControlsShown)) CounterKnockOutAttack();
        if (Pressed(InputBindings.Throw, MeleeButton2, meleeControlsShown)) ThrowBladesStart();

        if (Pressed(InputBindings.Fire, FireButton, fireControlShown)) Firing();
        else if (isFiring && Input.GetButtonUp(InputBindings.Fire)) StopFiring();

        if (Pressed(InputBindings.Swing, MeleeButton1, meleeControlsShown)) swingBuffered = SwingBufferSeconds;
        if (swingBuffered <= 0f) return;
        if (TrySwing()) swingBuffered = 0f;
        else swingBuffered -= GameTime.DeltaTime;
    }

    /// <summary>The gun control: the gun out or away, and the aim pose raised or lowered with it.</summary>
    private void GunControl()
    {
        Equip_Unequip_Gun();
        if (isGunEquipped) vtdc?.SetEquipGun();
        else vtdc?.SetUnEqiupGun();
    }

    /// <summary>A control's button went down while the control is offered and, when the scene has it, on screen.</summary>
    private static bool Pressed(string button, SceneObject? control, bool offered) =>
        offered && Input.GetButtonDown(button) && (control is null || control.ActiveInHierarchy);

    /// <summary>
    /// One swing control for the whole combo: from locomotion it starts the first swing (a dead player
    /// cannot), during the first or second swing it queues the next one.
    /// </summary>
    private bool TrySwing()
    {
        if (!isAttacking && InLocomotion)
        {
            SpecialMeleeAttack();
            return true;
        }
        if (BaseState is CombatNames.SwordAttackA or CombatNames.SwordAttackB)
        {
            Melee1Start();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The keyboard's and pad's attack follows the on-screen fist control: with the melee weapon or the
    /// gun in hand the same key swings or fires instead of punching. The heavy attack is the fists' too,
    /// and the guard goes away with the gun in hand; their controls show when their keys work.
    /// </summary>
    private void KeepAttackKeyWithFistControl()
    {
        Show(heavyButton, fistControlShown);
        Show(blockButton, !isGunEquipped);
        if (vtdc is null) return;
        vtdc.Bindings.Attack.Use = fistControlShown;
        vtdc.Bindings.HeavyAttack.Use = fistControlShown;
        vtdc.Bindings.Defense.Use = !isGunEquipped;
    }
}
