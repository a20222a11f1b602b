namespace KageCity.Game.Player;

/// <summary>Firing the gun and throwing blades: the entry points the fire control and the clips call.</summary>
public sealed partial class PlayerScript
{
    // The gun's shots come with the firing of the gun; until then its control shows and does nothing.
    public void Firing() { }

    public void StopFiring() { }

    public void WeaponFire() { }

    /// <summary>Clip event of the throw at the moment of release: turn to the nearest enemy and let a blade go.</summary>
    public void ThrowBladesFire()
    {
        CheckDistance();
        player_weapon?.ThrowBladeAttack();
    }
}
