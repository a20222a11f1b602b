using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>The melee weapon items an armed enemy carries in its fist; the last carried one is the one it fights with.</summary>
public sealed class MeleeWeapons : Behaviour
{
    public EnemyAI_Alternate? eai;
    public List<HitCheck> AvailableMeleeWeapon = new();
    public HitCheck? Current_Equipped_Weapon;

    protected override void OnWake() => eai = GetComponent<EnemyAI_Alternate>();

    /// <summary>Every carried weapon is shown; the last one in the list is the one in use and sets the reach.</summary>
    public void EquipMeleeWeapon()
    {
        if (eai is null) return;
        eai.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.MeleeWeapon;
        foreach (var weapon in AvailableMeleeWeapon)
        {
            if (weapon is null || !weapon.hasWeapon) continue;
            Current_Equipped_Weapon = weapon;
            weapon.SceneObject.SetActive(true);
            if (eai.nma is { } agent) agent.StoppingDistance = weapon.Weapon_Attack_Range;
        }
    }
}
