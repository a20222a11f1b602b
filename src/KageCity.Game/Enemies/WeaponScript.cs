using KageCity.Platform.Audio;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>One gun item an enemy carries: its damage, range, burst allowance, sound, muzzle flash and projectile.</summary>
public sealed class WeaponScript : Behaviour
{
    public int damage;

    /// <summary>The navigation stopping distance while this gun is equipped by RangedWeapons.</summary>
    public float Weapon_Attack_Range;

    /// <summary>Fire requests left in the current burst; the armed enemy spends it, its burst reset sets it to 1.</summary>
    public float attack_Per_Busts;
    public bool hasWeapon;
    public SceneObject? projectile_prefab;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;

    /// <summary>The gun's part of a shot: its sound once, and the flash, which puts itself out.</summary>
    public void Fire()
    {
        if (GetComponent<AudioSource>() is { } source) source.PlayOneShot(fireSound);
        if (muzzleFlash is null) return;
        muzzleFlash.SetActive(true);
        muzzleFlash.GetComponent<MuzzleFlash>()?.Flash();
    }
}
