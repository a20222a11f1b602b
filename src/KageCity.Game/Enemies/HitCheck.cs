using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// The hit volume on an armed enemy's fist or weapon item. While its brain's attack is live it strikes the
/// player it touches and ends the attack: one swing lands once. The blow comes from the enemy's body, so
/// that the player's guard stops it when it faces the enemy; otherwise it goes to the damage intake whole.
/// </summary>
public sealed class HitCheck : Behaviour
{
    public enum AttackType
    {
        Hand2Hand = 0,
        MeleeWeapon = 1,
    }

    public AttackType Attack_Type;

    /// <summary>Seconds between the steps of the melee combo.</summary>
    public float Weapon_ReHit_Time = 2f;

    /// <summary>The navigation stopping distance while this weapon is equipped.</summary>
    public float Weapon_Attack_Range = 1f;

    /// <summary>Trigger names of the combo's two swings.</summary>
    public string[] MeleeWeapon_Animation = Array.Empty<string>();
    public bool hasWeapon;
    public EnemyAI_Alternate? eai;
    public List<string> HitObjectTags = new();
    public int damage;

    protected override void OnTriggerEnter(Collider other)
    {
        // Switched off at its enemy's death, it must strike nothing, though switched-off behaviours hear volumes too.
        if (!IsActiveAndEnabled) return;
        var target = other.SceneObject;
        if (!HitObjectTags.Contains(target.Tag)) return;
        if (eai is not { hitting: true }) return;
        if (target.GetComponent<ThirdPersonController>() is not { currentHealth: > 0f } controller) return;
        if (!ServesAttackType(eai.Current_Attack_Type)) return;
        controller.TakeBlow(damage, eai.Transform.Position);
        eai.hitting = false;
    }

    // A ranged enemy's volumes never deal damage.
    private bool ServesAttackType(EnemyAI_Alternate.ATTACK_TYPE brainType) =>
        (brainType == EnemyAI_Alternate.ATTACK_TYPE.MeleeWeapon && Attack_Type == AttackType.MeleeWeapon)
        || (brainType == EnemyAI_Alternate.ATTACK_TYPE.HandToHand && Attack_Type == AttackType.Hand2Hand);
}
