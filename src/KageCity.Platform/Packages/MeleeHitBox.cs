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
    private SweptVolume path;

    protected internal override void OnTriggerEnter(Collider other) => Touch(other);

    // A window may open with the fist already against someone: staying inside counts as a strike too.
    protected internal override void OnTriggerStay(Collider other) => Touch(other);

    // What the limb swept through since the last pose counts as touched too.
    protected internal override void OnLateFrame()
    {
        if (Manager is not { } melee || !melee.IsWindowOpen(Part))
        {
            path.Reset();
            return;
        }
        var count = path.Sweep(melee.Transform.TransformPoint(MeleeManager.SweepPivot), Transform.Position);
        for (var i = 0; i < count; i++) melee.Touched(this, SweptVolume.Found[i]);
    }

    private void Touch(Collider other) => Manager?.Touched(this, other);

    private MeleeManager? Manager
    {
        get
        {
            if (manager is null || manager.IsDestroyed) manager = GetComponentInParent<MeleeManager>();
            return manager;
        }
    }
}
