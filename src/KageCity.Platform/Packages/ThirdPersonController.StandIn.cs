namespace KageCity.Platform.Packages;

// stand-in until the character controller lands: the crouch flag and the damage intake that vision and guns use.
public sealed partial class ThirdPersonController
{
    public bool crouch;

    public void CustomDamage(int value) => currentHealth -= value;
}
