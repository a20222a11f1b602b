using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Player;

/// <summary>
/// The trigger volume in front of the player that picks the takedown target: the last body with one of
/// the target tags to come in, until it leaves. It makes the special-attack button pressable meanwhile.
/// Its other half offers a dynamic object in reach (a crate) to be picked up on the action control: the
/// first to come in while the player is free to take it, until something of the kind leaves.
/// </summary>
public sealed class SpecialAttackZoneScript : Behaviour
{
    public enum InteractionType { None = 0, allowPick = 1 }

    public List<string> targetTags = new();

    /// <summary>The special-attack button; the player's special-attack control when not authored (the HUD is not part of the player).</summary>
    public Button? Special_button;

    public Button? Action_button;
    public SceneObject? currentTarget;
    public SceneObject? currentTarget_Dynamic;
    public SceneObject? Player_parent;
    public InteractionType interactionType;

    protected override void OnTriggerEnter(Collider other)
    {
        // Vision cones and hit volumes carry their character's tag too; only a body can be taken down or carried.
        if (other.IsTrigger) return;
        var entering = other.SceneObject;
        if (targetTags.Contains(entering.Tag))
        {
            currentTarget = entering;
            SetSpecialButton(true);
            return;
        }
        if (!IsDynamic(entering) || interactionType != InteractionType.None || Player is not { } player) return;
        if (player.inDynamicAction || player.vtdc is { crouch: true }) return;
        interactionType = InteractionType.allowPick;
        currentTarget_Dynamic = entering;
        ShowActionButton(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var leaving = other.SceneObject;
        if (leaving == currentTarget)
        {
            currentTarget = null;
            SetSpecialButton(false);
        }
        if (!IsDynamic(leaving) || interactionType != InteractionType.allowPick || Player is not { inDynamicAction: false }) return;
        interactionType = InteractionType.None;
        currentTarget_Dynamic = null;
        ShowActionButton(false);
    }

    private PlayerScript? Player => Player_parent?.GetComponent<PlayerScript>();

    private static bool IsDynamic(SceneObject obj) => obj.Name.Contains(PlayerNames.DynamicObjectMark, StringComparison.Ordinal);

    private void ShowActionButton(bool on)
    {
        var player = Player;
        Action_button ??= player?.ActionControl;
        Action_button?.SceneObject.SetActive(on);
        player?.ActionOfferChanged();
    }

    private void SetSpecialButton(bool interactable)
    {
        Special_button ??= Player_parent?.GetComponent<PlayerScript>()?.SpecialAttack_Button?.GetComponent<Button>();
        if (Special_button is not null) Special_button.Interactable = interactable;
    }
}
