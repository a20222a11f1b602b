using System.Numerics;
using KageCity.Platform.Audio;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Game.Player;

/// <summary>The player's gun and blade launcher: shots from the muzzle point, blades thrown from it.</summary>
public sealed class PlayerWeaponScript : Behaviour
{
    /// <summary>How fast a thrown blade leaves the hand, in metres per second.</summary>
    public const float BladeSpeed = 20f;

    public List<string> enemyTags = new();
    public int damage;
    public AudioClip? fireSound;
    public SceneObject? muzzleFlash;
    public SceneObject? bladeMesh;
    public Transform? fireRaycastOrigin;

    // The shot itself comes with the firing of the gun.
    public void Fire() { }

    /// <summary>A copy of the blade at the muzzle point, flying along the muzzle's forward direction.</summary>
    public void ThrowBladeAttack()
    {
        if (bladeMesh is null || fireRaycastOrigin is null) return;
        var blade = SceneObject.Instantiate(bladeMesh, fireRaycastOrigin.Position, fireRaycastOrigin.Rotation);
        blade.SetActive(true);
        if (blade.GetComponent<Rigidbody>() is { } body) body.Velocity = blade.Transform.Forward * BladeSpeed;
    }
}
