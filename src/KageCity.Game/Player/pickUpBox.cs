using KageCity.Game.Navigation;
using KageCity.Platform.Core;

namespace KageCity.Game.Player;

/// <summary>
/// The tutorial's crate picks itself up: the first frame the crate named "D_box" is offered in reach, the
/// player takes it and the guidance moves on to its next leg. Once the player carries, this switches itself off.
/// </summary>
public sealed class pickUpBox : Behaviour
{
    public SceneObject? Player;

    private PlayerScript? player;
    private SpecialAttackZoneScript? zone;

    protected override void OnStart()
    {
        player = Player?.GetComponent<PlayerScript>();
        zone = Player?.GetComponentInChildren<SpecialAttackZoneScript>();
    }

    protected override void OnFrame()
    {
        if (player is null) return;
        if (player.inDynamicAction)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (zone?.currentTarget_Dynamic is not { } target) return;
        Log.Info("notNull");
        if (target.Name != PlayerNames.TutorialCrate) return;
        Log.Info("pickBox");
        player.DynamicActionButton();
        // Only a pick moves the guidance on: a crouched player refuses it, and the arrows must not run ahead meanwhile.
        if (!player.inDynamicAction) return;
        Engine!.FindObjectOfType<ArrowPath>()?.NextPath();
        ArrowFollow.index++;
    }
}
