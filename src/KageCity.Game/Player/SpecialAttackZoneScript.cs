using KageCity.Platform.Core;
using KageCity.Platform.Physics;
using KageCity.Platform.UI;

namespace KageCity.Game.Player;

/// <summary>
/// The trigger volume in front of the player that picks the takedown target: the last body with one of
/// the target tags to come in, until it leaves. It makes the special-attack button pressable meanwhile.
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
        // Vision cones and hit volumes carry their character's tag too; only a body can be taken down.
        if (other.IsTrigger) return;
        var entering = other.SceneObject;
        if (!targetTags.Contains(entering.Tag)) return;
        currentTarget = entering;
        SetSpecialButton(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject != currentTarget) return;
        currentTarget = null;
        SetSpecialButton(false);
    }

    private void SetSpecialButton(bool interactable)
    {
        Special_button ??= Player_parent?.GetComponent<PlayerScript>()?.SpecialAttack_Button?.GetComponent<Button>();
        if (Special_button is not null) Special_button.Interactable = interactable;
    }
}
