using System.Collections;
using KageCity.Game.Player;
using KageCity.Platform.Animation;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>
/// What the two enemy gun managers share: each physics step an aim ray along the gun sorts what it rests on into
/// targets and captives, a captive kept under aim for 2 s runs for safety, and the firing clip's shot lands the
/// gun's damage at once on the last target. The brain asks for a shot with FireButton; the clip's events fire it
/// and send the round a player sees.
/// </summary>
public abstract class GunManager : Behaviour
{
    public const float AimReach = 100f;
    public const float CaptiveAimSeconds = 2f;
    public const float ProjectileSpeed = 20f;

    public List<string> captiveTags = new();
    public List<string> enemyTags = new();
    public bool lookingAtCaptive;
    public bool lookingAtEnemy;
    public SceneObject? lastTarget;

    /// <summary>The gun in use, or none.</summary>
    protected abstract WeaponScript? Gun { get; }

    /// <summary>Where the aim ray and the projectile start, pointing the way they go; none without a gun.</summary>
    protected abstract Transform? Muzzle { get; }

    /// <summary>Casts the aim ray; false when the manager does not aim (no gun) or the ray met nothing.</summary>
    protected abstract bool CastAim(out RaycastHit aimHit);

    /// <summary>The captive the aim left stops panicking.</summary>
    protected abstract void ReleaseCaptive(NPCScript captive);

    // ---- the aim step ----

    protected override void OnPhysicsStep()
    {
        // A ray that meets nothing changes nothing: the brain may keep firing at a target gone out of sight.
        if (!CastAim(out var aimHit)) return;
        var target = aimHit.SceneObject;
        if (captiveTags.Contains(target.Tag)) AimAtCaptive(aimHit);
        else if (enemyTags.Contains(target.Tag))
        {
            LeaveCaptive();
            lastTarget = target;
            lookingAtEnemy = true;
        }
        else
        {
            if (lookingAtEnemy) lastTarget = null;
            lookingAtEnemy = false;
            LeaveCaptive();
        }
    }

    private void AimAtCaptive(RaycastHit aimHit)
    {
        if (lookingAtEnemy) lastTarget = null;
        lookingAtEnemy = false;
        var captive = aimHit.SceneObject.GetComponent<NPCScript>();
        if (captive is not { canBeTargeted: true }) return;
        if (!lookingAtCaptive) StartSequence(EnemyNames.Sequences.StillLookingAtCaptive, aimHit);
        lastTarget = aimHit.SceneObject;
        lookingAtCaptive = true;
        captive.StartPanicAfraid();
    }

    private void LeaveCaptive()
    {
        StopSequence(EnemyNames.Sequences.StillLookingAtCaptive);
        if (lookingAtCaptive)
        {
            if (lastTarget?.GetComponent<NPCScript>() is { } captive) ReleaseCaptive(captive);
            lastTarget = null;
        }
        lookingAtCaptive = false;
    }

    /// <summary>Started by name when the aim comes to rest on a captive.</summary>
    public IEnumerator StillLookingAtCaptive(RaycastHit captiveHit)
    {
        yield return Wait.Seconds(CaptiveAimSeconds);
        if (lookingAtCaptive) LookingAtCaptiveAction(captiveHit);
    }

    /// <summary>The captive the aim first rested on (not necessarily the one under it now) runs to safety.</summary>
    public void LookingAtCaptiveAction(RaycastHit captiveHit)
    {
        if (captiveHit.HasHit) captiveHit.SceneObject.GetComponent<NPCScript>()?.RunToSafePoint();
    }

    // ---- shooting ----

    /// <summary>The brain's fire request: the firing clip does the shot.</summary>
    public void FireButton() => GetComponent<AnimationController>()?.SetTrigger(EnemyNames.Parameters.Fire);

    /// <summary>Animation event of the firing clip: sound and flash, and the damage lands at once, whatever stands between.</summary>
    public void Fire()
    {
        if (Gun is not { } gun) return;
        gun.Fire();
        if (lastTarget is not { IsDestroyed: false } target) return;
        switch (target.Tag)
        {
            case EnemyNames.Tags.Enemy:
                target.GetComponent<EnemyAI>()?.GetHit(gun.damage, true);
                break;
            case EnemyNames.Tags.Npc:
                target.GetComponent<NPCScript>()?.GetHit(gun.damage, true);
                break;
            case EnemyNames.Tags.Player:
            case EnemyNames.Tags.OtherPlayer:
                target.GetComponent<PlayerScript>()?.vtdc?.CustomDamage(gun.damage);
                break;
        }
    }

    /// <summary>
    /// Animation event of the firing clip: a copy of the gun's projectile flies from the muzzle the way it points.
    /// Gunmen of the simple brain send one too, so that every shot can be seen coming.
    /// </summary>
    public void Instantiate_Projectile()
    {
        if (Gun?.projectile_prefab is not { } prefab || Muzzle is not { } from) return;
        var copy = SceneObject.Instantiate(prefab, from.Position, from.Rotation);
        var velocity = copy.Transform.Forward * ProjectileSpeed;
        if (copy.GetComponent<Rigidbody>() is { } body) body.Velocity = velocity;
        if (copy.GetComponent<Projectile>() is { } projectile) projectile.Velocity = velocity;
    }

    /// <summary>Animation event with no effect.</summary>
    public void SetAnimatorFireBoolFalse() { }

    protected static bool SphereCastFrom(Transform from, float radius, out RaycastHit aimHit) =>
        Physics.SphereCast(from.Position, radius, from.Forward, out aimHit, AimReach);
}
