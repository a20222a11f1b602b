using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Packages;

/// <summary>
/// One hit box of the melee manager: a trigger collider on a hand or a foot (this object carries both).
/// It strikes only while the manager's attack window for its limb is open; everything it touches is
/// handed to the manager, which decides what counts.
/// </summary>
public sealed class MeleeHitBox : Behaviour
{
    public enum Limb { LeftHand, RightHand, LeftFoot, RightFoot }

    public Limb Part = Limb.RightHand;

    private MeleeManager? manager;

    protected internal override void OnTriggerEnter(Collider other) => Touch(other);

    // A window may open with the fist already against someone: staying inside counts as a strike too.
    protected internal override void OnTriggerStay(Collider other) => Touch(other);

    private void Touch(Collider other)
    {
        if (manager is null || manager.IsDestroyed) manager = GetComponentInParent<MeleeManager>();
        manager?.Touched(this, other);
    }
}
