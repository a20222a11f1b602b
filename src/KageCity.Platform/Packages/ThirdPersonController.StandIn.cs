namespace KageCity.Platform.Packages;

// stand-in until the character controller lands: the crouch flag that rear vision reads.
public sealed partial class ThirdPersonController
{
    public bool crouch;
}
