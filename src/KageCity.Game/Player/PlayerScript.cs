using KageCity.Platform.Core;
using KageCity.Platform.Packages;

namespace KageCity.Game.Player;

// stand-in until the player's combat controller lands: only the character controller that vision and guns reach.
public sealed class PlayerScript : Behaviour
{
    public ThirdPersonController? vtdc;

    protected override void OnStart() => vtdc = GetComponent<ThirdPersonController>();
}
