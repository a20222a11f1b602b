using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Input;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Player;

/// <summary>
/// Carrying crates. The special-attack zone offers the dynamic object in reach on the action control;
/// the control picks it up over the head, where it rides until the same control sets it down, and the
/// stick only walks meanwhile. A crate set down stays offered, so it can be taken up again at once.
/// </summary>
public sealed partial class PlayerScript
{
    /// <summary>Where a carried crate rides, in the player's own axes, tipped back a little.</summary>
    public static readonly Vector3 CarriedCratePosition = new(0f, 1.5f, 0.2f);
    public const float CarriedCrateTilt = -12f;

    public const string PickUpLabel = "PICK UP";
    public const string DropLabel = "DROP";

    private SceneObject? actionButton;
    private bool rollAuthored = true;
    private bool rollAuthoredRead;

    /// <summary>The action control: sets the carried crate down, or picks up the one offered.</summary>
    public void DynamicActionButton()
    {
        if (saz is null || saz.interactionType != SpecialAttackZoneScript.InteractionType.allowPick) return;
        if (inDynamicAction) CratePickDrop(false);
        else if (vtdc is not { crouch: true }) CratePickDrop(true);
    }

    public void CratePickDrop(bool isPicked)
    {
        if (saz?.currentTarget_Dynamic is not { IsDestroyed: false } crate) return;
        var body = crate.GetComponent<Rigidbody>();
        var collider = crate.GetComponent<Collider>();
        if (isPicked)
        {
            if (body is not null) body.IsKinematic = true;
            if (collider is not null) collider.Enabled = false;
            crate.Transform.SetParent(Transform, keepWorldPose: false);
            crate.Transform.LocalPosition = CarriedCratePosition;
            crate.Transform.LocalRotation = Maths.Euler(CarriedCrateTilt, 0f, 0f);
        }
        else
        {
            if (body is not null) body.IsKinematic = false;
            if (collider is not null) collider.Enabled = true;
            crate.Transform.SetParent(null, keepWorldPose: true);
        }
        inDynamicAction = isPicked;
        animator?.SetBool(PlayerNames.InDynamicAction, isPicked);
        animator?.SetFloat(PlayerNames.PickCrate, isPicked ? 1f : 0f);
        if (vtdc is not null) vtdc.isWalkOnly = isPicked;
        ActionOfferChanged();
    }

    /// <summary>
    /// The crate action and the roll share a button: while a crate is offered or carried the button is the
    /// crate's, so that picking one up does not also roll the player away from it.
    /// </summary>
    internal void ActionOfferChanged()
    {
        if (vtdc is not { } controller) return;
        if (!rollAuthoredRead)
        {
            rollAuthored = controller.Bindings.Roll.Use;
            rollAuthoredRead = true;
        }
        var crateHasButton = CrateOffered || inDynamicAction;
        if (controller.Bindings.Roll.Input == controller.Bindings.DragBox.Input) controller.Bindings.Roll.Use = rollAuthored && !crateHasButton;
        LabelActionControl();
    }

    private bool CrateOffered => saz is { interactionType: SpecialAttackZoneScript.InteractionType.allowPick };

    /// <summary>The action control's button (the crate binding's) pressed while the control is offered.</summary>
    private void ReadCrateControl()
    {
        if (vtdc is not { } controller || !CrateOffered) return;
        var binding = controller.Bindings.DragBox;
        var control = saz?.Action_button?.SceneObject ?? actionButton;
        if (binding.Use && Input.GetButtonDown(binding.Input) && (control is null || control.ActiveInHierarchy)) DynamicActionButton();
    }

    private void LabelActionControl()
    {
        var control = saz?.Action_button?.SceneObject ?? actionButton;
        if (control?.FindChild(PlayerNames.TextChild)?.GetComponent<Text>() is { } label) label.Value = inDynamicAction ? DropLabel : PickUpLabel;
    }

    /// <summary>The HUD's action control, for the zone that shows and hides it.</summary>
    internal Button? ActionControl => actionButton?.GetComponent<Button>();
}
