namespace KageCity.Platform.Packages;

/// <summary>
/// The melee system of a character, on the same object as its <see cref="ThirdPersonController"/>. The
/// controller's attack input needs one to attack at all, spends what the attack costs, and has it drop
/// its weapons when the character dies.
/// </summary>
public interface IMeleeManager
{
    /// <summary>The stamina the attack that the next press would start costs; the controller attacks only with more than this.</summary>
    float AttackStaminaCost { get; }

    /// <summary>Seconds after that attack before stamina starts to come back.</summary>
    float AttackRecoveryDelay { get; }

    /// <summary>The same two for the heavy attack.</summary>
    float HeavyAttackStaminaCost { get; }
    float HeavyAttackRecoveryDelay { get; }

    /// <summary>Lets go of the melee weapons held, at death.</summary>
    void DropWeapons();
}
