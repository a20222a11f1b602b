namespace KageCity.Platform.Packages;

/// <summary>
/// A component on the character that hears when the controller's attack input starts a blow, after its
/// stamina is spent and before the animator hears of it: the game raises its own fighting flag there.
/// </summary>
public interface IMeleeAttackListener
{
    void MeleeAttackStarted();
}
