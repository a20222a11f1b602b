using KageCity.Game.Enemies;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Packages;
using KageCity.Platform.Physics;

namespace KageCity.Game.Player;

/// <summary>
/// A hit volume on a hand, a foot or the melee weapon. Only the melee weapon's volume hurts, and only
/// while the swing's hit window is open; the target's own 0.4 s pause keeps one swing to one hit,
/// however many of its colliders the weapon passes. Fists and feet hurt through the controller's melee manager.
/// </summary>
public sealed class PlayerAttackCheck : Behaviour
{
    public enum HittingObject { rightHand = 0, leftHand = 1, rightFoot = 2, leftFoot = 3, specialMelee = 4 }

    public HittingObject hittingObject;
    public PlayerScript? ps;
    public List<string> targetTags = new();
    public int damage = 50;
    public bool showBlood = true;

    private SweptVolume path;

    protected override void OnTriggerEnter(Collider other) => Strike(other);

    // What the weapon swept through since the last pose counts as met too, at any frame rate.
    protected override void OnLateFrame()
    {
        if (hittingObject != HittingObject.specialMelee || ps is not { meleeHitting: true })
        {
            path.Reset();
            return;
        }
        var count = path.Sweep(ps.Transform.TransformPoint(MeleeManager.SweepPivot), Transform.Position);
        for (var i = 0; i < count; i++) Strike(SweptVolume.Found[i]);
    }

    private void Strike(Collider other)
    {
        var struck = other.SceneObject;
        if (!targetTags.Contains(struck.Tag) || hittingObject != HittingObject.specialMelee || ps is not { meleeHitting: true }) return;
        if (struck.GetComponent<EnemyAI_Alternate>() is { } enemy)
        {
            if (!enemy.canBeHit) return;
            enemy.SetCanBeHit();
            enemy.GetHit(damage, showBlood);
        }
        else if (struck.GetComponent<NPCScript>() is { } civilian)
        {
            if (!civilian.canBeHit) return;
            civilian.SetCanBeHit();
            civilian.GetHit(damage, showBlood);
        }
        else
        {
            return;
        }
        HitStop.Land(ps.SceneObject, struck);
        ps.GetComponent<AudioSource>()?.PlayOneShot(AudioClip.Named(PlayerNames.WeaponHitSound));
    }
}
