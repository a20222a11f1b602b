/*
 * Tells GunManager which gun is in hand, where its shots leave from and what a thin sphere cast
 * hits.
 */
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Enemies;

/// <summary>The gun of an EnemyAI gunman: it aims with the authored gun at currentWeapon, always.</summary>
public sealed class WeaponManagerScript : GunManager
{
    public const float AimRadius = 0.1f;

    public WeaponScript[] weapons = Array.Empty<WeaponScript>();
    public int currentWeapon;

    /// <summary>
    /// The unsigned compare makes a negative index huge, so -1 fails the same test as an index past
    /// the end.
    /// </summary>
    protected override WeaponScript? Gun => (uint)currentWeapon < (uint)weapons.Length ? weapons[currentWeapon] : null;

    protected override Transform? Muzzle => Gun?.Transform;

    protected override bool CastAim(out RaycastHit aimHit)
    {
        aimHit = default;
        return Muzzle is { } from && SphereCastFrom(from, AimRadius, out aimHit);
    }

    protected override void ReleaseCaptive(NPCScript captive) => captive.OutOfAim();
}
