using System.Collections;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// The guns of an armed enemy with the ranged attack type. It equips the carried gun, which sets the range
/// the enemy stops at to aim; the aim ray, the shot and the projectile come with enemy guns, so until then
/// lookingAtEnemy stays false and the enemy aims without firing.
/// </summary>
public sealed class RangedWeapons : Behaviour
{
    public const float BurstResetDelay = 3f;

    public EnemyAI_Alternate? eai;
    public List<WeaponScript> AvailableRangedWeapons = new();
    public WeaponScript? Current_Equipped_Weapon;
    public SceneObject? RayCast_Pos;
    public List<string> captiveTags = new();
    public List<string> enemyTags = new();
    public bool lookingAtCaptive;
    public bool lookingAtEnemy;
    public SceneObject? lastTarget;
    public RaycastHit hit;

    protected override void OnWake() => eai = GetComponent<EnemyAI_Alternate>();

    /// <summary>Every carried gun is shown; the last one in the list is the one in use.</summary>
    public void EquipRangedWeapon()
    {
        if (eai is null) return;
        eai.Current_Attack_Type = EnemyAI_Alternate.ATTACK_TYPE.RangedWeapon;
        foreach (var gun in AvailableRangedWeapons)
        {
            if (gun is null || !gun.hasWeapon) continue;
            Current_Equipped_Weapon = gun;
            gun.SceneObject.SetActive(true);
            if (eai.nma is { } agent) agent.StoppingDistance = gun.Weapon_Attack_Range;
        }
    }

    /// <summary>The brain's fire request: the firing clip does the shot.</summary>
    public void FireButton() => GetComponent<AnimationController>()?.SetTrigger(EnemyNames.Parameters.Fire);

    /// <summary>Animation event of the firing clip; enemy guns do not fire yet.</summary>
    public void Fire() { }

    /// <summary>Animation event of the firing clip; enemy guns do not fire yet.</summary>
    public void Instantiate_Projectile() { }

    /// <summary>After a burst the enemy fires at most once per 3 s.</summary>
    public IEnumerator ResetBurstLimit()
    {
        yield return Wait.Seconds(BurstResetDelay);
        if (Current_Equipped_Weapon is { } gun) gun.attack_Per_Busts = 1f;
    }
}
