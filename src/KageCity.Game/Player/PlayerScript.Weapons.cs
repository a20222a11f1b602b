/*
 * Switches the player between fists, the melee weapon and the gun by showing and hiding controls
 * and models. SelectNextWeapon toggles weaponState, while Equip_Unequip_Gun toggles isGunEquipped
 * and leaves weaponState alone. The helpers for the flagged controls record the flag as well as
 * setting the object, so the flags hold even where an object is missing. OnStart takes the
 * starting flags from the scene through ReadAuthoredControls.
 */
using KageCity.Platform.Core;

namespace KageCity.Game.Player;

/// <summary>The weapon switch and the gun toggle, with the controls and models each shows and hides.</summary>
public sealed partial class PlayerScript
{
    // Which controls are offered, kept apart from their objects so that a scene without the HUD still
    // gives each key to the weapon in hand. They start as the HUD authors them.
    private bool specialControlShown = true;
    private bool fistControlShown = true;
    private bool meleeControlsShown;
    private bool fireControlShown;
    private bool switchControlShown = true;

    public void SelectNextWeapon()
    {
        // Flips between the two states: from None, melee becomes true, so the fist control goes
        // and the melee buttons and weapon model appear.
        weaponState = weaponState == WeaponState.None ? WeaponState.Melee : WeaponState.None;
        var melee = weaponState == WeaponState.Melee;
        ShowSpecialControl(true);
        ShowFistControl(!melee);
        Show(CrouchButton, true);
        ShowMeleeControls(melee);
        Show(MeleeWeaponMesh, melee);
        ShowFireControl(false);
        Show(GunMesh, false);
        KeepAttackKeyWithFistControl();
    }

    public void Equip_Unequip_Gun()
    {
        if (isGunEquipped)
        {
            isGunEquipped = false;
            ShowSpecialControl(true);
            ShowFistControl(true);
            Show(CrouchButton, true);
            ShowFireControl(false);
            Show(GunMesh, false);
            ShowSwitchControl(true);
        }
        else
        {
            isGunEquipped = true;
            ShowSpecialControl(false);
            ShowFistControl(false);
            Show(CrouchButton, false);
            ShowMeleeControls(false);
            Show(MeleeWeaponMesh, false);
            ShowFireControl(true);
            Show(GunMesh, true);
            ShowSwitchControl(false);
            // The crouch button has just been hidden, so a crouching player is stood up here.
            if (vtdc is not null) vtdc.crouch = false;
        }
        KeepAttackKeyWithFistControl();
    }

    /// <summary>
    /// Must run after FindControls has filled the fields. A control that was not found keeps its
    /// flag's initial value, so without an Attack_Button fistControlShown stays true.
    /// </summary>
    private void ReadAuthoredControls()
    {
        specialControlShown = SpecialAttack_Button?.ActiveSelf ?? specialControlShown;
        fistControlShown = Attack_Button?.ActiveSelf ?? fistControlShown;
        meleeControlsShown = MeleeButton1?.ActiveSelf ?? meleeControlsShown;
        fireControlShown = FireButton?.ActiveSelf ?? fireControlShown;
        switchControlShown = switchMelee?.ActiveSelf ?? switchControlShown;
    }

    private void ShowSpecialControl(bool on)
    {
        specialControlShown = on;
        Show(SpecialAttack_Button, on);
    }

    private void ShowFistControl(bool on)
    {
        fistControlShown = on;
        Show(Attack_Button, on);
    }

    private void ShowFireControl(bool on)
    {
        fireControlShown = on;
        Show(FireButton, on);
    }

    private void ShowSwitchControl(bool on)
    {
        switchControlShown = on;
        Show(switchMelee, on);
    }

    /// <summary>
    /// One flag stands for three buttons, and ReadAuthoredControls sets it from MeleeButton1 alone,
    /// so the three need to be authored alike.
    /// </summary>
    private void ShowMeleeControls(bool on)
    {
        meleeControlsShown = on;
        Show(MeleeButton1, on);
        Show(MeleeButton2, on);
        Show(MeleeButton3, on);
    }

    private static void Show(SceneObject? obj, bool on) => obj?.SetActive(on);
}
