using KageCity.Platform.Audio;
using KageCity.Platform.Core;

namespace KageCity.Game.Enemies;

/// <summary>One gun item an enemy carries. Its shot (sound, flash) comes with enemy guns; for now it is silent.</summary>
public sealed class WeaponScript : Behaviour
{
    public int damage;

    /// <summary>The navigation stopping distance while this gun is equipped.</summary>
    public float Weapon_Attack_Range;

    /// <summary>Fire requests left in the current burst.</summary>
    public float attack_Per_Busts;
    public bool hasWeapon;
    public SceneObject? projectile_prefab;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;

    /// <summary>The gun's own part of a shot; enemy guns do not fire yet.</summary>
    public void Fire() { }
}
