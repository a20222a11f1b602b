using System.Collections;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// The guns of an armed enemy with the ranged attack type. It aims only while a gun is equipped, from RayCast_Pos,
/// keeps its own burst allowance on the gun, and sends a visible projectile with each shot.
/// </summary>
public sealed class RangedWeapons : GunManager
{
    public const float AimRadius = 0.2f;
    public const float BurstResetDelay = 3f;

    public EnemyAI_Alternate? eai;
    public List<WeaponScript> AvailableRangedWeapons = new();
    public WeaponScript? Current_Equipped_Weapon;
    public SceneObject? RayCast_Pos;
    public RaycastHit hit;

    protected override WeaponScript? Gun => Current_Equipped_Weapon;

    protected override Transform? Muzzle => Current_Equipped_Weapon is not null ? RayCast_Pos?.Transform : null;

    protected override void OnWake() => eai = GetComponent<EnemyAI_Alternate>();

    protected override bool CastAim(out RaycastHit aimHit)
    {
        aimHit = default;
        if (Muzzle is not { } from) return false;
        var found = SphereCastFrom(from, AimRadius, out hit);
        aimHit = hit;
        return found;
    }

    protected override void ReleaseCaptive(NPCScript captive) => captive.StopPanicAfraid();

    /// <summary>Every carried gun is shown; the last one in the list is the one in use.</summary>
    public void EquipRangedWeapon()
    {
        if (eai is null) return;
        eai.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.RangedWeapon;
        foreach (var gun in AvailableRangedWeapons)
        {
            if (gun is not { hasWeapon: true }) continue;
            Current_Equipped_Weapon = gun;
            gun.SceneObject.SetActive(true);
            if (eai.nma is { } agent) agent.StoppingDistance = gun.Weapon_Attack_Range;
        }
    }

    /// <summary>After a burst the enemy fires at most once per 3 s. Started by name by the brain.</summary>
    public IEnumerator ResetBurstLimit()
    {
        yield return Wait.Seconds(BurstResetDelay);
        if (Current_Equipped_Weapon is { } gun) gun.attack_Per_Busts = 1f;
    }
}
